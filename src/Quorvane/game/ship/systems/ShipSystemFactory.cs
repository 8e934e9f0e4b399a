using Engine.Core;
using Quorvane.Game.Ship.Maps.Rooms;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The one place a system table row becomes a system, keyed by <see cref="SystemKind"/>. Each system class registers
/// its maker in <see cref="RegisterBuiltIns"/>; a kind without a maker is left out of the table, so its state is
/// neither sent nor read. One factory per world, so a test can register its own systems.
/// </summary>
public sealed class ShipSystemFactory
{
    private static readonly WorldLocal<ShipSystemFactory> PerWorld = new(static () => new ShipSystemFactory());

    private readonly Dictionary<SystemKind, SystemMaker> _makers = [];

    public ShipSystemFactory() => RegisterBuiltIns(this);

    /// <summary>The factory of the current world.</summary>
    public static ShipSystemFactory Current => PerWorld.Value;

    public static ShipSystemFactory In(World world) => PerWorld.Get(world);

    /// <summary>The kinds that have a maker.</summary>
    public IEnumerable<SystemKind> RegisteredKinds => _makers.Keys;

    /// <summary>Sets the maker of a kind, replacing any earlier one.</summary>
    public void Register(SystemKind kind, SystemMaker maker) => _makers[kind] = maker;

    public void Unregister(SystemKind kind) => _makers.Remove(kind);

    public bool Has(SystemKind kind) => _makers.ContainsKey(kind);

    /// <summary>The system of <paramref name="entry"/>, or null when its kind has no maker yet.</summary>
    public ISystemType? Create(SystemEntryData entry, ShipStatus ship, IReadOnlyList<IActivatable> activatables) =>
        _makers.TryGetValue(entry.Kind, out var maker) ? maker(entry, ship, activatables) : null;

    private static void RegisterBuiltIns(ShipSystemFactory factory)
    {
        factory.Register(SystemKind.SabotageSystemType, static (_, ship, activatables) => new SabotageSystemType(activatables, ship));
        factory.Register(SystemKind.SwitchSystem, static (_, _, _) => new SwitchSystem());
        factory.Register(SystemKind.HudOverrideSystemType, static (_, _, _) => new HudOverrideSystemType());
        factory.Register(SystemKind.HqHudSystemType, static (_, _, _) => new HqHudSystemType());
        factory.Register(SystemKind.ReactorSystemType, static (entry, _, _) => new ReactorSystemType(entry.Duration > 0f ? entry.Duration : 30f, entry.Key));
        factory.Register(SystemKind.LifeSuppSystemType, static (entry, _, _) => new LifeSuppSystemType(entry.Duration > 0f ? entry.Duration : 45f));
        factory.Register(SystemKind.AutoDoorsSystemType, static (_, ship, _) => new AutoDoorsSystemType(ship.AllDoors));
        factory.Register(SystemKind.DoorsSystemType, static (_, ship, _) => new DoorsSystemType(ship.AllDoors));
        factory.Register(SystemKind.VentilationSystem, static (_, ship, _) => new VentilationSystem(ship));
        MapSystemMakers.Register(factory);
    }
}
