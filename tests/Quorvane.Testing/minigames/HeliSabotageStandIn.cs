using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;

namespace Quorvane.Testing.Minigames;

/// <summary>
/// Stands in for the airship's crash-course sabotage until the airship's own system is on the ship: it keeps the
/// consoles and the code like the headquarters' comms, whose repair codes it shares.
/// </summary>
public sealed class HeliSabotageStandIn : IHeliSabotageSystem
{
    public HqHudSystemType Inner { get; } = new();

    public int TargetCode => Inner.TargetNumber;

    public float PercentActive => Inner.PercentActive;

    public bool IsActive => Inner.IsActive;

    public bool IsDirty => Inner.IsDirty;

    public bool IsConsoleOkay(int consoleId) => Inner.IsConsoleOkay(consoleId);

    public bool IsConsoleActive(int consoleId) => Inner.IsConsoleActive(consoleId);

    public void Detoriorate(float deltaTime) => Inner.Detoriorate(deltaTime);

    public void RepairDamage(PlayerControl? player, byte amount) => Inner.RepairDamage(player, amount);

    public void UpdateSystem(PlayerControl? player, MessageReader reader) => Inner.UpdateSystem(player, reader);

    public void Serialize(MessageWriter writer, bool initialState) => Inner.Serialize(writer, initialState);

    public void Deserialize(MessageReader reader, bool initialState) => Inner.Deserialize(reader, initialState);
}
