using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Screens.Tasks.Security;

/// <summary>
/// The snow a dead feed shows: a small grey noise texture redrawn every other frame. It draws from its own
/// generator, so a screen's static never moves the game's random draws.
/// </summary>
public sealed class FeedStatic : Behaviour
{
    public const int Width = 64;

    public const int Height = 44;

    private uint _state = 0x9E3779B9u;
    private int _frame;

    /// <summary>The noise, given to a viewport as its "_MainTex" while it shows static.</summary>
    public PixelTexture Texture { get; } = new(Width, Height);

    /// <summary>How many times the noise has been redrawn.</summary>
    public int Redraws { get; private set; }

    public void Redraw()
    {
        for (var y = 0; y < Height; y++)
        {
            // Rows share a faint band that rolls upwards, as a lost signal's picture does.
            var band = ((y + Redraws) % Height) < 4 ? 0.18f : 0f;
            for (var x = 0; x < Width; x++)
            {
                var grey = Math.Min(1f, (Next() / (float)uint.MaxValue * 0.75f) + band);
                Texture.SetPixel(x, y, new Color(grey, grey, grey));
            }
        }

        Texture.Apply();
        Redraws++;
    }

    protected override void Awake()
    {
        base.Awake();
        _state ^= (uint)InstanceId * 2654435761u;
        Redraw();
    }

    protected override void Update()
    {
        base.Update();
        if ((++_frame & 1) == 0)
        {
            Redraw();
        }
    }

    private uint Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x == 0 ? 1u : x;
        return _state;
    }
}
