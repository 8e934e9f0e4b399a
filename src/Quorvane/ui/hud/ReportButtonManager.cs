using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Seams;

namespace Quorvane.Ui.Hud;

/// <summary>The report button: lit while a body is in reach; a press asks the player to report the closest one.</summary>
public sealed class ReportButtonManager : Behaviour, IReportButton
{
    public SpriteRenderer? Renderer { get; set; }

    public TextRenderer? Text { get; set; }

    /// <summary>Where a press goes; the player object unless a test records it.</summary>
    public IHudPlayerActions Actions { get; set; } = LocalPlayerActions.Instance;

    public void SetActive(bool active)
    {
        var color = active ? Palette.EnabledColor : Palette.DisabledClear;
        if (Renderer != null)
        {
            Renderer.Color = color;
            Renderer.Properties.SetFloat(KillButtonManager.DesatProperty, active ? 0f : 1f);
        }

        if (Text != null)
        {
            Text.Color = color;
        }
    }

    public void DoClick()
    {
        var local = PlayerControl.LocalPlayer;
        if (IsActiveAndEnabled && local != null)
        {
            Actions.ReportClosest(local);
        }
    }
}
