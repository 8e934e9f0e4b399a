using System.Numerics;
using Engine.Drawing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

public sealed partial class RaylibRenderBackend
{
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // Raylib's default vertex shader hands the texture coordinate and colour on unchanged; the light's texture
    // coordinates are offsets from its centre in world units, so their length is the distance from the light.
    private const string LightEdgeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform float lightRadius;
        uniform float edgeFraction;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragTexCoord);
            float inner = lightRadius * (1.0 - edgeFraction);
            float a = 1.0 - smoothstep(inner, max(lightRadius, inner + 0.0001), d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    /// <summary>True while a camera draws into its render texture, in <see cref="BeginCoverageBlend"/>'s blend.</summary>
    private bool _intoTexture;

    private Shader _lightEdge;
    private int _lightRadiusLocation = -1;
    private int _edgeFractionLocation = -1;
    private bool _lightEdgeTried;

    /// <summary>Whether the edge shader compiled; without it the fan is drawn with a hard rim at its outline.</summary>
    internal bool HasLightEdgeShader => _lightEdgeTried && _lightRadiusLocation >= 0;

    /// <summary>True for renderers that cannot share the atlas batch: another blend or a shader of their own.</summary>
    private static bool NeedsOwnState(Renderer renderer) =>
        renderer.Blend != Engine.Drawing.BlendMode.Alpha || renderer is MeshRenderer { Shader: not MeshShader.Plain };

    /// <summary>
    /// Draws one renderer in its own blend and shader state. The batch so far is flushed first and this draw is
    /// flushed before the state is restored, so the renderers around it keep batching on the atlas. A shape renderer's
    /// shapes take depth units from <paramref name="unit"/> on (none when -1); none of them is drawn in the opaque pass.
    /// </summary>
    private void DrawWithOwnState(RenderItem item, Matrix3x2 local, int unit)
    {
        Rlgl.DrawRenderBatchActive();
        var renderer = item.Renderer;
        var erase = renderer.Blend == Engine.Drawing.BlendMode.EraseAlpha;
        if (erase)
        {
            // The colour underneath stays; only the alpha the renderer covers is taken away.
            Rlgl.SetBlendFactorsSeparate(GlZero, GlOne, GlZero, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Rl.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        }

        var shaded = renderer is MeshRenderer { Shader: MeshShader.LightEdge } && UseLightEdge(renderer);
        switch (renderer)
        {
            case MeshRenderer mesh:
                DrawMesh(mesh, local, rawUvs: shaded);
                break;
            case SpriteRenderer sprite:
                DrawSprite(sprite, local);
                break;
            case ShapeRenderer shapes:
                DrawShapes(shapes, local, unit, skipOpaque: false);
                break;
            case TextRenderer text:
                DrawText(text, local);
                break;
        }

        Rlgl.DrawRenderBatchActive();
        if (shaded)
        {
            Rl.EndShaderMode();
        }

        if (erase)
        {
            Rl.EndBlendMode();
            if (_intoTexture)
            {
                BeginCoverageBlend();
            }
        }
    }

    /// <summary>
    /// Ordinary transparency with alpha composited as coverage too (one, one minus source alpha), so a texture drawn
    /// into keeps the opacity of what covers it. The batch must have been flushed; <c>Rl.EndBlendMode</c> ends it.
    /// </summary>
    private static void BeginCoverageBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    private bool UseLightEdge(Renderer renderer)
    {
        if (!_lightEdgeTried)
        {
            _lightEdgeTried = true;
            _lightEdge = Rl.LoadShaderFromMemory(null, LightEdgeFragment);
            if (Rl.IsShaderValid(_lightEdge) && _lightEdge.Id != Rlgl.GetShaderIdDefault())
            {
                _lightRadiusLocation = Rl.GetShaderLocation(_lightEdge, "lightRadius");
                _edgeFractionLocation = Rl.GetShaderLocation(_lightEdge, "edgeFraction");
            }
        }

        if (_lightRadiusLocation < 0)
        {
            return false;
        }

        Rl.BeginShaderMode(_lightEdge);
        Rl.SetShaderValue(_lightEdge, _lightRadiusLocation, renderer.Properties.GetFloat("_LightRadius", float.MaxValue), ShaderUniformDataType.Float);
        Rl.SetShaderValue(_lightEdge, _edgeFractionLocation, MeshRenderer.LightEdgeFraction, ShaderUniformDataType.Float);
        return true;
    }

    private void UnloadShaders()
    {
        if (_lightEdgeTried && _lightEdge.Id != 0 && _lightEdge.Id != Rlgl.GetShaderIdDefault())
        {
            Rl.UnloadShader(_lightEdge);
        }
    }
}
