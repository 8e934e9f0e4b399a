using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;

namespace Quorvane.Testing.Net;

/// <summary>
/// Puts a client's player on a console of the map on every app at once, as if it had walked there and stood still:
/// the host holds every fix to a living player at the console, and walking there would only slow the tests down.
/// </summary>
public static class ConsolePlaces
{
    /// <summary>Stands <paramref name="client"/>'s player on the console serving <paramref name="kind"/> numbered <paramref name="consoleId"/> (the first of the kind when null).</summary>
    public static void StandAt(GameClientHost client, TaskTypes kind, int? consoleId, IEnumerable<GameClientHost> everyone)
    {
        var (id, at) = client.In(() =>
        {
            var console = ShipStatus.InstanceIn(client.World)!.AllConsoles.First(c => c.Serves(kind) && (consoleId == null || c.ConsoleId == consoleId));
            return (PlayerControl.LocalPlayer!.PlayerId, console.Position2D);
        });
        foreach (var app in everyone)
        {
            app.In(() => PlayerControl.AllPlayerControls.Single(p => p.PlayerId == id).NetTransform!.SnapTo(at));
        }
    }
}
