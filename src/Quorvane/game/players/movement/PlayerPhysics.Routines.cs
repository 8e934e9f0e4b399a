using System.Collections;
using System.Numerics;
using Engine.Core;
using Quorvane.Game.Lobby;
using Quorvane.Core.Util;

namespace Quorvane.Game.Players.Movement;

public sealed partial class PlayerPhysics
{
    /// <summary>Body speed below which a walk that no longer gets closer counts as stuck.</summary>
    public const float StuckSpeed = 0.005f;

    /// <summary>How far the player steps sideways out of its seat after the spawn clip.</summary>
    public const float SeatStep = 0.3f;

    /// <summary>The lobby spawn-in of a newly joined player: appear on its seat, step out, walk towards the middle.</summary>
    public IEnumerator CoSpawnPlayer(LobbyBehaviour? lobby)
    {
        var player = MyPlayer;
        if (lobby == null || player == null || lobby.SpawnPositions.Count == 0)
        {
            yield break;
        }

        var owned = player.AmOwner;
        if (owned && InputHandler != null)
        {
            InputHandler.Enabled = true;
        }

        var seat = player.PlayerId % lobby.SpawnPositions.Count;
        var spawn = Vec2ToPosition(lobby.SpawnPositions[seat]);
        SetNameShown(false);
        SetCollider(false);
        SetMovement(false);
        yield return WaitForFixedUpdate.Instance;

        var flipped = seat > 4;
        if (Rend != null)
        {
            Rend.FlipX = flipped;
        }

        Transform.Position = spawn;
        Body?.MovePosition(new Vector2(spawn.X, spawn.Y));
        if (lobby.SpawnSound != null && Constants.ShouldPlaySfx())
        {
            var playback = Quorvane.Core.Audio.SoundManager.Instance.PlaySound(lobby.SpawnSound, false, 1f);
            if (playback != null)
            {
                playback.Volume = 0.75f;
            }
        }

        if (Skin != null)
        {
            Skin.SetSpawn(flipped, 0f);
            Skin.Flipped = flipped;
        }

        if (GlowAnimator != null && SpawnGlowAnim != null)
        {
            if (GlowAnimator.GetComponent<Engine.Drawing.SpriteRenderer>() is { } glow)
            {
                glow.FlipX = flipped;
            }

            GlowAnimator.Play(SpawnGlowAnim);
        }

        Play(SpawnAnim);
        while (Animator != null && Animator.IsPlayingClip(SpawnAnim))
        {
            yield return null;
        }

        var stepped = spawn + new Vector3(flipped ? -SeatStep : SeatStep, -0.24f, 0f);
        Transform.Position = stepped;
        Body?.MovePosition(new Vector2(stepped.X, stepped.Y));
        ResetMoveState(false);
        var towardOrigin = spawn == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(-spawn);
        yield return WalkPlayerTo(new Vector2(spawn.X + towardOrigin.X, spawn.Y + towardOrigin.Y), 0.01f, 1f);

        SetCollider(true);
        SetMovement(true);
        SetNameShown(true);
        if (owned && InputHandler != null)
        {
            InputHandler.Enabled = false;
        }
    }

    /// <summary>
    /// Walks the body so that the collider's centre ends on <paramref name="worldPos"/>, resumed once per frame;
    /// ends within <paramref name="tolerance"/> (squared distance) or once stuck close by. The options' speed factor does not apply.
    /// </summary>
    public IEnumerator WalkPlayerTo(Vector2 worldPos, float tolerance = 0.01f, float speedMul = 1f)
    {
        var offset = MyPlayer?.ColliderOffset ?? Vector2.Zero;
        var target = worldPos - offset;
        var first = true;
        var lastSquared = float.MaxValue;
        while (true)
        {
            var body = Body;
            if (!first && body != null && body.Velocity.Length() < StuckSpeed && lastSquared < 0.1f)
            {
                break;
            }

            first = false;
            var position = Transform.Position;
            var gap = target - new Vector2(position.X, position.Y);
            lastSquared = gap.LengthSquared();
            if (lastSquared <= tolerance)
            {
                break;
            }

            var length = MathF.Sqrt(lastSquared);
            if (body != null)
            {
                body.Velocity = gap / length * Speed * Math.Clamp(2f * length, 0.05f, 1f) * speedMul;
                _steeredFrame = Time.FrameCount;
            }

            yield return null;
        }

        if (Body != null)
        {
            Body.Velocity = Vector2.Zero;
        }
    }

    /// <summary>Holds or frees the player for a scripted move: movable flag, this component and the network transform, halted in place.</summary>
    private void SetMovement(bool canMove)
    {
        var player = MyPlayer;
        if (player == null)
        {
            return;
        }

        player.Moveable = canMove;
        Enabled = canMove;
        var transform = player.NetTransform;
        if (transform != null)
        {
            transform.Enabled = canMove;
            if (!canMove)
            {
                transform.Halt();
            }
        }
    }

    private void SetCollider(bool on)
    {
        if (MyPlayer?.Collider is { } collider)
        {
            collider.Enabled = on;
        }
    }

    private void SetNameShown(bool shown)
    {
        if (MyPlayer?.NameText is { } name)
        {
            name.GameObject.SetActive(shown);
        }
    }
}
