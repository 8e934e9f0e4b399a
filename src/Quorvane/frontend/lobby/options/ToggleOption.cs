using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;

namespace Quorvane.Frontend.Lobby.Options;

/// <summary>A check box; its value is whether the check mark shows.</summary>
public sealed class ToggleOption : OptionBehaviour
{
    public TextRenderer? TitleText { get; set; }

    public Renderer? CheckMark { get; set; }

    public bool OldValue { get; private set; }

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

        var options = PlayerControl.GameOptions;
        bool? on = Title switch
        {
            StringNames.GameRecommendedSettings => options.IsDefaults,
            StringNames.GameConfirmImpostor => options.ConfirmImpostor,
            StringNames.GameVisualTasks => options.VisualTasks,
            StringNames.GameAnonymousVotes => options.AnonymousVotes,
            _ => null,
        };
        if (on == null)
        {
            OptionFields.LogUnrecognised(Title);
        }
        else if (CheckMark != null)
        {
            CheckMark.Visible = on.Value;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        OldValue = GetBool();
    }
}
