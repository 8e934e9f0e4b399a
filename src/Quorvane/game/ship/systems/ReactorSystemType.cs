using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The reactor meltdown (and the planet base's seismic sabotage): a countdown that two hands on two different
/// consoles at the same moment stop. The host resends the countdown every 2 s; clients run it in between.
/// </summary>
public sealed class ReactorSystemType : ISystemType, IActivatable, ICriticalSabotage
{
    public const float SyncRate = 2f;
    public const byte StartCountdown = 128;
    public const byte AddUserOp = 64;
    public const byte RemoveUserOp = 32;
    public const byte ClearCountdown = 16;
    public const float CountdownStopped = 10000f;
    public const byte ConsoleIdMask = 3;
    public const int RequiredUserCount = 2;

    private float _timer;

    public ReactorSystemType(float duration, SystemTypes system)
    {
        ReactorDuration = duration;
        System = system;
    }

    public float ReactorDuration { get; set; } = 30f;

    /// <summary>The key the system is registered under.</summary>
    public SystemTypes System { get; }

    public float Countdown { get; set; } = CountdownStopped;

    public HashSet<(byte PlayerId, byte ConsoleId)> UserConsolePairs { get; } = [];

    public bool IsDirty { get; private set; }

    public bool IsActive => Countdown < CountdownStopped;

    /// <summary>Distinct consoles held: two players on one console count once.</summary>
    public int UserCount
    {
        get
        {
            var consoles = 0;
            foreach (var pair in UserConsolePairs)
            {
                consoles |= 1 << pair.ConsoleId;
            }

            return global::System.Numerics.BitOperations.PopCount((uint)consoles);
        }
    }

    public bool GetConsoleComplete(int consoleId)
    {
        foreach (var pair in UserConsolePairs)
        {
            if (pair.ConsoleId == consoleId)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Stops the countdown after the match ended for it; not sent, as the match is over.</summary>
    public void ClearSabotage() => Countdown = CountdownStopped;

    public void Detoriorate(float deltaTime)
    {
        if (!IsActive)
        {
            Engine.Core.World.Current.GetService<IHudManager>()?.StopReactorFlash();
            return;
        }

        if (!PlayerTask.PlayerHasTaskOfType<ReactorTask>(PlayerControl.LocalPlayer))
        {
            PlayerControl.LocalPlayer!.AddSystemTask(System);
        }

        Countdown -= deltaTime;
        _timer += deltaTime;
        if (_timer > SyncRate)
        {
            IsDirty = true;
            _timer = 0f;
        }
    }

    /// <summary>
    /// Start, clear, hand down or hand lifted. A player holds one console at most: an honest screen lifts the hand
    /// before another console can be touched, so a new hand replaces the player's earlier one and nobody fixes the
    /// reactor alone.
    /// </summary>
    public void RepairDamage(PlayerControl? player, byte amount)
    {
        var playerId = player?.PlayerId ?? byte.MaxValue;
        if (amount == StartCountdown)
        {
            if (!IsActive)
            {
                Countdown = ReactorDuration;
                UserConsolePairs.Clear();
            }
        }
        else if (amount == ClearCountdown)
        {
            Countdown = CountdownStopped;
        }
        else if ((amount & AddUserOp) != 0)
        {
            UserConsolePairs.RemoveWhere(p => p.PlayerId == playerId);
            UserConsolePairs.Add((playerId, (byte)(amount & ConsoleIdMask)));
            if (UserCount >= RequiredUserCount)
            {
                Countdown = CountdownStopped;
            }
        }
        else if ((amount & RemoveUserOp) != 0)
        {
            UserConsolePairs.Remove((playerId, (byte)(amount & ConsoleIdMask)));
        }

        IsDirty = true;
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        writer.Write(Countdown);
        writer.WritePacked(UserConsolePairs.Count);
        foreach (var (playerId, consoleId) in UserConsolePairs)
        {
            writer.Write(playerId);
            writer.Write(consoleId);
        }

        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState)
    {
        Countdown = reader.ReadSingle();
        UserConsolePairs.Clear();
        var count = SystemState.ReadCount(reader, 2, nameof(ReactorSystemType));
        for (var i = 0; i < count; i++)
        {
            UserConsolePairs.Add((reader.ReadByte(), reader.ReadByte()));
        }
    }
}
