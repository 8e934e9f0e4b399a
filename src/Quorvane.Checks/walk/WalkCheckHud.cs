using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Input.Sticks;

namespace Quorvane.Checks.Walk;

/// <summary>
/// The walking check's stand-in for the HUD: it installs the keyboard, gamepad and on-screen movement controls
/// together, so each can be tried in one scene, and hands the player the first one that is pushed. It has none of
/// the HUD's buttons, map or panels.
/// </summary>
public sealed class WalkCheckHud : Behaviour, IHudManager, IVirtualJoystick
{
    private readonly List<IVirtualJoystick> _controls = [];

    /// <summary>The on-screen stick, drawn in the view's lower left.</summary>
    public VirtualJoystick? Stick { get; private set; }

    public IVirtualJoystick? Joystick => this;

    public Vector2 Delta
    {
        get
        {
            foreach (var control in _controls)
            {
                if (control.Delta != Vector2.Zero)
                {
                    return control.Delta;
                }
            }

            return Vector2.Zero;
        }
    }

    public IReadOnlyList<Template> Joysticks => [];

    public GameObject? MapButton => null;

    public IReportButton? ReportButton => null;

    public IUseButton? UseButton => null;

    public IKillButton? KillButton => null;

    public GameObject? TaskStuff => null;

    public Renderer? ShadowQuad => null;

    public IChatWindow? Chat => null;

    public IKillOverlay? KillOverlay => null;

    public IOptionsMenu? GameMenu => null;

    public Template? MeetingBlueprint => null;

    public GameObject? GameSettings => null;

    public AudioClip? TaskUpdateSound => null;

    public IRoomTracker? RoomTracker => null;

    public IReadOnlyList<GameObject?> ConsoleUIObjects => [];

    public bool OxyFlash => false;

    /// <summary>Puts the three controls in place; the stick sits <paramref name="stickOffset"/> from the camera's centre.</summary>
    public void Install(Camera camera, Vector2 stickOffset)
    {
        _controls.Add(GameObject.AddComponent<KeyboardJoystick>());
        _controls.Add(GameObject.AddComponent<ConsoleJoystick>());
        var stick = new GameObject("VirtualJoystick");
        stick.Transform.SetParent(camera.Transform, worldPositionStays: false);
        stick.Transform.LocalPosition = new Vector3(stickOffset, 9f);
        Stick = VirtualJoystick.Build<VirtualJoystick>(stick);
        _controls.Add(Stick);
    }

    public void SetHudActive(bool isActive)
    {
    }

    public IEnumerator ShowEmblem(bool shhh)
    {
        yield break;
    }

    public IEnumerator CoShowIntro(List<PlayerControl> team)
    {
        yield break;
    }

    public void OpenMap()
    {
    }

    public void OpenMeetingRoom(PlayerControl reporter)
    {
    }

    /// <summary>Every control is installed already; the input source's requests change nothing here.</summary>
    public void SetTouchType(ControlTypes type)
    {
    }

    public void ShowMap(Action<IMapBehaviour> mapAction)
    {
    }

    public void ShowPopUp(string text)
    {
    }

    public void ShowTaskComplete()
    {
    }

    public void StartReactorFlash()
    {
    }

    public void StopReactorFlash()
    {
    }

    public void StartOxyFlash()
    {
    }

    public void StopOxyFlash()
    {
    }

    protected override void OnEnable() => World.SetService<IHudManager>(this);

    protected override void OnDisable()
    {
        if (ReferenceEquals(World.GetService<IHudManager>(), this))
        {
            World.RemoveService<IHudManager>();
        }
    }
}
