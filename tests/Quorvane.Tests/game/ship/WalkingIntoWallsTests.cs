/*
 * Pushes player-sized probes into the walls and furniture of each map and checks that none gets
 * through or ends up sunk in. Blockers gathers the world-space edges, the test starts a probe on
 * each side of an edge where there is room, and Probe keeps renewing its velocity while the world
 * steps. After each step the path of each probe is tested against all edges; at the end, its
 * distance to the edges and its position relative to the solid outlines are checked.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Movement;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Tests.Game.Ship;

// The game's walls stop walkers with their ordinary contacts alone (no continuous-collision pass): a player's
// collider pushed at the fastest lobby speed straight into every wall and furniture edge of every map, from just
// off its face, never crosses one and never ends sunk into one.
public sealed class WalkingIntoWallsTests : IDisposable
{
    private const float FastestSpeedFactor = 3f;
    /// <summary>
    /// Counted in physics steps. One world step of 1/30 s holds two of them, so the loop runs half
    /// this number.
    /// </summary>
    private const int PushSteps = 20;

    // Contacts hold a body within a few millimetres of a face (the solver's slop and the edges' skin).
    private const float AllowedSink = 0.03f;

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<byte> MapIds => [.. ShipMapLoader.MapIds];

    [Theory]
    [MemberData(nameof(MapIds))]
    public void APlayerDrivenAtFullSpeedIntoAnyWallStopsOutsideIt(byte mapId)
    {
        var physics = PhysicsWorld.Of(_world.World);
        // Must precede the build and the pushing, because the result depends on which layers
        // collide; the assertion after it confirms one pair of that setup.
        QuorvaneGame.ConfigurePhysics(physics);
        Assert.False(physics.LayersCollide(Layers.Players, Layers.Shadow));
        ShipBuilder.Build(mapId, 2);
        _world.World.Step(1.0 / 30.0);

        var (segments, solids) = Blockers(_world.World);
        Assert.NotEmpty(segments);
        // The speed comes from a real PlayerPhysics component, so the test follows a change to the
        // game's walking speed.
        var speed = new GameObject("Walker").AddComponent<PlayerPhysics>().Speed * FastestSpeedFactor;
        var probes = new List<Probe>();
        var found = new Collider2D[1];
        // Covers the same three layers as the stoppers in Blockers; the two lists must be changed
        // together.
        var blocking = new QueryFilter(Layers.MaskOf(Layers.Ship) | Layers.MaskOf(Layers.Objects) | Layers.MaskOf(Layers.ShortObjects), IncludeTriggers: false);
        foreach (var (a, b) in segments)
        {
            var along = b - a;
            // The limit is on the squared length, so edges under 0.001 units are skipped; they are
            // too short to give a dependable normal.
            if (along.LengthSquared() < 1e-6f)
            {
                continue;
            }

            // Turns the edge by 90 degrees: (1, 0) gives (0, 1). The other side is its negative,
            // so the winding of the outline doesn't matter.
            var normal = Vector2.Normalize(new Vector2(-along.Y, along.X));
            foreach (var side in new[] { normal, -normal })
            {
                // Starts opposite the middle of the edge, with the collider's rim 0.01 away from
                // it.
                var start = ((a + b) / 2f) + (side * (PlayerTemplate.ColliderRadius + 0.01f));
                // No room here, for instance within furniture or in a narrow gap. A probe that
                // began in contact with a blocker would not test the approach to this edge.
                if (Physics2D.OverlapCircle(start, PlayerTemplate.ColliderRadius, found, blocking) > 0)
                {
                    continue;
                }

                probes.Add(Probe.Make(start, -side * speed));
            }
        }

        // Guards against passing with hardly anything tested. With up to two probes per edge, 100
        // edges need at least 51.
        Assert.True(probes.Count > segments.Count / 2, $"only {probes.Count} probes for {segments.Count} wall segments");
        for (var step = 0; step < PushSteps / 2; step++)
        {
            // Positions are compared across each single step, so a probe that passes through a
            // wall is caught even if it ends far from it.
            var before = probes.Select(p => p.Centre).ToArray();
            _world.World.Step(1.0 / 30.0);
            for (var i = 0; i < probes.Count; i++)
            {
                // No match yields the default pair of zero points. A real crossing can't be
                // mistaken for it, because an edge of zero length never counts as crossed.
                var crossed = segments.FirstOrDefault(s => Crosses(before[i], probes[i].Centre, s.A, s.B));
                Assert.True(crossed == default, $"map {mapId}: a player pushed from {probes[i].From} went through the wall {crossed} between {before[i]} and {probes[i].Centre}");
            }
        }

        foreach (var probe in probes)
        {
            var centre = probe.Centre;
            // Measures against all edges, not just the one aimed at, since a probe may slide along
            // its wall into another.
            var nearest = segments.Min(s => DistanceToSegment(centre, s.A, s.B));
            Assert.True(nearest >= PlayerTemplate.ColliderRadius - AllowedSink, $"map {mapId}: a player pushed from {probe.From} ended {nearest:0.000} from a wall, sunk into it");
            // Distance alone would miss a centre deep inside a large outline, far from all its
            // edges.
            Assert.DoesNotContain(solids, polygon => Inside(centre, polygon));
        }
    }

    /// <summary>The world-space edges of every solid collider that stops a player, and the closed furniture outlines.</summary>
    private static (List<(Vector2 A, Vector2 B)> Segments, List<Vector2[]> Solids) Blockers(World world)
    {
        var segments = new List<(Vector2, Vector2)>();
        var solids = new List<Vector2[]>();
        var stoppers = new[] { Layers.Ship, Layers.Objects, Layers.ShortObjects };
        foreach (var edge in world.FindObjectsOfType<EdgeCollider2D>())
        {
            if (!edge.IsTrigger && stoppers.Contains(edge.GameObject.Layer))
            {
                var points = World(edge.Transform, edge.Points);
                AddSegments(segments, points, edge.Loop);
            }
        }

        foreach (var polygon in world.FindObjectsOfType<PolygonCollider2D>())
        {
            if (!polygon.IsTrigger && stoppers.Contains(polygon.GameObject.Layer))
            {
                var points = World(polygon.Transform, polygon.Points);
                AddSegments(segments, points, loop: true);
                // Only polygons enclose an area, so edge colliders, even looped ones, are not
                // added to the solids.
                solids.Add(points);
            }
        }

        return (segments, solids);
    }

    private static Vector2[] World(Transform transform, IReadOnlyList<Vector2> points)
    {
        var matrix = transform.LocalToWorldMatrix;
        return [.. points.Select(p => { var w = Vector3.Transform(new Vector3(p, 0f), matrix); return new Vector2(w.X, w.Y); })];
    }

    private static void AddSegments(List<(Vector2, Vector2)> segments, Vector2[] points, bool loop)
    {
        // Four points give four segments when closed and three when open; the modulo leads the
        // last point back to the first.
        var count = loop ? points.Length : points.Length - 1;
        for (var i = 0; i < count; i++)
        {
            segments.Add((points[i], points[(i + 1) % points.Length]));
        }
    }

    /// <summary>
    /// True when each segment's ends lie strictly on opposite sides of the other. (0,-1) to (0,1)
    /// against (-1,0) to (1,0) gives -2, 2, 2, -2 and crosses; a mere touch gives a zero and does
    /// not.
    /// </summary>
    private static bool Crosses(Vector2 p, Vector2 q, Vector2 a, Vector2 b)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => ((u.X - o.X) * (v.Y - o.Y)) - ((u.Y - o.Y) * (v.X - o.X));
        var d1 = Cross(a, b, p);
        var d2 = Cross(a, b, q);
        var d3 = Cross(p, q, a);
        var d4 = Cross(p, q, b);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point on the segment and not on its extended line. An edge of
        // zero length uses t = 0, which avoids dividing by zero.
        var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (t * ab));
    }

    private static bool Inside(Vector2 p, Vector2[] polygon)
    {
        var inside = false;
        // j trails i by one and starts at the last point, so the closing edge is included.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            // Counts the edges that a ray from p towards +X meets; an odd number means inside. The
            // first test also ensures the two Y values differ, so the division below it can't be
            // by zero.
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y)
                && p.X < ((polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y)) + polygon[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>A player-sized collider on the players' layer, pushed at one velocity every physics step.</summary>
    private sealed class Probe : Behaviour
    {
        private Rigidbody2D? _body;
        private Vector2 _velocity;

        public Vector2 From { get; private set; }

        public Vector2 Centre => new(Transform.Position.X, Transform.Position.Y);

        public static Probe Make(Vector2 start, Vector2 velocity)
        {
            var root = new GameObject("Probe") { Layer = Layers.Players };
            root.Transform.Position = new Vector3(start, 0f);
            var body = root.AddComponent<Rigidbody2D>();
            body.BodyType = PhysicsBodyType.Dynamic;
            root.AddComponent<CircleCollider2D>().Radius = PlayerTemplate.ColliderRadius;
            var probe = root.AddComponent<Probe>();
            // The body is handed over before the world steps again, so FixedUpdate finds it set.
            probe._body = body;
            probe._velocity = velocity;
            probe.From = start;
            return probe;
        }

        /// <summary>
        /// Set anew at each physics step because contact with a wall takes the speed away; a single
        /// push would end at the first touch.
        /// </summary>
        protected override void FixedUpdate() => _body!.Velocity = _velocity;
    }
}
