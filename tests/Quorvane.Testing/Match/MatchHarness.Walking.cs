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
        void Watch() => WidestGapWhileWalking = MathF.Max(WidestGapWhileWalking, WidestPositionGap());
        Watches.Add(Watch);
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

                    // Along the route itself, which keeps its clearance from every wall: the nearest waypoint a
                    // little ahead, then two cells on, so the eight key directions follow it closely.
                    var nearest = next;
                    for (var i = next; i < Math.Min(route.Count, next + 8); i++)
                    {
                        if (Vector2.Distance(me, route[i]) < Vector2.Distance(me, route[nearest]))
                        {
                            nearest = i;
                        }
                    }

                    next = nearest;
                    var aim = Math.Min(route.Count - 1, next + 2);
                    SteerTowards(client, route[aim] - me);
                    return false;
                },
                () => (what ?? $"{client.World.Name} walked to {target}") + client.In(() => $" (at {client.LocalPlayer!.GetTruePosition()}, route end {route[^1]}, waypoint {next} of {route.Count}, can move {client.LocalPlayer.CanMove}, joystick {Quorvane.Ui.Hud.HudManager.Instance.Joystick?.GetType().Name} {Quorvane.Ui.Hud.HudManager.Instance.Joystick?.Delta}, nav {Quorvane.Ui.Input.ControllerManager.IsMenuNavigationActive} {Quorvane.Ui.Input.ControllerManager.Instance.CurrentUiState.MenuName}, D {client.World.Input.IsKeyDown(Engine.Input.Key.D)} A {client.World.Input.IsKeyDown(Engine.Input.Key.A)} S {client.World.Input.IsKeyDown(Engine.Input.Key.S)}, use target {(Quorvane.Ui.Hud.HudManager.Instance.UseButton as Quorvane.Ui.Hud.UseButtonManager)?.CurrentTarget})"));
        }
        finally
        {
            Watches.Remove(Watch);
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

    /// <summary>
    /// Puts <paramref name="client"/>'s player at <paramref name="at"/> on every app at once, as a walk there would
    /// end: a snap over the wire lands only where the game snaps (vents, the spawn chooser's places).
    /// </summary>
    public void PlaceEverywhere(MatchClient client, Vector2 at)
    {
        var id = client.In(() => client.LocalPlayer!.PlayerId);
        foreach (var app in Clients)
        {
            app.In(() => PlayerIn(app, id).SnapTo(at));
        }
    }

    /// <summary>The player with <paramref name="id"/> as <paramref name="client"/> sees it.</summary>
    public static PlayerControl PlayerIn(MatchClient client, byte id) =>
        client.In(() => PlayerControl.AllPlayerControls.Single(p => p.PlayerId == id));

    /// <summary>The widest gap seen between where a player's owner has it and where another app shows it, while players walked.</summary>
    public float WidestGapWhileWalking { get; private set; }

    /// <summary>
    /// How far another app may show a walking player from its owner's place: three of the owner's sends at full
    /// speed (a send, the trip and the steering's catch-up); a gap past the snap distance would have snapped.
    /// </summary>
    public float WalkingTolerance => HostClient.In(() => PlayerControl.LocalPlayer!.MyPhysics!.TrueSpeed * 3f * PlayerControl.LocalPlayer.NetTransform!.SendInterval);

    /// <summary>The widest gap now between each player's owner and the other apps' view of it, living players only.</summary>
    public float WidestPositionGap()
    {
        var owners = Clients.Select(c => c.In(() => c.LocalPlayer is { Data.IsDead: false } p ? (Id: p.PlayerId, At: p.GetTruePosition()) : ((byte Id, Vector2 At)?)null)).ToList();
        var widest = 0f;
        foreach (var owner in owners.OfType<(byte Id, Vector2 At)>())
        {
            foreach (var client in Clients)
            {
                var seen = client.In(() => PlayerControl.AllPlayerControls.FirstOrDefault(p => p.PlayerId == owner.Id)?.GetTruePosition());
                if (seen is { } at)
                {
                    widest = MathF.Max(widest, Vector2.Distance(at, owner.At));
                }
            }
        }

        return widest;
    }

    /// <summary>Lets every app settle for a second and returns the widest gap left between owners and other apps.</summary>
    public float SettledPositionGap()
    {
        Step(30);
        return WidestPositionGap();
    }
}
