/*
 * Replaces real ship systems in tests with one that logs its repairs, updates and elapsed time and
 * carries a single state byte. RegisterEverywhere hooks it into a factory, so ships built
 * afterwards are made of these systems.
 */
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Systems;

namespace Quorvane.Tests.Game.Ship;

/// <summary>A system of one state byte that records what reaches it.</summary>
internal sealed class TestSystem(SystemEntryData entry) : ISystemType, IActivatable
{
    public SystemEntryData Entry { get; } = entry;

    public byte Value { get; set; }

    public bool IsDirty { get; set; }

    public bool IsActive => Value != 0;

    public List<(PlayerControl? Player, byte Amount)> Repairs { get; } = [];

    public List<(PlayerControl? Player, byte[] Payload)> Updates { get; } = [];

    public float Deteriorated { get; private set; }

    public IReadOnlyList<IActivatable> Activatables { get; init; } = [];

    /// <summary>Registers this class for every kind of <paramref name="factory"/>, recording the rows asked for.</summary>
    public static List<SystemEntryData> RegisterEverywhere(ShipSystemFactory factory)
    {
        // Returned empty; it grows with each system the factory later creates.
        var asked = new List<SystemEntryData>();
        foreach (var kind in Enum.GetValues<SystemKind>())
        {
            factory.Register(kind, (entry, _, activatables) =>
            {
                asked.Add(entry);
                // The spread copies the activatables present now, so later additions don't appear.
                return new TestSystem(entry) { Activatables = [.. activatables] };
            });
        }

        return asked;
    }

    public void Detoriorate(float deltaTime) => Deteriorated += deltaTime;

    public void RepairDamage(PlayerControl? player, byte amount)
    {
        Repairs.Add((player, amount));
        Value = amount;
        IsDirty = true;
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
        // Takes all remaining bytes, so the payload shows exactly what the ship passed on.
        Updates.Add((player, reader.ReadBytes(reader.BytesRemaining)));
        IsDirty = true;
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        writer.Write(Value);
        // A full state leaves the system dirty; a delta clears it.
        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState) => Value = reader.ReadByte();
}
