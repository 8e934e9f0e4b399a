/*
 * Runs a card swipe as a small state machine whose result opens a door. Each frame Update hands
 * the card's height to PointerPath or StickPath, which read the input and return a new height, and
 * writes it back unless a coroutine is moving the card. The first click or button press starts
 * InsertCard; after that, downward movement adds to DragTime through MovedDown, and letting go
 * calls Judge. A rejected card stays in the reader for another try. An accepted one opens the
 * door, goes back to the wallet and closes the screen.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Doors;

/// <summary>
/// The card reader of a shut door: the card comes out of the wallet into the reader, then must be swiped to the
/// bottom more slowly than <see cref="MinAcceptedTime"/>. On a gamepad the left stick turned in circles pulls the
/// card down; held down on the keyboard's task keys it pulls at a steady pace.
/// </summary>
public sealed class DoorCardSwipeGame : Minigame, IDoorMinigame
{
    /// <summary>Units the card moves per degree the stick turns.</summary>
    public const float StickPull = 0.025f;

    /// <summary>Units a second the held task key pulls the card.</summary>
    public const float KeyPull = 6f;

    /// <summary>
    /// Chance that a swipe which did reach the bottom is refused all the same. Judge tests it
    /// before the time, so such a swipe reports a bad read even if it was also too fast.
    /// </summary>
    public const float BadReadChance = 0.01f;

    public static readonly Vector3 ReaderPosition = new(-1.43f, 2f, -0.2f);
    public static readonly Vector3 WalletPosition = new(0.452f, -1.9f, -0.2f);

    private readonly Controller _controller = new();
    /// <summary>
    /// Unit direction of the stick in the previous frame; it means something only while _hadPrev is
    /// true.
    /// </summary>
    private Vector2 _prevStickInput;
    /// <summary>
    /// True while the stick has been held out since an earlier frame, so its return to the middle
    /// marks the end of a stroke.
    /// </summary>
    private bool _hadPrev;
    /// <summary>
    /// Set once the current stroke has played its sound, and cleared when the card is let go.
    /// </summary>
    private bool _moving;

    /// <summary>
    /// InsertCard moves the state from Animating to Inserted, Judge sets After, and PutCardBack
    /// ends in Before. Update leaves the card's position to the coroutines during Animating and
    /// After.
    /// </summary>
    public enum TaskStages
    {
        Before = 0,
        Animating = 1,
        Inserted = 2,
        After = 3,
    }

    public TaskStages State { get; private set; } = TaskStages.Before;

    /// <summary>
    /// The card's local height in the reader: 2 is the resting place at the top, -1.77 the end of
    /// the swipe.
    /// </summary>
    public FloatRange YRange { get; } = new(-1.77f, 2f);

    /// <summary>
    /// Seconds the card must spend moving down, and a swipe of exactly this length still fails. The
    /// full 3.77 units at KeyPull take about 0.63 seconds, so a steady key pull is slow enough.
    /// </summary>
    public float MinAcceptedTime { get; set; } = 0.3f;

    public PointerArea Col { get; private set; } = null!;

    public ShapeRenderer ConfirmSymbol { get; private set; } = null!;

    public TextRenderer StatusText { get; private set; } = null!;

    /// <summary>The symbol the reader last showed: accepted, rejected, or none.</summary>
    public bool? Accepted { get; private set; }

    /// <summary>
    /// Seconds of counted downward movement in the current stroke. Pauses with the pointer held
    /// still add nothing.
    /// </summary>
    public float DragTime { get; private set; }

    public PlainDoor? MyDoor { get; private set; }

    public AudioClip AcceptSound => TaskSounds.Accept;

    public AudioClip DenySound => TaskSounds.Reject;

    public AudioClip WalletOut => TaskSounds.Slider;

    public IReadOnlyList<AudioClip> CardMove { get; } = [SynthClips.Hiss("CardMove0", 0.3f, 0.25f), SynthClips.Hiss("CardMove1", 0.35f, 0.2f)];

    /// <summary>
    /// The hitbox sits on the card's own object, so it moves and turns with the card.
    /// </summary>
    public Transform Card => Col.Transform;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(DoorCardSwipeGame));
        var screen = root.AddComponent<DoorCardSwipeGame>();
        MinigameArt.Panel(root, new Vector2(7f, 5.6f));
        ScreenKit.Shapes(root, "Reader", new Vector2(-1.43f, 0.1f),
            Shape.Rectangle(Vector2.Zero, new Vector2(1.2f, 4.6f), ScreenKit.DarkSteel),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.25f, 4.2f), ScreenKit.Ink));
        ScreenKit.Shapes(root, "Wallet", new Vector2(0.9f, -2.1f), Shape.Rectangle(Vector2.Zero, new Vector2(3f, 1.2f), new Color(0.45f, 0.28f, 0.15f)));
        var card = ScreenKit.Shapes(root, "Card", Vector2.Zero,
            Shape.Rectangle(Vector2.Zero, new Vector2(2.2f, 1.3f), new Color(0.93f, 0.93f, 0.88f)),
            Shape.Rectangle(new Vector2(-0.6f, 0.1f), new Vector2(0.6f, 0.7f), new Color(0.55f, 0.7f, 0.85f)),
            Shape.Rectangle(new Vector2(0f, -0.45f), new Vector2(2.2f, 0.2f), ScreenKit.Ink));
        card.Transform.LocalPosition = WalletPosition;
        screen.Col = ScreenKit.Area(card.GameObject, new Vector2(2.2f, 1.3f));
        screen.ConfirmSymbol = ScreenKit.Shapes(root, "Confirm", new Vector2(1.6f, 1.4f), Shape.Circle(Vector2.Zero, 0.45f, Color.White));
        screen.ConfirmSymbol.Visible = false;
        screen.StatusText = ScreenKit.Text(root, "Status", new Vector2(1.6f, 0.5f), 0.22f);
        ScreenKit.Button(root, "CloseButton", "X", new Vector2(3.2f, 2.5f), new Vector2(0.45f, 0.45f), () => screen.Close());
        return root;
    }

    public void SetDoor(PlainDoor door) => MyDoor = door;

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        StatusText.Text = ScreenKit.Tr(StringNames.SwipeCardPleaseInsert);
        SetupInput(disableCursor: true);
    }

    /// <summary>
    /// The caller must set Animating before starting this, or the next Update could start a second
    /// insertion and overwrite the slide. Inserted is set only after both tweens end, so no swipe
    /// can begin on a moving card.
    /// </summary>
    public IEnumerator InsertCard()
    {
        TaskSounds.Play(WalletOut);
        yield return Effects.All(
            Effects.Rotate2D(Card, 0f, 90f, 0.4f),
            Effects.Slide3D(Card, Card.LocalPosition, ReaderPosition with { Y = YRange.Max }, 0.4f));
        StatusText.Text = ScreenKit.Tr(StringNames.SwipeCardPleaseSwipe);
        State = TaskStages.Inserted;
    }

    /// <summary>
    /// The reverse of InsertCard. Judge starts it with the state already at After, which keeps
    /// Update from moving the card meanwhile.
    /// </summary>
    public IEnumerator PutCardBack()
    {
        TaskSounds.Play(WalletOut);
        yield return Effects.All(
            Effects.Rotate2D(Card, 90f, 0f, 0.4f),
            Effects.Slide3D(Card, Card.LocalPosition, WalletPosition, 0.4f));
        StatusText.Text = ScreenKit.Tr(StringNames.SwipeCardPleaseInsert);
        State = TaskStages.Before;
    }

    protected override void Update()
    {
        if (AmClosing != CloseState.None)
        {
            return;
        }

        var y = Card.LocalPosition.Y;
        if (!ActiveInputManager.UsesGamepadPath)
        {
            y = PointerPath(y);
        }
        else
        {
            y = StickPath(y);
        }

        var p = Card.LocalPosition;
        // Tested after the input path has run, because that path may just have started an
        // animation or accepted the swipe; its height must then be dropped.
        if (State != TaskStages.Animating && State != TaskStages.After)
        {
            Card.LocalPosition = p with { Y = y };
        }
    }

    private float PointerPath(float y)
    {
        _controller.Update();
        switch (_controller.CheckDrag(Col))
        {
            case DragState.NoTouch:
                if (State == TaskStages.Inserted)
                {
                    // An untouched card drifts back to the top by a share of the remaining
                    // distance, about 1/15 per frame at 60 frames a second.
                    y = Lerp(y, YRange.Max, 4f * Time.DeltaTime);
                }

                break;
            case DragState.TouchStart:
                DragTime = 0f;
                break;
            case DragState.Dragging when State == TaskStages.Inserted:
                // The card's centre follows the pointer's height, taken relative to the screen and
                // held within the reader.
                var target = YRange.Clamp(_controller.DragPosition.Y - Transform.Position.Y);
                // Only a drop of more than 0.01 in one frame counts as swiping. Moving up shifts
                // the card without adding time.
                if (y - target > 0.01f)
                {
                    MovedDown();
                }

                y = target;
                break;
            case DragState.Released:
                _moving = false;
                // One release has two meanings: in the reader it ends the swipe, in the wallet it
                // is the click that takes the card out.
                if (State == TaskStages.Inserted)
                {
                    Judge(y);
                }
                else if (State == TaskStages.Before)
                {
                    State = TaskStages.Animating;
                    StartCoroutine(InsertCard());
                }

                break;
        }

        return y;
    }

    private float StickPath(float y)
    {
        if (State == TaskStages.Before)
        {
            if (InputPlayer.GetAnyButtonDown())
            {
                State = TaskStages.Animating;
                StartCoroutine(InsertCard());
            }

            return y;
        }

        if (State != TaskStages.Inserted)
        {
            return y;
        }

        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        // The keyboard can also arrive on this path, so the control type decides between the
        // steady pull and the turning stick.
        var keys = ActiveInputManager.CurrentControlType != ActiveInputManager.InputType.Joystick;
        if (stick.Length() > 0.9f)
        {
            var direction = Vector2.Normalize(stick);
            if (keys)
            {
                // The keys give only eight directions, so held down they pull at a steady pace instead of by turns.
                if (stick.Y < -0.9f)
                {
                    // A stroke that begins with this frame starts its time from zero.
                    DragTime = _hadPrev ? DragTime : 0f;
                    MovedDown();
                    y = YRange.Clamp(y - (KeyPull * Time.DeltaTime));
                }
            }
            else if (_hadPrev)
            {
                // Turning either way pulls the card down. A turn of 10 degrees moves it 0.25
                // units, so the whole 3.77 units need about 151 degrees.
                var d = MathF.Abs(ScreenKit.SignedAngle(_prevStickInput, direction)) * StickPull;
                if (d > 0.01f)
                {
                    MovedDown();
                }

                var next = YRange.Clamp(y - d);
                // Measured after clamping, so turning on at the bottom gives no more vibration.
                // The strength follows the distance moved, and its split between the two values
                // shifts as the card descends.
                var delta = MathF.Abs(next - y);
                var r = YRange.ReverseLerp(next);
                VibrationManager.Vibrate(0.8f * delta * (1f - r), 0.8f * delta * r, 0.01f);
                y = next;
            }
            else
            {
                // The first frame has no earlier direction to measure a turn from, so it only
                // starts the stroke.
                DragTime = 0f;
            }

            _prevStickInput = direction;
            _hadPrev = true;
        }
        else
        {
            // Judges once per stroke, since _hadPrev is cleared below. DragTime must be reset
            // after this call, because Judge reads it.
            if (_hadPrev)
            {
                Judge(y);
            }

            // Checked again because Judge may just have accepted the card; only a refused one
            // slides back up.
            if (State == TaskStages.Inserted)
            {
                y = Lerp(y, YRange.Max, 4f * Time.DeltaTime);
            }

            _hadPrev = false;
            _moving = false;
            DragTime = 0f;
        }

        return y;
    }

    /// <summary>
    /// Counts this frame as swiping time and clears the last verdict, so that the symbol vanishes
    /// when a new try begins.
    /// </summary>
    private void MovedDown()
    {
        DragTime += Time.DeltaTime;
        ConfirmSymbol.Visible = false;
        Accepted = null;
        if (!_moving)
        {
            _moving = true;
            TaskSounds.Play(CardMove[IntRange.Next(0, CardMove.Count)]);
        }
    }

    /// <summary>
    /// Checks depth, then luck, then time, and the first failure picks the message.
    /// </summary>
    private void Judge(float y)
    {
        // The card must end less than 0.05 above the bottom: -1.73 is deep enough, -1.70 is a bad
        // read. The random number is drawn only when the depth is right.
        if (y - YRange.Min >= 0.05f || UniformRandom.Value <= BadReadChance)
        {
            Reject(StringNames.SwipeCardBadRead);
            return;
        }

        if (DragTime <= MinAcceptedTime)
        {
            Reject(StringNames.SwipeCardTooFast);
            return;
        }

        TaskSounds.Play(AcceptSound);
        // Set before PutCardBack starts, so that Update no longer writes the card's height.
        State = TaskStages.After;
        StatusText.Text = ScreenKit.Tr(StringNames.SwipeCardAccepted);
        StartCoroutine(PutCardBack());
        if (MyDoor != null)
        {
            // The door's id, cut to IdMask, travels in the same value as the OpenDoor flag.
            // SetDoorway then opens the door here without waiting for an answer.
            ShipStatus.Instance?.RpcRepairSystem(SystemTypes.Doors, DoorsSystemType.OpenDoor | (MyDoor.Id & DoorsSystemType.IdMask));
            MyDoor.SetDoorway(true);
        }

        StartCoroutine(CoStartClose(0.4f));
        ShowSymbol(true);
    }

    /// <summary>
    /// Leaves the state at Inserted, so the player can swipe again at once.
    /// </summary>
    private void Reject(StringNames message)
    {
        TaskSounds.Play(DenySound);
        StatusText.Text = ScreenKit.Tr(message);
        ShowSymbol(false);
    }

    private void ShowSymbol(bool accepted)
    {
        Accepted = accepted;
        ConfirmSymbol.Visible = true;
        ConfirmSymbol.Color = accepted ? Color.Green : Color.Red;
    }

    /// <summary>
    /// The clamp keeps a long frame from overshooting: at 0.5 seconds the share 4 * 0.5 = 2 becomes
    /// 1 and lands exactly on b.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
