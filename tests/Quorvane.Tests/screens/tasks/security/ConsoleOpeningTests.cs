/*
 * Checks that using a system console opens the screen class that fits its kind and the map, and
 * that the player is halted. Each row builds a player and a console in code, steps the world once,
 * calls Use and reads Minigame.Instance. xUnit creates the class anew per row, so rows share no
 * world.
 */
using System.Numerics;
using Engine.Core;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Security;
using Quorvane.Screens.Tasks.Vitals;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Tests.Game.Players;

namespace Quorvane.Tests.Screens.Tasks.Security;

public sealed class ConsoleOpeningTests : IDisposable
{
    private readonly MatchWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<SystemConsoleKind, MapType, Type> Consoles => new()
    {
        { SystemConsoleKind.Cameras, MapType.Ship, typeof(SurveillanceMinigame) },
        { SystemConsoleKind.Cameras, MapType.Pb, typeof(PlanetSurveillanceMinigame) },
        { SystemConsoleKind.Vitals, MapType.Pb, typeof(VitalsMinigame) },
        { SystemConsoleKind.Vitals, MapType.Ship, typeof(VitalsMinigame) },
    };

    [Theory]
    [MemberData(nameof(Consoles))]
    public void UsingTheConsoleOpensItsScreenForTheMapAndHaltsThePlayer(SystemConsoleKind kind, MapType map, Type screen)
    {
        var local = _world.AddPlayer(0, Vector2.Zero, local: true);
        var console = _world.In(() =>
        {
            // The map type must be in place before Use: the Cameras kind leads to different
            // screens on Ship and Pb.
            _world.Ship.Type = map;
            var holder = new GameObject("System");
            holder.Transform.Position = new Vector3(0.5f, 0f, 0f);
            var made = holder.AddComponent<SystemConsole>();
            made.Kind = kind;
            return made;
        });
        _world.Step();

        _world.In(console.Use);

        var opened = _world.In(() => Minigame.Instance);
        // IsType wants the exact class and also fails on null.
        Assert.IsType(screen, opened);
        Assert.False(_world.In(() => local.CanMove));
    }
}
