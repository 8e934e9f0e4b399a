/*
 * Pans a field of stars and objects under a reticle that stays put, and completes the task step
 * once the chosen object has been held there. Build creates the scene; Start picks the target,
 * copies its shapes to the side panel and launches the blip coroutine. Each Update adds stick and
 * pointer movement to the field's position, then tests for overlap and starts or cancels the
 * CoBlinky countdown. A countdown that reaches its end sets _lockedOn, which halts the work in
 * Update, then advances the task and closes.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Monitoring;

/// <summary>
/// The telescope: the star field pans behind a fixed reticle until the object shown in the side panel sits in
/// it for 0.9 s. A blip quickens as the object nears, from once a second far away to every 0.01 s on target.
/// </summary>
public sealed class TelescopeGame : Minigame
{
    /// <summary>
    /// Furthest pan of the field each way. An object is centred when the field sits at minus its
    /// position, so object coordinates must stay inside these limits: the one at (-4.5, 5) needs a
    /// pan of (4.5, -5).
    /// </summary>
    public const float LimitX = 6f;
    public const float LimitY = 7f;

    public static readonly FloatRange BlipDelay = new(0.01f, 1f);

    public static readonly Color LockGreen = new(0f, 1f, 0f, 1f);

    private static readonly Vector2 ViewSize = new(6.2f, 4.8f);
    private static readonly Vector2 ItemSize = new(0.7f, 0.7f);
    private static readonly Vector2 ReticleSize = new(0.8f, 0.8f);

    private readonly Controller _controller = new();
    /// <summary>
    /// The running countdown, or null when there is none. StopCoroutine needs the same enumerator
    /// that was started, so it is kept here.
    /// </summary>
    private IEnumerator? _blinky;
    private float _blipTimer;
    private bool _lockedOn;

    public GameObject? Background { get; private set; }

    public ShapeRenderer? ItemDisplay { get; private set; }

    public List<ShapeRenderer> Items { get; } = [];

    public PointerArea? FieldArea { get; private set; }

    public GameObject? Reticle { get; private set; }

    public ShapeRenderer? ReticleImage { get; private set; }

    public ShapeRenderer? TargetItem { get; private set; }

    public bool Grabbed { get; private set; }

    public AudioClip BlipSound { get; } = ScreenTones.Tone("TelescopeBlip", 1400f, 1400f, 0.04f);

    public static GameObject Build()
    {
        var root = new GameObject("TelescopeGame");
        var game = root.AddComponent<TelescopeGame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.8f, ScreenFrame.HalfHeight * 1.8f));
        var view = ScreenKit.Child(root, "View", new Vector3(-1f, 0f, 0.3f));
        view.AddComponent<MaskRenderer>().Area = Rect.FromCenter(Vector2.Zero, ViewSize);
        game.FieldArea = ScreenKit.Area(view, ViewSize);
        var field = ScreenKit.Child(view, "Background", Vector3.Zero);
        game.Background = field;
        var sky = field.AddComponent<ShapeRenderer>();
        // Sized so the sky still fills the view at full pan: a width of 12 + 6.2 = 18.2 reaches
        // 9.1 each way, and a shift of 6 brings its edge to 3.1, the view's own edge.
        sky.Shapes.Add(Shape.Rectangle(Vector2.Zero, new Vector2((LimitX * 2f) + ViewSize.X, (LimitY * 2f) + ViewSize.Y), new Color(0.01f, 0.01f, 0.05f)));
        var rng = new Random(11);
        for (var i = 0; i < 260; i++)
        {
            var at = new Vector2(((float)rng.NextDouble() - 0.5f) * ((LimitX * 2f) + ViewSize.X), ((float)rng.NextDouble() - 0.5f) * ((LimitY * 2f) + ViewSize.Y));
            sky.Shapes.Add(Shape.Circle(at, 0.015f + ((float)rng.NextDouble() * 0.035f), new Color(0.85f, 0.85f, 1f)));
        }

        (string Name, Vector2 At, Shape[] Look)[] objects =
        [
            ("Planet", new(-4.5f, 5f), [Shape.Circle(Vector2.Zero, 0.3f, new Color(0.85f, 0.45f, 0.25f)), Shape.Line(new(-0.45f, -0.1f), new(0.45f, 0.1f), new Color(0.9f, 0.8f, 0.6f), 0.05f)]),
            ("Moon", new(5f, -3.5f), [Shape.Circle(Vector2.Zero, 0.25f, new Color(0.8f, 0.8f, 0.8f)), Shape.Circle(new(0.08f, 0.05f), 0.06f, new Color(0.55f, 0.55f, 0.55f))]),
            ("Comet", new(2.5f, 5.5f), [Shape.Circle(new(0.2f, 0.2f), 0.1f, new Color(0.7f, 0.95f, 1f)), Shape.Polygon([new(0.2f, 0.28f), new(-0.35f, -0.2f), new(0.28f, 0.12f)], new Color(0.5f, 0.8f, 1f, 0.6f))]),
            ("Nebula", new(-5f, -5.5f), [Shape.Circle(Vector2.Zero, 0.32f, new Color(0.7f, 0.3f, 0.8f, 0.6f)), Shape.Circle(new(0.15f, 0.1f), 0.2f, new Color(0.9f, 0.4f, 0.6f, 0.6f))]),
            ("Station", new(4f, 2f), [Shape.Rectangle(Vector2.Zero, new(0.5f, 0.12f), new Color(0.7f, 0.7f, 0.75f)), Shape.Rectangle(Vector2.Zero, new(0.14f, 0.4f), new Color(0.4f, 0.6f, 0.9f))]),
        ];
        foreach (var (name, at, look) in objects)
        {
            game.Items.Add(ScreenKit.Shapes(field, name, new Vector3(at, -0.05f), look));
        }

        // A child of the view and not of the field, so panning leaves it in place.
        game.Reticle = ScreenKit.Child(view, "Reticle", new Vector3(0f, 0f, -0.2f));
        game.ReticleImage = game.Reticle.AddComponent<ShapeRenderer>();
        game.ReticleImage.Shapes.Add(Shape.Circle(Vector2.Zero, ReticleSize.X / 2f, Color.White, filled: false, thickness: 0.05f));
        game.ReticleImage.Shapes.Add(Shape.Line(new(-0.6f, 0f), new(-0.25f, 0f), Color.White, 0.04f));
        game.ReticleImage.Shapes.Add(Shape.Line(new(0.25f, 0f), new(0.6f, 0f), Color.White, 0.04f));
        game.ReticleImage.Shapes.Add(Shape.Line(new(0f, -0.6f), new(0f, -0.25f), Color.White, 0.04f));
        game.ReticleImage.Shapes.Add(Shape.Line(new(0f, 0.25f), new(0f, 0.6f), Color.White, 0.04f));
        ScreenKit.Shapes(root, "ItemPanel", new Vector3(3.35f, 0.5f, 0.3f),
            Shape.Rectangle(Vector2.Zero, new Vector2(1.8f, 1.8f), new Color(0.05f, 0.06f, 0.1f)),
            Shape.Rectangle(Vector2.Zero, new Vector2(1.8f, 1.8f), MinigameArt.PanelFrame, filled: false, thickness: 0.06f));
        game.ItemDisplay = ScreenKit.Shapes(root, "ItemDisplay", new Vector3(3.35f, 0.5f, 0.2f));
        game.ItemDisplay.Transform.LocalScale = new Vector3(2f);
        ScreenKit.Text(root, "Hint", new Vector3(3.35f, -1f, 0.2f), $"drag or {InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)} {InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)}", 0.18f);
        return root;
    }

    /// <summary>The blip period for a distance between the object and the reticle: 0.01 s on it, 1 s at 10 units or more.</summary>
    public static float BlipPeriod(float distance) => BlipDelay.Lerp(distance / 10f);

    /// <summary>Toggles whether the pointer pans the field.</summary>
    public void Grab() => Grabbed = !Grabbed;

    /// <summary>
    /// Uses x and y only, since the reticle and the objects lie at different depths. Start must
    /// have chosen the target first.
    /// </summary>
    public float TargetDistance()
    {
        var a = TargetItem!.Transform.Position;
        var b = Reticle!.Transform.Position;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>
    /// Treats both as boxes and asks whether they overlap: the half sizes add up to (0.7 + 0.8) / 2
    /// = 0.75 on each axis. An offset of (0.7, 0.7) still counts, though it is about 0.99 away.
    /// </summary>
    public bool OnTarget()
    {
        var a = TargetItem!.Transform.Position;
        var b = Reticle!.Transform.Position;
        var half = (ItemSize + ReticleSize) / 2f;
        return MathF.Abs(a.X - b.X) < half.X && MathF.Abs(a.Y - b.Y) < half.Y;
    }

    protected override void Start()
    {
        base.Start();
        // Chosen before the blip coroutine starts; until it is set, Update returns early and no
        // blip sounds.
        TargetItem = Items[UniformRandom.Range(0, Items.Count)];
        ItemDisplay!.Shapes.Clear();
        ItemDisplay.Shapes.AddRange(TargetItem.Shapes);
        StartCoroutine(RunBlipSound());
        SetupInput(disableCursor: true);
    }

    protected override void Update()
    {
        // After the lock-on the field must stay frozen, or the object could leave the reticle and
        // a second countdown could begin.
        if (MyNormTask is { IsComplete: true } || TargetItem == null || AmClosing != CloseState.None || _lockedOn)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var node = Background!.Transform;
        var p = node.LocalPosition;
        var s = new Vector2(InputPlayer.GetAxis(InputConsts.Action.TaskLHorizontal), InputPlayer.GetAxis(InputConsts.Action.TaskLVertical));
        if (s.Length() > 0.01f)
        {
            // The field moves against the stick, so the view seems to travel with it, at 3.5 units
            // a second for full tilt on one axis.
            p = new Vector3(Math.Clamp(p.X - (s.X * dt * 3.5f), -LimitX, LimitX), Math.Clamp(p.Y - (s.Y * dt * 3.5f), -LimitY, LimitY), p.Z);
        }

        _controller.Update();
        switch (_controller.CheckDrag(FieldArea!))
        {
            case DragState.TouchStart:
                // Press and release each toggle once, so the calls must stay paired; an extra one
                // would leave panning on after the release.
                Grab();
                break;
            case DragState.Released:
                Grab();
                break;
        }

        if (Grabbed)
        {
            // Movement since the last reset. Without the reset below, each frame would add the
            // whole drag again and the field would run ahead of the pointer.
            var drag = _controller.DragPosition - _controller.DragStartPosition;
            p = new Vector3(Math.Clamp(p.X + drag.X, -LimitX, LimitX), Math.Clamp(p.Y + drag.Y, -LimitY, LimitY), p.Z);
            _controller.ResetDragPosition();
        }

        // Written before the test, because OnTarget reads world positions and would otherwise
        // judge the previous pan.
        node.LocalPosition = p;
        if (OnTarget())
        {
            if (_blinky == null)
            {
                _blinky = CoBlinky();
                StartCoroutine(_blinky);
            }
        }
        else if (_blinky != null)
        {
            // Leaving early discards the blinks already made, and the next arrival starts the full
            // 0.9 s again. The colour is restored here because the coroutine may have been stopped
            // on green.
            StopCoroutine(_blinky);
            _blinky = null;
            ReticleImage!.Color = Color.White;
        }
    }

    /// <summary>Blips for the life of the screen, faster the nearer the object is to the reticle.</summary>
    public IEnumerator RunBlipSound()
    {
        while (true)
        {
            // The period is worked out anew each frame, so moving closer can trigger a blip at
            // once. At 5 units it is 0.01 + 0.99 * 0.5 = 0.505 s. A frame gives one blip at most,
            // so at 60 frames a second the 0.01 s period means one per frame.
            _blipTimer += Time.DeltaTime;
            if (TargetItem != null && _blipTimer >= BlipPeriod(TargetDistance()))
            {
                if (Constants.ShouldPlaySfx())
                {
                    SoundManager.Instance.PlaySoundImmediate(BlipSound, false, 1f, 1f);
                }

                // Outside the sound check, so the vibration keeps the same rhythm with effects
                // off.
                VibrationManager.Vibrate(0.3f, 0.3f, 0.01f, VibrationManager.VibrationFalloff.Linear);
                _blipTimer = 0f;
            }

            yield return null;
        }
    }

    /// <summary>The lock-on: three green blinks over 0.9 s, then the step is done and the screen closes.</summary>
    public IEnumerator CoBlinky()
    {
        // Each round waits 0.1 + 0.2 = 0.3 s, which makes up the 0.9 s hold; Update can cancel it
        // during the waits.
        for (var i = 0; i < 3; i++)
        {
            ReticleImage!.Color = LockGreen;
            yield return Effects.Wait(0.1f);
            ReticleImage.Color = Color.White;
            yield return Effects.Wait(0.2f);
        }

        // The close waits a frame to begin, and a new lock-on in that frame would finish the step twice.
        _lockedOn = true;
        _blinky = null;
        ReticleImage!.Color = LockGreen;
        MyNormTask?.NextStep();
        yield return CoStartClose(0.75f);
    }
}
