/*
 * Moves one pooled rock from where it was spawned to its target, or breaks it apart when hit.
 * Build makes the images, explosion and button once, and Reset prepares them for another flight
 * with a new look, spin and speed. Reset also clears OnHit and the button's listeners, so a
 * spawner has to set those, the position and TargetPosition after it has run. From then on
 * FixedUpdate drifts the rock until arrival, while CoBreakApart takes over after a hit. Both ways
 * end by handing the object to OwnerPool, and Broken keeps the drift from doing so during the
 * break.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Core.Util;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Weapons;

/// <summary>
/// A pooled asteroid drifting toward its target across the weapons screen; a tap breaks it apart. One that
/// reaches its target untouched goes back to the pool.
/// </summary>
public sealed class Asteroid : PoolableBehavior
{
    /// <summary>
    /// Number of looks; whole and broken images share an index, so the two arrays must stay paired.
    /// </summary>
    public const int ImageCount = 3;

    /// <summary>Squared distance from the target at which the asteroid counts as arrived.</summary>
    public const float ArrivedDistanceSquared = 0.05f;

    private readonly ShapeRenderer[] _asteroidImages = new ShapeRenderer[ImageCount];
    private readonly ShapeRenderer[] _brokenImages = new ShapeRenderer[ImageCount];
    /// <summary>
    /// Looks up OnHit at the moment of the click, so the same delegate stays right when a later
    /// spawn sets another handler.
    /// </summary>
    private Action? _click;

    /// <summary>
    /// Units per second. Next draws a value and Last reads it back, so the range itself holds this
    /// asteroid's current speed and cannot be shared between asteroids.
    /// </summary>
    public FloatRange MoveSpeed { get; } = new(2f, 5f);

    /// <summary>
    /// Degrees per second, where the sign gives the direction of the spin.
    /// </summary>
    public FloatRange RotateSpeed { get; } = new(-10f, 10f);

    /// <summary>
    /// In the parent's local space, because FixedUpdate compares it with LocalPosition.
    /// </summary>
    public Vector3 TargetPosition { get; set; }

    public ShapeRenderer Explosion { get; private set; } = null!;

    public PassiveButton Button { get; private set; } = null!;

    public int ImgIdx { get; private set; }

    /// <summary>Called with this asteroid when its button is clicked; the screen sets it when it spawns the asteroid.</summary>
    public Action<Asteroid>? OnHit { get; set; }

    /// <summary>The button's listener, made once so a spawn adds no new delegate.</summary>
    public Action Click => _click ??= () => OnHit?.Invoke(this);

    /// <summary>True from the hit until it is back in the pool: it neither moves nor counts again.</summary>
    public bool Broken { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(Asteroid));
        var asteroid = root.AddComponent<Asteroid>();
        var rock = new Color(0.55f, 0.5f, 0.45f);
        for (var i = 0; i < ImageCount; i++)
        {
            asteroid._asteroidImages[i] = ScreenKit.Shapes(root, $"Image{i}", Vector3.Zero,
                Shape.Polygon(TaskScreenArt.Lumpy(9, 0.2f, 0.25f, i + 1), rock),
                Shape.Circle(new Vector2(0.05f, 0.04f), 0.04f, new Color(0.4f, 0.36f, 0.32f)));
            // One outline serves all three fragments; Offset copies it to three places around the
            // centre.
            var chunks = TaskScreenArt.Lumpy(5, 0.08f, 0.3f, i + 11);
            asteroid._brokenImages[i] = ScreenKit.Shapes(root, $"Broken{i}", Vector3.Zero,
                Shape.Polygon(Offset(chunks, new Vector2(-0.12f, 0.08f)), rock),
                Shape.Polygon(Offset(chunks, new Vector2(0.13f, 0.05f)), rock),
                Shape.Polygon(Offset(chunks, new Vector2(0f, -0.13f)), rock));
        }

        asteroid.Explosion = ScreenKit.Shapes(root, "Explosion", new Vector3(0f, 0f, -0.1f),
            Shape.Circle(Vector2.Zero, 0.3f, new Color(1f, 0.7f, 0.2f)),
            Shape.Circle(Vector2.Zero, 0.18f, new Color(1f, 0.95f, 0.7f)));
        // The empty handler is a placeholder: Reset clears it and the spawner adds Click.
        asteroid.Button = TaskScreenArt.Clickable(root, new Vector2(0.45f, 0.45f), static () => { });
        return root;
    }

    /// <summary>
    /// Undoes what CoBreakApart left behind: the Broken flag, the disabled button, the visible
    /// explosion and the broken image.
    /// </summary>
    public override void Reset()
    {
        Broken = false;
        Enabled = true;
        Explosion.GameObject.SetActive(false);
        ImgIdx = IntRange.Next(ImageCount);
        for (var i = 0; i < ImageCount; i++)
        {
            _asteroidImages[i].Visible = i == ImgIdx;
            _brokenImages[i].Visible = false;
        }

        Button.Enabled = true;
        // Without this a reused asteroid would gather one more listener per flight, and a single
        // click would run the hit handler several times.
        Button.OnClick.Clear();
        OnHit = null;
        // One draw serves as both starting angle and spin: a draw of 6 starts at 6 degrees and
        // turns 6 degrees per second.
        Transform.LocalRotation = RotateSpeed.Next();
        // The result is not needed here, as FixedUpdate reads it from Last.
        MoveSpeed.Next();
        base.Reset();
    }

    /// <summary>
    /// Takes about 0.4 seconds: the flash grows for 0.1, holds for 0.05, shrinks for 0.05, and the
    /// fragments show for 0.2. The object stays out of the pool until the end.
    /// </summary>
    public IEnumerator CoBreakApart()
    {
        Broken = true;
        Button.Enabled = false;
        VibrationManager.Vibrate(0.5f, 0.5f, 0.35f, VibrationManager.VibrationFalloff.Linear);
        Explosion.GameObject.SetActive(true);
        var explosion = Explosion.Transform;
        yield return new WaitForLerp(0.1f, t => explosion.LocalScale = new Vector3(t, t, 1f));
        yield return Effects.Wait(0.05f);
        yield return new WaitForLerp(0.05f, t => explosion.LocalScale = new Vector3(1f - t, 1f - t, 1f));
        yield return null;
        // Swapped once the flash has shrunk away, so the fragments appear on their own.
        _asteroidImages[ImgIdx].Visible = false;
        _brokenImages[ImgIdx].Visible = true;
        yield return Effects.Wait(0.2f);
        OwnerPool.Reclaim(this);
    }

    protected override void FixedUpdate()
    {
        if (Broken)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        Transform.LocalRotation += RotateSpeed.Last * dt;
        var at = Transform.LocalPosition;
        var toTarget = TargetPosition - at;
        // The limit is squared to match LengthSquared; 0.05 is a distance of about 0.22.
        if (toTarget.LengthSquared() > ArrivedDistanceSquared)
        {
            var step = MoveSpeed.Last * dt;
            var length = toTarget.Length();
            // Lands on the target when the step would pass it. The division cannot meet a zero
            // length, since this branch needs more than 0.22 to go.
            Transform.LocalPosition = step >= length ? TargetPosition : at + (toTarget / length * step);
        }
        else
        {
            // Arrival goes straight to the pool without calling OnHit, so a missed asteroid adds
            // no step.
            OwnerPool.Reclaim(this);
        }
    }

    /// <summary>
    /// Returns a new array, leaving the given points unshifted for the next fragment.
    /// </summary>
    private static Vector2[] Offset(Vector2[] points, Vector2 by)
    {
        var moved = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            moved[i] = points[i] + by;
        }

        return moved;
    }
}
