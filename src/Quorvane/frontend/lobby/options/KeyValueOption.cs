/*
 * Keeps an index into a list of name and number pairs and shows the name at that index.
 * GameSettingMenu.Layout fills Values for the map row, and enabling the row reads the stored map
 * id and turns it into an index. The step methods move the index and raise OnValueChanged; the
 * text follows on the next FixedUpdate, when Selected differs from OldValue.
 */
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Game.Records;

namespace Quorvane.Frontend.Lobby.Options;

/// <summary>A row that steps through (name, value) pairs: the map list.</summary>
public sealed class KeyValueOption : OptionBehaviour
{
    public TextRenderer? TitleText { get; set; }

    public TextRenderer? ValueText { get; set; }

    public List<KeyValuePair<string, int>> Values { get; set; } = [];

    public int Selected { get; set; }

    public int OldValue { get; private set; } = -1;

    /// <summary>
    /// An empty list gives 0, and an index outside the list gives the value of the nearest entry.
    /// </summary>
    public override int GetInt() => Values.Count == 0 ? 0 : Values[Math.Clamp(Selected, 0, Values.Count - 1)].Value;

    public void Increase()
    {
        // The inner Max keeps the upper bound at 0 for an empty list, because Math.Clamp throws
        // when the maximum is below the minimum.
        Selected = Math.Clamp(Selected + 1, 0, Math.Max(0, Values.Count - 1));
        OnValueChanged?.Invoke(this);
    }

    public void Decrease()
    {
        Selected = Math.Clamp(Selected - 1, 0, Math.Max(0, Values.Count - 1));
        OnValueChanged?.Invoke(this);
    }

    public override void StepUp() => Increase();

    public override void StepDown() => Decrease();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (OptionFields.TryRead(PlayerControl.GameOptions, Title, OptionEditor.Map, out var value))
        {
            // The list has no entry for the mirrored map, so ids above it sit one place earlier.
            var mapId = (int)value;
            // Id 2 stays index 2, while id 4 becomes index 3.
            Selected = mapId > GameSettingMenu.MirroredMapId ? mapId - 1 : mapId;
        }

        if (TitleText != null)
        {
            TitleText.Text = TranslationController.Instance.GetString(Title);
        }

        Draw();
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (Selected != OldValue)
        {
            OldValue = Selected;
            Draw();
        }
    }

    private void Draw()
    {
        if (ValueText != null && Values.Count > 0)
        {
            ValueText.Text = Values[Math.Clamp(Selected, 0, Values.Count - 1)].Key;
        }
    }
}
