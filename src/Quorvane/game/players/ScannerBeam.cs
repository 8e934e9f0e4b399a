using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Game.Players;

/// <summary>The medical scanner's green line sweeping up and down over a player, drawn by code.</summary>
public sealed class ScannerBeam : Behaviour
{
    /// <summary>Seconds for one sweep from the feet to the head and back.</summary>
    public const float SweepSeconds = 1.2f;

    public const float Height = 0.9f;

    public static readonly Color BeamColor = Color.FromBytes(0x3C, 0xE8, 0x5A, 0xC0);

    private ShapeRenderer? _line;
    private float _time;

    /// <summary>True when the beam's glow leans to the right, opposite to the body's facing.</summary>
    public bool Mirrored { get; private set; }

    /// <summary>The line's height over the player's feet at this point of the sweep.</summary>
    public float LineY => -0.45f + (Height * (0.5f - (0.5f * MathF.Cos(2f * MathF.PI * _time / SweepSeconds))));

    /// <summary>Starts the sweep again from the feet.</summary>
    public void Restart(bool mirrored)
    {
        _time = 0f;
        Mirrored = mirrored;
        Draw();
    }

    protected override void Awake()
    {
        base.Awake();
        _line = GameObject.AddComponent<ShapeRenderer>();
        Draw();
    }

    protected override void Update()
    {
        _time = (_time + Time.DeltaTime) % SweepSeconds;
        Draw();
    }

    private void Draw()
    {
        if (_line == null)
        {
            return;
        }

        var y = LineY;
        var lean = Mirrored ? 0.05f : -0.05f;
        _line.SetShape(Shape.Line(new Vector2(-0.4f, y), new Vector2(0.4f, y + lean), BeamColor, 0.06f));
    }
}
