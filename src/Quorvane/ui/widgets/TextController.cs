/*
 * Turns a string into a pair of pixel textures and hands them to a mesh renderer, which it also
 * sizes and places. Update drives it: it finds the renderer, hides it for empty text, calls
 * Rebuild when the text or colour differs from what was last drawn, and then fits the transform.
 * Rebuild forgets the remembered scale, so the transform step after it in the same update also
 * runs for the new texture size.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Color = Engine.Drawing.Color;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// A block of monospaced text drawn from two small run-time textures: one character code per pixel (code = red
/// × 256) and one colour per character, top row first on screen. The textures are rebuilt only when the text or
/// the colour changes.
/// </summary>
public sealed class TextController : Behaviour
{
    public const string InputTexProperty = "_InputTex";
    public const string ColorTexProperty = "_ColorTex";

    /// <summary>A space's code in the codes texture.</summary>
    public static readonly Color SpaceCode = new(0.125f, 0f, 0f, 1f);

    private string? _displaying;
    private Color _lastColor;
    /// <summary>
    /// Negative infinity differs from any finite Scale, so it forces the next transform step.
    /// </summary>
    private float _scale = float.NegativeInfinity;

    public float Scale { get; set; } = 1f;

    public string? Text { get; set; }

    public Color Color { get; set; } = Color.White;

    public Vector3 Offset { get; set; }

    /// <summary>Places the block's top-left corner at <see cref="Offset"/>.</summary>
    public bool TopAligned { get; set; }

    public PixelTexture? Texture { get; private set; }

    public PixelTexture? ColorTexture { get; private set; }

    public MeshRenderer? Rend { get; set; }

    protected override void Update()
    {
        // Unless a renderer was assigned, it is looked up here, and again on later updates while
        // none is found.
        Rend ??= GetComponent<MeshRenderer>();
        if (Rend == null)
        {
            return;
        }

        if (string.IsNullOrEmpty(Text))
        {
            Rend.Visible = false;
            return;
        }

        if (_displaying == null || !string.Equals(_displaying, Text, StringComparison.Ordinal) || Color != _lastColor)
        {
            Rebuild(Rend, Text);
        }

        if (Scale != _scale && Texture != null)
        {
            _scale = Scale;
            // One character cell is Scale units wide and high: a 3 × 2 texture at Scale 0.5 gives
            // a block of 1.5 × 1.
            Transform.LocalScale = new Vector3(Scale * Texture.Width, Scale * Texture.Height, Scale);
            if (TopAligned)
            {
                // The position is the block's centre, so half its size is added to reach it from
                // the top-left corner.
                Transform.LocalPosition = new Vector3(Offset.X + (Scale * Texture.Width * 0.5f), Offset.Y - (Scale * Texture.Height * 0.5f), Offset.Z);
            }
        }
    }

    private void Rebuild(MeshRenderer rend, string text)
    {
        // The grid is measured before drawing: "ab\ncde" needs 3 × 2 pixels, and a trailing
        // newline adds an empty row.
        var width = 0;
        var line = 0;
        var height = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                height++;
                line = 0;
            }
            else
            {
                // Carriage returns take room in the count though they are never drawn.
                line++;
                width = Math.Max(width, line);
            }
        }

        // Text made of newlines alone has width 0, but the textures need at least one column.
        width = Math.Max(1, width);
        if (Texture == null || ColorTexture == null)
        {
            Texture = new PixelTexture(width, height);
            ColorTexture = new PixelTexture(width, height);
        }
        else if (Texture.Width != width || Texture.Height != height)
        {
            Texture.Resize(width, height);
            ColorTexture.Resize(width, height);
        }

        ColorTexture.Fill(Color);
        Texture.Fill(SpaceCode);
        var x = 0;
        // Row 0 is the bottom one, so the first line goes to height - 1 and each newline steps
        // down.
        var y = height - 1;
        foreach (var c in text)
        {
            if (c == '\r')
            {
                continue;
            }

            if (c == '\n')
            {
                y--;
                x = 0;
                continue;
            }

            Texture.SetPixel(x, y, new Color(c / 256f, 0f, 0f, 1f));
            ColorTexture.SetPixel(x, y, Color);
            x++;
        }

        Texture.Apply();
        ColorTexture.Apply();
        rend.Visible = true;
        rend.Properties.SetPixelTexture(InputTexProperty, Texture);
        rend.Properties.SetPixelTexture(ColorTexProperty, ColorTexture);
        _scale = float.NegativeInfinity;
        _displaying = text;
        _lastColor = Color;
    }
}
