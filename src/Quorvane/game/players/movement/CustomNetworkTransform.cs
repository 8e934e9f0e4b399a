using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Pellux;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Calls;
using VornNet;

namespace Quorvane.Game.Players.Movement;

/// <summary>
/// Keeps a player's position in step across clients. The owner marks itself dirty while it moves, so the network
/// client's 0.1 s send step writes a ten-byte state (sequence id, quantised position and velocity); after the last
/// change the resting state goes out exactly three more times. Every other client steers its body towards the
/// received position, moved ahead by a tenth of the received velocity, and takes it at once beyond
/// <see cref="SnapThreshold"/>. The state travels unreliably (a lost update is overtaken by the next one); snaps
/// travel reliably as call 21.
/// </summary>
public sealed class CustomNetworkTransform : VornNetObject
{
    public const float LocalMovementThreshold = 0.0001f;

    public const float LocalVelocityThreshold = 0.0001f;

    public const float MoveAheadRatio = 0.1f;

    /// <summary>Bytes of the state in both its forms: id, then x and y of position and of velocity.</summary>
    public const int StateSize = 10;

    private const uint MovedBits = 3;

    private readonly RefusalLog _refusals = new();

    public FloatRange XRange { get; set; } = new(-50f, 50f);

    public FloatRange YRange { get; set; } = new(-50f, 50f);

    /// <summary>The send period the steering gain assumes, in seconds.</summary>
    public float SendInterval { get; set; } = 0.1f;

    public float SnapThreshold { get; set; } = 5f;

    /// <summary>Steering gain; 0 places the body on each received position instead.</summary>
    public float InterpolateMovement { get; set; } = 1f;

    public Rigidbody2D? Body { get; private set; }

    public Vector2 TargetSyncPosition { get; private set; }

    public Vector2 TargetSyncVelocity { get; private set; }

    public ushort LastSequenceId { get; private set; }

    public Vector2 PrevPosSent { get; private set; }

    public Vector2 PrevVelSent { get; private set; }

    private Vector2 FlatPosition => new(Transform.Position.X, Transform.Position.Y);

    private bool HasMoved
    {
        get
        {
            if (Body == null)
            {
                return Vector2.Distance(FlatPosition, PrevPosSent) > LocalMovementThreshold;
            }

            return Vector2.Distance(Body.Body?.Position ?? FlatPosition, PrevPosSent) > LocalMovementThreshold
                || Vector2.Distance(Body.Velocity, PrevVelSent) > LocalVelocityThreshold;
        }
    }

    private Vector2 BodyPosition => Body?.Body?.Position ?? FlatPosition;

    /// <summary>Places the player at once, when <paramref name="minSid"/> is newer than the last id (the 16-bit wrap-around rule).</summary>
    public void SnapTo(Vector2 position, ushort minSid)
    {
        // Checked before anything changes: a position the body refuses would leave the transform there, and every
        // later step would fail on it.
        if (RefusedPosition(position) is { } refusal)
        {
            Log.Warning(refusal);
            return;
        }

        if (!NetHelpers.SidGreaterThan(minSid, LastSequenceId))
        {
            return;
        }

        LastSequenceId = minSid;
        Transform.Position = new Vector3(position, 0f);
        if (Body != null)
        {
            Body.MovePosition(position);
            Body.Velocity = Vector2.Zero;
        }

        TargetSyncPosition = position;
        TargetSyncVelocity = Vector2.Zero;
        PrevPosSent = position;
        PrevVelSent = Vector2.Zero;
    }

    /// <summary>A local placement (spawn points, the kill scene) that outranks the next two states in flight.</summary>
    public void SnapTo(Vector2 position) => SnapTo(position, unchecked((ushort)(LastSequenceId + 3)));

    /// <summary>Stops the player where it stands (screens, consoles and dialogs call it when they open).</summary>
    public void Halt() => SnapTo(FlatPosition, unchecked((ushort)(LastSequenceId + 1)));

    /// <summary>Snaps here and on every other client; an older state reaching them afterwards is ignored there.</summary>
    public void RpcSnapTo(Vector2 position)
    {
        if (RefusedPosition(position) is { } refusal)
        {
            Log.Warning(refusal);
            return;
        }

        var client = VornNetClient.Instance;
        if (client is { AmClient: true })
        {
            SnapTo(position, unchecked((ushort)(LastSequenceId + 5)));
        }

        if (client == null)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.SnapTo);
        new SnapToCall(position, LastSequenceId).Write(writer, this);
        writer.EndMessage();
    }

    public override void HandleRpc(byte callId, MessageReader reader)
    {
        if (callId != (byte)RpcCalls.SnapTo || !IsActiveAndEnabled)
        {
            return;
        }

        var call = SnapToCall.Read(reader, this);
        if (RefusedSnap(call.Position) is { } refusal)
        {
            _refusals.Warn("snap", refusal);
            return;
        }

        SnapTo(call.Position, call.Sequence);
    }

    /// <summary>How near a snap must land to a place the game snaps to: the wire's quantisation and a little more.</summary>
    public const float SnapPlaceTolerance = 0.1f;

    // Players send snaps only when an impostor moves between vents (onto the vent, less its collider's offset) and
    // when the airship's spawn chooser parks a player or sets it down at a place it offered.
    private string? RefusedSnap(Vector2 position)
    {
        if (GetComponent<PlayerControl>() is not { } player)
        {
            return null;
        }

        // Without a ship (the lobby) a place decides nothing.
        var ship = Quorvane.Game.Ship.ShipStatus.Instance;
        if (ship == null)
        {
            return null;
        }

        if (player.Data is { IsImpostor: true, IsDead: false })
        {
            var centre = position + player.ColliderOffset;
            foreach (var vent in ship.AllVents)
            {
                if (Exists(vent) && Vector2.Distance(centre, vent.Position2D) <= SnapPlaceTolerance)
                {
                    return null;
                }
            }
        }

        if (ship is Quorvane.Game.Ship.DuzezizStatus airship)
        {
            if (Vector2.Distance(position, Quorvane.Game.Ship.DuzezizStatus.SpawnChooserParkPoint) <= SnapPlaceTolerance
                || airship.SpawnLocations.Exists(p => Vector2.Distance(position, p.Location) <= SnapPlaceTolerance))
            {
                return null;
            }
        }

        return $"CustomNetworkTransform: dropped a snap of player {player.PlayerId} to ({position.X:0.00}, {position.Y:0.00}), where the game never snaps";
    }

    public override bool Serialize(MessageWriter writer, bool initialState)
    {
        if (initialState)
        {
            writer.Write(LastSequenceId);
            WriteVector2(writer, BodyPosition);
            WriteVector2(writer, Body?.Velocity ?? Vector2.Zero);
            return true;
        }

        if (!IsActiveAndEnabled)
        {
            ClearDirtyBits();
            return false;
        }

        LastSequenceId = unchecked((ushort)(LastSequenceId + 1));
        writer.Write(LastSequenceId);
        var position = BodyPosition;
        var velocity = Body?.Velocity ?? Vector2.Zero;
        WriteVector2(writer, position);
        WriteVector2(writer, velocity);
        PrevPosSent = position;
        PrevVelSent = velocity;
        DirtyBits = DirtyBits == 0 ? 0 : DirtyBits - 1;
        return true;
    }

    public override void Deserialize(MessageReader reader, bool initialState)
    {
        if (initialState)
        {
            var first = reader.ReadUInt16();
            var spawnAt = ReadVector2(reader);
            var spawnVelocity = ReadVector2(reader);
            if (RefusedPosition(spawnAt) is { } refusal)
            {
                Log.Warning(refusal);
                return;
            }

            LastSequenceId = first;
            Transform.Position = new Vector3(spawnAt, 0f);
            Body?.MovePosition(spawnAt);
            TargetSyncPosition = spawnAt;
            TargetSyncVelocity = spawnVelocity;
            return;
        }

        if (AmOwner)
        {
            return;
        }

        var id = reader.ReadUInt16();
        if (!NetHelpers.SidGreaterThan(id, LastSequenceId))
        {
            return;
        }

        // The whole state is read and checked before any of it is taken.
        var position = ReadVector2(reader);
        var velocity = ReadVector2(reader);
        if (RefusedPosition(position) is { } stateRefusal)
        {
            Log.Warning(stateRefusal);
            return;
        }

        LastSequenceId = id;
        if (!IsActiveAndEnabled)
        {
            return;
        }

        TargetSyncPosition = position;
        TargetSyncVelocity = velocity;
        if (Vector2.Distance(BodyPosition, TargetSyncPosition) > SnapThreshold)
        {
            if (Body != null)
            {
                Body.MovePosition(TargetSyncPosition);
                Body.Velocity = TargetSyncVelocity;
            }
            else
            {
                Transform.Position = new Vector3(TargetSyncPosition, Transform.Position.Z);
            }
        }

        if (InterpolateMovement == 0f && Body != null)
        {
            Body.MovePosition(TargetSyncPosition);
        }
    }

    /// <summary>Why <paramref name="position"/> cannot be a player's: not a finite point inside the ranges the wire carries; null when it can.</summary>
    public string? RefusedPosition(Vector2 position) =>
        XRange.Contains(position.X) && YRange.Contains(position.Y)
            ? null
            : $"CustomNetworkTransform: refused to place object {NetId} at ({position.X}, {position.Y}), outside ({XRange.Min}..{XRange.Max}, {YRange.Min}..{YRange.Max})";

    /// <summary>The wire value of one coordinate: its place in the range as 0..65535, truncated.</summary>
    public static ushort Quantise(FloatRange range, float value) => (ushort)(range.ReverseLerp(value) * 65535f);

    public static float Dequantise(FloatRange range, ushort value) => range.Lerp(value / 65535f);

    public void WriteVector2(MessageWriter writer, Vector2 vec)
    {
        writer.Write(Quantise(XRange, vec.X));
        writer.Write(Quantise(YRange, vec.Y));
    }

    public Vector2 ReadVector2(MessageReader reader)
    {
        var x = reader.ReadUInt16();
        var y = reader.ReadUInt16();
        return new Vector2(Dequantise(XRange, x), Dequantise(YRange, y));
    }

    protected override void Awake()
    {
        base.Awake();
        Body = GetComponent<Rigidbody2D>();
        PrevPosSent = FlatPosition;
        TargetSyncPosition = FlatPosition;
        PrevVelSent = Vector2.Zero;
        TargetSyncVelocity = Vector2.Zero;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (GetComponent<DummyBehaviour>() is { IsActiveAndEnabled: true })
        {
            Enabled = false;
        }

        SetDirtyBit(MovedBits);
    }

    protected override void FixedUpdate() => RunFixedStep();

    /// <summary>One fixed step: the owner notes movement; every other client steers towards the last state.</summary>
    internal void RunFixedStep()
    {
        if (AmOwner)
        {
            if (HasMoved)
            {
                SetDirtyBit(MovedBits);
            }

            return;
        }

        // An object no network game spawned (a figure in a menu or a check scene) never hears a state: it is not
        // pulled back to where it was made.
        if (NetId == 0)
        {
            return;
        }

        if (InterpolateMovement != 0f && Body != null)
        {
            var gap = TargetSyncPosition - BodyPosition;
            var velocity = Vector2.Zero;
            if (gap.LengthSquared() >= 0.0001f)
            {
                velocity = gap * (InterpolateMovement / SendInterval);
                if (PlayerControl.LocalPlayer?.MyPhysics is { } local)
                {
                    var cap = local.TrueSpeed;
                    if (velocity.LengthSquared() > cap * cap)
                    {
                        velocity = Vector2.Normalize(velocity) * cap;
                    }
                }
            }

            Body.Velocity = velocity;
        }

        TargetSyncPosition += TargetSyncVelocity * Engine.Core.Time.FixedDeltaTime * MoveAheadRatio;
    }
}
