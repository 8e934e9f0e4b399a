/*
 * Moves and animates one demonstration walker. WalkPlayerTo, run as a coroutine by the page's
 * controller, only sets Velocity and the picture of stick and finger; FixedUpdate turns that
 * velocity into movement, and LateUpdate picks the clip and facing from it. Velocity is the shared
 * state and keeps its last value until something changes it.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Tutorial;
using Quorvane.Ui.Input.Sticks;

namespace Quorvane.Frontend.HowToPlay;

/// <summary>A demonstration crewmate of the walking page: steered through its stick, not a networked player.</summary>
public sealed class PlayerAnimator : Behaviour, IPracticeFigure
{
    /// <summary>
    /// Height of the body's position above the feet; the scene builder and WalkPlayerTo must use
    /// the same value.
    /// </summary>
    public const float FootRaise = 0.3636f;

    public float Speed { get; set; } = 2.5f;

    public VirtualJoystick? Joystick { get; set; }

    public Renderer? UseButton { get; set; }

    public FingerBehaviour? Finger { get; set; }

    public SpriteAnimationClip? RunAnim { get; set; }

    public SpriteAnimationClip? IdleAnim { get; set; }

    public Vector2 Velocity { get; set; }

    public SpriteAnimationPlayer? Animator { get; private set; }

    public SpriteRenderer? Rend { get; private set; }

    /// <summary>
    /// Any non-zero value shows the use button.
    /// </summary>
    public uint NearbyConsoles { get; set; }

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    public bool IsKeyboardDemo => Joystick is DemoKeyboardStick;

    /// <summary>
    /// The tolerance is compared with the squared distance, so 0.1 means arrival within about 0.32
    /// units.
    /// </summary>
    public IEnumerator WalkPlayerTo(Vector2 worldPos, bool relax, float tolerance)
    {
        var target = worldPos + new Vector2(0f, FootRaise);
        if (!IsKeyboardDemo)
        {
            Finger?.ClickOn();
        }

        while (true)
        {
            var d = target - Position;
            if (d.LengthSquared() <= tolerance)
            {
                break;
            }

            // Full speed from half a unit away, slower when nearer: at 0.4 units the factor is
            // 0.8. The lower bound keeps the walker from stalling short of a tiny tolerance.
            var factor = Math.Clamp(2f * d.Length(), 0.01f, 1f);
            Velocity = Vector2.Normalize(d) * Speed * factor;
            Joystick?.UpdateJoystick(Finger?.Transform, Velocity, true);
            yield return null;
        }

        // Without relax the velocity stays set, so the walker passes through the waypoint without
        // pausing.
        if (relax)
        {
            Finger?.ClickOff();
            Velocity = Vector2.Zero;
            Joystick?.UpdateJoystick(Finger?.Transform, Vector2.Zero, false);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Animator = GetComponent<SpriteAnimationPlayer>();
        Rend = GetComponent<SpriteRenderer>();
        PlayerMaterial.SetColors(0, Rend);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var step = Velocity * WorldTime.FixedDeltaTime;
        Transform.Position += new Vector3(step, 0f);
        UseButton?.GameObject.SetActive(NearbyConsoles != 0);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (Animator == null)
        {
            return;
        }

        // Running starts at a speed of about 0.32, the root of 0.1; the facing is left alone below
        // that.
        if (Velocity.LengthSquared() >= 0.1f)
        {
            if (RunAnim != null && !Animator.IsPlayingClip(RunAnim))
            {
                Animator.Play(RunAnim);
            }

            if (Rend != null)
            {
                Rend.FlipX = Velocity.X < 0f;
            }
        }
        else if (RunAnim != null && IdleAnim != null && Animator.IsPlayingClip(RunAnim))
        {
            Animator.Play(IdleAnim);
        }

        if (Rend != null)
        {
            PlayerSprites.Refresh(Rend);
        }
    }
}
