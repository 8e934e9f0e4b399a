/*
 * Connects the shared code panel to an HqHudSystemType registered under Comms. The panel calls
 * TakeSystem to store it, then reads the code, activity, time share and console states through the
 * overrides at each refresh. While no system is stored, those overrides answer 0 or false.
 */
using Engine.Core;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Systems;

namespace Quorvane.Screens.Tasks.Repairs;

/// <summary>The headquarters' communications repair: one of the two code consoles of its comms system.</summary>
public sealed class AuthGame : CodePanelMinigame
{
    private HqHudSystemType? _system;

    protected override SystemTypes SystemKey => SystemTypes.Comms;

    protected override string SystemName => nameof(HqHudSystemType);

    protected override bool HasSystem => _system != null;

    protected override int CurrentCode => _system?.TargetNumber ?? 0;

    protected override bool SystemActive => _system?.IsActive ?? false;

    protected override float PercentActive => _system?.PercentActive ?? 0f;

    public static GameObject Build() => Build<AuthGame>(nameof(AuthGame), "Communications");

    /// <summary>
    /// The panel passes the other console's id, so the player at console 0 reads the office texts
    /// and the player at console 1 the comms texts.
    /// </summary>
    protected override (StringNames Okay, StringNames Active, StringNames NotActive) OtherTexts(int consoleId) => consoleId == 1
        ? (StringNames.AuthOfficeOkay, StringNames.AuthOfficeActive, StringNames.AuthOfficeNotActive)
        : (StringNames.AuthCommsOkay, StringNames.AuthCommsActive, StringNames.AuthCommsNotActive);

    protected override bool TakeSystem(ISystemType? system)
    {
        // Null or a system of another class leaves the field null.
        _system = system as HqHudSystemType;
        return _system != null;
    }

    protected override bool IsConsoleOkay(int consoleId) => _system?.IsConsoleOkay(consoleId) ?? false;

    protected override bool IsConsoleActive(int consoleId) => _system?.IsConsoleActive(consoleId) ?? false;
}
