using System.Numerics;
using Engine.Drawing;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Chat.QuickChat;

/// <summary>The quick-chat button, the stick arrow, the confirm glyph and the blank arrow, drawn in code.</summary>
public static class QuickChatArt
{
    public static readonly Color Bubble = Color.FromBytes(0xF2, 0xB8, 0x3C);

    /// <summary>The head at the wheel's centre, in the marker colours the player's own colours replace.</summary>
    public static readonly ProceduralSprite PlayerHead = new("quick chat player head", new Vector2(0.36f, 0.42f),
    [
        Shape.Rectangle(new Vector2(0.12f, 0.1f), new Vector2(0.1f, 0.16f), PlayerSprites.BackMarker),
        Shape.Circle(new Vector2(0.2f, 0.24f), 0.16f, PlayerSprites.BodyMarker),
        Shape.Rectangle(new Vector2(0.2f, 0.09f), new Vector2(0.32f, 0.16f), PlayerSprites.BodyMarker),
        Shape.Rectangle(new Vector2(0.26f, 0.26f), new Vector2(0.18f, 0.09f), PlayerSprites.VisorMarker),
    ]);

    public static readonly ProceduralSprite Button = new(
        "quick chat button",
        new Vector2(0.55f),
        [
            Shape.Circle(new Vector2(0.275f), 0.27f, Bubble),
            Shape.Circle(new Vector2(0.275f), 0.14f, Color.White, filled: false, thickness: 0.04f),
            Shape.Line(new Vector2(0.275f, 0.275f), new Vector2(0.275f, 0.41f), Color.White, 0.04f),
            Shape.Line(new Vector2(0.275f, 0.275f), new Vector2(0.39f, 0.2f), Color.White, 0.04f),
        ]);

    /// <summary>Points along +x from the wheel's centre; its length handle stretches it with the stick.</summary>
    public static readonly ProceduralSprite Arrow = new(
        "quick chat arrow",
        new Vector2(1f, 0.12f),
        [
            Shape.Rectangle(new Vector2(0.45f, 0.06f), new Vector2(0.9f, 0.04f), Color.White),
            Shape.Polygon([new Vector2(0.85f, 0f), new Vector2(1f, 0.06f), new Vector2(0.85f, 0.12f)], Color.White),
        ],
        pivot: new Vector2(0f, 0.5f));

    /// <summary>The pad's confirm button, shown on the pointed slice.</summary>
    public static readonly ProceduralSprite ConfirmGlyph = new(
        "quick chat confirm",
        new Vector2(0.3f),
        [
            Shape.Circle(new Vector2(0.15f), 0.15f, Color.FromBytes(0x3C, 0xB4, 0x50)),
            Shape.Circle(new Vector2(0.15f), 0.09f, Color.White, filled: false, thickness: 0.03f),
        ]);

    public static readonly ProceduralSprite BlankArrow = new(
        "quick chat blank arrow",
        new Vector2(0.2f, 0.16f),
        [Shape.Polygon([new Vector2(0f, 0.16f), new Vector2(0.2f, 0.16f), new Vector2(0.1f, 0f)], Bubble)]);
}
