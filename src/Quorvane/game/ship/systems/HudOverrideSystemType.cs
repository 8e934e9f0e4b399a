using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Game.Ship.Systems;

/// <summary>The one-console communications sabotage: a flag set by the sabotage and cleared at the radio.</summary>
public sealed class HudOverrideSystemType : ISystemType, IActivatable
{
    public const byte DamageBit = 128;
    public const byte TaskMask = 127;

    public bool IsActive { get; private set; }

    public bool IsDirty { get; private set; }

    public void Detoriorate(float deltaTime)
    {
        if (IsActive && !PlayerTask.PlayerHasTaskOfType<IHudOverrideTask>(PlayerControl.LocalPlayer))
        {
            PlayerControl.LocalPlayer!.AddSystemTask(SystemTypes.Comms);
        }
    }

    /// <summary>Bit 0x80 turns the sabotage on; any code without it turns it off.</summary>
    public void RepairDamage(PlayerControl? player, byte amount)
    {
        IsDirty = true;
        IsActive = (amount & DamageBit) != 0;
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        writer.Write(IsActive);
        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState) => IsActive = reader.ReadBoolean();
}
