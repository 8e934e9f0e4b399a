using Pellux;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Meetings;
using VornNet;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The impostors' sabotage control: starts the chosen sabotage on its target system and runs the cooldown that all
/// sabotages share, which pauses while any sabotage (or the local start-of-match block) is active.
/// </summary>
public sealed class SabotageSystemType : ISystemType, ISabotageBlock
{
    public const float SpecialSabDelay = 30f;

    /// <summary>The repair amounts that name a sabotage, as the sabotage buttons send them.</summary>
    public const byte ReactorAmount = 3;

    public const byte LightsAmount = 7;

    public const byte OxygenAmount = 8;

    public const byte CommsAmount = 14;

    public const byte SeismicAmount = 21;

    private readonly List<IActivatable> _specials;
    private readonly DummySab _dummy = new();
    private readonly ShipStatus? _ship;

    /// <summary>
    /// <paramref name="activatables"/> is every activatable system of the map's table; the door systems among them
    /// are left out, since a shut door is no sabotage here.
    /// </summary>
    public SabotageSystemType(IReadOnlyList<IActivatable> activatables, ShipStatus? ship = null)
    {
        _ship = ship;
        _specials = [];
        foreach (var system in activatables)
        {
            if (system is not IDoorSystem)
            {
                _specials.Add(system);
            }
        }

        _specials.Add(_dummy);
    }

    /// <summary>Seconds of shared cooldown left.</summary>
    public float Timer { get; set; }

    public bool IsDirty { get; private set; }

    /// <summary>The systems that count as a running sabotage, the local block last.</summary>
    public IReadOnlyList<IActivatable> Specials => _specials;

    public bool AnyActive
    {
        get
        {
            foreach (var special in _specials)
            {
                if (special.IsActive)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public float PercentCool => Timer / SpecialSabDelay;

    /// <summary>The ship whose systems the sabotages start; the current world's when none was given.</summary>
    private ShipStatus? Ship => _ship ?? ShipStatus.Instance;

    /// <summary>Blocks every sabotage on this client for <paramref name="seconds"/>; never sent.</summary>
    public void ForceSabTime(float seconds) => _dummy.Timer = seconds;

    public void Detoriorate(float deltaTime)
    {
        _dummy.Timer -= deltaTime;
        if (Timer > 0f && !AnyActive)
        {
            IsDirty = true;
            Timer -= deltaTime;
        }
    }

    public void RepairDamage(PlayerControl? player, byte amount)
    {
        IsDirty = true;
        if (Timer > 0f || MeetingHud.Instance != null)
        {
            return;
        }

        // The host starts the sabotage; so does a client without a connection (the check scenes), which has no host.
        if (VornNetClient.Instance is not { AmConnected: true } client || client.AmHost)
        {
            var ship = Ship;
            switch (amount)
            {
                case ReactorAmount:
                    ship?.RepairSystem(SystemTypes.Reactor, player, ReactorSystemType.StartCountdown);
                    break;
                case OxygenAmount:
                    ship?.RepairSystem(SystemTypes.LifeSupp, player, LifeSuppSystemType.StartCountdown);
                    break;
                case CommsAmount:
                    ship?.RepairSystem(SystemTypes.Comms, player, HudOverrideSystemType.DamageBit);
                    break;
                case SeismicAmount:
                    ship?.RepairSystem(SystemTypes.Laboratory, player, ReactorSystemType.StartCountdown);
                    break;
                case LightsAmount:
                    ship?.RpcRepairSystem(SystemTypes.Electrical, SwitchSystem.DamageSystem | RandomSwitchMask());
                    break;
            }
        }

        IsDirty = true;
        Timer = SpecialSabDelay;
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        writer.Write(Timer);
        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState) => Timer = reader.ReadSingle();

    /// <summary>Switch 2 always flips, so the lights always go out; each other switch flips with even odds.</summary>
    internal static byte RandomSwitchMask()
    {
        var mask = 4;
        for (var i = 0; i < SwitchSystem.NumSwitches; i++)
        {
            if (BoolRange.Next(0.5f))
            {
                mask |= 1 << i;
            }
        }

        return (byte)mask;
    }

    /// <summary>A pseudo-sabotage that blocks the others while its timer runs.</summary>
    private sealed class DummySab : IActivatable
    {
        public float Timer { get; set; }

        public bool IsActive => Timer > 0f;
    }
}
