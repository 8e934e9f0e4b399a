/*
 * Tracks whether a hand is on the scanner and reports each change to the ship's reactor system.
 * Presses and releases, from the pad's button or from the confirm action read in Update, end in
 * ButtonDown, which flips IsButtonDown and sends the matching operation. Begin looks up the system
 * for the task's room, and FixedUpdate reads its countdown through Running to drive the text and
 * the sweep line. Once the countdown has stopped, FixedUpdate also starts the close.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Critical;

/// <summary>
/// The hand scanner of the reactor meltdown and of the seismic stabilisers. The player holds a hand on the pad; the
/// host's system ends the sabotage once hands are on two different scanners at once, and the screen only watches
/// its countdown. Lifting the hand, and every close, lets go, so a player who is pulled away never stays counted.
/// </summary>
public sealed class ReactorMinigame : Minigame
{
    /// <summary>
    /// Send combines one of these two with the console id. They are separate bits, so a lifted hand
    /// is a message of its own and not just the lack of HandDown.
    /// </summary>
    public const byte HandDown = 0x40;
    public const byte HandUp = 0x20;

    /// <summary>
    /// Lowest and highest local Y of the sweep line.
    /// </summary>
    public static readonly FloatRange YSweep = new(-2.15f, 1.56f);

    public static readonly Color Bad = new(1f, 41f / 255f, 0f, 1f);
    public static readonly Color Good = new(77f / 255f, 226f / 255f, 213f / 255f, 1f);

    /// <summary>
    /// Set only while a hand is down and sound effects are on; StopHum clears it.
    /// </summary>
    private AudioSource? _hum;

    public ReactorSystemType? Reactor { get; private set; }

    public TextRenderer? StatusText { get; private set; }

    public ShapeRenderer? Hand { get; private set; }

    public ShapeRenderer? Sweeper { get; private set; }

    public AudioClip? HandSound { get; private set; }

    public bool IsButtonDown { get; private set; }

    /// <summary>
    /// Picks the system Begin looks up, the target of Send and the wording in FixedUpdate. Without
    /// a task it falls back to the reactor.
    /// </summary>
    private SystemTypes Room => MyTask?.StartAt ?? SystemTypes.Reactor;

    /// <summary>
    /// The pattern also fails when Reactor is null, so a missing system counts as stopped and
    /// FixedUpdate closes the screen.
    /// </summary>
    private bool Running => Reactor is { Countdown: < ReactorSystemType.CountdownStopped };

    public static GameObject Build()
    {
        var root = new GameObject(nameof(ReactorMinigame));
        var game = root.AddComponent<ReactorMinigame>();
        MinigameArt.Panel(root, new Vector2(5f, 5.6f));
        ScreenKit.Shapes(root, "Plate", new Vector3(0f, -0.2f, 0.2f),
            Shape.Rectangle(Vector2.Zero, new Vector2(3.6f, 4.2f), new Color(0.1f, 0.12f, 0.15f)));
        game.Hand = ScreenKit.Shapes(root, "Hand", new Vector3(0f, -0.3f, 0.1f), HandShapes());
        game.Sweeper = ScreenKit.Shapes(root, "Sweeper", new Vector3(0f, 0f, 0f),
            Shape.Rectangle(Vector2.Zero, new Vector2(3.4f, 0.08f), new Color(0.4f, 1f, 0.9f, 0.8f)));
        game.Sweeper.GameObject.SetActive(false);
        game.StatusText = ScreenKit.Text(root, "Status", new Vector3(0f, 2.35f, -0.1f), "", 0.28f);
        game.HandSound = ScreenTones.Tone("ReactorHum", 180f, 185f, 1f, 0.2f);
        var pad = ScreenKit.Area(game.Hand.GameObject, new Vector2(3f, 3.6f));
        var button = game.Hand.GameObject.AddComponent<PassiveButton>();
        button.Colliders.Add(pad);
        // Both edges are needed because ButtonDown toggles: without the release event the hand
        // would stay down until the next press.
        button.OnDown = true;
        button.OnUp = true;
        button.OnClick.Add(game.ButtonDown);
        ScreenKit.Text(root, "Hint", new Vector3(0f, -2.55f, -0.1f),
            $"hold {InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)} or the mouse on the scanner", 0.2f);
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        Reactor = ShipStatus.Instance?.Systems?.GetValueOrDefault(Room) as ReactorSystemType;
        Hand!.Color = Bad;
        SetupInput(disableCursor: false);
    }

    /// <summary>The pad's press and its release both land here, each flipping the hand.</summary>
    public void ButtonDown()
    {
        // Once the countdown has stopped or a close has begun, input neither sends anything nor
        // starts the hum.
        if (!Running || AmClosing != CloseState.None)
        {
            return;
        }

        IsButtonDown = !IsButtonDown;
        if (IsButtonDown)
        {
            if (HandSound != null && Constants.ShouldPlaySfx())
            {
                _hum = Core.Audio.SoundManager.Instance.PlaySound(HandSound, true, 1f);
            }

            Send(HandDown);
        }
        else
        {
            StopHum();
            Send(HandUp);
        }

        (MyTask as SabotageTask)?.MarkContributed();
    }

    /// <summary>
    /// HandUp goes out without a look at IsButtonDown, so a close in the middle of a hold still
    /// releases the scanner.
    /// </summary>
    public override void Close()
    {
        StopHum();
        if (ShipStatus.Instance != null)
        {
            Send(HandUp);
        }

        base.Close();
    }

    /// <summary>
    /// A release counts only while a hand is down. Letting go of a confirm that was pressed before
    /// the screen opened would otherwise toggle the hand on.
    /// </summary>
    protected override void Update()
    {
        // The keyboard's and the pad's confirm hold the hand as the pointer does.
        if (InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm) || (IsButtonDown && InputPlayer.GetButtonUp(InputConsts.Action.MenuConfirm)))
        {
            ButtonDown();
        }
    }

    protected override void FixedUpdate()
    {
        var tc = TranslationController.Instance;
        if (Running)
        {
            if (IsButtonDown)
            {
                StatusText!.Text = tc.GetString(StringNames.ReactorWaiting);
                Sweeper!.GameObject.SetActive(true);
                var p = Sweeper.Transform.LocalPosition;
                // The sine is moved from -1..1 to 0..1 before the lerp, so the line glides between
                // the ends of YSweep. A sine of 0 gives 0.5 and a Y of -0.295, the middle; a full
                // cycle takes about 6.3 seconds.
                Sweeper.Transform.LocalPosition = p with { Y = YSweep.Lerp(0.5f + (0.5f * MathF.Sin(Time.CurrentTime))) };
            }
            else
            {
                StatusText!.Text = tc.GetString(Room == SystemTypes.Reactor ? StringNames.ReactorHoldToStop : StringNames.SeismicHoldToStop);
                Sweeper!.GameObject.SetActive(false);
            }
        }
        else if (AmClosing == CloseState.None)
        {
            // The AmClosing test on this branch keeps later ticks from starting another close once
            // one is under way.
            Hand!.Color = Good;
            StatusText!.Text = tc.GetString(Room == SystemTypes.Reactor ? StringNames.ReactorNominal : StringNames.SeismicNominal);
            Sweeper!.GameObject.SetActive(false);
            StopHum();
            StartCoroutine(CoStartClose(0.75f));
        }
    }

    /// <summary>
    /// The id is masked before it joins the operation, so one value tells the system both what
    /// happened and at which scanner. Without a ship nothing is sent.
    /// </summary>
    private void Send(byte op) => ShipStatus.Instance?.RpcRepairSystem(Room, op | (ConsoleId & ReactorSystemType.ConsoleIdMask));

    private void StopHum()
    {
        // The source may have been destroyed while the field still refers to it, hence the Exists
        // test. Clearing the field lets FixedUpdate and Close both call this without harm.
        if (_hum != null && Exists(_hum))
        {
            _hum.Stop();
        }

        _hum = null;
    }

    /// <summary>
    /// A palm, four fingers and a polygon for the thumb, all white, since the colour that shows the
    /// state is set on Hand by Begin and FixedUpdate.
    /// </summary>
    private static Shape[] HandShapes()
    {
        var c = Color.White;
        return
        [
            Shape.Rectangle(new Vector2(0f, -0.5f), new Vector2(1.5f, 1.6f), c),
            Shape.Rectangle(new Vector2(-0.55f, 0.75f), new Vector2(0.32f, 1.1f), c),
            Shape.Rectangle(new Vector2(-0.18f, 0.9f), new Vector2(0.32f, 1.3f), c),
            Shape.Rectangle(new Vector2(0.2f, 0.85f), new Vector2(0.32f, 1.2f), c),
            Shape.Rectangle(new Vector2(0.56f, 0.6f), new Vector2(0.3f, 0.9f), c),
            Shape.Polygon([new(0.75f, -0.6f), new(1.35f, 0.05f), new(1.15f, 0.25f), new(0.7f, -0.1f)], c),
        ];
    }
}
