using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Seams;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Testing.Net;

/// <summary>
/// A HUD that records every call made to it and draws nothing. Like the real HUD it is the world's HUD and fader
/// service while enabled; each fade runs its frame time to the end. Tests set its chat, overlay and menu stand-ins.
/// </summary>
public sealed class FakeHud : Behaviour, IFullScreenFader, IHudManager
{
    public List<(Color Source, Color Target, float Duration)> Fades { get; } = [];

    /// <summary>Every call, as its name and arguments, in order.</summary>
    public List<string> Calls { get; } = [];

    public IVirtualJoystick? Joystick { get; set; }

    public IReadOnlyList<Template> Joysticks { get; set; } = [];

    public GameObject? MapButton { get; set; }

    public IReportButton? ReportButton { get; set; }

    public IUseButton? UseButton { get; set; }

    public IKillButton? KillButton { get; set; }

    public GameObject? TaskStuff { get; set; }

    public Renderer? ShadowQuad { get; set; }

    public IChatWindow? Chat { get; set; }

    public IKillOverlay? KillOverlay { get; set; }

    public IOptionsMenu? GameMenu { get; set; }

    public Template? MeetingBlueprint { get; set; }

    public GameObject? GameSettings { get; set; }

    public AudioClip? TaskUpdateSound { get; set; }

    public IRoomTracker? RoomTracker { get; set; }

    public IReadOnlyList<GameObject?> ConsoleUIObjects { get; set; } = [];

    public bool OxyFlash { get; private set; }

    public IEnumerator CoFadeFullScreen(Color source, Color target, float duration)
    {
        Fades.Add((source, target, duration));
        for (var waited = 0f; waited < duration; waited += Time.DeltaTime)
        {
            yield return null;
        }
    }

    public void SetHudActive(bool isActive) => Calls.Add($"SetHudActive({isActive})");

    public IEnumerator ShowEmblem(bool shhh)
    {
        Calls.Add($"ShowEmblem({shhh})");
        yield break;
    }

    public IEnumerator CoShowIntro(List<PlayerControl> team)
    {
        Calls.Add($"CoShowIntro({team.Count})");
        for (var frame = 0; frame < IntroFrames; frame++)
        {
            yield return null;
        }

        Calls.Add("IntroEnded()");
    }

    /// <summary>How many frames the intro takes; 0 ends it at once.</summary>
    public int IntroFrames { get; set; }

    public void OpenMap() => Calls.Add("OpenMap()");

    /// <summary>Like the real HUD, makes and spawns the meeting screen from the client's registered template.</summary>
    public void OpenMeetingRoom(PlayerControl reporter)
    {
        Calls.Add($"OpenMeetingRoom({reporter.PlayerId})");
        MeetingHud.OpenFor(World, MeetingBlueprint, reporter);
    }

    public void SetTouchType(ControlTypes type) => Calls.Add($"SetTouchType({type})");

    public void ShowMap(Action<IMapBehaviour> mapAction) => Calls.Add("ShowMap()");

    public void ShowPopUp(string text) => Calls.Add($"ShowPopUp({text})");

    public void ShowTaskComplete() => Calls.Add("ShowTaskComplete()");

    /// <summary>True while the reactor alarm flashes; a stop without one is not recorded, as the HUD ignores it.</summary>
    public bool ReactorFlash { get; private set; }

    public void StartReactorFlash()
    {
        Calls.Add("StartReactorFlash()");
        ReactorFlash = true;
    }

    public void StopReactorFlash()
    {
        if (!ReactorFlash)
        {
            return;
        }

        Calls.Add("StopReactorFlash()");
        ReactorFlash = false;
    }

    public void StartOxyFlash()
    {
        Calls.Add("StartOxyFlash()");
        OxyFlash = true;
    }

    public void StopOxyFlash()
    {
        Calls.Add("StopOxyFlash()");
        OxyFlash = false;
    }

    protected override void OnEnable()
    {
        World.SetService<IFullScreenFader>(this);
        World.SetService<IHudManager>(this);
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(World.GetService<IFullScreenFader>(), this))
        {
            World.RemoveService<IFullScreenFader>();
        }

        if (ReferenceEquals(World.GetService<IHudManager>(), this))
        {
            World.RemoveService<IHudManager>();
        }
    }
}
