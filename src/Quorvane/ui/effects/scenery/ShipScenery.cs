using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Objects;
using Quorvane.Ui.Effects.Animators;
using Color = Engine.Drawing.Color;

namespace Quorvane.Ui.Effects.Scenery;

/// <summary>
/// The ship's pieces that belong to this floor, which the ship builder cannot reach: the shower's spray at the
/// map's shower anchor, the arms over each reactor orb, and the map's one-way walls and lit-only shapes, which shape
/// what the vision light does and shows. The composition root runs it on every ship it builds, as it gives the
/// player its light.
/// </summary>
public static class ShipScenery
{
    public const int SprayFrames = 12;
    public const int SprayDrops = 8;

    /// <summary>How far a drop falls from the shower head, and how wide the head sprays, in world units.</summary>
    public const float SprayDrop = 1.6f;
    public const float SprayWidth = 1f;

    public const float DropHalfWidth = 0.025f;
    public const float DropLength = 0.22f;

    public const float ArmLength = 1.3f;

    public static readonly Color SprayColor = new(0.55f, 0.8f, 1f, 0.8f);
    public static readonly Color HeadColor = Color.FromBytes(0x4A, 0x52, 0x60);
    public static readonly Color ArmColor = Color.FromBytes(0x6E, 0x76, 0x84);

    /// <summary>Where the arms hang from, beside and above the orb's centre.</summary>
    public static readonly Vector2[] ArmPivots = [new(-0.8f, 1.9f), new(0.8f, 1.9f)];

    /// <summary>Adds the pieces to the ship at <paramref name="shipRoot"/>; returns it. A root without a ship gets none.</summary>
    public static GameObject Dress(GameObject shipRoot)
    {
        if (shipRoot.GetComponent<ShipStatus>() is not { Map: { } map } ship)
        {
            return shipRoot;
        }

        using var scope = shipRoot.World.BeginBuild();
        foreach (var anchor in map.EffectAnchors)
        {
            if (anchor.Kind == EffectAnchorKind.Shower && ship is DuzezizStatus airship)
            {
                airship.ShowerParticles = BuildSpray(shipRoot.Transform, ShipBuilder.ToVector(anchor.Position));
            }
        }

        ShipParticles.Dress(shipRoot.Transform, ship, map);
        foreach (var reactor in shipRoot.GetComponentsInChildren<ReactorShipRoom>(includeInactive: true))
        {
            BuildArms(reactor);
        }

        var rooms = shipRoot.GetComponentsInChildren<PlainShipRoom>(includeInactive: true);
        for (var i = 0; i < map.OneWayWalls.Count; i++)
        {
            var data = map.OneWayWalls[i];
            BuildOneWayWall(shipRoot.Transform, $"One-way wall {i}", data, rooms.FirstOrDefault(r => r.RoomId == data.Room && r.RoomId != SystemTypes.Hallway));
        }

        for (var i = 0; i < map.LitOnlyObjects.Count; i++)
        {
            BuildLitOnly(shipRoot.Transform, $"Lit-only {i}", map.LitOnlyObjects[i]);
        }

        return shipRoot;
    }

    /// <summary>
    /// A chain on the shadow layer only, so it stops no walker; drawn as a thinner wall. Its room's own lights see
    /// through it.
    /// </summary>
    private static void BuildOneWayWall(Transform root, string name, OneWayWallData data, PlainShipRoom? room)
    {
        var holder = Child(root, name, Vector2.Zero, ShipArt.WallZ);
        holder.Layer = Layers.Shadow;
        var points = data.Points.Select(ShipBuilder.ToVector).ToArray();
        var chain = holder.AddComponent<EdgeCollider2D>();
        chain.Points = points;
        chain.Loop = data.Closed;
        var wall = holder.AddComponent<OneWayShadows>();
        wall.RoomArea = room?.RoomArea;
        wall.IgnoreImpostor = data.IgnoreImpostor;
        var shapes = holder.AddComponent<ShapeRenderer>();
        var segments = data.Closed ? points.Length : points.Length - 1;
        for (var i = 0; i < segments; i++)
        {
            shapes.Shapes.Add(Shape.Line(points[i], points[(i + 1) % points.Length], ShipArt.Wall, ShipArt.WallThickness / 2f));
        }
    }

    /// <summary>The shape with a trigger on the shadow layer, which the light's rays mark as they pass through.</summary>
    private static void BuildLitOnly(Transform root, string name, LitOnlyData data)
    {
        var holder = Child(root, name, Vector2.Zero, ShipArt.FixtureZ - 0.02f);
        holder.Layer = Layers.Shadow;
        var outline = data.Outline.Select(ShipBuilder.ToVector).ToArray();
        var area = holder.AddComponent<PolygonCollider2D>();
        area.Points = outline;
        area.IsTrigger = true;
        var shape = holder.AddComponent<ShapeRenderer>();
        shape.SetShape(Shape.Polygon(outline, ShipBuilder.ToColor(data.Color)));
        holder.AddComponent<NoShadowBehaviour>().Rend = shape;
    }

    /// <summary>
    /// The shower head, and the drops that fall from it in a loop, each from its own point in the loop; the drops are
    /// off until the wash.
    /// </summary>
    private static SpriteParticle BuildSpray(Transform root, Vector2 head)
    {
        var fixture = Child(root, "Shower head", head, ShipArt.FixtureZ - 0.005f);
        fixture.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(new Vector2(0f, 0.06f), new Vector2(SprayWidth + 0.2f, 0.12f), HeadColor));
        var holder = Child(root, "Shower spray", head, ShipArt.FixtureZ - 0.01f);
        var mesh = holder.AddComponent<MeshRenderer>();
        mesh.Color = SprayColor;
        var spray = holder.AddComponent<SpriteParticle>();
        var frames = new SpriteFrame[SprayFrames];
        for (var f = 0; f < SprayFrames; f++)
        {
            frames[f] = Streak(-SprayDrop * f / SprayFrames);
        }

        spray.Sprites = frames;
        var drops = new SpriteParticle.ParticleInfo[SprayDrops];
        for (var i = 0; i < SprayDrops; i++)
        {
            // The drops stand evenly across the head, out of step, so the spray never falls in one sheet.
            drops[i] = new SpriteParticle.ParticleInfo
            {
                Position = new Vector3(SprayWidth * ((i / (SprayDrops - 1f)) - 0.5f), 0f, 0f),
                Scale = 1f,
                Timer = (i * 5 % SprayDrops) * (float)SprayFrames / SprayDrops,
            };
        }

        spray.Particles = drops;
        holder.SetActive(false);
        return spray;
    }

    /// <summary>One picture of a falling drop: a thin streak whose top stands <paramref name="top"/> below the head.</summary>
    private static SpriteFrame Streak(float top)
    {
        return new SpriteFrame(
            [new(-DropHalfWidth, top), new(DropHalfWidth, top), new(-DropHalfWidth, top - DropLength), new(DropHalfWidth, top - DropLength)],
            [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)],
            [0, 1, 2, 2, 1, 3]);
    }

    private static void BuildArms(ReactorShipRoom reactor)
    {
        var orb = reactor.Orb?.Transform.LocalPosition ?? Vector3.Zero;
        for (var i = 0; i < ArmPivots.Length; i++)
        {
            var pivot = new Vector2(orb.X, orb.Y) + ArmPivots[i];
            var holder = Child(reactor.Transform, $"Arm {i}", pivot, orb.Z - 0.002f);
            var shapes = holder.AddComponent<ShapeRenderer>();
            shapes.Shapes.Add(Shape.Line(Vector2.Zero, new Vector2(0f, -ArmLength), ArmColor, 0.12f));
            shapes.Shapes.Add(Shape.Circle(new Vector2(0f, -ArmLength), 0.14f, ArmColor));
            reactor.Arms.Add(holder.AddComponent<ChainBehaviour>());
        }

        reactor.ApplySwing();
    }

    private static GameObject Child(Transform parent, string name, Vector2 position, float z)
    {
        var child = new GameObject(parent.GameObject.World, name);
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(position, z);
        return child;
    }
}
