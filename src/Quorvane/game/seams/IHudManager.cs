using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Seams;

/// <summary>
/// The in-game HUD as the game sees it: registered as a world service while it lives, so its presence is the test
/// that a game scene is up. Its full-screen fade is <see cref="IFullScreenFader"/>.
/// </summary>
public interface IHudManager
{
    /// <summary>The movement control installed now, or null.</summary>
    IVirtualJoystick? Joystick { get; }

    /// <summary>Templates of the four movement controls, in <see cref="ControlTypes"/> order.</summary>
    IReadOnlyList<Template> Joysticks { get; }

    GameObject? MapButton { get; }

    IReportButton? ReportButton { get; }

    IUseButton? UseButton { get; }

    IKillButton? KillButton { get; }

    /// <summary>The task panel object.</summary>
    GameObject? TaskStuff { get; }

    /// <summary>The vision shadow; its "_Mask" is set on the planet map.</summary>
    Renderer? ShadowQuad { get; }

    IChatWindow? Chat { get; }

    IKillOverlay? KillOverlay { get; }

    /// <summary>The in-game options overlay.</summary>
    IOptionsMenu? GameMenu { get; }

    Template? MeetingBlueprint { get; }

    /// <summary>The options text, hidden at the match's start.</summary>
    GameObject? GameSettings { get; }

    AudioClip? TaskUpdateSound { get; }

    IRoomTracker? RoomTracker { get; }

    /// <summary>One hint panel per gamepad mode; entries may be null.</summary>
    IReadOnlyList<GameObject?> ConsoleUIObjects { get; }

    /// <summary>True while the oxygen alarm flashes.</summary>
    bool OxyFlash { get; }

    void SetHudActive(bool isActive);

    /// <summary>Shows the silence emblem when <paramref name="shhh"/> is set, else the discussion emblem.</summary>
    IEnumerator ShowEmblem(bool shhh);

    /// <summary>The role reveal for the local player; afterwards its kill timer is 10 seconds.</summary>
    IEnumerator CoShowIntro(List<Players.PlayerControl> team);

    void OpenMap();

    /// <summary>Host only: opens the meeting screen for the reporter and spawns it.</summary>
    void OpenMeetingRoom(Players.PlayerControl reporter);

    void SetTouchType(ControlTypes type);

    /// <summary>Makes the map on first use and calls <paramref name="mapAction"/> with it; nothing during the intro or without a ship.</summary>
    void ShowMap(Action<IMapBehaviour> mapAction);

    void ShowPopUp(string text);

    void ShowTaskComplete();

    void StartReactorFlash();

    void StopReactorFlash();

    void StartOxyFlash();

    void StopOxyFlash();
}
