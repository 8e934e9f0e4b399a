/*
 * Builds the hats, skins and pets of the catalogue from coloured shapes computed in code. The
 * first read of Instance runs the private constructor, which fills the three lists, and later
 * readers share the same objects. Hats and pets go straight into sprites, with H and Pt shifting
 * local points into sprite space. A skin is a drawing function of a FigurePose, which Skin runs
 * through the frame counts, rates and poses of FigureArt and FigureClips to get a whole set of
 * clips. Kill clips also carry timed events, named by the two operation constants.
 */
using System.Numerics;
using Engine.Drawing;
using Quorvane.Game.Players.Figure;
using Engine.Drawing.Animation;

namespace Quorvane.Game.Players.Cosmetics;

/// <summary>
/// The catalogue's content, drawn in code and built once for the whole program (the records never change). Hats
/// cover every layer rule: one drawn behind only, one in front only, one split over both layers, one that does not
/// bounce, and left-facing pictures; the skins include one with left-facing clips; the pets have all four clips.
/// </summary>
public sealed class CosmeticArt
{
    /// <summary>The operation a kill clip calls at the blow.</summary>
    public const string KillSoundOperation = "PlayKillSound";

    /// <summary>The operation a kill clip calls when the victim's hat falls.</summary>
    public const string HatFloorOperation = "SetHatFloor";

    /// <summary>Kill clips run 16 frames at 12 per second (1.33 s): the blow lands on frame 6 (0.5 s), the hat falls on frame 9 (0.75 s).</summary>
    public const int KillClipFrames = 16;
    /// <summary>
    /// A float on purpose: KillClip divides frame numbers by it to get event times, and in whole
    /// numbers 6 / 12 would give 0 instead of 0.5.
    /// </summary>
    public const float KillClipRate = 12f;
    /// <summary>
    /// Drives the movement as well as the sound: the killer's lean stops growing here and the
    /// victim's sinking counts from here, so both stay in step with the event.
    /// </summary>
    public const int KillBlowFrame = 6;
    /// <summary>
    /// Must stay below KillClipFrames, or the event would fall past the end of the clip. At this
    /// frame the victim has sunk by 0.06 * 3 = 0.18.
    /// </summary>
    public const int KillHatFrame = 9;

    /// <summary>Hat pictures stand on their bottom centre, which sits on the body's hat node.</summary>
    public static readonly Vector2 HatSize = new(0.9f, 0.7f);
    /// <summary>
    /// A fraction of HatSize, so the pivot lies at (0.45, 0.105) in the sprite. H adds the same
    /// offset, so changing the pivot keeps the shapes in place around the node and only moves the
    /// margins. The 0.105 below it leaves room for parts under the node, such as the top hat's
    /// brim, which reaches down to -0.005.
    /// </summary>
    public static readonly Vector2 HatPivot = new(0.5f, 0.15f);

    /// <summary>
    /// Some of these colours serve more than one hat: this one also fills the flower's centre,
    /// CapRed the top hat's band and FlowerPink the band of its left-facing picture.
    /// </summary>
    public static readonly Color CrownGold = Color.FromBytes(0xF2, 0xC1, 0x1D);
    public static readonly Color CapRed = Color.FromBytes(0xD2, 0x2B, 0x3A);
    public static readonly Color TopHatBlack = Color.FromBytes(0x24, 0x22, 0x2C);
    public static readonly Color FlowerPink = Color.FromBytes(0xF5, 0x7A, 0xC8);
    public static readonly Color SuitNavy = Color.FromBytes(0x22, 0x2E, 0x52);
    public static readonly Color OverallsDenim = Color.FromBytes(0x3C, 0x6E, 0xB4);
    public static readonly Color ScarfGreen = Color.FromBytes(0x2F, 0xA8, 0x5A);

    /// <summary>
    /// The default mode of Lazy lets one thread build while others wait, and it keeps an exception
    /// from the factory and throws it again on later reads. Nothing the constructor calls may read
    /// Instance, as a recursive read of Value throws InvalidOperationException. The delay also
    /// means the static sizes and colours are set before any drawing uses them.
    /// </summary>
    private static readonly Lazy<CosmeticArt> Built = new(() => new CosmeticArt());

    /// <summary>
    /// The build methods are static and read none of the instance properties, so the order of these
    /// assignments is free.
    /// </summary>
    private CosmeticArt()
    {
        Hats = BuildHats();
        Skins = BuildSkins();
        Pets = BuildPets();
        DefaultHatShader = new HatMaterial("HatShader");
    }

    public static CosmeticArt Instance => Built.Value;

    public IReadOnlyList<HatBehaviour> Hats { get; }

    public IReadOnlyList<SkinData> Skins { get; }

    public IReadOnlyList<PetData> Pets { get; }

    /// <summary>
    /// The antenna sets an AltShader of its own; the other hats here leave that property unset.
    /// </summary>
    public HatMaterial DefaultHatShader { get; }

    /// <summary>
    /// A separate object from the "None" entry that opens Hats, with a different name. It hangs on
    /// no instance, so reading it does not build the catalogue.
    /// </summary>
    public static HatBehaviour NoneHat { get; } = new() { Name = "NoneHat" };

    /// <summary>
    /// The bare entry comes first here, as it does among the skins and pets, so index 0 wears
    /// nothing in all three lists. Inserting an item ahead of others shifts their positions.
    /// </summary>
    private static List<HatBehaviour> BuildHats()
    {
        // The left-facing pictures are drawn separately rather than mirrored, so they may differ
        // in more than direction: the top hat's left front gains a white patch and its band turns
        // from red to pink. Crown and Antenna have no left picture.
        var white = Color.FromBytes(0xF4, 0xF4, 0xF4);
        return
        [
            new HatBehaviour { Name = "None", Order = 100 },
            new HatBehaviour
            {
                Name = "Cap",
                Order = 10,
                MainImage = Hat("Cap", Cap(CapRed, white, left: false)),
                LeftMainImage = Hat("Cap Left", Cap(CapRed, white, left: true)),
                ClimbImage = Hat("Cap Climb", [Shape.Polygon(Dome(0.3f, 0.2f), CapRed)]),
                FloorImage = Hat("Cap Floor", [Shape.Rectangle(H(0f, 0.05f), new Vector2(0.5f, 0.1f), CapRed)]),
            },
            new HatBehaviour
            {
                Name = "Crown",
                Order = 10,
                InFront = true,
                NoBounce = true,
                MainImage = Hat("Crown", Crown()),
                ClimbImage = Hat("Crown Climb", [Shape.Rectangle(H(0f, 0.1f), new Vector2(0.42f, 0.2f), CrownGold)]),
                FloorImage = Hat("Crown Floor", [Shape.Rectangle(H(0f, 0.04f), new Vector2(0.45f, 0.08f), CrownGold)]),
            },
            new HatBehaviour
            {
                Name = "TopHat",
                Order = 5,
                MainImage = Hat("TopHat", [Shape.Rectangle(H(0f, 0.03f), new Vector2(0.62f, 0.07f), TopHatBlack)]),
                BackImage = Hat("TopHat Back", [Shape.Rectangle(H(0f, 0.25f), new Vector2(0.38f, 0.42f), TopHatBlack), Shape.Rectangle(H(0f, 0.1f), new Vector2(0.38f, 0.07f), CapRed)]),
                LeftMainImage = Hat("TopHat Left", [Shape.Rectangle(H(0f, 0.03f), new Vector2(0.62f, 0.07f), TopHatBlack), Shape.Rectangle(H(-0.12f, 0.03f), new Vector2(0.1f, 0.07f), white)]),
                LeftBackImage = Hat("TopHat Left Back", [Shape.Rectangle(H(0f, 0.25f), new Vector2(0.38f, 0.42f), TopHatBlack), Shape.Rectangle(H(0f, 0.1f), new Vector2(0.38f, 0.07f), FlowerPink)]),
                ClimbImage = Hat("TopHat Climb", [Shape.Rectangle(H(0f, 0.22f), new Vector2(0.38f, 0.42f), TopHatBlack)]),
                FloorImage = Hat("TopHat Floor", [Shape.Rectangle(H(0f, 0.1f), new Vector2(0.42f, 0.2f), TopHatBlack)]),
            },
            new HatBehaviour
            {
                Name = "Antenna",
                Order = 5,
                NoBounce = true,
                AltShader = new HatMaterial("AntennaShader"),
                MainImage = Hat("Antenna", [Shape.Line(H(0f, 0f), H(0.05f, 0.35f), PlayerSprites.BackMarker, 0.04f), Shape.Circle(H(0.05f, 0.38f), 0.07f, PlayerSprites.BodyMarker)]),
                ClimbImage = Hat("Antenna Climb", [Shape.Line(H(0f, 0f), H(0f, 0.35f), PlayerSprites.BackMarker, 0.04f), Shape.Circle(H(0f, 0.38f), 0.07f, PlayerSprites.BodyMarker)]),
                FloorImage = Hat("Antenna Floor", [Shape.Line(H(-0.2f, 0.03f), H(0.15f, 0.03f), PlayerSprites.BackMarker, 0.04f), Shape.Circle(H(0.2f, 0.03f), 0.06f, PlayerSprites.BodyMarker)]),
            },
            new HatBehaviour
            {
                Name = "Flower",
                Order = 1,
                InFront = true,
                MainImage = Hat("Flower", Flower(0.12f)),
                LeftMainImage = Hat("Flower Left", Flower(-0.12f)),
                ClimbImage = Hat("Flower Climb", [Shape.Circle(H(0f, 0.1f), 0.1f, FlowerPink)]),
                FloorImage = Hat("Flower Floor", [Shape.Circle(H(0f, 0.06f), 0.07f, FlowerPink)]),
            },
        ];
    }

    /// <summary>
    /// Only Suit asks for left-facing clips; the other drawn skins leave those properties null.
    /// </summary>
    private static List<SkinData> BuildSkins() =>
    [
        NoneSkin(),
        Skin("Suit", 10, Suit, withLeft: true),
        Skin("Overalls", 5, Overalls, withLeft: false),
        Skin("Scarf", 5, Scarf, withLeft: false),
    ];

    private static List<PetData> BuildPets()
    {
        // One looping clip with a single frame and no shapes fills all four slots, so code that
        // plays any clip of the bare pet gets a real clip that shows nothing. Its Shadow is left
        // unset.
        var empty = new SpriteAnimationClip("NoPet", [new ProceduralSprite("NoPet", new Vector2(0.1f, 0.1f), [])], 1f, true);
        return
        [
            new PetData { Name = "None", IdleClip = empty, WalkClip = empty, SadClip = empty, ScaredClip = empty },
            Pet("MiniCrew", MiniCrew),
            Pet("Pup", Pup),
            Pet("Bot", Bot),
        ];
    }

    /// <summary>
    /// Runs one drawing function through each movement of the figure. The frame counts and rates
    /// must stay those of the shared constants, since the pose functions are written for frame
    /// indexes in that range.
    /// </summary>
    private static SkinData Skin(string name, int order, Func<FigurePose, List<Shape>> draw, bool withLeft)
    {
        // Mirrors the finished shapes, not the pose, so a drawing function only ever has to draw
        // the right-facing figure.
        List<Shape> Left(FigurePose p) => Mirror(draw(p));
        // Names the clip after the skin, as in "Suit Run"; the left twin below adds " Left" and
        // takes the same pose function, so both directions keep the same timing.
        SpriteAnimationClip C(string clip, int count, float rate, bool loop, Func<int, FigurePose> pose) =>
            FigureArt.Clip(name + " " + clip, count, rate, loop, pose, draw);
        SpriteAnimationClip L(string clip, int count, float rate, bool loop, Func<int, FigurePose> pose) =>
            FigureArt.Clip(name + " " + clip + " Left", count, rate, loop, pose, Left);

        // Climbing down reuses the climbing poses in reverse: frame 0 takes pose ClimbFrames - 1
        // and the last frame takes pose 0. Climbing and kill clips have no left twin even when
        // withLeft is true. The kill clips of one role share the same movement and differ only in
        // name.
        return new SkinData
        {
            Name = name,
            Order = order,
            IdleFrame = FigureArt.Sprite(name + " Idle Frame", draw(default)),
            EjectFrame = FigureArt.Sprite(name + " Eject", draw(new FigurePose(Lean: 0.02f))),
            IdleAnim = C("Idle", 1, FigureArt.RunFrameRate, true, static _ => default),
            RunAnim = C("Run", FigureArt.RunFrames, FigureArt.RunFrameRate, true, FigureClips.RunPose),
            EnterVentAnim = C("EnterVent", FigureClips.VentFrames, FigureClips.VentFrameRate, false, static i => FigureClips.VentPose(i, true)),
            ExitVentAnim = C("ExitVent", FigureClips.VentFrames, FigureClips.VentFrameRate, false, static i => FigureClips.VentPose(i, false)),
            ClimbAnim = C("Climb", FigureClips.ClimbFrames, FigureClips.ClimbFrameRate, true, FigureClips.ClimbPose),
            ClimbDownAnim = C("ClimbDown", FigureClips.ClimbFrames, FigureClips.ClimbFrameRate, true, static i => FigureClips.ClimbPose(FigureClips.ClimbFrames - 1 - i)),
            SpawnAnim = C("Spawn", FigureClips.SpawnFrames, FigureClips.SpawnFrameRate, false, FigureClips.SpawnPose),
            IdleLeftAnim = withLeft ? L("Idle", 1, FigureArt.RunFrameRate, true, static _ => default) : null,
            RunLeftAnim = withLeft ? L("Run", FigureArt.RunFrames, FigureArt.RunFrameRate, true, FigureClips.RunPose) : null,
            EnterLeftVentAnim = withLeft ? L("EnterVent", FigureClips.VentFrames, FigureClips.VentFrameRate, false, static i => FigureClips.VentPose(i, true)) : null,
            ExitLeftVentAnim = withLeft ? L("ExitVent", FigureClips.VentFrames, FigureClips.VentFrameRate, false, static i => FigureClips.VentPose(i, false)) : null,
            SpawnLeftAnim = withLeft ? L("Spawn", FigureClips.SpawnFrames, FigureClips.SpawnFrameRate, false, FigureClips.SpawnPose) : null,
            KillStabImpostor = KillClip(name, "KillStabImpostor", draw, victim: false),
            KillStabVictim = KillClip(name, "KillStabVictim", draw, victim: true),
            KillTongueImpostor = KillClip(name, "KillTongueImpostor", draw, victim: false),
            KillTongueVictim = KillClip(name, "KillTongueVictim", draw, victim: true),
            KillShootImpostor = KillClip(name, "KillShootImpostor", draw, victim: false),
            KillShootVictim = KillClip(name, "KillShootVictim", draw, victim: true),
            KillNeckImpostor = KillClip(name, "KillNeckImpostor", draw, victim: false),
            KillNeckVictim = KillClip(name, "KillNeckVictim", draw, victim: true),
            KillRHMVictim = KillClip(name, "KillRHMVictim", draw, victim: true),
        };
    }

    /// <summary>
    /// The bare skin: nothing drawn, but it still carries the kill clips, whose key frames time the blow's sound
    /// and the victim's hat falling for the many players who wear no skin.
    /// </summary>
    private static SkinData NoneSkin()
    {
        // Ignores the pose and gives an empty picture, so KillClip still makes its full 16 frames
        // and the events keep their times.
        static List<Shape> Nothing(FigurePose p) => [];
        return new SkinData
        {
            Name = "None",
            Order = 100,
            KillStabImpostor = KillClip("None", "KillStabImpostor", Nothing, victim: false),
            KillStabVictim = KillClip("None", "KillStabVictim", Nothing, victim: true),
            KillTongueImpostor = KillClip("None", "KillTongueImpostor", Nothing, victim: false),
            KillTongueVictim = KillClip("None", "KillTongueVictim", Nothing, victim: true),
            KillShootImpostor = KillClip("None", "KillShootImpostor", Nothing, victim: false),
            KillShootVictim = KillClip("None", "KillShootVictim", Nothing, victim: true),
            KillNeckImpostor = KillClip("None", "KillNeckImpostor", Nothing, victim: false),
            KillNeckVictim = KillClip("None", "KillNeckVictim", Nothing, victim: true),
            KillRHMVictim = KillClip("None", "KillRHMVictim", Nothing, victim: true),
        };
    }

    /// <summary>
    /// One kill clip of a skin: the killer leans into the blow, the victim sinks after it. The victim's clip
    /// carries the two key frames of the cut-in (the blow's sound, then the hat falling), so each kill plays them
    /// once; the killer's clip only moves.
    /// </summary>
    private static SpriteAnimationClip KillClip(string skin, string clip, Func<FigurePose, List<Shape>> draw, bool victim)
    {
        // The victim stands still through frame 6, then sinks 0.06 a frame up to frame 12, where
        // Min holds it at 0.36 until the end. The killer leans 0.04 more each frame, 0.12 at frame
        // 3, and stays at 0.24 from frame 6 on.
        Func<int, FigurePose> pose = victim
            ? static i => new FigurePose(Sink: i < KillBlowFrame ? 0f : 0.06f * Math.Min(i - KillBlowFrame, 6))
            : static i => new FigurePose(Lean: 0.04f * Math.Min(i, KillBlowFrame));
        var baked = FigureArt.Clip(skin + " " + clip, KillClipFrames, KillClipRate, false, pose, draw);
        // Event times are in seconds from the clip's start: 6 / 12 = 0.5 for the sound and 9 / 12
        // = 0.75 for the hat.
        AnimationEvent[] events = victim
            ? [new(KillBlowFrame / KillClipRate, KillSoundOperation), new(KillHatFrame / KillClipRate, HatFloorOperation)]
            : [];
        // The baked clip is made without events, so its name and frames are put into a new clip
        // that has them.
        return new SpriteAnimationClip(baked.Name, baked.Frames, KillClipRate, false, events: events);
    }

    /// <summary>
    /// Draws every frame once, up front, from three values: Bob lifts the pet, Squash widens it and
    /// Sad changes a detail of the drawing.
    /// </summary>
    private static PetData Pet(string name, Func<float, float, bool, List<Shape>> draw)
    {
        // The pivot lies at (0.3, 0.18) in the sprite. Pt has these numbers written in, so a
        // change of size or pivot here needs the same change there.
        static ProceduralSprite P(string n, List<Shape> shapes) => new(n, new Vector2(0.6f, 0.6f), shapes, new Vector2(0.5f, 0.3f));
        // The index given to pose runs from 0 to count - 1 and also ends the frame's name, as in
        // "Pup Walk 2".
        SpriteAnimationClip Clip(string clip, int count, float rate, bool loop, Func<int, (float Bob, float Squash, bool Sad)> pose)
        {
            var frames = new ProceduralSprite[count];
            for (var i = 0; i < count; i++)
            {
                var (bob, squash, sad) = pose(i);
                frames[i] = P(name + " " + clip + " " + i, draw(bob, squash, sad));
            }

            return new SpriteAnimationClip(name + " " + clip, frames, rate, loop);
        }

        // Idle swells by 0.02 every other half second. Walk alternates a bob of 0 and 0.04, so its
        // four frames make two hops in a third of a second. Scared also passes true for Sad and
        // differs by its negative squash, which narrows the body, and by its rate of 16. The
        // shadow is a sprite of its own, so it does not bob with the body.
        return new PetData
        {
            Name = name,
            IdleClip = Clip("Idle", 2, 2f, true, static i => (0f, i * 0.02f, false)),
            WalkClip = Clip("Walk", 4, 12f, true, static i => (0.04f * (i % 2), 0f, false)),
            SadClip = Clip("Sad", 2, 2f, true, static i => (-0.02f * i, 0.03f, true)),
            ScaredClip = Clip("Scared", 2, 16f, true, static i => (0.03f * i, -0.03f, true)),
            Shadow = P(name + " Shadow", [Shape.Polygon(PetEllipse(0f, 0.02f, 0.16f, 0.05f), new Color(0f, 0f, 0f, 0.3f))]),
        };
    }

    /// <summary>
    /// Squash is added to the body's half width and taken from its half height, so 0.03 turns 0.12
    /// by 0.14 into 0.15 by 0.11. The visor follows the bob but not the squash.
    /// </summary>
    private static List<Shape> MiniCrew(float bob, float squash, bool sad)
    {
        var shapes = new List<Shape>
        {
            Shape.Rectangle(Pt(-0.15f, 0.1f + bob), new Vector2(0.07f, 0.16f), PlayerSprites.BackMarker),
            Shape.Polygon(PetEllipse(0f, 0.12f + bob, 0.12f + squash, 0.14f - squash), PlayerSprites.BodyMarker),
            Shape.Polygon(PetEllipse(0.05f, 0.16f + bob, 0.07f, 0.04f), PlayerSprites.VisorMarker),
        };
        // Scared frames get this drop too, since that clip passes true as well.
        if (sad)
        {
            shapes.Add(Shape.Circle(Pt(0.1f, 0.1f + bob), 0.015f, FigureArt.Glint));
        }

        return shapes;
    }

    private static List<Shape> Pup(float bob, float squash, bool sad)
    {
        var fur = Color.FromBytes(0xC8, 0x8A, 0x4E);
        // The ear drops by 0.03 in the sad and scared clips; the rest of the drawing does not
        // depend on the flag.
        var ear = sad ? -0.03f : 0f;
        return
        [
            Shape.Polygon(PetEllipse(0f, 0.1f + bob, 0.16f + squash, 0.09f), fur),
            Shape.Circle(Pt(0.14f, 0.2f + bob), 0.08f, fur),
            Shape.Rectangle(Pt(0.1f, 0.27f + bob + ear), new Vector2(0.04f, 0.07f), FigureArt.Outline),
            Shape.Circle(Pt(0.17f, 0.21f + bob), 0.015f, FigureArt.Outline),
            Shape.Rectangle(Pt(0f, 0.14f + bob), new Vector2(0.2f, 0.025f), PlayerSprites.BodyMarker),
        ];
    }

    /// <summary>
    /// The sad flag only recolours the visor. Squash widens and flattens the body about its centre,
    /// while the visor and antenna keep their size.
    /// </summary>
    private static List<Shape> Bot(float bob, float squash, bool sad)
    {
        var metal = Color.FromBytes(0xA9, 0xB4, 0xC2);
        return
        [
            Shape.Rectangle(Pt(0f, 0.12f + bob), new Vector2(0.24f + squash, 0.2f - squash), metal),
            Shape.Rectangle(Pt(0.04f, 0.15f + bob), new Vector2(0.12f, 0.06f), sad ? Color.FromBytes(0x5A, 0x6E, 0xFF) : PlayerSprites.VisorMarker),
            Shape.Line(Pt(0f, 0.22f + bob), Pt(0f, 0.3f + bob), FigureArt.Outline, 0.02f),
            Shape.Circle(Pt(0f, 0.31f + bob), 0.025f, PlayerSprites.BodyMarker),
        ];
    }

    /// <summary>
    /// The upper band follows half of the lean and the leg pieces none of it, so at the killer's
    /// full lean of 0.24 the band moves 0.12 over standing legs.
    /// </summary>
    private static List<Shape> Suit(FigurePose p)
    {
        // Bob raises the clothing and Sink lowers it slightly more than one to one: the victim's
        // final 0.36 gives a lift of -0.378. The other two skins use the same formula, and a
        // change here alone would make them sink differently.
        var lift = p.Bob - (p.Sink * 1.05f);
        return
        [
            Shape.Rectangle(FigureArt.S(p.Lean * 0.5f, -0.3f + lift), new Vector2(0.8f, 0.14f), SuitNavy),
            Shape.Polygon([FigureArt.S(0.2f, -0.23f + lift), FigureArt.S(0.32f, -0.23f + lift), FigureArt.S(0.26f, -0.05f + lift)], Color.FromBytes(0xF4, 0xF4, 0xF4)),
            Shape.Rectangle(FigureArt.S(0.17f + (0.1f * p.Stride), -0.5f + lift), new Vector2(0.26f, 0.14f), SuitNavy),
            Shape.Rectangle(FigureArt.S(-0.2f - (0.1f * p.Stride), -0.5f + lift), new Vector2(0.26f, 0.14f), SuitNavy),
        ];
    }

    /// <summary>
    /// Stride moves only the single leg piece, by 0.1 for each unit; the strap keeps its x and
    /// takes only the lift.
    /// </summary>
    private static List<Shape> Overalls(FigurePose p)
    {
        var lift = p.Bob - (p.Sink * 1.05f);
        return
        [
            Shape.Rectangle(FigureArt.S(0.12f + (p.Lean * 0.5f), -0.34f + lift), new Vector2(0.3f, 0.2f), OverallsDenim),
            Shape.Rectangle(FigureArt.S(0.17f + (0.1f * p.Stride), -0.45f + lift), new Vector2(0.26f, 0.16f), OverallsDenim),
            Shape.Line(FigureArt.S(0.22f, -0.25f + lift), FigureArt.S(0.22f, -0.05f + lift), OverallsDenim, 0.04f),
        ];
    }

    /// <summary>
    /// Takes the whole lean, where the other skins' upper pieces take half. The hanging end also
    /// drops by 0.02 for each unit of stride, which makes it swing while running.
    /// </summary>
    private static List<Shape> Scarf(FigurePose p)
    {
        var lift = p.Bob - (p.Sink * 1.05f);
        return
        [
            Shape.Rectangle(FigureArt.S(p.Lean, 0.02f + lift), new Vector2(0.82f, 0.08f), ScarfGreen),
            Shape.Rectangle(FigureArt.S(-0.3f + p.Lean, -0.1f + lift - (0.02f * p.Stride)), new Vector2(0.09f, 0.22f), ScarfGreen),
        ];
    }

    private static List<Shape> Cap(Color color, Color peak, bool left)
    {
        // Flips the peak and the button; the dome is symmetric. The peak is 0.3 wide about x =
        // 0.3, so in the sprite it spans 0.6 to 0.9 facing right and 0 to 0.3 facing left. Both
        // touch the sprite's edge, so a longer peak needs a wider HatSize.
        var dir = left ? -1f : 1f;
        return
        [
            Shape.Polygon(Dome(0.3f, 0.22f), color),
            Shape.Rectangle(H(0.3f * dir, 0.02f), new Vector2(0.3f, 0.05f), peak),
            Shape.Circle(H(-0.05f * dir, 0.2f), 0.03f, peak),
        ];
    }

    private static List<Shape> Crown()
    {
        var jewel = Color.FromBytes(0xD6, 0x2B, 0x5C);
        return
        [
            Shape.Rectangle(H(0f, 0.08f), new Vector2(0.46f, 0.16f), CrownGold),
            Shape.Polygon([H(-0.23f, 0.15f), H(-0.15f, 0.15f), H(-0.2f, 0.32f)], CrownGold),
            Shape.Polygon([H(-0.06f, 0.15f), H(0.06f, 0.15f), H(0f, 0.36f)], CrownGold),
            Shape.Polygon([H(0.15f, 0.15f), H(0.23f, 0.15f), H(0.2f, 0.32f)], CrownGold),
            Shape.Circle(H(0f, 0.08f), 0.035f, jewel),
        ];
    }

    /// <summary>
    /// Passing -x moves the flower to the other side of the head without mirroring its petals.
    /// </summary>
    private static List<Shape> Flower(float x)
    {
        var shapes = new List<Shape>();
        for (var i = 0; i < 5; i++)
        {
            // Five petals stand 72 degrees apart on a ring of 0.07. With x = 0.12 the first is
            // centred at (0.19, 0.12) and the second near (0.142, 0.187).
            var a = i * MathF.Tau / 5f;
            shapes.Add(Shape.Circle(H(x + (0.07f * MathF.Cos(a)), 0.12f + (0.07f * MathF.Sin(a))), 0.05f, FlowerPink));
        }

        // Follows the petals in the list, as details do after larger shapes elsewhere in this
        // class.
        shapes.Add(Shape.Circle(H(x, 0.12f), 0.04f, CrownGold));
        return shapes;
    }

    private static List<Vector2> Dome(float halfWidth, float height)
    {
        var points = new List<Vector2>();
        // The upper bound is included, so 13 points run from the right base corner over the top,
        // at i = 6, to the left corner. Stopping at 11 would cut that corner off.
        for (var i = 0; i <= 12; i++)
        {
            var a = i * MathF.PI / 12f;
            points.Add(H(halfWidth * MathF.Cos(a), height * MathF.Sin(a)));
        }

        return points;
    }

    private static ProceduralSprite Hat(string name, List<Shape> shapes) => new(name, HatSize, shapes, HatPivot);

    // A point relative to a hat's standing point, in its sprite space.
    private static Vector2 H(float x, float y) => new(x + (HatSize.X * HatPivot.X), y + (HatSize.Y * HatPivot.Y));

    /// <summary>
    /// The 0.3 and 0.18 are the pivot of the pet sprites. Taking off 0.1 puts a pet's y = 0 that
    /// far below the pivot, so Pt(0, 0.1) lands exactly on it.
    /// </summary>
    private static Vector2 Pt(float x, float y) => new(x + 0.3f, y + 0.18f - 0.1f);

    /// <summary>
    /// Takes the centre and half widths in pet space and converts each point through Pt, so callers
    /// must not convert them first. Sixteen points give steps of 22.5 degrees, and the start point
    /// is not repeated at the end.
    /// </summary>
    private static List<Vector2> PetEllipse(float x, float y, float rx, float ry)
    {
        var points = new List<Vector2>(16);
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16f;
            points.Add(Pt(x + (rx * MathF.Cos(a)), y + (ry * MathF.Sin(a))));
        }

        return points;
    }

    /// <summary>
    /// Reflects across the vertical middle of the figure sprite, so it fits only shapes drawn in
    /// that sprite's space, not hats or pets.
    /// </summary>
    private static List<Shape> Mirror(List<Shape> shapes)
    {
        var width = FigureArt.SpriteSize.X;
        // A point 0.2 from the left edge ends up 0.2 from the right edge; the height stays.
        Vector2 M(Vector2 p) => new(width - p.X, p.Y);
        var mirrored = new List<Shape>(shapes.Count);
        foreach (var shape in shapes)
        {
            var points = new Vector2[shape.Points.Count];
            for (var i = 0; i < points.Length; i++)
            {
                // A reflection reverses the direction in which an outline runs, so the points are
                // stored back to front to keep the original winding.
                points[points.Length - 1 - i] = M(shape.Points[i]);
            }

            // The with expression makes a new shape and leaves the source as it was. Both Center
            // and Points must be replaced, or part of the shape would stay on the old side; colour
            // and size carry over.
            mirrored.Add(shape with { Center = M(shape.Center), Points = points });
        }

        return mirrored;
    }
}
