using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players.Figure;
using Engine.Drawing.Animation;
using Engine.Physics;

namespace Quorvane.Game.Players.Cosmetics;

/// <summary>
/// A pet made from a catalogue record that walks after its owner: it chases the owner's reference point, eases and
/// damps its velocity, and jumps to the owner when left too far behind. Runs every frame for every player and
/// allocates nothing.
/// </summary>
public sealed class PetBehaviour : Behaviour
{
    public const float SnapDistance = 2f;
    public const float MinDistance = 0.2f;
    public const float Damping = 0.7f;
    public const float Easing = 0.2f;
    public const float Speed = 5f;

    private Vector2 _velocity;

    /// <summary>The record the pet was made from.</summary>
    public PetData? Data { get; set; }

    public SpriteAnimationClip? IdleClip => Data?.IdleClip;

    public SpriteRenderer? Rend { get; set; }

    public SpriteRenderer? ShadowRend { get; set; }

    public SpriteAnimationPlayer? Animator { get; set; }

    /// <summary>The owner followed; none stays put.</summary>
    public PlayerControl? Source { get; set; }

    /// <summary>Moved by velocity; the physics steps it each fixed step.</summary>
    public Rigidbody2D? Body { get; set; }

    /// <summary>Its offset defines the pet's reference point; a trigger, so the pet never pushes anyone.</summary>
    public CircleCollider2D? Collider { get; set; }

    /// <summary>The pet's velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => Body != null ? Body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body != null)
            {
                Body.Velocity = value;
            }
        }
    }

    /// <summary>Smooths the drawn position between physics steps, switched on when the game runs above 30 frames per second.</summary>
    /// <remarks>
    /// Recorded only, as for the players' own bodies: the engine draws a body where the last fixed step left it and
    /// has no smoothing between steps to switch on.
    /// </remarks>
    public bool Interpolate { get; set; }

    public Vector2 ColliderOffset => Collider?.Offset ?? Data?.ColliderOffset ?? Vector2.Zero;

    public float YOffset => Data?.YOffset ?? -0.25f;

    public bool Visible
    {
        set
        {
            if (Rend != null)
            {
                Rend.Visible = value;
            }

            if (ShadowRend != null)
            {
                ShadowRend.Visible = value;
            }
        }
    }

    /// <summary>Builds a pet object for <paramref name="data"/>; it shows its idle clip at once.</summary>
    public static PetBehaviour Create(World world, PetData data)
    {
        var root = new GameObject(world, data.Name);
        var pet = root.AddComponent<PetBehaviour>();
        pet.Data = data;
        pet.Body = root.AddComponent<Rigidbody2D>();
        pet.Collider = root.AddComponent<CircleCollider2D>();
        pet.Collider.IsTrigger = true;
        pet.Collider.Radius = data.ColliderRadius;
        pet.Collider.Offset = data.ColliderOffset;
        var art = new GameObject(world, "Sprite");
        art.Transform.SetParent(root.Transform, worldPositionStays: false);
        pet.Rend = art.AddComponent<SpriteRenderer>();
        pet.Animator = art.AddComponent<SpriteAnimationPlayer>();
        art.AddComponent<PlayerSpriteBaker>().Renderer = pet.Rend;
        if (data.Shadow != null)
        {
            var shadow = new GameObject(world, "Shadow");
            shadow.Transform.SetParent(root.Transform, worldPositionStays: false);
            shadow.Transform.LocalPosition = new Vector3(0f, 0f, 0.0001f);
            pet.ShadowRend = shadow.AddComponent<SpriteRenderer>();
            pet.ShadowRend.Sprite = data.Shadow;
        }

        pet.Interpolate = world.TargetFrameRate > 30;
        FigureAnimation.Play(pet.Animator, pet.Rend, data.IdleClip);
        return pet;
    }

    public Vector2 GetTruePosition()
    {
        var position = Transform.Position;
        return new Vector2(position.X, position.Y) + (0.7f * ColliderOffset);
    }

    /// <summary>The owner died: the pet stops where it is and mourns.</summary>
    public void SetMourning()
    {
        Source = null;
        Velocity = Vector2.Zero;
        if (Data != null && Animator != null)
        {
            FigureAnimation.Play(Animator, Rend, Data.SadClip);
        }
    }

    /// <summary>One frame of following; the physics moves the pet by the velocity it leaves.</summary>
    public void Follow()
    {
        var source = Source;
        if (!Exists(source))
        {
            Velocity = Vector2.Zero;
            return;
        }

        var target = source!.GetTruePosition();
        var d = target - GetTruePosition();
        var v = Velocity;
        var threshold = source.CanMove ? MinDistance : 0f;
        var distanceSquared = d.LengthSquared();
        if (distanceSquared > threshold)
        {
            if (distanceSquared > SnapDistance)
            {
                Transform.Position = new Vector3(target.X, target.Y, 0f);
                return;
            }

            var s = Speed * PlayerControl.GameOptions.PlayerSpeedMod;
            v += ((d * s) - v) * Easing;
        }
        else
        {
            v *= Damping;
        }

        Animate(v);
        Velocity = v;
    }

    protected override void Update() => Follow();

    protected override void LateUpdate()
    {
        var local = Transform.LocalPosition;
        Transform.LocalPosition = local with { Z = ((YOffset + local.Y) / 1000f) + 0.0002f };
    }

    private void Animate(Vector2 v)
    {
        if (Data == null || Animator == null)
        {
            return;
        }

        if (v.LengthSquared() > 0.01f)
        {
            if (!ReferenceEquals(Animator.CurrentClip, Data.WalkClip))
            {
                FigureAnimation.Play(Animator, Rend, Data.WalkClip);
            }

            if (Rend != null)
            {
                if (v.X < -0.01f)
                {
                    Rend.FlipX = true;
                }
                else if (v.X > 0.01f)
                {
                    Rend.FlipX = false;
                }
            }
        }
        else if (ReferenceEquals(Animator.CurrentClip, Data.WalkClip))
        {
            FigureAnimation.Play(Animator, Rend, Data.IdleClip);
        }
    }
}
