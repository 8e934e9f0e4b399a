using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Pellux;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;
using VornNet;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The airship's moving platform: it carries one player at a time across the gap. The host starts a ride and sends
/// the rider; every client runs the same ride with its own copy of the side.
/// </summary>
public sealed class MovingPlatformBehaviour : Behaviour, ISystemType, IMovingPlatform
{
    /// <summary>The moving platform of the live ship; the composition root offers it as the world's service.</summary>
    internal static readonly SceneSlot<MovingPlatformBehaviour> Live = new();

    public const string SoundName = "PlatformMoving";
    public const uint NoRider = 0xFFFFFFFF;

    /// <summary>A rider must stand this close (3D) for the host to start a ride.</summary>
    public const float BoardingRange = 3f;

    /// <summary>The ride is heard and felt within this distance.</summary>
    public const float HearingRange = 6f;

    public const float RideRumble = 0.15f;

    private byte _useId;

    public Vector3 LeftPosition { get; set; }

    public Vector3 RightPosition { get; set; }

    public Vector3 LeftUsePosition { get; set; }

    public Vector3 RightUsePosition { get; set; }

    public AudioClip? MovingSound { get; set; } = MapPieceSounds.PlatformMoving;

    /// <summary>The side the platform rests at, or travels to once a ride moves.</summary>
    public bool IsLeft { get; private set; }

    public PlayerControl? Target { get; private set; }

    public bool InUse => Target != null;

    public byte UseId => _useId;

    public bool IsDirty { get; private set; }

    /// <summary>The local player asks to ride: the host at once, a client through the host.</summary>
    public void Use() => PlayerControl.LocalPlayer?.RpcUsePlatform();

    /// <summary>Host: starts a ride for <paramref name="player"/> when free and the player stands close and alive.</summary>
    public void Use(PlayerControl player)
    {
        if (InUse || player.Data is not { IsDead: false })
        {
            return;
        }

        if (Vector3.Distance(player.Transform.Position, Transform.Position) > BoardingRange)
        {
            return;
        }

        IsDirty = true;
        StartCoroutine(UsePlatform(player));
    }

    public void SetSide(bool isLeft)
    {
        IsLeft = isLeft;
        Transform.LocalPosition = isLeft ? LeftPosition : RightPosition;
        IsDirty = true;
    }

    /// <summary>An accepted state: any ride stops, then the named rider's ride starts, or the platform rests on the side.</summary>
    public void SetTarget(uint playerNetId, bool isLeft)
    {
        if (InUse)
        {
            MeetingCalled();
        }

        var rider = playerNetId == NoRider ? null : VornNetClient.Instance?.FindObjectByNetId<PlayerControl>(playerNetId);
        if (rider != null)
        {
            IsLeft = isLeft;
            StartCoroutine(UsePlatform(rider));
        }
        else
        {
            SetSide(isLeft);
        }
    }

    /// <summary>Ends a ride at once: the rider is freed where it stands and the platform jumps to its side.</summary>
    public void MeetingCalled()
    {
        StopAllCoroutines();
        ShipRumble.Clear();
        if (Constants.ShouldPlaySfx() && SoundManager.InstanceExists)
        {
            SoundManager.Instance.StopNamedSound(SoundName);
        }

        if (Target is { } rider)
        {
            Free(rider);
            Target = null;
        }

        SetSide(IsLeft);
    }

    public void Detoriorate(float deltaTime)
    {
    }

    public void RepairDamage(PlayerControl? player, byte amount)
    {
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        _useId = unchecked((byte)(_useId + 1));
        writer.Write(_useId);
        writer.Write(Target != null ? Target.NetId : NoRider);
        writer.Write(IsLeft);
        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState)
    {
        var number = reader.ReadByte();
        var rider = reader.ReadUInt32();
        var isLeft = reader.ReadBoolean();
        if (!initialState && !NetHelpers.SidGreaterThan(number, _useId))
        {
            return;
        }

        _useId = number;
        SetTarget(rider, isLeft);
    }

    /// <summary>The ride's volume for the local player this frame: fading with distance, silent beyond 6.</summary>
    public float TargetVolume()
    {
        if (PlayerControl.LocalPlayer is not { } local)
        {
            return 0f;
        }

        var here = new Vector2(Transform.Position.X, Transform.Position.Y);
        var distance = Vector2.Distance(here, local.GetTruePosition());
        return distance > HearingRange ? 0f : 1f - (distance / HearingRange);
    }

    public void SoundDynamics(AudioSource source, float dt)
    {
        var target = TargetVolume();
        if (target <= 0f)
        {
            source.Volume = 0f;
            return;
        }

        source.Volume += (target - source.Volume) * Math.Clamp(dt, 0f, 1f);
        ShipRumble.Vibrate(RideRumble, new Vector2(Transform.Position.X, Transform.Position.Y), HearingRange);
    }

    protected override void Awake()
    {
        base.Awake();
        Live.Claim(World, this);
    }

    protected override void Start()
    {
        base.Start();
        SetSide(true);
    }

    protected override void OnDestroy()
    {
        Live.Release(World, this);

        base.OnDestroy();
    }

    private static void Free(PlayerControl rider)
    {
        if (rider.MyPhysics is { } physics)
        {
            physics.Enabled = true;
        }

        if (rider.Collider != null)
        {
            rider.Collider.Enabled = true;
        }

        rider.Moveable = true;
        if (rider.NetTransform != null)
        {
            rider.NetTransform.Enabled = true;
        }
    }

    private Vector3 World3(Vector3 local) => Transform.Parent != null ? Transform.Parent.TransformPoint(local) : local;

    private IEnumerator UsePlatform(PlayerControl rider)
    {
        Target = rider;
        var physics = rider.MyPhysics;
        physics?.ResetMoveState(true);
        if (rider.Collider != null)
        {
            rider.Collider.Enabled = false;
        }

        rider.Moveable = false;
        if (rider.NetTransform != null)
        {
            rider.NetTransform.Enabled = false;
        }

        var fromLeft = IsLeft;
        var sourceUse = World3(fromLeft ? LeftUsePosition : RightUsePosition);
        var farUse = World3(fromLeft ? RightUsePosition : LeftUsePosition);
        var sourceLocal = fromLeft ? LeftPosition : RightPosition;
        var farLocal = fromLeft ? RightPosition : LeftPosition;
        var sourceWorld = World3(sourceLocal);
        var farWorld = World3(farLocal);

        if (physics != null)
        {
            yield return physics.WalkPlayerTo(Flat(sourceUse), 0.01f, 1f);
            yield return physics.WalkPlayerTo(Flat(sourceWorld), 0.01f, 1f);
        }

        yield return new WaitForSeconds(0.1f);

        if (physics != null)
        {
            physics.Enabled = false;
        }

        var offset = rider.ColliderOffset;
        var riderFrom = Flat(sourceWorld) - offset;
        var riderTo = Flat(farWorld) - offset;
        if (Constants.ShouldPlaySfx() && SoundManager.InstanceExists)
        {
            var source = SoundManager.Instance.PlayDynamicSound(SoundName, MovingSound, true, SoundDynamics, true);
            source.Volume = 0f;
        }

        IsLeft = !fromLeft;
        var duration = physics?.Speed ?? 4.5f;
        for (var t = 0f; t < duration; t += Time.DeltaTime)
        {
            var u = duration > 0f ? t / duration : 1f;
            var platform = Vector2.Lerp(Flat(sourceLocal), Flat(farLocal), u);
            Transform.LocalPosition = new Vector3(platform, Transform.LocalPosition.Z);
            Place(rider, Vector2.Lerp(riderFrom, riderTo, u));
            yield return null;
        }

        Transform.LocalPosition = new Vector3(Flat(farLocal), Transform.LocalPosition.Z);
        Place(rider, riderTo);

        if (Constants.ShouldPlaySfx() && SoundManager.InstanceExists)
        {
            SoundManager.Instance.StopNamedSound(SoundName);
        }

        if (physics != null)
        {
            physics.Enabled = true;
            yield return physics.WalkPlayerTo(Flat(farUse), 0.01f, 1f);
        }

        if (Exists(rider.CurrentPet))
        {
            rider.CurrentPet!.Transform.Position = rider.Transform.Position;
        }

        yield return new WaitForSeconds(0.1f);
        Free(rider);
        Target = null;
    }

    private static void Place(PlayerControl rider, Vector2 position)
    {
        rider.Transform.Position = new Vector3(position, position.Y / 1000f);
        rider.MyPhysics?.Body?.MovePosition(position);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
