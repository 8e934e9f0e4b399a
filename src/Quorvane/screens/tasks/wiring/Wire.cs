using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Wiring;

/// <summary>One loose wire on the left of the wiring panel: a coloured base, a stretched line and a plug at its free end.</summary>
public sealed class Wire : Behaviour
{
    /// <summary>How far the plug stops short of the point the wire is drawn to, so its tip touches it.</summary>
    public const float TipInset = 0.075f;

    public ShapeRenderer? Liner { get; set; }

    public ShapeRenderer? ColorBase { get; set; }

    public ShapeRenderer? ColorEnd { get; set; }

    public ShapeRenderer? SymbolBase { get; set; }

    public GameObject? WireTip { get; set; }

    public PointerArea? Hitbox { get; set; }

    public sbyte WireId { get; set; }

    public Vector2 BaseWorldPos { get; private set; }

    /// <summary>The world point the line was last drawn to; the wire's own position while it is loose.</summary>
    public Vector2 EndWorldPos { get; private set; }

    public Color WireColor { get; private set; } = Color.White;

    public static Wire Build(GameObject parent, int index, Vector3 position)
    {
        var node = ScreenKit.Child(parent, "Wire" + index, position);
        var wire = node.AddComponent<Wire>();
        wire.ColorBase = ScreenKit.Shapes(node, "Base", new Vector3(-0.35f, 0f, 0.05f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.6f, 0.22f), Color.White));
        wire.SymbolBase = ScreenKit.Shapes(node, "Symbol", new Vector3(-0.45f, 0f, 0.02f));
        wire.Liner = ScreenKit.Shapes(node, "Liner", Vector3.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(1f, 0.12f), Color.White));
        wire.WireTip = ScreenKit.Child(node, "Tip", new Vector3(0f, 0f, -0.01f));
        wire.ColorEnd = ScreenKit.Shapes(wire.WireTip, "End", Vector3.Zero,
            Shape.Rectangle(new Vector2(-0.04f, 0f), new Vector2(0.1f, 0.18f), Color.White));
        ScreenKit.Shapes(wire.WireTip, "Plug", new Vector3(0f, 0f, -0.01f),
            Shape.Rectangle(new Vector2(0.05f, 0f), new Vector2(0.1f, 0.1f), new Color(0.75f, 0.75f, 0.7f)));
        wire.Hitbox = ScreenKit.Area(wire.WireTip, new Vector2(0.5f, 0.4f));
        return wire;
    }

    public void SetColor(Color color, Shape symbol)
    {
        WireColor = color;
        Liner!.Color = color;
        ColorBase!.Color = color;
        ColorEnd!.Color = color;
        SymbolBase!.Shapes.Clear();
        SymbolBase.Shapes.Add(symbol);
    }

    /// <summary>Draws the line to <paramref name="target"/>, or with <paramref name="reset"/> pulls the plug back to the wire's start.</summary>
    public void ResetLine(Vector2 target, bool reset = false)
    {
        var own = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (reset)
        {
            Liner!.Transform.LocalScale = Vector3.Zero;
            WireTip!.Transform.LocalRotation = 0f;
            WireTip.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
            EndWorldPos = own;
            return;
        }

        var d = target - own;
        var length = d.Length();
        if (length < 1e-4f)
        {
            ResetLine(target, reset: true);
            return;
        }

        var turn = ScreenKit.SignedAngle(Vector2.UnitX, d);
        var tip = d - (TipInset * d / length);
        WireTip!.Transform.LocalPosition = new Vector3(tip, -0.01f);
        WireTip.Transform.LocalRotation = turn;
        Liner!.Transform.LocalScale = new Vector3(length, 1f, 1f);
        Liner.Transform.LocalPosition = new Vector3(d / 2f, 0f);
        Liner.Transform.LocalRotation = turn;
        EndWorldPos = target;
    }

    public void ConnectRight(WireNode node)
    {
        var p = node.Transform.Position;
        ResetLine(new Vector2(p.X, p.Y));
    }

    protected override void OnEnable() => BaseWorldPos = new Vector2(Transform.Position.X, Transform.Position.Y);
}
