using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Engine.Physics;
using Pellux;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Seams;
using Quorvane.Game.Records;
using Quorvane.Ui.Input;
using VornNet;

namespace Quorvane.Game.Players.Movement;

/// <summary>
/// The movement and animation of a player: the owner's input becomes the body's velocity each fixed step, the
/// body clip follows the velocity, and the depth follows y. It also runs the scripted moves (lobby spawn-in, walk
/// to a point, vents, ladders), which travel as four remote calls; the position itself travels through
/// <see cref="CustomNetworkTransform"/>, so this component has no state on the wire.
/// </summary>
public sealed partial class PlayerPhysics : VornNetObject
{
    /// <summary>Where the run clip starts when it begins, in seconds.</summary>
    public const float RunStartTime = 0.45833334f;

    /// <summary>Squared speed at and above which a living player runs.</summary>
    public const float RunSquaredSpeed = 0.05f;

    /// <summary>Velocity x beyond which the body turns.</summary>
    public const float FacingThreshold = 0.01f;

    // The frame a routine last steered the body (a walk to a point), which a frozen player's halt leaves alone.
    private int _steeredFrame = int.MinValue / 2;

    /// <summary>Climb sequence id last sent or accepted.</summary>
    public byte LastClimbLadderSid { get; set; }

    /// <summary>Walking speed in world units per second.</summary>
    public float Speed { get; set; } = 4.5f;

    public float GhostSpeed { get; set; } = 3f;

    public Rigidbody2D? Body { get; private set; }

    public PlayerControl? MyPlayer { get; private set; }

    private readonly RefusalLog _refusals = new();

    public SpriteAnimationPlayer? Animator => MyPlayer?.MyAnim;

    public SpriteAnimationPlayer? GlowAnimator { get; set; }

    /// <summary>The body sprite; its horizontal flip is the facing (flipped = facing left).</summary>
    public SpriteRenderer? Rend => MyPlayer?.MyRend;

    public SkinLayer? Skin => MyPlayer?.Skin;

    public SpriteAnimationClip RunAnim { get; set; } = FigureClips.Instance.Run;

    public SpriteAnimationClip IdleAnim { get; set; } = FigureClips.Instance.Idle;

    public SpriteAnimationClip GhostIdleAnim { get; set; } = FigureClips.Instance.GhostIdle;

    public SpriteAnimationClip EnterVentAnim { get; set; } = FigureClips.Instance.EnterVent;

    public SpriteAnimationClip ExitVentAnim { get; set; } = FigureClips.Instance.ExitVent;

    public SpriteAnimationClip SpawnAnim { get; set; } = FigureClips.Instance.Spawn;

    public SpriteAnimationClip? SpawnGlowAnim { get; set; }

    public SpriteAnimationClip ClimbAnim { get; set; } = FigureClips.Instance.ClimbUp;

    public SpriteAnimationClip ClimbDownAnim { get; set; } = FigureClips.Instance.ClimbDown;

    /// <summary>Heard by a player thrown out of a vent.</summary>
    public AudioClip? ImpostorDiscoveredSound { get; set; }

    /// <summary>Enabled while a scripted move holds the owner; it hides the gamepad cursor meanwhile.</summary>
    public SpecialInputHandler? InputHandler { get; private set; }

    /// <summary>Set by <see cref="EnableInterpolation"/>.</summary>
    public bool Interpolates { get; private set; }

    public float TrueSpeed => Speed * PlayerControl.GameOptions.PlayerSpeedMod;

    public float TrueGhostSpeed => GhostSpeed * PlayerControl.GameOptions.PlayerSpeedMod;

    private bool FacingLeft => Rend != null && Rend.FlipX;

    public static Vector3 Vec2ToPosition(Vector2 pos) => new(pos.X, pos.Y, pos.Y / 1000f);

    /// <summary>Caches the body and the player and adds the scripted-move input handler (disabled, hiding the cursor) once.</summary>
    public void Initialize()
    {
        Body = GetComponent<Rigidbody2D>();
        MyPlayer = GetComponent<PlayerControl>();
        if (InputHandler == null)
        {
            InputHandler = GameObject.AddComponent<SpecialInputHandler>();
            InputHandler.DisableVirtualCursor = true;
            InputHandler.Enabled = false;
        }
    }

    /// <summary>
    /// A scene takes the player over with the task screens' controls (the kill scene, the admin map): the owner's
    /// scripted-move handler hides the gamepad cursor, and the gamepad reads the task map, so its play buttons do
    /// nothing meanwhile. The gamepad control hands play back once the player may move again.
    /// </summary>
    public void BeginTaskInput()
    {
        if (MyPlayer is { AmOwner: true } && InputHandler != null)
        {
            InputHandler.Enabled = true;
        }

        World.GetService<IGamepadMode>()?.UseTaskControls();
    }

    /// <summary>
    /// Asks for smoothed drawing of the body between physics steps. The engine draws bodies where the last fixed
    /// step left them; at the game's 30 frames with two 60 Hz steps each there is nothing between to smooth.
    /// </summary>
    public void EnableInterpolation() => Interpolates = true;

    /// <summary>Tells the skin the new skin and the facing, re-aligned to the spawn clip while it plays.</summary>
    public void SetSkin(uint skinId)
    {
        var skin = Skin;
        if (skin == null)
        {
            return;
        }

        skin.SetSkin(skinId, FacingLeft);
        if (Animator is { } animator && animator.IsPlayingClip(SpawnAnim))
        {
            skin.SetSpawn(FacingLeft, animator.Time);
        }
    }

    /// <summary>Frees the player; with <paramref name="stopCoroutines"/> every routine of the player and of this component stops first.</summary>
    public void ResetMoveState(bool stopCoroutines = true)
    {
        var player = MyPlayer;
        if (stopCoroutines)
        {
            player?.StopAllCoroutines();
            StopAllCoroutines();
            if (InputHandler != null && InputHandler.Enabled)
            {
                InputHandler.Enabled = false;
            }
        }

        Enabled = true;
        if (player == null)
        {
            return;
        }

        player.InVent = false;
        player.Visible = true;
        if (player.Collider != null)
        {
            player.Collider.Enabled = player.Data is not { IsDead: true };
        }

        ResetAnimState();
    }

    public void ResetAnimState()
    {
        var player = MyPlayer;
        if (player == null)
        {
            return;
        }

        if (player.FootSteps is { } steps)
        {
            steps.Stop();
            steps.Loop = false;
        }

        player.HatRenderer?.SetIdleAnim();
        var data = player.Data;
        if (data != null)
        {
            player.HatRenderer?.SetColor(data.ColorId);
            if (data.IsDead)
            {
                Skin?.SetGhost();
                Play(GhostIdleAnim);
                player.SetHatAlpha(0.5f);
                return;
            }
        }

        Skin?.SetIdle(FacingLeft);
        Play(IdleAnim);
        player.Visible = true;
        player.SetHatAlpha(1f);
    }

    /// <summary>Chooses the body clip from the body's velocity.</summary>
    public void HandleAnimation(bool amDead)
    {
        var animator = Animator;
        if (animator == null || animator.IsPlayingClip(SpawnAnim) || GameData.Instance == null)
        {
            return;
        }

        var clip = animator.CurrentClip;
        if (ReferenceEquals(clip, ClimbAnim) || ReferenceEquals(clip, ClimbDownAnim))
        {
            return;
        }

        var velocity = Body?.Velocity ?? Vector2.Zero;
        if (amDead)
        {
            Skin?.SetGhost();
            if (!ReferenceEquals(clip, GhostIdleAnim))
            {
                Play(GhostIdleAnim);
                MyPlayer?.SetHatAlpha(0.5f);
            }

            Face(velocity);
        }
        else if (velocity.LengthSquared() >= RunSquaredSpeed)
        {
            var was = FacingLeft;
            Face(velocity);
            if (!ReferenceEquals(clip, RunAnim) || was != FacingLeft)
            {
                Play(RunAnim, RunStartTime);
                Skin?.SetRun(FacingLeft);
            }
        }
        else if (clip == null || ReferenceEquals(clip, RunAnim) || ReferenceEquals(clip, SpawnAnim))
        {
            Skin?.SetIdle(FacingLeft);
            Play(IdleAnim);
            MyPlayer?.SetHatAlpha(1f);
        }

        if (Skin != null)
        {
            Skin.Flipped = FacingLeft;
        }
    }

    public override void HandleRpc(byte callId, MessageReader reader) => HandleCall(callId, reader);

    /// <summary>The position travels through the network transform; this component never sends state.</summary>
    public override bool Serialize(MessageWriter writer, bool initialState) => false;

    public override void Deserialize(MessageReader reader, bool initialState)
    {
    }

    protected override void Awake()
    {
        base.Awake();
        Initialize();
    }

    protected override void FixedUpdate() => RunFixedStep();

    /// <summary>One fixed step: the clip from the velocity, then, for the owner that can move, the velocity from the HUD's control.</summary>
    internal void RunFixedStep()
    {
        var player = MyPlayer;
        if (player == null)
        {
            return;
        }

        var dead = player.Data is { IsDead: true };
        HandleAnimation(dead);
        if (!player.AmOwner || GameData.Instance == null || Body == null)
        {
            return;
        }

        if (!player.CanMove)
        {
            // The body has no drag, so a player frozen by a screen, menu, dialogue or a cleared movable flag (the
            // lobby's settings, the sabotage map) would slide on at its last velocity. It stops where the body is;
            // the network transform sees the velocity change and sends the stopped state, so the others stop it
            // too. Whatever froze the player, only a body a walk steered within the last frame (a scripted move, or
            // a walk a screen leads onto the scanner pad) is left to that walk; one cut off mid-way is stopped a
            // frame later.
            if (Body.Velocity != Vector2.Zero && Time.FrameCount - _steeredFrame > 1)
            {
                Body.Velocity = Vector2.Zero;
            }

            return;
        }

        var joystick = World.GetService<IHudManager>()?.Joystick;
        var delta = joystick?.Delta ?? Vector2.Zero;
        Body.Velocity = delta * (dead ? TrueGhostSpeed : TrueSpeed);
    }

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, position.Y / 1000f);
    }

    private void Face(Vector2 velocity)
    {
        if (Rend == null)
        {
            return;
        }

        if (velocity.X < -FacingThreshold)
        {
            SetFacing(true);
        }
        else if (velocity.X > FacingThreshold)
        {
            SetFacing(false);
        }
    }

    private void SetFacing(bool left)
    {
        if (Rend != null)
        {
            Rend.FlipX = left;
        }

        if (MyPlayer?.HatRenderer is { } hat)
        {
            hat.FlipX = left;
        }
    }

    private void Play(SpriteAnimationClip clip, float time = 0f)
    {
        if (Animator is { } animator)
        {
            FigureAnimation.Play(animator, Rend, clip, time);
        }
    }
}
