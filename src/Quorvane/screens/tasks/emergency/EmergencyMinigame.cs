using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Text;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Emergency;

/// <summary>
/// The emergency button on the meeting table: tells why it cannot be pressed yet (the start-of-match wait or the
/// cooldown after a meeting, with the seconds left), that no call is possible during a crisis, or how many calls
/// the player has left; with the lid open a press asks the host for a meeting without a body. The meeting that
/// follows closes the screen.
/// </summary>
public sealed class EmergencyMinigame : Minigame
{
    /// <summary>Seconds into the match before the button works.</summary>
    public const float MinEmergencyTime = 15f;

    public const float SlideDuration = 0.2f;

    public const float BounceDuration = 0.1f;

    /// <summary>The button's resting height on the screen.</summary>
    public const float ButtonRestY = -0.882f;

    public const float PressRumble = 1f;

    public const float PressRumbleDuration = 0.2f;

    /// <summary>How long the "requested" text waits for the meeting before the button is offered again.</summary>
    public const float RequestTimeout = 3f;

    private float _requestTimer;

    public enum States
    {
        None = 0,
        Ready = 1,
        Crisis = 2,
    }

    public GameObject? ClosedLid { get; set; }

    public GameObject? OpenLid { get; set; }

    public Transform? MeetingButton { get; set; }

    public TextRenderer? StatusText { get; set; }

    public TextRenderer? NumberText { get; set; }

    public bool ButtonActive { get; set; } = true;

    public AudioClip? ButtonSound { get; set; }

    public States State { get; private set; }

    public PassiveButton? BackButton { get; set; }

    public PassiveButton? DefaultButtonSelected { get; set; }

    public static GameObject Build() => Build(nameof(EmergencyMinigame));

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<EmergencyMinigame>();
        MinigameArt.Panel(root, new Vector2(6.6f, 5.4f));
        screen.StatusText = ScreenKit.Text(root, "StatusText", new Vector2(0f, 2.25f), 0.3f);
        screen.StatusText.MaxWidth = 6f;
        screen.NumberText = ScreenKit.Text(root, "NumberText", new Vector2(0f, 1.45f), 0.55f);

        ScreenKit.Shapes(root, "Base", new Vector2(0f, ButtonRestY - 0.1f),
            Shape.Circle(Vector2.Zero, 1.35f, ScreenKit.DarkSteel),
            Shape.Circle(Vector2.Zero, 1.35f, ScreenKit.Ink, filled: false, thickness: 0.08f));
        var button = ScreenKit.Shapes(root, "MeetingButton", new Vector2(0f, ButtonRestY),
            Shape.Circle(Vector2.Zero, 0.95f, Color.FromBytes(0xB0, 0x10, 0x10)),
            Shape.Circle(new Vector2(0f, 0.08f), 0.85f, Color.FromBytes(0xE8, 0x24, 0x24)),
            Shape.Circle(new Vector2(-0.3f, 0.35f), 0.18f, new Color(1f, 1f, 1f, 0.45f)));
        ScreenKit.Area(button.GameObject, new Vector2(2f, 2f));
        var press = button.GameObject.AddComponent<PassiveButton>();
        press.OnClick.Add(screen.CallMeeting);
        screen.MeetingButton = button.Transform;
        screen.DefaultButtonSelected = press;

        screen.ClosedLid = ScreenKit.Shapes(root, "ClosedLid", new Vector2(0f, ButtonRestY - 0.05f),
            Shape.Circle(Vector2.Zero, 1.15f, new Color(0.75f, 0.9f, 1f, 0.45f)),
            Shape.Circle(Vector2.Zero, 1.15f, new Color(0.85f, 0.95f, 1f, 0.9f), filled: false, thickness: 0.06f),
            Shape.Line(new Vector2(-0.5f, 0.6f), new Vector2(-0.1f, 0.9f), new Color(1f, 1f, 1f, 0.7f), 0.05f)).GameObject;
        screen.ClosedLid.Transform.LocalPosition = screen.ClosedLid.Transform.LocalPosition with { Z = -0.3f };
        screen.OpenLid = ScreenKit.Shapes(root, "OpenLid", new Vector2(0f, ButtonRestY + 1.35f),
            Shape.Rectangle(Vector2.Zero, new Vector2(2.3f, 0.32f), new Color(0.75f, 0.9f, 1f, 0.45f)),
            Shape.Rectangle(Vector2.Zero, new Vector2(2.3f, 0.32f), new Color(0.85f, 0.95f, 1f, 0.9f), filled: false, thickness: 0.05f)).GameObject;
        screen.OpenLid.SetActive(false);

        var corner = new Vector2(2.85f, 2.25f);
        screen.BackButton = ScreenKit.Button(root, "CloseButton", "X", corner, new Vector2(0.6f, 0.6f));
        screen.BackButton.OnClick.Add(() => screen.Close(allowMovement: true));
        ScreenKit.Text(root, "Hint", new Vector2(0f, -2.45f), 0.2f, $"Press the button ({InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)})");
        screen.ButtonSound = SynthClips.Tone("EmergencyButton", 880f, 440f, 0.35f, 0.6f);
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        Refresh();
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, DefaultButtonSelected, DefaultButtonSelected == null ? [] : [DefaultButtonSelected]);
    }

    /// <summary>The button's press; refused silently while it may not be pressed.</summary>
    public void CallMeeting()
    {
        var local = PlayerControl.LocalPlayer;
        if (local == null || HoldsEmergencyTask(local) || local.RemainingEmergencies <= 0 || !ButtonActive)
        {
            return;
        }

        SetStatus(ScreenKit.Tr(StringNames.EmergencyRequested));
        if (ScreenKit.Sfx && ButtonSound != null)
        {
            SoundManager.Instance.PlaySound(ButtonSound, false, 1f);
        }

        local.CmdReportDeadBody(null);
        ButtonActive = false;
        _requestTimer = RequestTimeout;
        VibrationManager.Vibrate(PressRumble, PressRumble, PressRumbleDuration, VibrationManager.VibrationFalloff.None);
    }

    /// <summary>The per-frame refresh: the wait is redrawn every frame, the ready and crisis texts only when the state changes.</summary>
    public void Refresh()
    {
        var ship = ShipStatus.Instance;
        var local = PlayerControl.LocalPlayer;
        if (ship == null || local == null)
        {
            return;
        }

        if (ship.Timer < MinEmergencyTime || ship.EmergencyCooldown > 0f)
        {
            ButtonActive = false;
            SetStatus(ScreenKit.Tr(StringNames.EmergencyNotReady));
            var seconds = (int)Math.Max(MathF.Ceiling(ship.EmergencyCooldown), MathF.Ceiling(MinEmergencyTime - ship.Timer));
            SetNumber(ScreenKit.Tr(StringNames.SecondsAbbv, seconds));
            ShowLid(open: false);
            return;
        }

        if (HoldsEmergencyTask(local))
        {
            if (State != States.Crisis)
            {
                ButtonActive = false;
                State = States.Crisis;
                SetStatus(ScreenKit.Tr(StringNames.EmergencyDuringCrisis));
                SetNumber("");
                ShowLid(open: false);
            }

            return;
        }

        if (State != States.Ready)
        {
            State = States.Ready;

            // The name goes in as written, so a name cannot restyle the line.
            SetStatus(ScreenKit.Tr(StringNames.EmergencyCount, RichText.Literal(local.Data?.PlayerName ?? "")));
            SetNumber(local.RemainingEmergencies.ToString(CultureInfo.InvariantCulture));
            ButtonActive = local.RemainingEmergencies > 0;
            ShowLid(open: ButtonActive);
        }
    }

    public override void Close()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.Close();
    }

    protected override void Update()
    {
        base.Update();

        // A call the host turned down brings no meeting to close the screen; left alone, "requested" stood forever
        // over a dead button. Once the wait is over the screen shows the button as it stands again.
        if (_requestTimer > 0f)
        {
            _requestTimer -= Time.DeltaTime;
            if (_requestTimer <= 0f)
            {
                State = States.None;
            }
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDestroy();
    }

    /// <summary>Its own opening: a quick slide up, then the button bounces once into place.</summary>
    protected override IEnumerator CoAnimateOpen()
    {
        for (var t = 0f; t < SlideDuration; t += Time.DeltaTime)
        {
            Transform.LocalPosition = new Vector3(0f, SmoothStep(-SlideDistance, 0f, t / SlideDuration), Depth);
            yield return null;
        }

        Transform.LocalPosition = new Vector3(0f, 0f, Depth);
        if (MeetingButton == null)
        {
            yield break;
        }

        var start = MeetingButton.LocalPosition;
        for (var t = 0f; t < BounceDuration; t += Time.DeltaTime)
        {
            var u = t / BounceDuration;
            MeetingButton.LocalPosition = start with { Y = BounceY(u) };
            yield return null;
        }

        MeetingButton.LocalPosition = start with { Y = ButtonRestY };
    }

    /// <summary>The button's height during its bounce, for the fraction <paramref name="u"/> of it.</summary>
    public static float BounceY(float u) => (MathF.Sin(u * MathF.PI) / (4f + (5f * u))) + ButtonRestY;

    private static float SmoothStep(float a, float b, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return a + ((b - a) * ((3f * u * u) - (2f * u * u * u)));
    }

    private static bool HoldsEmergencyTask(PlayerControl local)
    {
        foreach (var task in local.MyTasks)
        {
            if (PlayerTask.TaskIsEmergency(task))
            {
                return true;
            }
        }

        return false;
    }

    private void SetStatus(string text)
    {
        if (StatusText != null)
        {
            StatusText.Text = text;
        }
    }

    private void SetNumber(string text)
    {
        if (NumberText != null)
        {
            NumberText.Text = text;
        }
    }

    private void ShowLid(bool open)
    {
        ClosedLid?.SetActive(!open);
        OpenLid?.SetActive(open);
    }
}
