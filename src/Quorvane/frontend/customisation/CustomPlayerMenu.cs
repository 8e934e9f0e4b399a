using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Seams;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Customisation;

/// <summary>
/// The lobby's customisation menu: a preview figure and four tabs (colours, hats, skins, pets). One lives per
/// world at a time; while it lives the local player stands still. The gamepad's triggers step between the tabs.
/// </summary>
public sealed class CustomPlayerMenu : Behaviour, ICustomPlayerMenu
{
    /// <summary>The open customisation menu; the composition root offers it as the world's service.</summary>
    internal static readonly SceneSlot<CustomPlayerMenu> Live = new();

    private static readonly WorldLocal<CustomPlayerMenu?> Open = new();

    private bool _registered;

    /// <summary>The open menu, or null.</summary>
    public static CustomPlayerMenu? Instance
    {
        get
        {
            var open = Open.Value;
            return Exists(open) ? open : null;
        }
    }

    /// <summary>The tabs in order, colours first: each its tab object and its button's picture.</summary>
    public List<MenuTab> Tabs { get; } = [];

    public int SelectedTab { get; private set; }

    public GameObject? PreviewArea { get; set; }

    public Color NormalColor { get; set; } = new(0.55f, 0.58f, 0.7f);

    public Color SelectedColor { get; set; } = Color.White;

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    /// <summary>The menu's navigable elements; the open tab's chips join it.</summary>
    public List<UiElement> ControllerSelectable { get; } = [];

    public GameObject? GlyphL { get; set; }

    public GameObject? GlyphR { get; set; }

    /// <summary>Destroys the menu; the flag is not read.</summary>
    public void Close(bool canMove) => Destroy(GameObject);

    /// <summary>Shows <paramref name="tab"/> alone and sends the highlight to its current choice.</summary>
    public void OpenTab(GameObject tab)
    {
        List<ColorChip>? chips = null;
        ColorChip? chosen = null;
        for (var b = 0; b < Tabs.Count; b++)
        {
            var entry = Tabs[b];
            if (!ReferenceEquals(entry.Tab, tab))
            {
                entry.Tab.SetActive(false);
                Paint(entry, NormalColor);
                continue;
            }

            SelectedTab = b;
            entry.Tab.SetActive(true);
            Paint(entry, SelectedColor);
            PreviewArea?.SetActive(false);
            if (entry.Tab.GetComponent<CustomizationTab>() is { } kind)
            {
                PreviewArea?.SetActive(true);
                chips = kind.ColorChips;
                chosen = kind.GetDefaultSelectable();
            }
        }

        ControllerSelectable.RemoveAll(e => !Exists(e) || e.GetComponent<ColorChip>() != null);
        var controller = ControllerManager.Instance;
        if (chips != null)
        {
            foreach (var chip in chips)
            {
                if (chip.Button != null)
                {
                    ControllerSelectable.Add(chip.Button);
                }
            }
        }

        if (controller.IsMenuActiveAtAll(GameObject.Name))
        {
            var target = chosen ?? (chips is { Count: > 0 } ? chips[0] : null);
            if (target?.Button != null)
            {
                controller.SetCurrentSelected(target.Button);
            }
            else
            {
                controller.PickTopSelectable();
            }
        }

        GlyphL?.SetActive(SelectedTab != 0);
        GlyphR?.SetActive(SelectedTab != Tabs.Count - 1);
    }

    protected override void Awake()
    {
        base.Awake();
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return;
        }

        Open.Value = this;
        _registered = true;
        Live.Claim(World, this);
    }

    protected override void Start()
    {
        base.Start();
        if (!_registered)
        {
            return;
        }

        if (Tabs.Count > 0)
        {
            OpenTab(Tabs[0].Tab);
        }

        var first = Tabs.Count > 0 ? Tabs[0].Tab.GetComponent<PlayerTab>() : null;
        var selection = first == null ? DefaultButtonSelected : (first.GetDefaultSelectable() ?? (first.ColorChips.Count > 0 ? first.ColorChips[0] : null))?.Button;
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, selection ?? DefaultButtonSelected, ControllerSelectable, gridNav: true);
    }

    protected override void Update()
    {
        if (!_registered)
        {
            return;
        }

        if (InputPlayer.GetButtonDown(InputConsts.Action.MenuLT) && SelectedTab > 0)
        {
            OpenTab(Tabs[SelectedTab - 1].Tab);
        }

        if (InputPlayer.GetButtonDown(InputConsts.Action.MenuRT) && SelectedTab < Tabs.Count - 1)
        {
            OpenTab(Tabs[SelectedTab + 1].Tab);
        }
    }

    protected override void OnDisable()
    {
        if (_registered)
        {
            ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        }

        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (_registered)
        {
            if (ReferenceEquals(Open.Value, this))
            {
                Open.Value = null;
            }

            Live.Release(World, this);
        }

        base.OnDestroy();
    }

    private static void Paint(MenuTab entry, Color color)
    {
        if (entry.Button != null)
        {
            entry.Button.Color = color;
        }
    }

    /// <summary>One tab: its object and the picture of its button.</summary>
    public sealed record MenuTab(GameObject Tab, Renderer? Button);
}
