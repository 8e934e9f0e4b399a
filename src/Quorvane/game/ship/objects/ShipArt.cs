using System.Numerics;
using Engine.Drawing;
using Engine.Drawing.Animation;

namespace Quorvane.Game.Ship.Objects;

/// <summary>
/// The procedural look of the map: floor, wall and furniture colours, and the small sprites of consoles, vents,
/// doorways and the emergency button. Every map object sits behind the players, whose z is y / 1000 and so stays
/// within ±0.1 on any map.
/// </summary>
public static class ShipArt
{
    public const float FloorZ = 1f;
    public const float FurnitureZ = 0.8f;
    public const float WallZ = 0.7f;
    public const float FixtureZ = 0.6f;

    public const float WallThickness = 0.18f;

    public static readonly Color RoomFloor = Color.FromBytes(0x8C, 0x96, 0xA0);

    /// <summary>Corridors are a shade darker than rooms.</summary>
    public static readonly Color CorridorFloor = Color.FromBytes(0x6E, 0x77, 0x80);

    public static readonly Color Wall = Color.FromBytes(0x26, 0x2B, 0x36);

    public static readonly Color Furniture = Color.FromBytes(0x4E, 0x58, 0x66);

    public static readonly Color LowFurniture = Color.FromBytes(0x5F, 0x6A, 0x58);

    public static readonly ProceduralSprite Console = new("Console", new Vector2(0.5f, 0.42f),
    [
        Shape.Rectangle(new Vector2(0.25f, 0.21f), new Vector2(0.5f, 0.42f), Color.FromBytes(0x3A, 0x40, 0x4C)),
        Shape.Rectangle(new Vector2(0.25f, 0.25f), new Vector2(0.38f, 0.24f), Color.FromBytes(0x4F, 0xC3, 0xF7)),
        Shape.Rectangle(new Vector2(0.25f, 0.06f), new Vector2(0.3f, 0.05f), Color.FromBytes(0xFF, 0xC1, 0x07)),
    ]);

    public static readonly ProceduralSprite SystemConsole = new("SystemConsole", new Vector2(0.6f, 0.5f),
    [
        Shape.Rectangle(new Vector2(0.3f, 0.25f), new Vector2(0.6f, 0.5f), Color.FromBytes(0x33, 0x37, 0x40)),
        Shape.Rectangle(new Vector2(0.3f, 0.29f), new Vector2(0.48f, 0.3f), Color.FromBytes(0x66, 0xBB, 0x6A)),
    ]);

    public static readonly ProceduralSprite MapConsole = new("MapConsole", new Vector2(0.7f, 0.5f),
    [
        Shape.Rectangle(new Vector2(0.35f, 0.25f), new Vector2(0.7f, 0.5f), Color.FromBytes(0x2E, 0x3B, 0x4E)),
        Shape.Circle(new Vector2(0.35f, 0.25f), 0.17f, Color.FromBytes(0x80, 0xDE, 0xEA)),
    ]);

    public static readonly ProceduralSprite EmergencyButton = new("EmergencyButton", new Vector2(0.9f, 0.9f),
    [
        Shape.Circle(new Vector2(0.45f, 0.45f), 0.45f, Color.FromBytes(0x9E, 0xA7, 0xB0)),
        Shape.Circle(new Vector2(0.45f, 0.45f), 0.3f, Color.FromBytes(0xE5, 0x39, 0x35)),
    ]);

    /// <summary>The vent with its grate lifted by <paramref name="open"/> (0 shut, 1 fully up), showing the dark shaft below.</summary>
    public static ProceduralSprite VentLid(string name, float open)
    {
        if (open <= 0f)
        {
            return Vent;
        }

        var slat = Color.FromBytes(0x22, 0x25, 0x2A);
        var height = 0.4f * (1f - (0.7f * open));
        var bottom = 0.4f - height;
        List<Shape> shapes =
        [
            Shape.Rectangle(new Vector2(0.35f, 0.2f), new Vector2(0.7f, 0.4f), Color.FromBytes(0x10, 0x11, 0x14)),
            Shape.Rectangle(new Vector2(0.35f, bottom + (height / 2f)), new Vector2(0.7f, height), Color.FromBytes(0x5A, 0x60, 0x69)),
        ];
        foreach (var x in (ReadOnlySpan<float>)[0.12f, 0.28f, 0.42f, 0.58f])
        {
            shapes.Add(Shape.Line(new Vector2(x, bottom + (height * 0.25f)), new Vector2(x, bottom + (height * 0.75f)), slat, 0.05f));
        }

        return new ProceduralSprite(name, new Vector2(0.7f, 0.4f), shapes);
    }

    public static readonly ProceduralSprite Vent = new("Vent", new Vector2(0.7f, 0.4f),
    [
        Shape.Rectangle(new Vector2(0.35f, 0.2f), new Vector2(0.7f, 0.4f), Color.FromBytes(0x4A, 0x4F, 0x57)),
        Shape.Line(new Vector2(0.12f, 0.1f), new Vector2(0.12f, 0.3f), Color.FromBytes(0x22, 0x25, 0x2A), 0.05f),
        Shape.Line(new Vector2(0.28f, 0.1f), new Vector2(0.28f, 0.3f), Color.FromBytes(0x22, 0x25, 0x2A), 0.05f),
        Shape.Line(new Vector2(0.42f, 0.1f), new Vector2(0.42f, 0.3f), Color.FromBytes(0x22, 0x25, 0x2A), 0.05f),
        Shape.Line(new Vector2(0.58f, 0.1f), new Vector2(0.58f, 0.3f), Color.FromBytes(0x22, 0x25, 0x2A), 0.05f),
    ]);

    /// <summary>Frames per second of the vent lid's clips, the rate of the player's own vent moves.</summary>
    public const float VentLidFrameRate = 24f;

    /// <summary>
    /// The lid popping open and falling shut as a player goes in; the last frame is the closed vent, so the vent
    /// looks as before once the clip ends.
    /// </summary>
    public static readonly SpriteAnimationClip VentEnterLid = VentLidClip("VentEnterLid", [0.5f, 1f, 1f, 1f, 0.75f, 0.5f, 0.25f, 0f]);

    /// <summary>The lid thrown open from below and shut again as a player climbs out.</summary>
    public static readonly SpriteAnimationClip VentExitLid = VentLidClip("VentExitLid", [1f, 1f, 1f, 0.75f, 0.5f, 0.25f, 0.1f, 0f]);

    private static SpriteAnimationClip VentLidClip(string name, float[] openings) =>
        new(name, [.. openings.Select((open, i) => VentLid($"{name} {i}", open))], VentLidFrameRate);

    public static readonly ProceduralSprite SecurityCamera = new("SurvCamera", new Vector2(0.36f, 0.24f),
    [
        Shape.Rectangle(new Vector2(0.16f, 0.12f), new Vector2(0.3f, 0.2f), Color.FromBytes(0xCF, 0xD8, 0xDC)),
        Shape.Circle(new Vector2(0.3f, 0.12f), 0.06f, Color.FromBytes(0xE5, 0x39, 0x35)),
    ]);

    public static readonly ProceduralSprite ScannerPad = new("ScannerPad", new Vector2(1f, 1f),
    [
        Shape.Circle(new Vector2(0.5f, 0.5f), 0.5f, Color.FromBytes(0x43, 0xA0, 0x47)),
        Shape.Circle(new Vector2(0.5f, 0.5f), 0.38f, Color.FromBytes(0xA5, 0xD6, 0xA7)),
    ]);

    /// <summary>The colour of a shut door's leaf across its doorway.</summary>
    public static readonly Color DoorColor = Color.FromBytes(0x5D, 0x6B, 0x73);

    /// <summary>The reactor's orb; white, so the room's tint shows through (red in meltdown).</summary>
    public static readonly Shape ReactorOrb = Shape.Circle(Vector2.Zero, 1.1f, Color.White);

    /// <summary>Two bars across the orb, which turn to show the glass spinning.</summary>
    public static readonly IReadOnlyList<Shape> ReactorOrbGlass =
    [
        Shape.Line(new Vector2(-1.3f, 0f), new Vector2(1.3f, 0f), Color.FromBytes(0xB0, 0xBE, 0xC5, 0xC0), 0.12f),
        Shape.Line(new Vector2(0f, -1.3f), new Vector2(0f, 1.3f), Color.FromBytes(0xB0, 0xBE, 0xC5, 0xC0), 0.12f),
    ];

    public static readonly Shape SuppressorBase = Shape.Rectangle(Vector2.Zero, new Vector2(0.9f, 0.5f), Color.White);

    public static readonly IReadOnlyList<Shape> SuppressorArc =
    [
        Shape.Line(new Vector2(-0.35f, 0.3f), new Vector2(0f, 0.5f), Color.FromBytes(0xB3, 0xE5, 0xFC), 0.06f),
        Shape.Line(new Vector2(0f, 0.5f), new Vector2(0.35f, 0.3f), Color.FromBytes(0xB3, 0xE5, 0xFC), 0.06f),
    ];

    /// <summary>
    /// An engine's loop: the exhaust swells over four frames; its shock at the second and its steam at the fourth
    /// are the moments the engine's sounds play.
    /// </summary>
    public static readonly Engine.Drawing.Animation.SpriteAnimationClip EngineRunning = new(
        "EngineRunning",
        [.. Enumerable.Range(0, 4).Select(EngineFrame)],
        frameRate: 2f,
        loop: true,
        events: [new(0.5f, "PlayElectricSound"), new(1.5f, "PlaySteamSound")]);

    /// <summary>How thick a shut door is drawn; a little more than its collider, so it covers the wall's edges.</summary>
    public const float DoorLeafThickness = 0.5f;

    /// <summary>The leaf of a shut door, filling its doorway between the posts.</summary>
    public static Shape DoorLeaf(float size, bool vertical) =>
        Shape.Rectangle(Vector2.Zero, vertical ? new Vector2(DoorLeafThickness, size) : new Vector2(size, DoorLeafThickness), DoorColor);

    private static ProceduralSprite EngineFrame(int frame) => new($"Engine {frame}", new Vector2(2.4f, 1.6f),
    [
        Shape.Rectangle(new Vector2(1f, 0.8f), new Vector2(1.6f, 1.2f), Color.FromBytes(0x78, 0x90, 0x9C)),
        Shape.Rectangle(new Vector2(1f, 0.8f), new Vector2(1.2f, 0.3f), Color.FromBytes(0x54, 0x6E, 0x7A)),
        Shape.Circle(new Vector2(2.0f, 0.8f), 0.15f + (0.08f * frame), Color.FromBytes(0xFF, 0x8F, 0x00, (byte)(255 - (40 * frame)))),
    ]);

    /// <summary>The two posts of a doorway; the door itself is drawn by the doors once they shut.</summary>
    public static IReadOnlyList<Shape> DoorwayPosts(float size, bool vertical)
    {
        var half = size / 2f;
        var post = new Vector2(0.22f, 0.22f);
        var color = Color.FromBytes(0x90, 0xA4, 0xAE);
        var offset = vertical ? new Vector2(0f, half) : new Vector2(half, 0f);
        return [Shape.Rectangle(offset, post, color), Shape.Rectangle(-offset, post, color)];
    }

    /// <summary>A shield panel at rest, unlit.</summary>
    public static readonly ProceduralSprite ShieldPanelOff = ShieldFrame("Shield off", 0x45);

    /// <summary>The lit panels' loop: the panel pulses between two brightnesses while the shields are up.</summary>
    public static readonly SpriteAnimationClip ShieldsActive = new(
        "ShieldsActive", [ShieldFrame("Shield on 0", 0xC8), ShieldFrame("Shield on 1", 0xFF)], frameRate: 2f, loop: true);

    public static readonly ProceduralSprite ShieldBorderOff = BorderRing("Shield border off", 0x00);

    public static readonly ProceduralSprite ShieldBorderOn = BorderRing("Shield border on", 0x90);

    public static readonly ProceduralSprite GunIdle = GunFrame("Gun idle", 0f, 0f);

    /// <summary>The gun's two shots, one from each barrel in turn; each ends back on the idle pose.</summary>
    public static readonly IReadOnlyList<SpriteAnimationClip> WeaponFires =
    [
        new("WeaponFireLeft", [GunFrame("Gun left 0", -1f, 1f), GunFrame("Gun left 1", -1f, 0.5f), GunIdle], frameRate: 8f),
        new("WeaponFireRight", [GunFrame("Gun right 0", 1f, 1f), GunFrame("Gun right 1", 1f, 0.5f), GunIdle], frameRate: 8f),
    ];

    public static readonly ProceduralSprite HatchShut = HatchFrame("Hatch shut", 0f);

    /// <summary>The hatch swings open, spills the rubbish and shuts again.</summary>
    public static readonly SpriteAnimationClip HatchActive = new(
        "HatchActive", [HatchFrame("Hatch 1", 0.4f), HatchFrame("Hatch 2", 1f), HatchFrame("Hatch 3", 1f), HatchFrame("Hatch 4", 0.4f), HatchShut], frameRate: 6f);

    private static ProceduralSprite ShieldFrame(string name, byte light) => new(name, new Vector2(1.2f, 1.2f),
    [
        Shape.Circle(new Vector2(0.6f, 0.6f), 0.55f, Color.FromBytes(0x37, 0x47, 0x4F)),
        Shape.Circle(new Vector2(0.6f, 0.6f), 0.4f, Color.FromBytes(0x40, light, light)),
    ]);

    private static ProceduralSprite BorderRing(string name, byte alpha) => new(name, new Vector2(3f, 3f),
    [
        Shape.Circle(new Vector2(1.5f, 1.5f), 1.5f, Color.FromBytes(0x4D, 0xD0, 0xE1, alpha)),
    ]);

    private static ProceduralSprite GunFrame(string name, float barrel, float flash) => new(name, new Vector2(2f, 2f),
    [
        Shape.Rectangle(new Vector2(1f, 0.7f), new Vector2(1.4f, 0.8f), Color.FromBytes(0x60, 0x7D, 0x8B)),
        Shape.Rectangle(new Vector2(0.7f, 1.4f), new Vector2(0.18f, 0.9f), Color.FromBytes(0x45, 0x5A, 0x64)),
        Shape.Rectangle(new Vector2(1.3f, 1.4f), new Vector2(0.18f, 0.9f), Color.FromBytes(0x45, 0x5A, 0x64)),
        Shape.Circle(new Vector2(1f + (0.3f * barrel), 1.9f), 0.05f + (0.2f * flash), Color.FromBytes(0xFF, 0xD5, 0x4F, (byte)(255 * flash))),
    ]);

    private static ProceduralSprite HatchFrame(string name, float open) => new(name, new Vector2(1.6f, 1.6f),
    [
        Shape.Rectangle(new Vector2(0.8f, 0.8f), new Vector2(1.4f, 1.4f), Color.FromBytes(0x4E, 0x34, 0x2E)),
        Shape.Rectangle(new Vector2(0.8f, 0.8f - (0.6f * open)), new Vector2(1.2f, 1.2f * (1f - (0.8f * open))), Color.FromBytes(0x79, 0x55, 0x48)),
        Shape.Circle(new Vector2(0.8f, 0.3f), 0.25f * open, Color.FromBytes(0x8D, 0x6E, 0x63)),
    ]);
}
