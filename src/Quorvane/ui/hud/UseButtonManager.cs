using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;

namespace Quorvane.Ui.Hud;

/// <summary>
/// The use button: shows the icon of what the local player can use now, or, with nothing in reach, the sabotage
/// icon for an impostor who can move and the dimmed use icon for everyone else.
/// </summary>
public sealed class UseButtonManager : Behaviour, IUseButton
{
    public static readonly Color DisabledColor = new(1f, 1f, 1f, 0.3f);
    public static readonly Color EnabledColor = new(1f, 1f, 1f, 1f);

    private readonly Dictionary<ImageNames, UseButton> _otherButtons = [];
    private readonly HashSet<ImageNames> _reportedMissing = [];
    private bool _registered;

    /// <summary>Every icon, one entry per image; set when the HUD is built.</summary>
    public List<UseButton> UseButtons { get; } = [];

    public IReadOnlyDictionary<ImageNames, UseButton> OtherButtons => _otherButtons;

    public UseButton? CurrentButtonShown { get; private set; }

    public IUsable? CurrentTarget { get; private set; }

    /// <summary>Where a press goes; the player object unless a test records it.</summary>
    public IHudPlayerActions Actions { get; set; } = LocalPlayerActions.Instance;

    public void SetTarget(IUsable? target)
    {
        RegisterButtons();
        CurrentTarget = target;
        CurrentButtonShown?.Hide();
        UseButton? shown;
        if (target != null)
        {
            var icon = target.UseIcon;
            shown = Entry(icon);
            if (shown == null)
            {
                // A map object with an icon nobody drew: say so once and offer the plain use icon.
                if (_reportedMissing.Add(icon))
                {
                    Log.Error($"The use button has no icon for {icon}; showing the use icon instead.");
                }

                shown = Entry(ImageNames.UseButton);
            }

            // The vent and options icons keep the colours they were drawn with.
            if (shown != null && icon != ImageNames.VentButton && icon != ImageNames.OptionsButton)
            {
                shown.SetColor(EnabledColor);
            }

            shown?.Show(target.PercentCool);
        }
        else
        {
            var local = PlayerControl.LocalPlayer;
            if (local != null && local.Data is { IsImpostor: true } && local.CanMove)
            {
                shown = Entry(ImageNames.SabotageButton);
                shown?.Show();
            }
            else
            {
                shown = Entry(ImageNames.UseButton);
                shown?.Show();
                shown?.SetColor(DisabledColor);
            }
        }

        CurrentButtonShown = shown;
    }

    /// <summary>Shows the current target again, after the HUD was hidden and shown.</summary>
    public void Refresh() => SetTarget(CurrentTarget);

    public void DoClick()
    {
        var local = PlayerControl.LocalPlayer;
        if (!IsActiveAndEnabled || local == null)
        {
            return;
        }

        // While the sabotage panel is up its own keys and buttons pick; the use key would only toggle it again.
        var panel = HudManager.Instance.SabotageMenu;
        if (panel != null && (panel.IsOpen || panel.ToggledThisFrame))
        {
            return;
        }

        if (CurrentTarget != null)
        {
            Actions.UseClosest(local);
        }
        else if (local.Data is { IsImpostor: true })
        {
            HudManager.Instance.ShowSabotage();
        }
    }

    protected override void Start()
    {
        base.Start();
        RegisterButtons();
    }

    private UseButton? Entry(ImageNames icon) => _otherButtons.TryGetValue(icon, out var entry) ? entry : null;

    private void RegisterButtons()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        _otherButtons.Clear();
        foreach (var entry in UseButtons)
        {
            entry.Hide();
            if (!_otherButtons.TryAdd(entry.ImageName, entry))
            {
                Log.Error($"The use button has two icons for {entry.ImageName}; the first one is used.");
            }
        }
    }
}
