/*
 * Builds one socket of the wiring panel and recolours it: Build assembles the drawn parts and the
 * hitbox, SetColor then gives them their colour and symbol, and Contains tests a world point.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Wiring;

/// <summary>One socket on the right of the wiring panel, of one colour and symbol.</summary>
public sealed class WireNode : Behaviour
{
    public PointerArea? Hitbox { get; set; }

    /// <summary>
    /// Holds the base and the mouth, which SetColor tints together; the symbol is kept apart in
    /// BaseSymbol, so the tint does not reach it.
    /// </summary>
    public List<ShapeRenderer> WireColors { get; } = [];

    public ShapeRenderer? BaseSymbol { get; set; }

    public sbyte WireId { get; set; }

    public static WireNode Build(GameObject parent, int index, Vector3 position)
    {
        var go = ScreenKit.Child(parent, "Socket" + index, position);
        var node = go.AddComponent<WireNode>();
        node.WireColors.Add(ScreenKit.Shapes(go, "Base", new Vector3(0.35f, 0f, 0.05f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.6f, 0.22f), Color.White)));
        node.WireColors.Add(ScreenKit.Shapes(go, "Mouth", new Vector3(0f, 0f, 0.04f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.16f, 0.3f), Color.White)));
        node.BaseSymbol = ScreenKit.Shapes(go, "Symbol", new Vector3(0.45f, 0f, 0.02f));
        node.Hitbox = ScreenKit.Area(go, new Vector2(0.5f, 0.45f));
        return node;
    }

    /// <summary>
    /// Needs BaseSymbol to be set, as Build does; Build leaves the symbol without shapes.
    /// </summary>
    public void SetColor(Color color, Shape symbol)
    {
        foreach (var part in WireColors)
        {
            part.Color = color;
        }

        // Clearing first makes a repeated call replace the symbol instead of stacking another on
        // it.
        BaseSymbol!.Shapes.Clear();
        BaseSymbol.Shapes.Add(symbol);
    }

    /// <summary>True when the world point lies on the socket's hitbox.</summary>
    public bool Contains(Vector2 world) => Hitbox!.Contains(world);
}
