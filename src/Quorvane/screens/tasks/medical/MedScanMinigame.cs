/*
 * Begin asks the scanner system for a place in the queue and starts the walk to the waiting spot.
 * From then on FixedUpdate drives everything by polling the system's current user: it shows a
 * waiting text, then sends the player onto the pad, and once that walk has ended it runs the
 * timer, the gauge and the typed record. State and _walking tell it which walk was started last
 * and whether it is still going. At the end of the scan it advances the task, releases the scanner
 * and starts closing. Close stops whatever is running and gives back the scanner, the sounds and
 * the camera.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Text;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Medical;

/// <summary>
/// The scan task: walks the player to a waiting spot beside the scanner pad and queues it in the ship's scanner
/// system; once the queue's head is this player it walks onto the pad and scans for <see cref="ScanDuration"/>
/// seconds while a short medical record types itself out. Any close leaves the queue, and a new opening starts the
/// scan over: only the host's queue decides whose turn it is, so a scan is never resumed.
/// </summary>
public sealed class MedScanMinigame : Minigame
{
    /// <summary>
    /// Shares no factor with the eight blood types, so eight consecutive ids get eight different
    /// ones. Player 3 gets 21 % 8 = 5, which is "A+".
    /// </summary>
    public const int SomeKindOfPrimeNumber = 7;

    /// <summary>How far from the pad the queued players wait, each at its own angle.</summary>
    public const float WaitRadius = 0.5f;

    /// <summary>Degrees between the waiting spots of consecutive player ids.</summary>
    public const float WaitAngleStep = 24f;

    public const float ScanRumble = 0.3f;

    /// <summary>Where the screen sits for its first frame, away from the view.</summary>
    public static readonly Vector3 OffView = new(100f, 0f, 0f);

    public static readonly IReadOnlyList<string> BloodTypes = ["O-", "A-", "B-", "AB-", "O+", "A+", "B+", "AB+"];

    /// <summary>
    /// The walk under way. Walk sets it to null as its last act, and FixedUpdate takes null as
    /// "arrived".
    /// </summary>
    private Coroutine? _walking;

    public enum PositionState
    {
        None = 0,
        WalkingToPad = 1,
        WalkingToOffset = 2,
    }

    public TextRenderer? Text { get; set; }

    public TextRenderer? CharStats { get; set; }

    public HorizontalGauge? Gauge { get; set; }

    public MedScanSystem? Medscan { get; private set; }

    public float ScanDuration { get; set; } = 10f;

    /// <summary>
    /// Seconds scanned so far. Exactly 0 means the scan has not started, which is what triggers
    /// StartScan.
    /// </summary>
    public float ScanTimer { get; private set; }

    public string CompleteString { get; private set; } = "";

    public AudioClip? ScanSound { get; set; }

    public AudioClip? TextSound { get; set; }

    /// <summary>
    /// The walk started last, not whether it is still going. It stays at WalkingToPad during the
    /// scan, which keeps FixedUpdate from starting that walk again.
    /// </summary>
    public PositionState State { get; private set; }

    /// <summary>True while a walk is under way.</summary>
    public bool Walking => _walking != null;

    public static GameObject Build() => Build(nameof(MedScanMinigame));

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<MedScanMinigame>();
        MinigameArt.Panel(root, new Vector2(8f, 5.4f));
        ScreenKit.Shapes(root, "Screen", new Vector2(0.9f, 0.55f),
            Shape.Rectangle(Vector2.Zero, new Vector2(5.6f, 3.4f), new Color(0.05f, 0.12f, 0.10f)),
            Shape.Rectangle(Vector2.Zero, new Vector2(5.6f, 3.4f), ScreenKit.Ink, filled: false, thickness: 0.08f));
        DrawFigure(root);
        screen.Text = ScreenKit.Text(root, "Text", new Vector2(0.9f, 1.95f), 0.3f);
        screen.Text.Color = new Color(0.55f, 1f, 0.65f);
        screen.CharStats = ScreenKit.Text(root, "CharStats", new Vector2(-1.7f, 1.2f), 0.2f, "", TextAlignment.Left);
        screen.CharStats.Color = new Color(0.55f, 1f, 0.65f);
        screen.Gauge = ScreenKit.HorizontalGauge(root, "Gauge", new Vector2(0f, -1.9f), new Vector2(7f, 0.4f), new Color(0.3f, 0.85f, 0.4f));
        screen.Gauge.Value = 0f;
        var back = ScreenKit.Button(root, "CloseButton", "X", new Vector2(3.6f, 2.3f), new Vector2(0.55f, 0.55f));
        back.OnClick.Add(() => screen.Close(allowMovement: true));
        ScreenKit.Text(root, "Hint", new Vector2(0f, -2.45f), 0.18f, $"Leave the queue ({InputPlayer.KeyPrompt(InputConsts.Action.MenuCancel)})");
        screen.ScanSound = SynthClips.Hiss("MedScanHum", 3f, 0.25f, 180f);
        screen.TextSound = SynthClips.Click("MedScanType", 0.02f, 0.3f);
        return root;
    }

    /// <summary>The waiting spot of player <paramref name="id"/>: on a circle around the pad, turned counter-clockwise by its id.</summary>
    public static Vector2 WaitingSpot(Vector2 pad, byte id) =>
        pad + (WaitRadius * new Vector2(-1f, 0f).Rotate(id * WaitAngleStep));

    /// <summary>The blood type the record gives player <paramref name="id"/>.</summary>
    public static string BloodTypeOf(byte id) => BloodTypes[id * SomeKindOfPrimeNumber % BloodTypes.Count];

    /// <summary>The record typed out during the scan, in the current language.</summary>
    public static string BuildRecord(byte id, int colorId)
    {
        var tr = TranslationController.Instance;
        // Wrap brings a colour id outside the list back to a valid index.
        var color = tr.GetString(Palette.ColorNames[colorId.Wrap(Palette.ColorNames.Count)]);
        var upper = color.ToUpperInvariant();
        var builder = new StringBuilder();
        // Red for player 3 gives "REDP3" after the label. Names shorter than three letters are
        // used whole, as slicing them would throw. On the second line the colour is padded to 17
        // characters, so the blood type starts at the same place unless a name is longer.
        builder.Append(tr.GetString(StringNames.MedID)).Append(' ')
            .Append(upper.Length > 3 ? upper[..3] : upper)
            .Append('P').Append(id.ToString(CultureInfo.InvariantCulture))
            .Append(' ', 8)
            .Append(tr.GetString(StringNames.MedHT)).Append(" 3' 6\"")
            .Append(' ', 8)
            .Append(tr.GetString(StringNames.MedWT)).Append(" 92lb")
            .Append('\n')
            .Append(tr.GetString(StringNames.MedC)).Append(' ')
            .Append(color.PadRight(17))
            .Append(tr.GetString(StringNames.MedBT)).Append(' ')
            .Append(BloodTypeOf(id));
        return builder.ToString();
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        // Stays null without a ship or a scanner system. FixedUpdate then reads NoPlayer and keeps
        // showing the request text.
        Medscan = ShipStatus.Instance?.Systems?.GetValueOrDefault(SystemTypes.MedBay) as MedScanSystem;
        if (Gauge != null)
        {
            Gauge.Value = 0f;
        }

        // Off the view for the first frame only; the opening transition or the routine below brings it back.
        Transform.Position = OffView;
        StartCoroutine(CoReturnInFront());

        var local = PlayerControl.LocalPlayer;
        var id = local?.PlayerId ?? 0;
        CompleteString = BuildRecord(id, local?.Data?.ColorId ?? 0);
        SetCharStats("");
        // Player id and operation travel in one value. The request goes out before the walk
        // starts, so the place in the queue does not depend on how long the player takes to get
        // there.
        ShipStatus.Instance?.RpcRepairSystem(SystemTypes.MedBay, id | MedScanSystem.Request);
        _walking = StartCoroutine(WalkToOffset());
        SetupInput(disableCursor: true);
    }

    /// <summary>Walks to this player's waiting spot beside the pad.</summary>
    public IEnumerator WalkToOffset()
    {
        // Not an iterator itself: with no yield here, State changes at the call and not when the
        // coroutine first runs. FixedUpdate relies on the same in WalkToPad.
        State = PositionState.WalkingToOffset;
        // Player 0 waits 0.5 to the left of the pad, and each further id is turned by 24 degrees.
        // Fifteen spots fill the circle, so player 15 shares the spot of player 0.
        var id = PlayerControl.LocalPlayer?.PlayerId ?? 0;
        return Walk(WaitingSpot(PadPosition(), id));
    }

    /// <summary>Walks onto the pad.</summary>
    public IEnumerator WalkToPad()
    {
        State = PositionState.WalkingToPad;
        return Walk(PadPosition());
    }

    public override void Close()
    {
        // Comes first so that a walk still under way cannot lock the camera again after it is
        // unlocked below. A stopped walk never reaches its own last line, hence the reset of
        // _walking by hand.
        StopAllCoroutines();
        _walking = null;
        if (SoundManager.InstanceExists)
        {
            SoundManager.Instance.StopSound(TextSound);
            SoundManager.Instance.StopSound(ScanSound);
        }

        var local = PlayerControl.LocalPlayer;
        if (local != null)
        {
            local.RpcSetScanner(false);
            // Sent whether the player was waiting, walking or scanning, so that leaving early does
            // not hold up the queue.
            ShipStatus.Instance?.RpcRepairSystem(SystemTypes.MedBay, local.PlayerId | MedScanSystem.Release);
        }

        SetFollowerLocked(false);
        VibrationManager.CancelVibration(ScanSound);
        base.Close();
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // Without this check the fixed steps between the end of the scan and the actual close
        // would finish the scan again.
        if (MyNormTask is { IsComplete: true } || AmClosing != CloseState.None)
        {
            return;
        }

        var local = PlayerControl.LocalPlayer;
        if (local == null)
        {
            return;
        }

        var current = Medscan?.CurrentUser ?? MedScanSystem.NoPlayer;
        if (current != local.PlayerId)
        {
            SetText(current == MedScanSystem.NoPlayer
                ? ScreenKit.Tr(StringNames.MedscanRequested)
                : ScreenKit.Tr(StringNames.MedscanWaitingFor, RichText.Literal(GameData.Instance?.GetPlayerById(current)?.PlayerName ?? "")));
            return;
        }

        if (State != PositionState.WalkingToPad)
        {
            // The turn may come while the player is still heading for the waiting spot. Left
            // running, that walk would compete for the player and, on ending, clear _walking, so
            // the scan would begin before the pad was reached.
            if (_walking != null)
            {
                StopCoroutine(_walking);
            }

            _walking = StartCoroutine(WalkToPad());
            return;
        }

        // Still walking or settling on the pad; the scan time does not run yet.
        if (_walking != null)
        {
            return;
        }

        // The exact comparison is sound because the timer changes only by the addition below, so
        // this holds for the first step of the scan alone.
        if (ScanTimer == 0f)
        {
            StartScan(local);
        }

        ScanTimer += Time.FixedDeltaTime;
        if (Gauge != null)
        {
            Gauge.Value = ScanTimer / ScanDuration;
        }

        TypeRecord();
        if (ScanTimer >= ScanDuration)
        {
            local.RpcSetScanner(false);
            SetText(ScreenKit.Tr(StringNames.MedscanCompleted));
            MyNormTask?.NextStep();
            // Frees the scanner at once for the next in the queue, without waiting for the 0.75
            // seconds before the close.
            ShipStatus.Instance?.RpcRepairSystem(SystemTypes.MedBay, local.PlayerId | MedScanSystem.Release);
            StartCoroutine(CoStartClose(0.75f));
            return;
        }

        // The cast cuts off the fraction: with 9.5 seconds left it shows 9, and during the last
        // second 0.
        SetText(ScreenKit.Tr(StringNames.MedscanCompleteIn, ((int)(ScanDuration - ScanTimer)).ToString(CultureInfo.InvariantCulture)));
    }

    private static void DrawFigure(GameObject root)
    {
        var (body, shadow) = ScreenKit.LocalPlayerColors();
        var figure = ScreenKit.Shapes(root, "Figure", new Vector2(-2.9f, 0.3f),
            Shape.Circle(new Vector2(0f, -1.35f), 0.9f, new Color(0.2f, 0.35f, 0.6f, 0.6f)),
            Shape.Rectangle(new Vector2(0f, -0.1f), new Vector2(1f, 1.6f), body),
            Shape.Rectangle(new Vector2(-0.6f, -0.1f), new Vector2(0.3f, 0.9f), shadow),
            Shape.Rectangle(new Vector2(0.15f, 0.35f), new Vector2(0.6f, 0.35f), new Color(0.6f, 0.85f, 0.95f)));
        figure.Transform.LocalPosition = figure.Transform.LocalPosition with { Z = -0.15f };
    }

    private IEnumerator CoReturnInFront()
    {
        yield return null;
        // During an opening transition the position belongs to that transition, so it is left
        // alone here.
        if (!AmOpening)
        {
            Transform.LocalPosition = new Vector3(0f, 0f, Depth);
        }
    }

    private void StartScan(PlayerControl local)
    {
        local.RpcSetScanner(true);
        if (ScreenKit.Sfx)
        {
            SoundManager.Instance.PlaySound(ScanSound, false, 1f);
        }

        // Rumbles even when sound effects are off. The clip is passed along as the key by which
        // Close cancels the vibration.
        VibrationManager.Vibrate(ScanRumble, ScanRumble, 0f, VibrationManager.VibrationFalloff.None, ScanSound, loopClip: false);
    }

    private void TypeRecord()
    {
        // The factor 1.25 completes the record at 80% of the scan, 8 of 10 seconds, leaving time
        // to read it. After 4 seconds half of the characters show. Min stops the count at the full
        // length.
        var visible = (int)(CompleteString.Length * MathF.Min(1f, 1.25f * ScanTimer / ScanDuration));
        // The text already shown serves as the progress mark. This also returns while visible is
        // 0, so the index visible - 1 below cannot be negative.
        if (CharStats == null || CharStats.Text.Length >= visible)
        {
            return;
        }

        SetCharStats(CompleteString[..visible]);
        // Only the newest character decides about the click; spaces are silent.
        if (CompleteString[visible - 1] != ' ' && ScreenKit.Sfx)
        {
            SoundManager.Instance.PlaySoundImmediate(TextSound, false, 0.7f, 0.3f);
        }
    }

    private IEnumerator Walk(Vector2 target)
    {
        // The camera is free to follow during the walk and is locked again after arrival.
        SetFollowerLocked(false);
        if (PlayerControl.LocalPlayer?.MyPhysics is { } physics)
        {
            yield return physics.WalkPlayerTo(target, 0.001f, 1f);
        }

        // Besides letting the player settle, this wait makes the coroutine yield even without a
        // local player. Otherwise it could finish inside StartCoroutine, and the caller would then
        // store a walk that never clears.
        yield return Effects.Wait(0.1f);
        SetFollowerLocked(true);
        _walking = null;
    }

    /// <summary>
    /// Falls back to the world's origin when there is no ship or no scanner.
    /// </summary>
    private Vector2 PadPosition() => ShipStatus.Instance?.MedScanner is { } pad ? pad.Position : Vector2.Zero;

    private void SetFollowerLocked(bool locked)
    {
        if (World.GetService<IFollowerCamera>() is { } follower)
        {
            follower.Locked = locked;
        }
    }

    private void SetText(string text)
    {
        // FixedUpdate calls this every step with mostly the same text, so equal text is not
        // assigned again.
        if (Text != null && Text.Text != text)
        {
            Text.Text = text;
        }
    }

    private void SetCharStats(string text)
    {
        if (CharStats != null)
        {
            CharStats.Text = text;
        }
    }
}
