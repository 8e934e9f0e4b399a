/*
 * Draws text renderers as textured quads, one per visible character. A layout is measured once per
 * renderer and cached until one of its inputs changes; drawing then resolves each character to a
 * face, takes its glyph from that face's atlas and places it by the layout. Quads that share an
 * atlas texture go out in one run, and atlases for fallback faces are built when a character first
 * needs them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Drawing;
using Engine.Drawing.Text;
using Raylib_cs;

namespace Engine.Raylib;

public sealed partial class RaylibRenderBackend
{
    /// <summary>Inter's glyphs first, then those of each fallback face the measurer found, in its order.</summary>
    private readonly List<GlyphAtlas> _glyphs = [];
    /// <summary>
    /// Keyed weakly by renderer, so a cached layout does not keep its renderer alive and needs no
    /// explicit removal.
    /// </summary>
    private readonly ConditionalWeakTable<TextRenderer, LaidOutText> _layouts = [];

    /// <summary>
    /// Each character goes where the measurer put it (the same layout headless code sees), drawn with the glyph of
    /// the nearest baked size, from the face the measurer took it from: the pen at the character's x on its line, the line's top at y = -line × line height.
    /// </summary>
    private void DrawText(TextRenderer renderer, Matrix3x2 local)
    {
        if (renderer.Text.Length == 0 || renderer.FontSize <= 0f)
        {
            return;
        }

        // A marquee scrolls its text by shifting the glyphs, in world units, inside whatever clips them.
        var shift = new Vector2(renderer.Properties.GetFloat("_VertexOffsetX"), renderer.Properties.GetFloat("_VertexOffsetY"));
        if (shift != Vector2.Zero)
        {
            // Multiplying on the left applies the shift before the local matrix, so it turns and
            // scales with the text.
            local = Matrix3x2.CreateTranslation(shift) * local;
        }

        var layout = LayoutOf(renderer);
        var tint = Tint(renderer);
        var pixelHeight = renderer.FontSize * ScaleOf(local);
        // Text under one pixel high is skipped: size 0.5 at a scale of 40 is 20 pixels, at a scale
        // of 1 only half a pixel.
        if (pixelHeight < 1f)
        {
            return;
        }

        // Turns baked glyph pixels into the text's own units: size 0.5 over a base size of 32
        // makes a 16 pixel glyph 0.25 wide. Glyphs of fallback faces are scaled by it too.
        var unit = renderer.FontSize / _glyphs[0].For(pixelHeight).BaseSize;
        const int Padding = GlyphAtlas.Padding;
        var characters = layout.Metrics.Characters;

        // Zero means no quad run is open yet; otherwise it is the texture of the open run.
        uint texture = 0;
        for (var i = 0; i < characters.Count; i++)
        {
            var extent = characters[i];
            if (char.IsWhiteSpace(extent.Character))
            {
                continue;
            }

            // A character its face has no glyph for is drawn as the first face's question mark,
            // and left out if that is missing as well.
            var drawn = Measurer.Resolve(extent.Character);
            if (!GlyphsOf(drawn.Face).For(pixelHeight).TryGlyph(drawn.Codepoint, out var glyph, out var rect)
                && !_glyphs[0].For(pixelHeight).TryGlyph('?', out glyph, out rect))
            {
                continue;
            }

            // With a single style run the lookup is skipped and the tint alone colours the text.
            // Styles are found by the character's place in the source string.
            var color = layout.Styles.Count > 1 && RichText.StyleAt(layout.Styles, extent.SourceIndex).Color is { } styled ? styled * tint : tint;
            var c = ToRaylib(color);
            if (c.A == 0)
            {
                continue;
            }

            // The quad starts one padding before the glyph and is two paddings larger each way, as
            // are the texture coordinates below, so texels keep their scale.
            var x = extent.X + layout.LineOffsets[extent.Line] + ((glyph.OffsetX - Padding) * unit);
            // Local y points up while glyph offsets count down, hence the subtraction; at size 0.5
            // the line with index 2 has its top at -1.
            var top = (-extent.Line * renderer.FontSize) - ((glyph.OffsetY - Padding) * unit);
            var w = (rect.Width + (2 * Padding)) * unit;
            var h = (rect.Height + (2 * Padding)) * unit;
            var tl = Vector2.Transform(new Vector2(x, top), local);
            var tr = Vector2.Transform(new Vector2(x + w, top), local);
            var br = Vector2.Transform(new Vector2(x + w, top - h), local);
            var bl = Vector2.Transform(new Vector2(x, top - h), local);
            float textureWidth = rect.Texture.Width;
            float textureHeight = rect.Texture.Height;
            var s0 = (rect.X - Padding) / textureWidth;
            var t0 = (rect.Y - Padding) / textureHeight;
            var s1 = (rect.X + rect.Width + Padding) / textureWidth;
            var t1 = (rect.Y + rect.Height + Padding) / textureHeight;

            if (texture != rect.Texture.Id || Rlgl.CheckRenderBatchLimit(4))
            {
                // A glyph on another page, or a flushed batch (which also ended the quad run): open a new run.
                if (texture != 0)
                {
                    Rlgl.End();
                }

                texture = rect.Texture.Id;
                BeginQuads(texture, 4);
            }

            // One colour call serves all four corners, which must follow the quad's outline: top
            // left, bottom left, bottom right, top right.
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(s0, t0);
            Rlgl.Vertex3f(tl.X, tl.Y, _depth);
            Rlgl.TexCoord2f(s0, t1);
            Rlgl.Vertex3f(bl.X, bl.Y, _depth);
            Rlgl.TexCoord2f(s1, t1);
            Rlgl.Vertex3f(br.X, br.Y, _depth);
            Rlgl.TexCoord2f(s1, t0);
            Rlgl.Vertex3f(tr.X, tr.Y, _depth);
        }

        if (texture != 0)
        {
            Rlgl.End();
        }
    }

    /// <summary>
    /// Adds atlases in order until the asked face exists. Fallback n sits at index n + 1, so asking
    /// for face 2 with one atlas held builds fallbacks 0 and 1. The first atlas must already be in
    /// the list, or the fallback index would start at -1.
    /// </summary>
    private GlyphAtlas GlyphsOf(int face)
    {
        var faces = Measurer.FallbackFaces;
        while (_glyphs.Count <= face && _glyphs.Count - 1 < faces.Count)
        {
            var fallback = faces[_glyphs.Count - 1];
            _glyphs.Add(new GlyphAtlas(fallback.Name, fallback.Data, _textures, system: true));
        }

        return _glyphs[face];
    }

    /// <summary>
    /// Returns the cached layout while its inputs still match, else measures again and replaces the
    /// entry. Plain text gets one style run, so the drawing code can treat both kinds alike.
    /// </summary>
    private LaidOutText LayoutOf(TextRenderer renderer)
    {
        if (_layouts.TryGetValue(renderer, out var cached) && cached.Matches(renderer))
        {
            return cached;
        }

        var metrics = Measurer.Measure(renderer.Text, renderer.FontSize, renderer.MaxWidth, renderer.RichText);
        var styles = renderer.RichText ? RichText.Styles(renderer.Text) : [new TextStyleRun(0, null, null)];
        var layout = new LaidOutText(renderer.Text, renderer.FontSize, renderer.MaxWidth, renderer.RichText, renderer.Alignment, metrics, styles, LineOffsets(metrics, renderer.Alignment));
        _layouts.AddOrUpdate(renderer, layout);
        return layout;
    }

    /// <summary>How far each line moves right of the origin for the alignment (0, minus half its width, or minus its width).</summary>
    internal static float[] LineOffsets(TextMetrics metrics, TextAlignment alignment)
    {
        // At least one entry, so text without lines still gives a valid array; left alignment
        // returns it as zeros.
        var offsets = new float[Math.Max(1, metrics.LineCount)];
        if (alignment == TextAlignment.Left)
        {
            return offsets;
        }

        var widths = new float[offsets.Length];
        foreach (var extent in metrics.Characters)
        {
            // Whitespace does not count towards the width, so trailing spaces do not push a
            // centred or right-aligned line aside.
            if (!char.IsWhiteSpace(extent.Character) && extent.Line < widths.Length)
            {
                widths[extent.Line] = Math.Max(widths[extent.Line], extent.X + extent.Width);
            }
        }

        for (var i = 0; i < offsets.Length; i++)
        {
            // A line whose last visible character ends at 3 moves by -1.5 when centred and by -3
            // when right-aligned.
            offsets[i] = alignment == TextAlignment.Center ? -widths[i] / 2f : -widths[i];
        }

        return offsets;
    }

    private sealed record LaidOutText(
        string Text,
        float FontSize,
        float MaxWidth,
        bool RichText,
        TextAlignment Alignment,
        TextMetrics Metrics,
        IReadOnlyList<TextStyleRun> Styles,
        float[] LineOffsets)
    {
        /// <summary>
        /// Compares every input the layout was built from; a new input to measuring or alignment
        /// has to be added here, or stale layouts would be drawn. Tint is absent because it is
        /// applied at drawing time.
        /// </summary>
        public bool Matches(TextRenderer renderer) =>
            (ReferenceEquals(Text, renderer.Text) || Text == renderer.Text)
            && FontSize == renderer.FontSize
            && MaxWidth == renderer.MaxWidth
            && RichText == renderer.RichText
            && Alignment == renderer.Alignment;
    }
}
