using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Game.Players.Cosmetics;

namespace Quorvane.Screens.Tasks.Kit;

/// <summary>The pieces of the transfer screens: folder icons with their open and close clips, and the running figure.</summary>
public static class TransferArt
{
    private static readonly Color FolderBack = new(0.85f, 0.62f, 0.18f);
    private static readonly Color FolderFront = new(1f, 0.78f, 0.3f);
    private static readonly Vector2 FolderSize = new(1.2f, 1f);

    /// <summary>Opening the lid: closed, half open, open, at twelve frames a second.</summary>
    public static readonly SpriteAnimationClip FolderOpen = new("FolderOpen", [Folder(0f), Folder(0.5f), Folder(1f)]);

    /// <summary>Closing the lid again.</summary>
    public static readonly SpriteAnimationClip FolderClose = new("FolderClose", [Folder(1f), Folder(0.5f), Folder(0f)]);

    /// <summary>A folder icon showing its closed lid, with the player that plays the clips.</summary>
    public static SpriteAnimationPlayer FolderIcon(GameObject parent, string name, Vector2 position)
    {
        var icon = ScreenKit.Child(parent, name, position);
        icon.AddComponent<SpriteRenderer>().Sprite = FolderClose.Frames[^1];
        return icon.AddComponent<SpriteAnimationPlayer>();
    }

    /// <summary>The little figure that carries the data, in the given body and shadow colours.</summary>
    public static ShapeRenderer Runner(GameObject parent, string name, Vector2 position, (Color Body, Color Shadow) colors)
    {
        var runner = ScreenKit.Shapes(parent, name, position);
        PaintRunner(runner, colors);
        return runner;
    }

    /// <summary>Draws the figure again in other colours.</summary>
    public static void PaintRunner(ShapeRenderer runner, (Color Body, Color Shadow) colors)
    {
        runner.Shapes.Clear();
        runner.Shapes.AddRange(
        [
            Shape.Rectangle(new Vector2(-0.22f, -0.04f), new Vector2(0.12f, 0.26f), colors.Shadow),
            Shape.Circle(new Vector2(0f, 0.05f), 0.2f, colors.Body),
            Shape.Rectangle(new Vector2(0f, -0.1f), new Vector2(0.4f, 0.25f), colors.Body),
            Shape.Rectangle(new Vector2(-0.1f, -0.26f), new Vector2(0.12f, 0.14f), colors.Body),
            Shape.Rectangle(new Vector2(0.1f, -0.26f), new Vector2(0.12f, 0.14f), colors.Body),
            Shape.Rectangle(new Vector2(0.09f, 0.08f), new Vector2(0.22f, 0.12f), Palette.VisorColor),
        ]);
    }

    private static ProceduralSprite Folder(float open)
    {
        var lidRise = 0.1f + (0.25f * open);
        return new ProceduralSprite($"Folder{open:0.0}", FolderSize,
        [
            Shape.Rectangle(new Vector2(0.3f, 0.85f), new Vector2(0.45f, 0.15f), FolderBack),
            Shape.Rectangle(new Vector2(0.6f, 0.45f), new Vector2(1.2f, 0.8f), FolderBack),
            Shape.Rectangle(new Vector2(0.6f, 0.72f + (0.05f * open)), new Vector2(0.9f, 0.12f), Color.White),
            Shape.Polygon([new(0f, 0.05f), new(1.2f, 0.05f), new(1.2f - (0.1f * open), 0.05f + lidRise + 0.5f - (0.3f * open)), new(0.1f * open, 0.05f + lidRise + 0.5f - (0.3f * open))], FolderFront),
        ]);
    }
}
