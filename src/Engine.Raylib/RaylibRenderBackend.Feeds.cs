using System.Numerics;
using Engine.Diagnostics;
using Engine.Drawing;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

public sealed partial class RaylibRenderBackend : IRenderTargetBackend
{
    /// <summary>The float property that opens the picture tube's band.</summary>
    public const string TubeCenterProperty = "_Center";

    /// <summary>The colour property the picture tube covers the closed part with.</summary>
    public const string TubeColorProperty = "_Color2";

    /// <summary>The float property of a line strip's sweep, 0..1 along the line (its second texture coordinate).</summary>
    public const string FadeProperty = "_Fade";

    /// <summary>How far behind the sweep's head a line strip fades to its dimmest, as a share of the line.</summary>
    internal const float FadeTail = 0.85f;

    /// <summary>The dimmest a swept line gets: the whole trace stays readable.</summary>
    internal const float FadeFloor = 0.25f;

    private readonly List<string> _releasedTargets = [];

    /// <summary>Render-target textures held on the GPU.</summary>
    public int RenderTargetCount => _renderTargets.Count;

    /// <summary>True while the texture of render target <paramref name="id"/> is held.</summary>
    public bool HasRenderTarget(string id) => _renderTargets.ContainsKey(id);

    public void ReleaseRenderTarget(string id)
    {
        if (!_disposed && _renderTargets.ContainsKey(id) && !_releasedTargets.Contains(id))
        {
            _releasedTargets.Add(id);
        }
    }

    /// <summary>
    /// Unloads the released targets at the start of a frame, where the GL context is current, keeping any that a
    /// camera of this frame still draws into (a new camera that took over the id).
    /// </summary>
    private void UnloadReleasedTargets(IReadOnlyList<RenderView> views)
    {
        for (var r = _releasedTargets.Count - 1; r >= 0; r--)
        {
            var id = _releasedTargets[r];
            var used = false;
            for (var v = 0; v < views.Count && !used; v++)
            {
                used = string.Equals(views[v].Camera.RenderTarget, id, StringComparison.Ordinal);
            }

            if (!used && _renderTargets.Remove(id, out var target))
            {
                Rl.UnloadRenderTexture(target);
                Log.Info($"RaylibRenderBackend: released the render target \"{id}\"");
            }

            _releasedTargets.RemoveAt(r);
        }
    }

    /// <summary>The picture tube over the mesh's bounds: the two closed parts in "_Color2" and, while the band is thin, its glowing edges.</summary>
    private void DrawPictureTube(MeshRenderer mesh, Matrix3x2 local)
    {
        var vertices = mesh.Vertices;
        if (vertices.Length == 0)
        {
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }

        var open = TubeOpening(mesh.Properties.GetFloat(TubeCenterProperty, -5f));
        var cover = mesh.Properties.GetColor(TubeColorProperty, Engine.Drawing.Color.Clear) * mesh.Color;
        var middle = (min.Y + max.Y) / 2f;
        var half = (max.Y - min.Y) / 2f * open;
        var color = ToRaylib(cover);
        FillLocal(new Rect(min.X, middle + half, max.X - min.X, max.Y - (middle + half)), local, color);
        FillLocal(new Rect(min.X, min.Y, max.X - min.X, middle - half - min.Y), local, color);

        // A thin band glows like a tube's first line; the glow goes as the band opens.
        if (open > 0f && open < 1f && cover.A > 0f)
        {
            var glow = new Engine.Drawing.Color(0.85f, 0.95f, 1f, cover.A * (1f - open));
            var edge = Math.Max(0.01f, (max.Y - min.Y) * 0.01f);
            FillLocal(new Rect(min.X, middle + half - edge, max.X - min.X, edge), local, ToRaylib(glow));
            FillLocal(new Rect(min.X, middle - half, max.X - min.X, edge), local, ToRaylib(glow));
        }
    }

    /// <summary>The band's share of the tube's half-height for a "_Center" value: closed up to -0.1, full from 0.4.</summary>
    internal static float TubeOpening(float center) => Math.Clamp((center + 0.1f) / 0.5f, 0f, 1f);

    /// <summary>How bright a swept line is at <paramref name="along"/> (0..1) with its head at <paramref name="fade"/>.</summary>
    internal static float SweepBrightness(float along, float fade)
    {
        var behind = fade - along;
        if (behind < 0f)
        {
            behind += 1f;
        }

        return Math.Max(FadeFloor, 1f - (behind / FadeTail));
    }

    private void FillLocal(Rect rect, Matrix3x2 local, Raylib_cs.Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
        {
            return;
        }

        EmitTexturedQuad(new NamedTexture(_textures.WhiteTexture, _textures.WhiteS, _textures.WhiteT, _textures.WhiteS, _textures.WhiteT), local, rect, 0f, 0f, 1f, 1f, color);
    }
}
