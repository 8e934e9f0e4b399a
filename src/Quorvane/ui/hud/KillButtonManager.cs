/*
 * Keeps the kill button's state and turns a press into a murder request. Other code feeds it
 * through SetTarget and SetCoolDown; PerformKill reads what those two left behind and, if every
 * condition holds, passes the local player and the target to Actions. SetTarget also moves the
 * outline from the old target to the new one and lights or greys the button.
 */
using System.Globalization;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Seams;

namespace Quorvane.Ui.Hud;

/// <summary>The impostor's kill button: the target's outline, the cooldown ring and its whole seconds.</summary>
public sealed class KillButtonManager : Behaviour, IKillButton
{
    public const string OutlineProperty = "_Outline";
    public const string OutlineColorProperty = "_OutlineColor";
    public const string DesatProperty = "_Desat";

    /// <summary>
    /// Texts for 0 to 120, made once so that a running countdown does not build a new string at
    /// each call.
    /// </summary>
    private static readonly string[] SecondTexts = [.. Enumerable.Range(0, 121).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    public PlayerControl? CurrentTarget { get; private set; }

    public SpriteRenderer? Renderer { get; set; }

    public TextRenderer? TimerText { get; set; }

    public TextRenderer? KillText { get; set; }

    /// <summary>
    /// Starts true, so no press gets through before SetCoolDown has reported a finished cooldown.
    /// </summary>
    public bool IsCoolingDown { get; private set; } = true;

    /// <summary>Whether targets are outlined.</summary>
    public bool IsActive { get; set; }

    /// <summary>Where a press goes; the player object unless a test records it.</summary>
    public IHudPlayerActions Actions { get; set; } = LocalPlayerActions.Instance;

    public void SetTarget(PlayerControl? target)
    {
        // The old target's outline must go before CurrentTarget is overwritten, or that player
        // would stay outlined with nothing left to clear it.
        if (Exists(CurrentTarget) && !ReferenceEquals(CurrentTarget, target))
        {
            CurrentTarget!.MyRend?.Properties.SetFloat(OutlineProperty, 0f);
        }

        CurrentTarget = target;
        if (Exists(target))
        {
            if (target!.MyRend != null)
            {
                // IsActive is read only here, so changing it shows at the next SetTarget call.
                target.MyRend.Properties.SetFloat(OutlineProperty, IsActive ? 1f : 0f);
                target.MyRend.Properties.SetColor(OutlineColorProperty, Color.Red);
            }

            SetLook(Palette.EnabledColor, 0f);
        }
        else
        {
            SetLook(Palette.DisabledClear, 1f);
        }
    }

    public void SetCoolDown(float timer, float maxTimer)
    {
        var percent = Math.Clamp(timer / maxTimer, 0f, 1f);
        // 0 / 0 is NaN, which Clamp lets through; it counts as no cooldown. A positive timer over
        // a zero maximum is infinity and clamps to 1.
        if (float.IsNaN(percent))
        {
            percent = 0f;
        }

        Renderer?.Properties.SetFloat(CooldownHelpers.PercentProperty, percent);
        IsCoolingDown = percent > 0f;
        if (TimerText == null)
        {
            return;
        }

        if (IsCoolingDown)
        {
            // Rounds up, so 9.2 s reads 10 and the text never shows 0 while the cooldown still
            // runs.
            var seconds = (int)MathF.Ceiling(timer);
            TimerText.Text = seconds >= 0 && seconds < SecondTexts.Length ? SecondTexts[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
            TimerText.GameObject.SetActive(true);
        }
        else
        {
            TimerText.GameObject.SetActive(false);
        }
    }

    public void PerformKill()
    {
        var local = PlayerControl.LocalPlayer;
        if (!IsActiveAndEnabled || !Exists(CurrentTarget) || IsCoolingDown || local == null
            || local.Data is not { IsDead: false } || !local.CanMove)
        {
            return;
        }

        Actions.RpcMurderPlayer(local, CurrentTarget!);
        // Dropping the target greys the button and makes a second press do nothing until SetTarget
        // supplies a new one.
        SetTarget(null);
    }

    protected override void Start()
    {
        base.Start();
        if (Renderer != null)
        {
            CooldownHelpers.SetCooldownNormalizedUvs(Renderer);
        }

        SetTarget(null);
    }

    private void SetLook(Color color, float desat)
    {
        if (Renderer != null)
        {
            Renderer.Color = color;
            Renderer.Properties.SetFloat(DesatProperty, desat);
        }

        if (KillText != null)
        {
            // Takes over only the alpha, so the label keeps its own colour.
            KillText.Color = KillText.Color.WithAlpha(color.A);
        }
    }
}
