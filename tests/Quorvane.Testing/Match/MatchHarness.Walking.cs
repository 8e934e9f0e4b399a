using System.Numerics;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;

namespace Quorvane.Testing.Match;

public sealed partial class MatchHarness
{
    private ShipPaths? _paths;

    /// <summary>The ship's walking routes, made once from the host's map.</summary>
    public ShipPaths Paths => _paths ??= new ShipPaths(HostClient.In(() => ShipStatus.InstanceIn(HostClient.World)!.Map!));

    /// <summary>
    /// Walks <paramref name="client"/>'s player by held keys along a route to <paramref name="target"/> until
    /// <paramref name="arrived"/> holds (or, without one, the route's end is reached); the keys are let go after.
    /// </summary>
    public void WalkTo(MatchClient client, Vector2 target, Func<bool>? arrived = null, string? what = null)
    {
        var route = Paths.Route(client.In(() => client.LocalPlayer!.GetTruePosition()), target)
            ?? throw new InvalidOperationException($"{client.World.Name} has no walking route to {target}");
        var next = 0;
        try
        {
            StepUntil(
                () =>
                {
                    var me = client.In(() => client.LocalPlayer!.GetTruePosition());
                    if (arrived?.Invoke() ?? Vector2.Distance(me, route[^1]) < 0.15f)
                    {
                        return true;
                    }

                    // The farthest waypoint a straight line still reaches, a few cells ahead at most.
                    while (next < route.Count - 1 && Vector2.Distance(me, route[next]) < 0.2f)
                    {
                        next++;
                    }

                    var aim = next;
                    for (var i = Math.Min(route.Count - 1, next + 24); i > next; i--)
                    {
                        if (Paths.LineIsClear(me, route[i]))
                        {
                            aim = i;
                            break;
                        }
                    }

                    next = Math.Max(next, aim - 4);
                    SteerTowards(client, route[aim] - me);
                    return false;
                },
                () => what ?? $"{client.World.Name} walked to {target} (at {client.In(() => client.LocalPlayer!.GetTruePosition())}, can move {client.In(() => client.LocalPlayer!.CanMove)})");
        }
        finally
        {
            Steer(client, null);
        }
    }

    /// <summary>Holds the one or two movement keys nearest the direction, so the walk strays at most 22.5 degrees.</summary>
    public static void SteerTowards(MatchClient client, Vector2 direction)
    {
        var length = direction.Length();
        if (length < 0.05f)
        {
            Steer(client, null);
            return;
        }

        var d = direction / length;
        const float Sin22 = 0.3827f;
        Steer(client, new Vector2(MathF.Abs(d.X) > Sin22 ? MathF.Sign(d.X) : 0f, MathF.Abs(d.Y) > Sin22 ? MathF.Sign(d.Y) : 0f));
    }

    /// <summary>The player with <paramref name="id"/> as <paramref name="client"/> sees it.</summary>
    public static PlayerControl PlayerIn(MatchClient client, byte id) =>
        client.In(() => PlayerControl.AllPlayerControls.Single(p => p.PlayerId == id));
}
