using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects;

/// <summary>
/// Keeps the shadow camera and the quad that shows its picture matched to the main camera: once a second, when the
/// main camera's view has changed in any way (aspect, orthographic size or pixel size), the shadow camera takes its
/// aspect and size and the quad its view's width and height.
/// </summary>
public sealed class ShadowCollab : Behaviour
{
    /// <summary>The render texture the shadow camera draws into and the quad shows.</summary>
    public const string ShadowTextureId = "VisionShadow";

    /// <summary>Where the quad sits in front of the main camera: nearer than the world, farther than the HUD.</summary>
    public const float QuadLocalZ = -2f;

    // One wait object serves every second of the match: the check runs for as long as the view exists.
    private readonly WaitForSeconds _second = new(1f);
    private float _oldAspect;
    private float _oldSize;
    private int _oldPixelWidth;
    private int _oldPixelHeight;

    /// <summary>The shadow camera.</summary>
    public Camera? ShadowCamera { get; set; }

    /// <summary>The quad that shows the shadow picture over the world.</summary>
    public MeshRenderer? ShadowQuad { get; set; }

    /// <summary>The main camera's aspect ratio at the last copy; 0 before the first.</summary>
    public float OldAspect => _oldAspect;

    /// <summary>
    /// Builds the vision shadow under <paramref name="mainCamera"/>: the shadow camera drawing the light layer into
    /// <see cref="ShadowTextureId"/>, and the quad that lays that picture over the world. The main camera stops
    /// showing the light layer itself.
    /// </summary>
    public static ShadowCollab Create(Camera mainCamera)
    {
        var world = mainCamera.World;
        mainCamera.CullingMask &= ~(1 << LightSource.LightLayer);

        var shadowObject = new GameObject(world, "ShadowCamera");
        shadowObject.Transform.SetParent(mainCamera.Transform, worldPositionStays: false);
        var shadowCamera = shadowObject.AddComponent<Camera>();
        shadowCamera.RenderTarget = ShadowTextureId;
        shadowCamera.Depth = mainCamera.Depth - 1;
        shadowCamera.OrthographicSize = mainCamera.OrthographicSize;
        shadowObject.AddComponent<ShadowCamera>();

        var quadObject = new GameObject(world, "ShadowQuad");
        quadObject.Transform.SetParent(mainCamera.Transform, worldPositionStays: false);
        quadObject.Transform.LocalPosition = new Vector3(0f, 0f, QuadLocalZ);
        var quad = quadObject.AddComponent<MeshRenderer>();
        quad.Vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)];
        quad.Uvs = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        quad.Triangles = [0, 2, 1, 0, 3, 2];
        quad.Properties.SetTexture("_MainTex", ShadowTextureId);

        var collab = mainCamera.GameObject.AddComponent<ShadowCollab>();
        collab.ShadowCamera = shadowCamera;
        collab.ShadowQuad = quad;
        collab.CopyFrom(mainCamera);
        return collab;
    }

    protected override void OnEnable() => StartCoroutine(CoMatchMainCamera());

    private IEnumerator CoMatchMainCamera()
    {
        var main = Camera.Main;
        while (true)
        {
            // A zoom or a resize that keeps the aspect must reach the shadow too, or the shadows drift off their walls.
            if (main != null && (main.Aspect != _oldAspect || main.OrthographicSize != _oldSize
                || main.PixelWidth != _oldPixelWidth || main.PixelHeight != _oldPixelHeight))
            {
                CopyFrom(main);
            }

            yield return _second;
        }
    }

    private void CopyFrom(Camera main)
    {
        _oldAspect = main.Aspect;
        var size = main.OrthographicSize;
        _oldSize = size;
        _oldPixelWidth = main.PixelWidth;
        _oldPixelHeight = main.PixelHeight;
        if (ShadowCamera != null)
        {
            // The same pixel size gives the same aspect ratio and a texel for every screen pixel.
            ShadowCamera.RenderTargetWidth = main.PixelWidth;
            ShadowCamera.RenderTargetHeight = main.PixelHeight;
            ShadowCamera.OrthographicSize = size;
        }

        if (ShadowQuad != null)
        {
            // A zero depth scale, which would make the quad's matrix singular, serves no purpose in a flat view.
            ShadowQuad.Transform.LocalScale = new Vector3(2f * size * _oldAspect, 2f * size, 1f);
        }
    }
}
