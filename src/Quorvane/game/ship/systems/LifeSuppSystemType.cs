using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The oxygen depletion: a countdown stopped once a code was entered at two different consoles, at the next step
/// after the second. The end-of-match check reads its countdown.
/// </summary>
public sealed class LifeSuppSystemType : ISystemType, IActivatable, ITwoConsoleFix
{
    public const float SyncRate = 2f;
    public const byte StartCountdown = 128;
    public const byte AddUserOp = 64;
    public const byte ClearCountdown = 16;
    public const float CountdownStopped = 10000f;
    public const byte ConsoleIdMask = 3;
    public const int RequiredUserCount = 2;

    private float _timer;

    // The host's own note of who did which console in this depletion; never sent, the state stays as it was.
    private readonly Dictionary<byte, int> _consoleOf = [];

    public LifeSuppSystemType(float duration) => LifeSuppDuration = duration;

    public float LifeSuppDuration { get; set; } = 45f;

    public float Countdown { get; set; } = CountdownStopped;

    public HashSet<int> CompletedConsoles { get; } = [];

    public bool IsDirty { get; private set; }

    public bool IsActive => Countdown < CountdownStopped;

    public int UserCount => CompletedConsoles.Count;

    public bool GetConsoleComplete(int consoleId) => CompletedConsoles.Contains(consoleId);

    public bool DidOtherConsole(byte playerId, int consoleId) => _consoleOf.TryGetValue(playerId, out var done) && done != consoleId;

    public void Detoriorate(float deltaTime)
    {
        var hud = Engine.Core.World.Current.GetService<IHudManager>();
        if (IsActive)
        {
            // The flash is the sign that the repair task exists; without a HUD to flash, the task itself is asked,
            // or every step would add another.
            if (hud is not { OxyFlash: true } && !PlayerTask.PlayerHasTaskOfType<NoOxyTask>(PlayerControl.LocalPlayer))
            {
                PlayerControl.LocalPlayer!.AddSystemTask(SystemTypes.LifeSupp);
            }

            Countdown -= deltaTime;
            if (UserCount < RequiredUserCount)
            {
                _timer += deltaTime;
                if (_timer > SyncRate)
                {
                    IsDirty = true;
                    _timer = 0f;
                }
            }
            else
            {
                IsDirty = true;
                Countdown = CountdownStopped;
            }
        }
        else if (hud is { OxyFlash: true })
        {
            hud.StopOxyFlash();
        }
    }

    public void RepairDamage(PlayerControl? player, byte amount)
    {
        if (amount == StartCountdown)
        {
            if (!IsActive)
            {
                Countdown = LifeSuppDuration;
                CompletedConsoles.Clear();
                _consoleOf.Clear();
            }
        }
        else if (amount == ClearCountdown)
        {
            Countdown = CountdownStopped;
        }
        else if ((amount & AddUserOp) != 0)
        {
            CompletedConsoles.Add(amount & ConsoleIdMask);
            if (player != null)
            {
                _consoleOf.TryAdd(player.PlayerId, amount & ConsoleIdMask);
            }
        }

        IsDirty = true;
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        writer.Write(Countdown);
        writer.WritePacked(CompletedConsoles.Count);
        foreach (var console in CompletedConsoles)
        {
            writer.WritePacked(console);
        }

        IsDirty = initialState;
    }

    /// <summary>A state holding only the countdown keeps the completed set as it was.</summary>
    public void Deserialize(MessageReader reader, bool initialState)
    {
        Countdown = reader.ReadSingle();
        if (reader.BytesRemaining <= 0)
        {
            return;
        }

        CompletedConsoles.Clear();
        var count = SystemState.ReadCount(reader, 1, nameof(LifeSuppSystemType));
        for (var i = 0; i < count; i++)
        {
            CompletedConsoles.Add(reader.ReadPackedInt32());
        }
    }
}
