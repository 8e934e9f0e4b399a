/*
 * Uses the visibility of the check mark as the option's value, so there is no separate field to
 * keep in step with the picture. Enabling the row sets the mark from the game options; a step in
 * either direction flips it and raises OnValueChanged.
 */
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Game.Records;

namespace Quorvane.Frontend.Lobby.Options;

/// <summary>A check box; its value is whether the check mark shows.</summary>
public sealed class ToggleOption : OptionBehaviour
{
    public TextRenderer? TitleText { get; set; }

    public Renderer? CheckMark { get; set; }

    public bool OldValue { get; private set; }

    /// <summary>
    /// A row without a check mark reads as false.
    /// </summary>
    public override bool GetBool() => CheckMark != null && CheckMark.Visible;

    public void Toggle()
    {
        if (CheckMark != null)
        {
            CheckMark.Visible = !CheckMark.Visible;
        }

        OnValueChanged?.Invoke(this);
    }

    public override void StepUp() => Toggle();

    public override void StepDown() => Toggle();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (TitleText != null)
        {
            TitleText.Text = TranslationController.Instance.GetString(Title);
        }

        // TryRead comes first in the condition, so a title without a toggle field is logged even
        // when there is no check mark.
        if (OptionFields.TryRead(PlayerControl.GameOptions, Title, OptionEditor.Toggle, out var on) && CheckMark != null)
        {
            CheckMark.Visible = on != 0;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        OldValue = GetBool();
    }
}
