/*
 * Runs a sabotage that is active while fewer than two distinct consoles are in the completed set.
 * RepairDamage takes one-byte codes that start it, mark a console as held or released, or complete
 * one. Detoriorate then counts the window down and, on expiry, draws a new code and wipes the
 * progress. Serialize and Deserialize carry only the held pairs and the completed set, so the
 * timer, the code and the note of who did what stay local.
 */
using Pellux;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The two-console communications sabotage: repaired once the code was entered at both consoles within one 10 s
/// window. Each client runs its own window and draws its own code; the host's completed set decides.
/// </summary>
public sealed class HqHudSystemType : ISystemType, IActivatable, ITwoConsoleFix
{
    public const byte TagMask = 240;
    public const byte IdMask = 15;
    public const float ActiveTime = 10f;

    // The host's own note of who completed which console in the current code window; never sent.
    private readonly Dictionary<byte, byte> _completedBy = [];

    public HashSet<(byte PlayerId, byte ConsoleId)> ActiveConsoles { get; } = [];

    /// <summary>
    /// Starts with both ids so that a new system is inactive; a set, so completing one console
    /// twice still counts once.
    /// </summary>
    public HashSet<byte> CompletedConsoles { get; } = [0, 1];

    /// <summary>Seconds left in the current code window.</summary>
    public float Timer { get; set; }

    /// <summary>The code shown at the consoles.</summary>
    public int TargetNumber { get; set; }

    public bool IsDirty { get; private set; }

    public bool IsActive => CompletedConsoles.Count < 2;

    public float NumComplete => CompletedConsoles.Count;

    /// <summary>
    /// With 4 s left this gives 0.4; it is negative between a DamageBit code and the next step.
    /// </summary>
    public float PercentActive => Timer / ActiveTime;

    public bool IsConsoleActive(int consoleId)
    {
        foreach (var pair in ActiveConsoles)
        {
            if (pair.ConsoleId == consoleId)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// If player 3 completed console 0, asking about console 1 gives true and about console 0
    /// false. The completed set is checked too because Deserialize replaces it without touching the
    /// note.
    /// </summary>
    public bool DidOtherConsole(byte playerId, int consoleId)
    {
        foreach (var (console, by) in _completedBy)
        {
            if (by == playerId && console != consoleId && CompletedConsoles.Contains(console))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The range test comes before the cast, since 256 would otherwise wrap to 0 and match console
    /// 0.
    /// </summary>
    public bool IsConsoleOkay(int consoleId) => consoleId is >= 0 and <= byte.MaxValue && CompletedConsoles.Contains((byte)consoleId);

    public void Detoriorate(float deltaTime)
    {
        if (!IsActive)
        {
            return;
        }

        Timer -= deltaTime;
        // Both consoles must be done before this point, as a lone completed one is lost with the
        // old code.
        if (Timer <= 0f)
        {
            TargetNumber = IntRange.Next(0, 99999);
            Timer = ActiveTime;
            CompletedConsoles.Clear();
            _completedBy.Clear();
        }

        // Checked on each active step, so the task is added only while the local player lacks one.
        if (!PlayerTask.PlayerHasTaskOfType<IHudOverrideTask>(PlayerControl.LocalPlayer))
        {
            PlayerControl.LocalPlayer!.AddSystemTask(SystemTypes.Comms);
        }
    }

    /// <summary>The high four bits pick the operation, the low four the console.</summary>
    public void RepairDamage(PlayerControl? player, byte amount)
    {
        // For example 17 (0x11) splits into FixBit and console 1.
        var console = (byte)(amount & IdMask);
        var playerId = player?.PlayerId ?? byte.MaxValue;
        switch ((Tags)(amount & TagMask))
        {
            case Tags.DamageBit:
                // A value below zero makes the next Detoriorate step draw a code and open a full
                // window.
                Timer = -1f;
                CompletedConsoles.Clear();
                ActiveConsoles.Clear();
                _completedBy.Clear();
                break;
            case Tags.ActiveBit:
                ActiveConsoles.Add((playerId, console));
                break;
            case Tags.DeactiveBit:
                ActiveConsoles.Remove((playerId, console));
                break;
            case Tags.FixBit:
                // The first fix restarts the window, giving the second console the full 10 s.
                Timer = ActiveTime;
                CompletedConsoles.Add(console);
                // Without a player the console still counts, but nobody is noted for it.
                if (player != null)
                {
                    _completedBy[console] = player.PlayerId;
                }
                break;
        }

        IsDirty = true;
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        writer.WritePacked(ActiveConsoles.Count);
        foreach (var (playerId, consoleId) in ActiveConsoles)
        {
            writer.Write(playerId);
            writer.Write(consoleId);
        }

        writer.WritePacked(CompletedConsoles.Count);
        foreach (var console in CompletedConsoles)
        {
            writer.Write(console);
        }

        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState)
    {
        ActiveConsoles.Clear();
        // The 2 matches the two bytes Serialize writes per pair, player first; both methods must
        // keep the same order.
        var pairs = SystemState.ReadCount(reader, 2, nameof(HqHudSystemType));
        for (var i = 0; i < pairs; i++)
        {
            ActiveConsoles.Add((reader.ReadByte(), reader.ReadByte()));
        }

        CompletedConsoles.Clear();
        var completed = SystemState.ReadCount(reader, 1, nameof(HqHudSystemType));
        for (var i = 0; i < completed; i++)
        {
            CompletedConsoles.Add(reader.ReadByte());
        }
    }

    public enum Tags : byte
    {
        DamageBit = 128,
        ActiveBit = 64,
        DeactiveBit = 32,
        FixBit = 16,
    }
}
