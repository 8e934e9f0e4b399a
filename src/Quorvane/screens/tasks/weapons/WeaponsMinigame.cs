/*
 * Runs the shooting screen, from spawning asteroids to counting hits and closing. FixedUpdate
 * sends asteroids from the pool across the glass at random intervals, and Update turns the pointer
 * or stick into an aim and a shot. A hit reaches BreakApart either through the asteroid's own
 * button or, on the gamepad, through HitUnderReticle; it advances the task and closes the screen
 * on the last step. Asteroids, reticle and gun share the local units of Content, while input
 * arrives in world units and passes through ToContent first.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Pooling;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Screens.Tasks.Weapons;

/// <summary>
/// Asteroids drift across a target screen from right to left and the player taps them; each destroyed one is
/// a step. Every tap fires the ship's gun for everyone. Never more asteroids fly than steps are left.
/// </summary>
public sealed class WeaponsMinigame : Minigame
{
    /// <summary>The flight area's content units are drawn this many screen units large.</summary>
    public const float ContentScale = 2.1f;

    /// <summary>How fast the stick moves the aim, in content units per second.</summary>
    public const float StickAimSpeed = 2.5f;

    private readonly Controller _myController = new();
    /// <summary>
    /// Holds the delegate for BreakApart after the first spawn, so later spawns do not allocate
    /// another.
    /// </summary>
    private Action<Asteroid>? _breakApart;
    /// <summary>
    /// The wait in seconds that Timer must reach before the next spawn attempt, drawn anew after
    /// each one.
    /// </summary>
    private float _lastInterval;

    /// <summary>
    /// Asteroids start at Max and head for Min. Both lie inside the glass, whose edges are at 1.25
    /// either way.
    /// </summary>
    public FloatRange XSpan { get; } = new(-1.15f, 1.15f);

    public FloatRange YSpan { get; } = new(-1.15f, 1.15f);

    public FloatRange TimeToSpawn { get; } = new(0.4f, 1.1f);

    public ObjectPoolBehavior AsteroidPool { get; private set; } = null!;

    public Transform Content { get; private set; } = null!;

    public TextRenderer ScoreText { get; private set; } = null!;

    public Transform TargetReticle { get; private set; } = null!;

    /// <summary>The aiming line, a unit-long bar from the gun stretched and turned toward the reticle.</summary>
    public Transform TargetLine { get; private set; } = null!;

    public PointerArea BackgroundCol { get; private set; } = null!;

    public ShapeRenderer Background { get; private set; } = null!;

    /// <summary>Seconds since the last spawn.</summary>
    public float Timer { get; private set; }

    /// <summary>
    /// The lower left corner in content units, matching the minimum of both spans.
    /// </summary>
    public static readonly Vector2 GunPosition = new(-1.15f, -1.15f);

    public static GameObject Build()
    {
        var root = new GameObject(nameof(WeaponsMinigame));
        var screen = root.AddComponent<WeaponsMinigame>();
        MinigameArt.Panel(root, new Vector2(5.6f, 5.6f));
        var content = ScreenKit.Child(root, "Content", Vector3.Zero);
        content.Transform.LocalScale = new Vector3(ContentScale, ContentScale, 1f);
        screen.Content = content.Transform;
        // In content units; scaled by 2.1 it covers 5.25 screen units of the 5.6 wide panel.
        var glassSize = new Vector2(2.5f, 2.5f);
        screen.Background = ScreenKit.Shapes(content, "Background", new Vector3(0f, 0f, 0.2f),
            Shape.Rectangle(Vector2.Zero, glassSize, new Color(0.05f, 0.12f, 0.1f)),
            Shape.Line(new Vector2(-1.25f, 0f), new Vector2(1.25f, 0f), new Color(0.2f, 0.5f, 0.3f, 0.5f), 0.01f),
            Shape.Line(new Vector2(0f, -1.25f), new Vector2(0f, 1.25f), new Color(0.2f, 0.5f, 0.3f, 0.5f), 0.01f),
            Shape.Circle(Vector2.Zero, 0.8f, new Color(0.2f, 0.5f, 0.3f, 0.5f), filled: false, thickness: 0.01f));
        screen.BackgroundCol = screen.Background.GameObject.AddComponent<PointerArea>();
        screen.BackgroundCol.Size = glassSize;
        var poolObject = ScreenKit.Child(content, "AsteroidPool", Vector3.Zero);
        var pool = poolObject.AddComponent<ObjectPoolBehavior>();
        pool.PoolSize = 8;
        pool.Blueprint = new Template(nameof(Asteroid), Asteroid.Build);
        screen.AsteroidPool = pool;
        // The bar is centred at 0.5 with a width of 1, so its left end sits on the pivot. Scaling
        // x by the distance therefore keeps one end at the gun and puts the other on the reticle.
        screen.TargetLine = ScreenKit.Shapes(content, "TargetLine", new Vector3(GunPosition, -1.5f),
            Shape.Rectangle(new Vector2(0.5f, 0f), new Vector2(1f, 0.015f), new Color(0.4f, 1f, 0.5f, 0.7f))).Transform;
        screen.TargetReticle = ScreenKit.Shapes(content, "Reticle", new Vector3(0f, 0f, -2f),
            Shape.Circle(Vector2.Zero, 0.12f, new Color(0.4f, 1f, 0.5f), filled: false, thickness: 0.015f),
            Shape.Line(new Vector2(-0.18f, 0f), new Vector2(0.18f, 0f), new Color(0.4f, 1f, 0.5f), 0.012f),
            Shape.Line(new Vector2(0f, -0.18f), new Vector2(0f, 0.18f), new Color(0.4f, 1f, 0.5f), 0.012f)).Transform;
        screen.ScoreText = ScreenKit.Text(root, "Score", new Vector3(0f, 2.55f, -0.1f), "", 0.26f);
        screen.Aim(Vector2.Zero);
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        SetupInput(disableCursor: false);
        base.Begin(task);
        ShowScore();
        // Drawn before the first tick, as an interval of 0 would let an asteroid spawn at once.
        _lastInterval = TimeToSpawn.Next();
        var centre = Transform.Position;
        // Starts the gamepad's aim at the middle of the screen instead of wherever the cursor was
        // left.
        VirtualCursor.SetWorldPosition(centre.X, centre.Y);
    }

    /// <summary>A hit: the asteroid breaks apart and counts, unless the task is already done.</summary>
    public void BreakApart(Asteroid asteroid)
    {
        TaskSounds.Play(TaskSounds.Explode, pitch: FloatRange.Next(0.8f, 1.2f));
        // An asteroid already breaking, or one hit after the last step, must not advance the task
        // again.
        if (MyNormTask is not { } task || task.IsComplete || asteroid.Broken)
        {
            return;
        }

        asteroid.StartCoroutine(asteroid.CoBreakApart());
        // Advances the task before ShowScore, which reads the step count from it.
        task.NextStep();
        ShowScore();
        if (!task.IsComplete)
        {
            return;
        }

        StartCoroutine(CoStartClose(0.75f));
        // The remaining asteroids break through CoBreakApart directly, so they add no steps. Each
        // waits before returning to the pool, so the collection does not change during this loop.
        foreach (var item in AsteroidPool.ActiveChildren)
        {
            if (item is Asteroid other && !other.Broken)
            {
                other.StartCoroutine(other.CoBreakApart());
            }
        }
    }

    /// <summary>Puts the reticle at a point in content units and turns the aiming line toward it.</summary>
    public void Aim(Vector2 content)
    {
        TargetReticle.LocalPosition = new Vector3(content, -2f);
        var toReticle = content - GunPosition;
        // Converted from radians to the degrees LocalRotation takes. Aiming at the centre gives an
        // offset of (1.15, 1.15), hence 45 degrees and a length of about 1.63.
        TargetLine.LocalRotation = MathF.Atan2(toReticle.Y, toReticle.X) * 180f / MathF.PI;
        TargetLine.LocalScale = new Vector3(toReticle.Length(), 1f, 1f);
    }

    protected override void FixedUpdate()
    {
        // Swings between 0.7 and 0.9 about every 2.1 seconds, and goes on after the task is
        // complete.
        var pulse = 0.8f + (0.1f * MathF.Sin(3f * Time.CurrentTime));
        Background.Color = Color.Lerp(Palette.ClearWhite, Palette.White, pulse);
        if (MyNormTask is not { } task || task.IsComplete)
        {
            return;
        }

        Timer += Time.FixedDeltaTime;
        if (Timer < _lastInterval)
        {
            return;
        }

        // Restarted even when the cap below prevents a spawn, so the next attempt comes a whole
        // interval later.
        Timer = 0f;
        _lastInterval = TimeToSpawn.Next();
        // With 20 steps in all and 18 done, at most 2 may be out. One that is breaking still
        // counts until it is reclaimed.
        if (AsteroidPool.InUse < task.MaxStep - task.TaskStep)
        {
            var asteroid = AsteroidPool.Get<Asteroid>()!;
            // Start and target heights are drawn separately, so the flight paths slant.
            asteroid.Transform.LocalPosition = new Vector3(XSpan.Max, YSpan.Next(), -1f);
            asteroid.TargetPosition = new Vector3(XSpan.Min, YSpan.Next(), -1f);
            asteroid.OnHit = _breakApart ??= BreakApart;
            // Needed on each spawn, because the asteroid's Reset empties the listener list.
            asteroid.Button.OnClick.Add(asteroid.Click);
        }
    }

    protected override void Update()
    {
        if (MyNormTask == null)
        {
            return;
        }

        // The cursor moves in world units, so the content speed is multiplied by the scale: 2.5 *
        // 2.1 = 5.25 per second.
        if (ActiveInputManager.UsesGamepadPath)
        {
            // Nothing else moves the virtual cursor yet, so the stick steers it here.
            StickCursor.Nudge(StickAimSpeed * ContentScale);
        }

        _myController.Update();
        if (ActiveInputManager.UsesGamepadPath)
        {
            var hover = _myController.HoverPosition;
            // The clamped point is written back to the cursor; otherwise it would drift on outside
            // and the stick would first have to bring it back.
            if (!BackgroundCol.Contains(hover))
            {
                hover = ClampToScreen(hover);
                VirtualCursor.SetWorldPosition(hover.X, hover.Y);
            }

            Aim(ToContent(hover));
        }

        // TouchStart comes with the press, so holding the button down fires one shot. With a
        // pointer, the hit itself comes from the asteroid's button.
        if (_myController.CheckDrag(BackgroundCol) == DragState.TouchStart)
        {
            TaskSounds.Play(TaskSounds.Shoot);
            Aim(ToContent(_myController.DragPosition));
            ShipAnimation.PlayUnlessPlaying(World, ShipAnimation.Weapons);
            if (ActiveInputManager.UsesGamepadPath)
            {
                // The gamepad's confirm shoots at the reticle: the asteroid under it is hit as a click would.
                HitUnderReticle();
            }
        }
    }

    /// <summary>
    /// Opens in two stages of about 0.1 seconds: a flat strip at a tenth of the height widens, then
    /// grows to full height.
    /// </summary>
    protected override IEnumerator CoAnimateOpen()
    {
        AmOpening = true;
        PlaySound(OpenSound);
        for (var t = 0f; t < 0.1f; t += Time.DeltaTime)
        {
            var u = t / 0.1f;
            Transform.LocalScale = new Vector3(u, 0.1f, u);
            yield return null;
        }

        for (var t = 0.01f; t < 0.1f; t += Time.DeltaTime)
        {
            Transform.LocalScale = new Vector3(1f, Math.Max(0.1f, t / 0.1f), 1f);
            yield return null;
        }

        // The loops stop short of their end values, so the exact full size is set here.
        Transform.LocalScale = Vector3.One;
        AmOpening = false;
    }

    /// <summary>
    /// Plays the opening backwards, first flattening and then narrowing, and destroys the object
    /// only after the last frame.
    /// </summary>
    protected override IEnumerator CoDestroySelf()
    {
        for (var t = 0.01f; t < 0.1f; t += Time.DeltaTime)
        {
            Transform.LocalScale = new Vector3(1f, Math.Max(0.1f, 1f - (t / 0.1f)), 1f);
            yield return null;
        }

        for (var t = 0f; t < 0.1f; t += Time.DeltaTime)
        {
            var u = 1f - (t / 0.1f);
            Transform.LocalScale = new Vector3(u, 0.1f, u);
            yield return null;
        }

        Destroy(GameObject);
    }

    /// <summary>
    /// Tests the reticle's world position against each unbroken asteroid's button area. It returns
    /// after the first match, so one shot breaks one asteroid even where several overlap.
    /// </summary>
    private void HitUnderReticle()
    {
        var at = TargetReticle.Position;
        var point = new Vector2(at.X, at.Y);
        foreach (var item in AsteroidPool.ActiveChildren)
        {
            if (item is Asteroid { Broken: false } asteroid && asteroid.Button.Area is { } area && area.Contains(point))
            {
                BreakApart(asteroid);
                return;
            }
        }
    }

    private Vector2 ToContent(Vector2 world)
    {
        var local = Content.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>
    /// Clamps in content units, where the glass is a plain box around the origin, and converts
    /// back. The limit is 1.25 - 0.01 = 1.24, so a local x of 1.9 becomes 1.24.
    /// </summary>
    private Vector2 ClampToScreen(Vector2 world)
    {
        var local = ToContent(world);
        // Just inside the edge, so the clamped cursor still counts as over the screen.
        var half = (BackgroundCol.Size / 2f) - new Vector2(0.01f);
        var clamped = Vector2.Clamp(local, -half, half);
        return Content.TransformPoint(clamped);
    }

    /// <summary>
    /// Shows 0 when there is no task. The text does not follow the task by itself, so this must be
    /// called after each step.
    /// </summary>
    private void ShowScore() => ScoreText.Text = TranslationController.Instance.GetString(StringNames.AstDestroyed, MyNormTask?.TaskStep ?? 0);
}
