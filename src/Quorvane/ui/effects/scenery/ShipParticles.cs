using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Systems;
using Color = Engine.Drawing.Color;

namespace Quorvane.Ui.Effects.Scenery;

/// <summary>
/// The ship's particle effects, at the map's places for them: the rubbish the garbage hatch throws out when it
/// opens, and the sprayers of each decontamination chamber, which mist the chamber towards its middle while it is
/// shut for its spray. Both start stopped; the ship and the chambers play them.
/// </summary>
public static class ShipParticles
{
    /// <summary>Where the rubbish leaves the hatch, below the hatch's centre, and the way it flies.</summary>
    public static readonly Vector2 HatchMouth = new(0f, -0.5f);

    public static readonly Vector2 HatchThrow = new(0f, -1f);

    public static readonly Color NozzleColor = Color.FromBytes(0x45, 0x5A, 0x64);

    public static readonly Color MistColor = new(0.85f, 0.95f, 1f, 0.75f);

    public const float NozzleSize = 0.22f;

    public static void Dress(Transform root, ShipStatus ship, ShipMapData map)
    {
        foreach (var anchor in map.EffectAnchors.Where(a => a.Kind == EffectAnchorKind.GarbageHatch).Take(1))
        {
            ship.HatchParticles = BuildHatch(root, ShipBuilder.ToVector(anchor.Position) + HatchMouth);
        }

        var chambers = root.GetComponentsInChildren<DeconSystem>(includeInactive: true);
        foreach (var data in map.Decontaminations)
        {
            if (chambers.FirstOrDefault(c => c.TargetSystem == data.TargetSystem) is not { } chamber)
            {
                continue;
            }

            var area = data.Area.Select(ShipBuilder.ToVector).ToArray();
            var middle = area.Aggregate(Vector2.Zero, (a, p) => a + p) / Math.Max(1, area.Length);
            for (var i = 0; i < data.Sprayers.Count; i++)
            {
                var at = ShipBuilder.ToVector(data.Sprayers[i]);
                chamber.Particles.Add(BuildSprayer(root, $"{data.TargetSystem} sprayer {i}", at, middle - at, chamber.DeconTime));
            }
        }
    }

    private static ParticleSystem BuildHatch(Transform root, Vector2 mouth)
    {
        var holder = Child(root, "Garbage hatch particles", mouth, ShipArt.FixtureZ - 0.01f);
        holder.AddComponent<MeshRenderer>();
        var particles = holder.AddComponent<ParticleSystem>();
        particles.MaxParticles = 48;
        particles.Burst = 10;
        particles.Rate = 24f;
        particles.Duration = 0.8f;
        particles.Lifetime = new FloatRange(1f, 1.6f);
        particles.Speed = new FloatRange(1f, 2.4f);
        particles.Direction = HatchThrow;
        particles.Spread = 35f;
        particles.EmitterWidth = 0.8f;
        particles.Drag = 0.6f;
        particles.Size = new FloatRange(0.18f, 0.3f);
        particles.EndSizeFactor = 0.35f;
        particles.Spin = new FloatRange(-240f, 240f);

        // The bits stay solid and shrink into the dark instead of fading, so each keeps its own colour.
        particles.StartColor = Color.White;
        particles.EndColor = Color.White;
        particles.SheetCells = ParticleSprites.DebrisCells;
        holder.AddComponent<SpriteParticleSystem>().Sprite = ParticleSprites.Debris;
        return particles;
    }

    private static ParticleSystem BuildSprayer(Transform root, string name, Vector2 at, Vector2 towards, float duration)
    {
        // The nozzle stands in front of its mist, which so comes out from under it.
        var nozzle = Child(root, name + " nozzle", at, ShipArt.FixtureZ - 0.015f);
        nozzle.AddComponent<ShapeRenderer>().SetShape(Shape.Circle(Vector2.Zero, NozzleSize / 2f, NozzleColor));
        var holder = Child(root, name, at, ShipArt.FixtureZ - 0.01f);
        holder.AddComponent<MeshRenderer>();
        var particles = holder.AddComponent<ParticleSystem>();
        particles.MaxParticles = 64;
        particles.Rate = 40f;
        particles.Duration = duration;
        particles.Lifetime = new FloatRange(0.8f, 1.2f);
        particles.Speed = new FloatRange(2.5f, 3.5f);
        particles.Direction = towards;
        particles.Spread = 18f;
        particles.Drag = 1.2f;
        particles.Size = new FloatRange(0.25f, 0.35f);
        particles.EndSizeFactor = 3f;
        particles.StartColor = MistColor;
        particles.EndColor = MistColor.WithAlpha(0f);
        holder.AddComponent<SpriteParticleSystem>().Sprite = ParticleSprites.Mist;
        return particles;
    }

    private static GameObject Child(Transform parent, string name, Vector2 position, float z)
    {
        var child = new GameObject(parent.GameObject.World, name);
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(position, z);
        return child;
    }
}
