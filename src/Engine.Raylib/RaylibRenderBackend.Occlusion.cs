using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Drawing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sparing the pixels that opaque shapes hide. On a software renderer a frame's cost is the pixels it shades, and a
/// ship under a console screen, a room under its furniture or a panel under its face is shaded and then covered. So a
/// view first draws its opaque shapes (every vertex and texture alpha whole) from the nearest back, writing depth,
/// and then everything else in its usual order behind a depth test: each pixel of an opaque shape is shaded once,
/// and nothing that an opaque shape nearer than it covers is shaded at all. The picture is the painter's one, as an
/// opaque pixel replaces whatever lay under it whatever its blend. Each renderer takes the next depth in drawing
/// order, and each shape of a shape renderer one of its own (its shapes draw in order). A change here is re-tested
/// by the backend's window tests and the light's (the shadow camera draws through the same views).
/// </summary>
public sealed partial class RaylibRenderBackend
{
    // The opaque pass writes whole colours: no texture to sample and nothing to blend, which is about half the cost
    // of a pixel on llvmpipe.
    private const string FlatColourFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const float DepthStep = 1f / (1 << 20);

    private const int MaxDepthUnits = (1 << 20) - 2;

    /// <summary>The z of everything drawn without the depth test: inside the projection's depth range.</summary>
    private const float FlatDepth = -0.5f;

    /// <summary>The vertex z the emitting code writes; set per renderer and per shape while a view draws.</summary>
    private static float _depth = FlatDepth;

    /// <summary>The depth units used so far in the target being drawn; -1 while its depths cannot be trusted.</summary>
    private int _depthUnits;

    /// <summary>The depth units the screen's views have used since the screen was cleared.</summary>
    private int _screenDepthUnits;

    private Shader _flatColour;
    private bool _flatColourTried;

    /// <summary>Whether views draw their opaque shapes first to spare the pixels they hide (on unless switched off).</summary>
    internal bool Occlusion { get; set; } = true;

    /// <summary>True for a shape renderer the opaque pass draws something of: a shape whose colour and tint are whole.</summary>
    private static bool HasOpaqueShape(Renderer renderer)
    {
        if (renderer is not ShapeRenderer shapes || NeedsOwnState(shapes))
        {
            return false;
        }

        var tint = Tint(shapes);
        for (var i = 0; i < shapes.Shapes.Count; i++)
        {
            if (ToRaylib(shapes.Shapes[i].Color * tint).A == 255)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The depths a renderer takes: one, or one per shape for a shape renderer.</summary>
    private static int DepthUnitsOf(Renderer renderer) => renderer is ShapeRenderer shapes ? Math.Max(1, shapes.Shapes.Count) : 1;

    /// <summary>
    /// The vertex z of depth unit <paramref name="unit"/>: the projection keeps z from -1 (far) to 0 (near), so each
    /// unit is a step nearer than the one before; steps of 2^-20 stay apart in a 24-bit depth buffer.
    /// </summary>
    private static float DepthOf(int unit) => -1f + ((unit + 1) * DepthStep);

    /// <summary>
    /// The opaque shapes of the view's items from the nearest back, writing depth, each at its unit (the units before
    /// <paramref name="end"/> counted back through the items); leaves the depth test on and depth writes off.
    /// </summary>
    private void DrawOpaquePass(IReadOnlyList<RenderItem> items, Matrix3x2 worldToPixels, int width, int height, int end)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        var flat = UseFlatColour();

        Rect? scissor = null;
        var unit = end;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            unit -= DepthUnitsOf(item.Renderer);
            if (item.Renderer is not ShapeRenderer shapes || NeedsOwnState(shapes))
            {
                continue;
            }

            if (item.Clip != scissor)
            {
                SetScissor(item.Clip, worldToPixels, width, height);
                scissor = item.Clip;
            }

            var m = item.LocalToWorld;
            var local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) * worldToPixels;
            DrawOpaqueShapes(shapes, local, unit);
        }

        if (scissor != null)
        {
            Rl.EndScissorMode();
        }

        Rlgl.DrawRenderBatchActive();
        if (flat)
        {
            Rl.EndShaderMode();
        }

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
    }

    /// <summary>Draws the renderer's opaque shapes from its last back to its first, shape k at unit <paramref name="unit"/> + k.</summary>
    private void DrawOpaqueShapes(ShapeRenderer renderer, Matrix3x2 local, int unit)
    {
        var tint = Tint(renderer);
        if (ToRaylib(tint).A != 255)
        {
            return;
        }

        var cached = TessellatedFor(renderer, local);
        var points = CollectionsMarshal.AsSpan(cached.Points);
        for (var i = cached.Count - 1; i >= 0; i--)
        {
            var color = ToRaylib(cached.Shapes[i].Color * tint);
            if (color.A == 255)
            {
                _depth = DepthOf(unit + i);
                var start = i == 0 ? 0 : cached.Ends[i - 1];
                EmitTriangles(points[start..cached.Ends[i]], local, color, _textures.WhiteTexture.Id, _textures.WhiteS, _textures.WhiteT);
            }
        }
    }

    /// <summary>Switches to the flat-colour shader; false where it did not compile (the default one draws the same).</summary>
    private bool UseFlatColour()
    {
        if (!_flatColourTried)
        {
            _flatColourTried = true;
            _flatColour = Rl.LoadShaderFromMemory(null, FlatColourFragment);
        }

        if (!Rl.IsShaderValid(_flatColour) || _flatColour.Id == Rlgl.GetShaderIdDefault())
        {
            return false;
        }

        Rl.BeginShaderMode(_flatColour);
        return true;
    }

    private void UnloadFlatColour()
    {
        if (_flatColourTried && _flatColour.Id != 0 && _flatColour.Id != Rlgl.GetShaderIdDefault())
        {
            Rl.UnloadShader(_flatColour);
        }
    }
}
