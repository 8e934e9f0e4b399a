using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Pellux;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Objects.Doors;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// A decontamination chamber between an upper and a lower door, passed in a timed cycle: the entry door opens, both
/// shut while the sprayers run, then the exit door opens. The host starts a cycle; every client times it itself and
/// is brought back in step by the host's state once per whole second.
/// </summary>
public sealed class DeconSystem : Behaviour, ISystemType
{
    public const byte HeadUpCmd = 1;
    public const byte HeadDownCmd = 2;
    public const byte HeadUpInsideCmd = 3;
    public const byte HeadDownInsideCmd = 4;

    public const string SpraySoundName = "DeconSpray";

    private Coroutine? _sprayers;

    [Flags]
    public enum States : byte
    {
        Idle = 0,
        Enter = 1,
        Closed = 2,
        Exit = 4,
        HeadingUp = 8,
    }

    public SomeKindaDoor? UpperDoor { get; set; }

    public SomeKindaDoor? LowerDoor { get; set; }

    public float DoorOpenTime { get; set; } = 3f;

    public float DeconTime { get; set; } = 3f;

    public AudioClip? SpraySound { get; set; } = MapPieceSounds.DeconSpray;

    public SystemTypes TargetSystem { get; set; } = SystemTypes.Decontamination;

    public States CurState { get; private set; }

    public float Timer { get; private set; }

    public ColliderComponent? RoomArea { get; set; }

    /// <summary>The sprayers, played each time the chamber closes for its spray.</summary>
    public List<IParticleSystem> Particles { get; } = [];

    public DecontamNumController? FloorText { get; set; }

    public bool SprayersRunning => _sprayers != null;

    public bool IsDirty { get; private set; }

    public void RepairDamage(PlayerControl? player, byte amount)
    {
        if (CurState != States.Idle)
        {
            return;
        }

        switch (amount)
        {
            case HeadUpCmd:
                BeginState(States.Enter | States.HeadingUp);
                break;
            case HeadDownCmd:
                BeginState(States.Enter);
                break;
            case HeadUpInsideCmd:
                BeginState(States.Exit | States.HeadingUp);
                break;
            case HeadDownInsideCmd:
                BeginState(States.Exit);
                break;
        }

        UpdateDoorsViaState();
        IsDirty = true;
    }

    public void Detoriorate(float deltaTime)
    {
        if (_sprayers == null && CurState.HasFlag(States.Closed))
        {
            _sprayers = StartCoroutine(CoRunSprayers());
        }

        var before = (int)MathF.Ceiling(Timer);
        Timer = MathF.Max(0f, Timer - deltaTime);
        var after = (int)MathF.Ceiling(Timer);
        if (before == after)
        {
            return;
        }

        if (after == 0)
        {
            var heading = CurState & States.HeadingUp;
            if (CurState.HasFlag(States.Enter))
            {
                CurState = States.Closed | heading;
                Timer = DeconTime;
            }
            else if (CurState.HasFlag(States.Closed))
            {
                CurState = States.Exit | heading;
                Timer = DoorOpenTime;
            }
            else if (CurState.HasFlag(States.Exit))
            {
                CurState = States.Idle;
            }
        }

        UpdateDoorsViaState();
        IsDirty = true;
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        writer.Write((byte)MathF.Ceiling(Timer));
        writer.Write((byte)CurState);
        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState)
    {
        Timer = reader.ReadByte();
        CurState = (States)reader.ReadByte();
        UpdateDoorsViaState();
    }

    /// <summary>From outside: opens the upper door first when <paramref name="upper"/>, else the lower one.</summary>
    public void OpenDoor(bool upper)
    {
        if (CurState == States.Idle)
        {
            ShipStatus.Instance?.RpcRepairSystem(TargetSystem, upper ? HeadDownCmd : HeadUpCmd);
        }
    }

    /// <summary>From inside: opens one door at once, without spraying.</summary>
    public void OpenFromInside(bool upper)
    {
        if (CurState == States.Idle)
        {
            ShipStatus.Instance?.RpcRepairSystem(TargetSystem, upper ? HeadUpInsideCmd : HeadDownInsideCmd);
        }
    }

    /// <summary>Opens and shuts the two doors and sets the floor digit from the state and the whole seconds left.</summary>
    public void UpdateDoorsViaState()
    {
        var s = MathF.Ceiling(Timer);
        var headingUp = CurState.HasFlag(States.HeadingUp);
        switch (CurState & ~States.HeadingUp)
        {
            case States.Enter:
                LowerDoor?.SetDoorway(headingUp);
                UpperDoor?.SetDoorway(!headingUp);
                FloorText?.SetSecond(s, DoorOpenTime);
                break;
            case States.Closed:
            case States.Idle:
                LowerDoor?.SetDoorway(false);
                UpperDoor?.SetDoorway(false);
                FloorText?.SetSecond(DeconTime - s, DeconTime);
                break;
            case States.Exit:
                UpperDoor?.SetDoorway(headingUp);
                LowerDoor?.SetDoorway(!headingUp);
                FloorText?.SetSecond(s, DoorOpenTime);
                break;
            default:
                Log.Warning("What is this state: " + CurState);
                break;
        }
    }

    /// <summary>The sprayers' volume: full in the chamber once the closed phase is half over, fading in before; silent outside.</summary>
    public float SprayVolume()
    {
        if (_sprayers == null || PlayerControl.LocalPlayer is not { } local || RoomArea == null
            || !RoomArea.OverlapPoint(local.GetTruePosition()))
        {
            return 0f;
        }

        var c = DeconTime > 0f ? Timer / DeconTime : 0f;
        return c > 0.5f ? 1f - ((c - 0.5f) * 2f) : 1f;
    }

    /// <summary>The chamber starts shut with its floor showing the full count.</summary>
    protected override void Start()
    {
        base.Start();
        UpdateDoorsViaState();
    }

    private void BeginState(States state)
    {
        Timer = DoorOpenTime;
        CurState = state;
    }

    private IEnumerator<object?> CoRunSprayers()
    {
        if (Constants.ShouldPlaySfx() && SoundManager.InstanceExists)
        {
            SoundManager.Instance.PlayDynamicSound(SpraySoundName, SpraySound, false, SoundDynamics, true);
        }

        foreach (var sprayer in Particles)
        {
            sprayer.Play();
        }

        yield return new WaitForSeconds(DeconTime);
        _sprayers = null;
    }

    private void SoundDynamics(AudioSource source, float dt)
    {
        var volume = SprayVolume();
        source.Volume = volume;
        if (volume > 0f)
        {
            ShipRumble.Vibrate(volume * 0.075f, volume * 0.075f);
        }
    }
}
