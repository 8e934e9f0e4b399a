using Pellux;
using Quorvane.Game.Players;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// One entry of the ship's system table. Every client advances it each fixed step; only the host changes it, and
/// its state reaches the others inside the ship's object state.
/// </summary>
public interface ISystemType
{
    /// <summary>The system has changes not yet sent.</summary>
    bool IsDirty { get; }

    /// <summary>The per-step advance on every client (timers, countdowns).</summary>
    void Detoriorate(float deltaTime);

    /// <summary>A one-byte repair or operation code, applied on the host.</summary>
    void RepairDamage(PlayerControl? player, byte amount);

    /// <summary>An operation with a payload of its own, applied on the host.</summary>
    void UpdateSystem(PlayerControl? player, MessageReader reader);

    /// <summary>
    /// Writes the full state when <paramref name="initialState"/> is set, else the changes; afterwards
    /// <see cref="IsDirty"/> equals <paramref name="initialState"/>, so a full write leaves the system marked for the
    /// next delta and a delta write clears it.
    /// </summary>
    void Serialize(MessageWriter writer, bool initialState);

    void Deserialize(MessageReader reader, bool initialState);
}
