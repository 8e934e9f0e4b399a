using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Text;
using Quorvane.Core.Localisation;
using Quorvane.Core.Pooling;
using Quorvane.Net.Regions;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Online;

/// <summary>
/// The overlay list of regions on the online menu: the defaults in their own order, then custom ones. The rows are
/// made each time it opens, so a region added by a link while it was closed shows at the next opening.
/// </summary>
public sealed class RegionMenu : Behaviour
{
    public const float FirstRowY = 2f;
    public const float RowSpacing = 0.5f;

    private readonly List<UiElement> _controllerSelectable = [];

    public ObjectPoolBehavior? ButtonPool { get; set; }

    public TextRenderer? RegionText { get; set; }

    public UiElement? BackButton { get; set; }

    /// <summary>The online menu's button that opens this menu.</summary>
    public GameObject? RegionButton { get; set; }

    public UiElement? DefaultButtonSelected { get; private set; }

    public IReadOnlyList<UiElement> ControllerSelectable => _controllerSelectable;

    /// <summary>
    /// A region's shown name: its localised name, or its own for a custom region, shown as written. A custom name
    /// comes from a link anyone can publish, so markup in it must not restyle the menu or the label.
    /// </summary>
    public static string ShownName(IRegionInfo region) =>
        TranslationController.Instance.GetStringWithDefault(region.TranslateName, AsWritten(region.Name));

    /// <summary>The name marked to be shown as written; a name without a '&lt;' holds no markup and stays as it is.</summary>
    public static string AsWritten(string name) =>
        name.Contains('<', StringComparison.Ordinal) ? RichText.Literal(name) : name;

    /// <summary>The regions in menu order: by the position of the default of the same name, custom ones last, ties kept.</summary>
    public static IReadOnlyList<IRegionInfo> Ordered(IEnumerable<IRegionInfo> available, IReadOnlyList<IRegionInfo> defaults) =>
    [
        .. available.OrderBy(r =>
        {
            for (var i = 0; i < defaults.Count; i++)
            {
                if (string.Equals(defaults[i].Name, r.Name, StringComparison.Ordinal))
                {
                    return (uint)i;
                }
            }

            return uint.MaxValue;
        }),
    ];

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    /// <summary>Makes <paramref name="region"/> current, shows it in the label and closes the menu.</summary>
    public void ChooseOption(IRegionInfo region)
    {
        ServerManager.Instance.SetRegion(region);
        if (RegionText != null)
        {
            RegionText.Text = ShownName(region);
        }

        Close();
    }

    /// <summary>Not offered: custom regions arrive by link.</summary>
    public void OpenCustomRegion() => throw new NotImplementedException();

    protected override void OnEnable()
    {
        _controllerSelectable.Clear();
        DefaultButtonSelected = null;
        if (ButtonPool == null || !ServerManager.InstanceExists)
        {
            return;
        }

        var manager = ServerManager.Instance;
        var current = manager.CurrentRegion;
        var regions = Ordered(manager.AvailableRegions, ServerManager.DefaultRegions);
        var marked = false;
        for (var i = 0; i < regions.Count; i++)
        {
            var region = regions[i];
            var row = ButtonPool.Get<ServerListButton>()!;
            row.Transform.SetParent(Transform, worldPositionStays: false);
            row.Transform.LocalPosition = new Vector3(0f, FirstRowY - (RowSpacing * i), -0.2f);
            row.SetTextTranslationId(region.TranslateName, AsWritten(region.Name));
            if (row.Text != null)
            {
                row.Text.Text = ShownName(region);
            }

            row.Button?.OnClick.Add(() => ChooseOption(region));
            var selected = current != null && string.Equals(current.Name, region.Name, StringComparison.Ordinal);
            row.SetSelected(selected);
            if (selected && row.Button != null)
            {
                marked = true;
                DefaultButtonSelected = row.Button;
            }

            if (row.Button != null)
            {
                _controllerSelectable.Add(row.Button);
            }
        }

        if (!marked && _controllerSelectable.Count > 0)
        {
            DefaultButtonSelected = _controllerSelectable[0];
        }

        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, DefaultButtonSelected, _controllerSelectable, gridNav: false);
    }

    protected override void OnDisable()
    {
        ButtonPool?.ReclaimAll();
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
    }
}
