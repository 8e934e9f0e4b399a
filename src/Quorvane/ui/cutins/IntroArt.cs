/*
 * Builds the object trees for two match start scenes and hands their parts to the behaviours that
 * animate them. BuildEmblem makes the emblem directly under a given parent and returns it switched
 * off, while Cutscene is a template whose tree BuildCutscene makes. Both place their parts through
 * Child, where a lower Z is nearer to the viewer, so the Z values decide what covers what. The
 * parts are left in their starting state, and nothing here moves or fades them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Ui.Cutins;

/// <summary>
/// The match start's art, drawn in code: the silence emblem (a figure with its hand to its visor over a slowly
/// turning burst, and the "Shhhh!" line) and the role reveal card (title, count, band, spotlight and black cover).
/// </summary>
public static class IntroArt
{
    public const string CutsceneName = "IntroCutscene";

    /// <summary>In front of the HUD's black full screen while the match starts.</summary>
    public const float Depth = -300f;

    public static readonly Color EmblemBurst = Color.FromBytes(0xC8, 0x1E, 0x1E);
    public static readonly Color EmblemBurstDark = Color.FromBytes(0x7A, 0x0E, 0x0E);
    public static readonly Color BandColor = Color.FromBytes(0x40, 0x40, 0x48);

    public static Template Cutscene { get; } = new(CutsceneName, BuildCutscene);

    /// <summary>The emblem under <paramref name="parent"/>, inactive until the HUD plays it.</summary>
    public static ShhhBehaviour BuildEmblem(GameObject parent)
    {
        // The parts below stack by Z within this root: black cover 1, burst 0.5, body 0, hand -1
        // and text -2.
        var root = Child(parent, "ShhhEmblem", new Vector3(0f, 0f, Depth));
        var emblem = root.AddComponent<ShhhBehaviour>();

        var cover = Child(root, "Black", new Vector3(0f, 0f, 1f)).AddComponent<SpriteRenderer>();
        cover.Sprite = CutinArt.Square("shhh black", Color.Black);
        // The sprite is one unit square, so the draw size alone stretches it to 40 by 40 units.
        cover.DrawSize = new Vector2(40f, 40f);

        emblem.Background = Child(root, "Background", new Vector3(0f, 0f, 0.5f)).AddComponent<SpriteRenderer>();
        emblem.Background.Sprite = Burst();

        emblem.Body = Child(root, "Body", new Vector3(0f, -0.1f, 0f)).AddComponent<SpriteRenderer>();
        PlayerControl.SetPlayerMaterialColors(0, emblem.Body);
        PlayerSprites.Show(emblem.Body, FigureClips.Instance.Idle.Frames[0]);
        emblem.Body.Transform.LocalScale = Vector3.One;

        // The behaviour must be added before this, because the starting places of the hand and the
        // text come from its own target ranges.
        emblem.Hand = Child(root, "Hand", new Vector3(emblem.HandTarget.Min, -1f)).AddComponent<SpriteRenderer>();
        // The lower block reaches up to 0.1 and the narrow one starts at 0.03, so they overlap and
        // read as a hand with a raised finger. The outline comes last to lie over both.
        emblem.Hand.Sprite = CutinArt.Centred("shhh hand", new Vector2(0.5f, 0.7f),
            Shape.Rectangle(new Vector2(0f, -0.1f), new Vector2(0.26f, 0.4f), Color.FromBytes(0xC5, 0x11, 0x11)),
            Shape.Rectangle(new Vector2(0f, 0.18f), new Vector2(0.1f, 0.3f), Color.FromBytes(0xC5, 0x11, 0x11)),
            Shape.Rectangle(new Vector2(0f, -0.1f), new Vector2(0.26f, 0.4f), FigureArt.Outline, filled: false, thickness: 0.04f));

        emblem.TextImage = Child(root, "Text", new Vector3(emblem.TextTarget.Max, -2f)).AddComponent<TextRenderer>();
        emblem.TextImage.FontSize = 0.6f;
        emblem.TextImage.Alignment = TextAlignment.Center;
        emblem.TextImage.Text = "Shhhhh!";
        // White with no opacity, so the text is unseen until its colour is changed.
        emblem.TextImage.Color = Palette.ClearWhite;
        // Switched off only after the whole tree is in place, so the caller gets a finished emblem
        // to activate.
        root.SetActive(false);
        return emblem;
    }

    /// <summary>
    /// The Z order here runs from the back at 2 through the band at 1 and the texts at -20 to the
    /// spotlight cover at -25 and the front cover at -40. A new part needs a Z that fits between
    /// these.
    /// </summary>
    private static GameObject BuildCutscene()
    {
        var root = new GameObject(CutsceneName);
        root.Transform.LocalPosition = new Vector3(0f, 0f, Depth);
        var cutscene = root.AddComponent<IntroCutscene>();
        cutscene.IntroStinger = CutinSounds.IntroStinger;

        var back = Child(root, "Back", new Vector3(0f, 0f, 2f)).AddComponent<SpriteRenderer>();
        back.Sprite = CutinArt.Square("intro back", Color.Black);
        back.DrawSize = new Vector2(40f, 40f);

        cutscene.BackgroundBar = Child(root, "BackgroundBar", new Vector3(0f, -0.35f, 1f)).AddComponent<SpriteRenderer>();
        // The square is white because the renderer's colour tints it: the band can be recoloured
        // without a new sprite.
        cutscene.BackgroundBar.Sprite = CutinArt.Square("intro band", Color.White);
        cutscene.BackgroundBar.DrawSize = new Vector2(30f, 2.4f);
        cutscene.BackgroundBar.Color = BandColor;

        cutscene.Title = Child(root, "Title", new Vector3(0f, IntroCutscene.TitleY, -20f)).AddComponent<TextRenderer>();
        cutscene.Title.FontSize = 0.75f;
        cutscene.Title.Alignment = TextAlignment.Center;
        cutscene.Title.Color = Color.White;

        cutscene.ImpostorText = Child(root, "ImpostorText", new Vector3(0f, 1.7f, -20f)).AddComponent<TextRenderer>();
        cutscene.ImpostorText.FontSize = 0.3f;
        cutscene.ImpostorText.Alignment = TextAlignment.Center;
        // Starts fully transparent, unlike the title, which is white from the beginning.
        cutscene.ImpostorText.Color = Palette.ClearWhite;

        // Lies in front of the texts and opens at the smallest radius of the cutscene's own range.
        cutscene.Foreground = SpotlightCover.Create(root, "Foreground", new Vector3(0f, -0.6f, -25f), cutscene.ForegroundRadius.Min);

        cutscene.FrontMost = Child(root, "FrontMost", new Vector3(0f, 0f, -40f)).AddComponent<SpriteRenderer>();
        cutscene.FrontMost.Sprite = CutinArt.Square("intro cover", Color.White);
        cutscene.FrontMost.DrawSize = new Vector2(40f, 40f);
        // The cover starts opaque black over everything else in the card. Its sprite is white, so
        // changing this colour is enough to fade or tint it.
        cutscene.FrontMost.Color = Color.Black;
        return root;
    }

    // Alternating dark and light wedges around the figure.
    private static ProceduralSprite Burst()
    {
        // The circle is cut into 16 slices of 22.5 degrees and the loop fills every second one:
        // the slice for i = 2 runs from 45 to 67.5 degrees. The dark disc, added first, shows
        // through the 8 gaps.
        const int Wedges = 16;
        var shapes = new List<Shape> { Shape.Circle(Vector2.Zero, 2.6f, EmblemBurstDark) };
        for (var i = 0; i < Wedges; i += 2)
        {
            var a = 2f * MathF.PI * i / Wedges;
            var b = 2f * MathF.PI * (i + 1) / Wedges;
            shapes.Add(Shape.Polygon([Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 2.6f, new Vector2(MathF.Cos(b), MathF.Sin(b)) * 2.6f], EmblemBurst));
        }

        // The size is twice the radius of 2.6, so the disc just fits; Centred shifts the shapes
        // from the middle to the sprite's corner.
        return CutinArt.Centred("shhh burst", new Vector2(5.2f, 5.2f), [.. shapes]);
    }

    /// <summary>
    /// Attaches the new object before placing it, so the position is relative to the parent and
    /// moves with it.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var child = new GameObject(parent.World, name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = local;
        return child;
    }
}
