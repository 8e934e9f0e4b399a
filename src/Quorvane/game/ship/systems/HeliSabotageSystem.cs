/*
 * Runs a timed sabotage whose on or off state is simply the size of CompletedConsoles: fewer than
 * two entries means active. RepairDamage starts it by emptying that set and adds a console for
 * each fix, while ClearSabotage ends it by filling the set. Detoriorate does the work of each
 * tick: it moves the helicopter, runs the countdown and the code window, and empties the set again
 * when the window lapses. Serialize and Deserialize carry the timers and both console sets, but
 * not TargetCode.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Pellux;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The airship's critical sabotage: a helicopter approaches for 90 s while the crew enters the current code at both
/// consoles within one 10 s window. Each client draws its own code; only the host's completed set decides.
/// </summary>
public sealed class HeliSabotageSystem : Behaviour, ISystemType, ICriticalSabotage, IHeliSabotageSystem, ITwoConsoleFix
{
    /// <summary>
    /// Parked value of Countdown while no sabotage runs, far above the 90 s a real one starts with.
    /// </summary>
    public const float CountdownStopped = 10000f;
    public const byte TagMask = 240;
    public const byte IdMask = 15;
    public const float TavickDuration = 90f;
    public const float CodeActiveDuration = 10f;
    public const float SyncRate = 1f;

    public const float SmallScale = 0.05f;
    public const float FullScale = 1.2f;
    public const float HighY = 2.17f;
    public const float LowY = 1.5f;

    /// <summary>In front of the map and the players, behind the HUD.</summary>
    public const float HelicopterZ = -20f;

    // The host's own note of who completed which console in the current code window; never sent.
    private readonly Dictionary<byte, byte> _completedBy = [];

    /// <summary>
    /// Seconds left in the current code window; at zero or below, the next active Detoriorate draws
    /// a new code.
    /// </summary>
    private float _codeResetTimer;
    private float _syncTimer;
    /// <summary>
    /// Whether the previous Detoriorate found the sabotage active, so that the first active tick
    /// can be told from later ones.
    /// </summary>
    private bool _wasActive;

    /// <summary>
    /// An empty CompletedConsoles would read as a running sabotage, so the system has to begin in
    /// the cleared state.
    /// </summary>
    public HeliSabotageSystem() => ClearSabotage();

    /// <summary>
    /// The command sits in the high four bits and the console in the low four: 17 &amp; 240 is 16,
    /// FixBit, and 17 &amp; 15 is console 1.
    /// </summary>
    [Flags]
    public enum Tags : byte
    {
        FixBit = 16,
        DeactiveBit = 32,
        ActiveBit = 64,
        DamageBit = 128,
    }

    public SpriteRenderer? Helicopter { get; set; }

    /// <summary>The growth over the elapsed fraction; the helicopter grows only while it is above 0.8.</summary>
    public Func<float, float> ScaleCurve { get; set; } = HelicopterArt.ScaleCurve;

    public HashSet<ActiveConsoleData> ActiveConsoles { get; } = [];

    public HashSet<byte> CompletedConsoles { get; } = [];

    public float Countdown { get; set; }

    public int TargetCode { get; private set; }

    public bool IsDirty { get; private set; }

    public bool IsActive => CompletedConsoles.Count < 2;

    public int UserCount => 0;

    public float PercentActive => _codeResetTimer / CodeActiveDuration;

    public float CodeResetTimer => _codeResetTimer;

    public bool IsConsoleActive(int consoleId) => ActiveConsoles.Any(c => c.ConsoleId == consoleId);

    public bool IsConsoleOkay(int consoleId) => CompletedConsoles.Contains((byte)consoleId);

    /// <summary>
    /// True when this player completed a different console that still counts. The CompletedConsoles
    /// test matters because Deserialize can change that set without touching _completedBy.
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

    public void ClearSabotage()
    {
        Countdown = CountdownStopped;
        CompletedConsoles.Add(0);
        CompletedConsoles.Add(1);
        IsDirty = true;
    }

    public void RepairDamage(PlayerControl? player, byte amount)
    {
        var console = (byte)(amount & IdMask);
        switch ((Tags)(amount & TagMask))
        {
            case Tags.DamageBit:
                Countdown = TavickDuration;
                // Below zero, so the next Detoriorate draws a fresh code even when a sabotage was
                // already running and _wasActive is still true.
                _codeResetTimer = -1f;
                ActiveConsoles.Clear();
                CompletedConsoles.Clear();
                _completedBy.Clear();
                break;
            case Tags.ActiveBit when player != null:
                ActiveConsoles.Add(new ActiveConsoleData(player.PlayerId, console));
                break;
            case Tags.DeactiveBit when player != null:
                // The record struct compares by value, so a newly built entry finds and removes
                // the stored one.
                ActiveConsoles.Remove(new ActiveConsoleData(player.PlayerId, console));
                break;
            case Tags.FixBit:
                CompletedConsoles.Add(console);
                if (player != null)
                {
                    _completedBy[console] = player.PlayerId;
                }

                // A fix restarts the window without changing the code, so the second console gets
                // a full 10 s from the first one's completion.
                _codeResetTimer = CodeActiveDuration;
                break;
        }

        IsDirty = true;
    }

    public void Detoriorate(float deltaTime)
    {
        if (!IsActive)
        {
            _wasActive = false;
            if (Helicopter != null)
            {
                Helicopter.GameObject.SetActive(false);
            }

            World.GetService<IHudManager>()?.StopReactorFlash();
            return;
        }

        if (!_wasActive)
        {
            // Zero forces a draw below on the first active tick. A client that learned of the
            // sabotage only through Deserialize gets its own code this way.
            _codeResetTimer = 0f;
            _wasActive = true;
        }

        Grow();
        Countdown -= deltaTime;
        _codeResetTimer -= deltaTime;
        // When the window lapses, a lone completed console is lost along with the code, so both
        // must be entered again.
        if (_codeResetTimer <= 0f)
        {
            TargetCode = IntRange.Next(0, 99999);
            _codeResetTimer = CodeActiveDuration;
            CompletedConsoles.Clear();
            _completedBy.Clear();
        }

        // Tested on each active tick, so the task is added once and also reaches a player who got
        // the sabotage by state.
        if (PlayerControl.LocalPlayer is { } local && !PlayerTask.PlayerHasTaskOfType<ReactorTask>(local))
        {
            local.AddSystemTask(SystemTypes.Reactor);
        }

        // The timers change on every tick without marking the state dirty; this marks it about
        // once a second, so receivers can correct their own countdown.
        _syncTimer -= deltaTime;
        if (_syncTimer < 0f)
        {
            IsDirty = true;
            _syncTimer = SyncRate;
        }
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        writer.Write(Countdown);
        writer.Write(_codeResetTimer);
        writer.WritePacked(ActiveConsoles.Count);
        foreach (var entry in ActiveConsoles)
        {
            writer.Write(entry.PlayerId);
            writer.Write(entry.ConsoleId);
        }

        SystemState.WriteIds(writer, CompletedConsoles);

        // A regular state clears the flag; writing an initial state leaves it set, so a regular
        // one is still due.
        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState)
    {
        Countdown = reader.ReadSingle();
        _codeResetTimer = reader.ReadSingle();
        ActiveConsoles.Clear();
        var active = reader.ReadPackedInt32();
        // Each user takes two bytes, so 3 users need 6. A dropped state has already replaced both
        // timers and emptied ActiveConsoles, while CompletedConsoles keeps its old content.
        if (active < 0 || active * 2 > reader.BytesRemaining)
        {
            Log.Warning($"HeliSabotageSystem: dropped a state with {active} console users in {reader.BytesRemaining} bytes");
            return;
        }

        for (var i = 0; i < active; i++)
        {
            // Arguments are evaluated left to right, so the player is read before the console, in
            // the order Serialize writes them.
            ActiveConsoles.Add(new ActiveConsoleData(reader.ReadByte(), reader.ReadByte()));
        }

        SystemState.ReadIds(reader, CompletedConsoles,
            static (completed, left) => $"HeliSabotageSystem: dropped a state with {completed} completed consoles in {left} bytes");
    }

    /// <summary>The helicopter hangs from the view, so it stays over the map wherever the player is.</summary>
    protected override void Start()
    {
        base.Start();
        if (Helicopter != null && Camera.Main is { } camera)
        {
            Helicopter.Transform.SetParent(camera.Transform, worldPositionStays: false);
            Helicopter.Transform.LocalPosition = new Vector3(0f, HighY, HelicopterZ);
        }
    }

    /// <summary>Scale and height of the helicopter for the time left: small and high until the curve passes 0.8.</summary>
    public (float Scale, float Y) HelicopterPose()
    {
        // The curve gets the elapsed fraction: 0 at 90 s left, 0.5 at 45 s and 1 at 0 s.
        var v = ScaleCurve(1f - (Countdown / TavickDuration));
        if (v <= 0.8f)
        {
            return (SmallScale, HighY);
        }

        // Measured from 0.8, so the pose moves on from small and high without a jump. A curve
        // value of 1 gives e = 0.2, hence scale 0.05 + 1.15 * 0.2 = 0.28 and height 2.17 - 0.67 *
        // 0.2 = 2.036.
        var e = Math.Clamp(v - 0.8f, 0f, 1f);
        return (SmallScale + ((FullScale - SmallScale) * e), HighY + ((LowY - HighY) * e));
    }

    private void Grow()
    {
        if (Helicopter == null)
        {
            return;
        }

        var (scale, y) = HelicopterPose();
        Helicopter.GameObject.SetActive(true);
        var transform = Helicopter.Transform;
        transform.LocalScale = new Vector3(scale, scale, 1f);
        // Only the height changes; x and z keep what Start set, so the helicopter stays at its
        // drawing depth.
        transform.LocalPosition = new Vector3(transform.LocalPosition.X, y, transform.LocalPosition.Z);
    }

    /// <summary>A player with the code screen open at a console.</summary>
    public readonly record struct ActiveConsoleData(byte PlayerId, byte ConsoleId);
}
