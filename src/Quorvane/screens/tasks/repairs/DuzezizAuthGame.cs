/*
 * Connects the shared code panel to whatever system under Reactor implements IHeliSabotageSystem.
 * TakeSystem stores it, and the panel's refresh then reads the code, activity, time share and
 * console states through the overrides, which answer 0 or false while nothing is stored.
 */
using Engine.Core;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Systems;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Repairs;

/// <summary>The airship's crash-course repair: one of the two code consoles of the sabotage held under Reactor.</summary>
public sealed class DuzezizAuthGame : CodePanelMinigame
{
    private IHeliSabotageSystem? _system;

    protected override SystemTypes SystemKey => SystemTypes.Reactor;

    protected override string SystemName => nameof(IHeliSabotageSystem);

    protected override bool HasSystem => _system != null;

    protected override int CurrentCode => _system?.TargetCode ?? 0;

    protected override bool SystemActive => _system?.IsActive ?? false;

    protected override float PercentActive => _system?.PercentActive ?? 0f;

    public static GameObject Build() => Build<DuzezizAuthGame>(nameof(DuzezizAuthGame), "Crash course");

    /// <summary>Releases the console, then closes the keypad's menu.</summary>
    public override void Close()
    {
        // The base call sends the release for a held console. The menu is then closed here by the
        // name Begin opened it under, without waiting for OnDisable, which makes the same call.
        base.Close();
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
    }

    /// <summary>
    /// Receives the other console's id, so the player at console 0 reads the right-hand texts.
    /// </summary>
    protected override (StringNames Okay, StringNames Active, StringNames NotActive) OtherTexts(int consoleId) => consoleId == 1
        ? (StringNames.AuthRightOkay, StringNames.AuthRightActive, StringNames.AuthRightNotActive)
        : (StringNames.AuthLeftOkay, StringNames.AuthLeftActive, StringNames.AuthLeftNotActive);

    protected override bool TakeSystem(ISystemType? system)
    {
        // Tests for the interface, so the concrete class does not matter; anything else stores
        // null.
        _system = system as IHeliSabotageSystem;
        return _system != null;
    }

    protected override bool IsConsoleOkay(int consoleId) => _system?.IsConsoleOkay(consoleId) ?? false;

    protected override bool IsConsoleActive(int consoleId) => _system?.IsConsoleActive(consoleId) ?? false;
}
