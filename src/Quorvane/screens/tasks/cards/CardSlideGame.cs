/*
 * Drives the card reader through four stages. In Before, a release on the card or any gamepad
 * button calls StartInsert, whose coroutine moves the card into the slot and sets Inserted. Only
 * then does Update write the card's x, taken from PointerPath or StickPath, while CountRightward
 * gathers the swipe's time in DragTime. Letting go calls Judge, which asks Verdict: a refused
 * swipe stays in Inserted, so the card slides back to the left end for another try, and an
 * accepted one enters After and returns the card to the wallet.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Achievements;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Cards;

/// <summary>
/// The card reader: the card comes out of the wallet into the slot and must be swiped to the right end in 0.4 to
/// 0.6 s of rightward motion. Only frames that move the card right count, so pauses add no time; on the gamepad
/// turning the stick either way pushes the card right.
/// </summary>
public sealed class CardSlideGame : Minigame
{
    public static readonly Color Gray = new(0.45f, 0.45f, 0.45f, 1f);
    public static readonly Color Green = new(0f, 0.8f, 0f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    public static readonly FloatRange XRange = new(-2.38f, 2.38f);
    public static readonly FloatRange AcceptedTime = new(0.4f, 0.6f);

    private static readonly Vector3 WalletSpot = new(-1.11f, -1.9f, -0.2f);

    private readonly Controller _controller = new();
    private Vector2 _prevStickInput;
    /// <summary>
    /// True while the stick was held out last frame. StickPath treats its release as the end of a
    /// swipe, as the pointer path does with a released drag.
    /// </summary>
    private bool _hadPrev;

    public enum TaskStages
    {
        Before = 0,
        Animating = 1,
        Inserted = 2,
        After = 3,
    }

    public TaskStages State { get; private set; }

    public PointerArea? Card { get; private set; }

    public ShapeRenderer? RedLight { get; private set; }

    public ShapeRenderer? GreenLight { get; private set; }

    public TextRenderer? StatusText { get; private set; }

    /// <summary>Seconds of rightward motion in the current swipe.</summary>
    public float DragTime { get; private set; }

    /// <summary>Set once the move sound played for the swipe under way.</summary>
    public bool Moving { get; private set; }

    public AudioClip AcceptSound { get; } = ScreenTones.Tone("CardAccept", 880f, 1320f, 0.25f);

    public AudioClip DenySound { get; } = ScreenTones.Tone("CardDeny", 220f, 160f, 0.3f, 0.2f);

    public IReadOnlyList<AudioClip> CardMove { get; } =
        [ScreenTones.Tone("CardMove1", 300f, 500f, 0.2f, 0.7f), ScreenTones.Tone("CardMove2", 340f, 560f, 0.2f, 0.7f)];

    public AudioClip WalletOut { get; } = ScreenTones.Tone("WalletOut", 500f, 300f, 0.15f, 0.5f);

    public static GameObject Build()
    {
        var root = new GameObject("CardSlideGame");
        var game = root.AddComponent<CardSlideGame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.6f, ScreenFrame.HalfHeight * 1.8f));
        ScreenKit.Shapes(root, "Reader", new Vector3(0f, 1.4f, 0.3f),
            Shape.Rectangle(Vector2.Zero, new Vector2(6.4f, 2.2f), new Color(0.55f, 0.58f, 0.62f)),
            Shape.Rectangle(new Vector2(0f, -0.6f), new Vector2(6.2f, 0.12f), new Color(0.1f, 0.1f, 0.12f)));
        ScreenKit.Shapes(root, "Wallet", new Vector3(-1.11f, -2.05f, 0.1f),
            Shape.Rectangle(Vector2.Zero, new Vector2(3.4f, 1.5f), new Color(0.45f, 0.28f, 0.15f)),
            Shape.Rectangle(new Vector2(0f, -0.2f), new Vector2(3.4f, 1.1f), new Color(0.36f, 0.2f, 0.1f)));
        game.RedLight = ScreenKit.Shapes(root, "RedLight", new Vector3(2.2f, 2.2f, 0.2f), Shape.Circle(Vector2.Zero, 0.18f, Color.White));
        game.GreenLight = ScreenKit.Shapes(root, "GreenLight", new Vector3(2.7f, 2.2f, 0.2f), Shape.Circle(Vector2.Zero, 0.18f, Color.White));
        game.RedLight.Color = Gray;
        game.GreenLight.Color = Gray;
        game.StatusText = ScreenKit.Text(root, "StatusText", new Vector3(-0.6f, 2.3f, 0.2f), "", 0.28f);
        var card = ScreenKit.Shapes(root, "Card", WalletSpot,
            Shape.Rectangle(Vector2.Zero, new Vector2(2.2f, 1.35f), new Color(0.93f, 0.93f, 0.88f)),
            Shape.Rectangle(new Vector2(0f, 0.45f), new Vector2(2.2f, 0.25f), new Color(0.2f, 0.45f, 0.8f)),
            Shape.Rectangle(new Vector2(-0.6f, -0.15f), new Vector2(0.6f, 0.7f), new Color(0.7f, 0.75f, 0.8f)),
            Shape.Rectangle(new Vector2(0.45f, -0.1f), new Vector2(1f, 0.08f), new Color(0.4f, 0.4f, 0.4f)),
            Shape.Rectangle(new Vector2(0.45f, -0.3f), new Vector2(1f, 0.08f), new Color(0.4f, 0.4f, 0.4f)));
        // Matches the scale InsertCard starts from, so the card grows smoothly instead of jumping
        // when it leaves the wallet.
        card.Transform.LocalScale = new Vector3(0.75f);
        game.Card = ScreenKit.Area(card.GameObject, new Vector2(2.2f, 1.35f));
        return root;
    }

    /// <summary>The text a swipe ends with: accepted, too fast, too slow or a bad read, from its time and the card's x.</summary>
    public static StringNames Verdict(float dragTime, float x)
    {
        // Position is checked first, so a swipe that stops short is a bad read whatever its time.
        // The card must get past x 2.33: a release at 2.30 after 0.5 s fails, while at 2.38 the
        // same time is accepted, 0.7 s is too slow and 0.3 s too fast.
        if (XRange.Max - x >= 0.05f)
        {
            return StringNames.SwipeCardBadRead;
        }

        if (dragTime >= AcceptedTime.Min && dragTime <= AcceptedTime.Max)
        {
            return StringNames.SwipeCardAccepted;
        }

        return dragTime > AcceptedTime.Max ? StringNames.SwipeCardTooSlow : StringNames.SwipeCardTooFast;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        StatusText!.Text = TranslationController.Instance.GetString(StringNames.SwipeCardPleaseInsert);
        SetupInput(disableCursor: true);
    }

    protected override void Update()
    {
        if (MyNormTask is { IsComplete: true } || Card == null)
        {
            return;
        }

        var node = Card.Transform;
        var position = node.LocalPosition;
        var x = position.X;
        _controller.Update();
        if (ActiveInputManager.UsesGamepadPath)
        {
            x = StickPath(x);
        }
        else
        {
            x = PointerPath(x);
        }

        // Outside Inserted the InsertCard and PutCardBack coroutines own the card's position, and
        // writing it here would disturb their movement. The state is read after the input path has
        // run, so a swipe accepted in this frame already counts as After.
        if (State == TaskStages.Inserted)
        {
            node.LocalPosition = new Vector3(x, node.LocalPosition.Y, position.Z);
        }
    }

    private float PointerPath(float x)
    {
        switch (_controller.CheckDrag(Card!))
        {
            case DragState.NoTouch:
                if (State == TaskStages.Inserted)
                {
                    // An untouched card eases back to the left end, closing a share of the
                    // remaining gap each frame: about a fifteenth at 60 frames a second.
                    x = Lerp(x, XRange.Min, Time.DeltaTime * 4f);
                }

                break;
            case DragState.TouchStart:
                DragTime = 0f;
                break;
            case DragState.Dragging:
                if (State == TaskStages.Inserted)
                {
                    var next = XRange.Clamp(ScreenKit.Local(this, _controller.DragPosition).X);
                    // The target is already clamped, so dragging past the right end adds no time.
                    // Leftward moves are followed too, but they do not count.
                    if (next - x > 0.01f)
                    {
                        CountRightward();
                    }

                    x = next;
                }

                break;
            case DragState.Released:
                Moving = false;
                // The first release only takes the card out of the wallet; once it is in the slot,
                // a release ends a swipe. During Animating and After neither branch runs.
                if (State == TaskStages.Before)
                {
                    StartInsert();
                }
                else if (State == TaskStages.Inserted)
                {
                    Judge(x);
                }

                break;
        }

        return x;
    }

    private float StickPath(float x)
    {
        if (State == TaskStages.Before)
        {
            if (InputPlayer.GetAnyButtonDown())
            {
                StartInsert();
            }

            return x;
        }

        if (State != TaskStages.Inserted)
        {
            return x;
        }

        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        if (stick.Length() > 0.9f)
        {
            var d = Vector2.Normalize(stick);
            if (_hadPrev)
            {
                // The angle loses its sign, so either direction pushes right at 0.025 units per
                // degree: 10 degrees move the card 0.25, and the whole 4.76 units of the slot take
                // about 190 degrees.
                var g = MathF.Abs(ScreenKit.SignedAngle(_prevStickInput, d)) * 0.025f;
                if (g > 0.01f)
                {
                    CountRightward();
                }

                var next = XRange.Clamp(x + g);
                var p = XRange.ReverseLerp(next);
                // Uses the distance the card really moved, so the strength is zero once the card
                // rests against the right end.
                var h = (next - x) * 0.8f;
                VibrationManager.Vibrate(h * (1f - p), h * p, 0.01f);
                x = next;
            }
            else
            {
                // The first frame of a push has no earlier direction to measure against, so it
                // only records one and starts the time at zero.
                DragTime = 0f;
            }

            _prevStickInput = d;
            _hadPrev = true;
            return x;
        }

        // Judge reads DragTime, so it must run before the reset below. If it accepts, the state is
        // After and the last line returns x unchanged instead of easing back.
        if (_hadPrev)
        {
            Judge(x);
        }

        _hadPrev = false;
        DragTime = 0f;
        return State == TaskStages.Inserted ? Lerp(x, XRange.Min, Time.DeltaTime * 4f) : x;
    }

    private void CountRightward()
    {
        // Adds the whole frame's time, so it may be called at most once per frame. Both lights go
        // dark so the last verdict does not linger over a new swipe.
        DragTime += Time.DeltaTime;
        RedLight!.Color = Gray;
        GreenLight!.Color = Gray;
        if (!Moving)
        {
            Moving = true;
            PlaySound(CardMove[UniformRandom.Range(0, CardMove.Count)]);
        }
    }

    private void StartInsert()
    {
        // Leaves Before ahead of the coroutine, so a second release or button press cannot start
        // another insertion.
        State = TaskStages.Animating;
        StartCoroutine(InsertCard());
    }

    private void Judge(float x)
    {
        var verdict = Verdict(DragTime, x);
        StatusText!.Text = TranslationController.Instance.GetString(verdict);
        if (verdict == StringNames.SwipeCardAccepted)
        {
            PlaySound(AcceptSound);
            State = TaskStages.After;
            StartCoroutine(PutCardBack());
            MyNormTask?.NextStep();
            RedLight!.Color = Gray;
            GreenLight!.Color = Green;
            return;
        }

        PlaySound(DenySound);
        RedLight!.Color = Red;
        GreenLight!.Color = Gray;
        AchievementManager.Instance.OnTaskFailure(TaskType);
    }

    /// <summary>Moves the card from the wallet into the slot over 0.6 s, growing it to full size.</summary>
    public IEnumerator InsertCard()
    {
        PlaySound(WalletOut);
        var node = Card!.Transform;
        var from = node.LocalPosition;
        var to = new Vector3(XRange.Min, 0.75f, from.Z);
        yield return Move(node, from, to, 0.75f, 1f);
        StatusText!.Text = TranslationController.Instance.GetString(StringNames.SwipeCardPleaseSwipe);
        GreenLight!.Color = Green;
        // Set last, so the card can be swiped only once it has reached the slot at full size.
        State = TaskStages.Inserted;
    }

    /// <summary>Puts the accepted card back into the wallet over 0.6 s, then closes after the usual delay.</summary>
    public IEnumerator PutCardBack()
    {
        PlaySound(WalletOut);
        var node = Card!.Transform;
        var from = node.LocalPosition;
        yield return Move(node, from, WalletSpot with { Z = from.Z }, 1f, 0.75f);
        yield return CoStartClose(0.75f);
    }

    private static IEnumerator Move(Transform node, Vector3 from, Vector3 to, float scaleFrom, float scaleTo)
    {
        for (var timer = 0f; timer <= 0.6f; timer += Time.DeltaTime)
        {
            var t = Math.Min(1f, timer / 0.6f);
            node.LocalPosition = Vector3.Lerp(from, to, t);
            node.LocalScale = new Vector3(Lerp(scaleFrom, scaleTo, t));
            yield return null;
        }

        // The loop stops once the timer passes 0.6, so its last frame usually falls a little
        // short; these lines set the exact end.
        node.LocalPosition = to;
        node.LocalScale = new Vector3(scaleTo);
    }

    /// <summary>
    /// Clamping t makes a long frame land on the target instead of overshooting: a 0.5 s frame
    /// times 4 gives 2, which is treated as 1.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
