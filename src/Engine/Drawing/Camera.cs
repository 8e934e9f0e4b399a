using System.Numerics;
using Engine.Core;

namespace Engine.Drawing;

/// <summary>
/// An orthographic, y-up camera looking along +z from its transform's position; it shows
/// <see cref="OrthographicSize"/> world units above and below its centre. A camera with a
/// <see cref="RenderTarget"/> draws into that texture (by id) instead of the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize { get; set; } = 3f;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public int Depth { get; set; }

    /// <summary>Bit n set shows layer n; all layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Whether to clear to <see cref="BackgroundColor"/> before drawing.</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>The id of the texture this camera draws into, or null for the screen.</summary>
    public string? RenderTarget { get; set; }

    public int RenderTargetWidth { get; set; } = 256;

    public int RenderTargetHeight { get; set; } = 256;

    /// <summary>
    /// Renderers at or under this transform are left out of this camera's view: a camera that films the world for a
    /// screen hung under the main camera would otherwise film that screen and the HUD too.
    /// </summary>
    public Transform? ExcludedRoot { get; set; }

    /// <summary>
    /// The main camera of <see cref="World.Current"/>: the first active, enabled camera tagged "MainCamera", else the
    /// first one that draws to the screen; null when there is none.
    /// </summary>
    public static Camera? Main => FindMain(World.Current);

    public int PixelWidth => RenderTarget == null ? World.ScreenWidth : RenderTargetWidth;

    public int PixelHeight => RenderTarget == null ? World.ScreenHeight : RenderTargetHeight;

    public float Aspect => PixelHeight == 0 ? 1f : PixelWidth / (float)PixelHeight;

    /// <summary>The visible world area.</summary>
    public Rect ViewRect
    {
        get
        {
            var center = Transform.Position;
            var height = OrthographicSize * 2f;
            return Rect.FromCenter(new Vector2(center.X, center.Y), new Vector2(height * Aspect, height));
        }
    }

    /// <summary>Pixels from the top-left corner (y down) to world space.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 pixels)
    {
        var view = ViewRect;
        var u = PixelWidth == 0 ? 0.5f : pixels.X / PixelWidth;
        var v = PixelHeight == 0 ? 0.5f : pixels.Y / PixelHeight;
        return new Vector2(view.X + (u * view.Width), view.Y + ((1f - v) * view.Height));
    }

    /// <summary>World space to pixels from the top-left corner (y down).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var view = ViewRect;
        var u = view.Width == 0 ? 0.5f : (world.X - view.X) / view.Width;
        var v = view.Height == 0 ? 0.5f : (world.Y - view.Y) / view.Height;
        return new Vector2(u * PixelWidth, (1f - v) * PixelHeight);
    }

    public bool ShowsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Whether this camera draws <paramref name="renderer"/>'s layer and the renderer lies outside <see cref="ExcludedRoot"/>.</summary>
    public bool Shows(Renderer renderer, int layer) =>
        ShowsLayer(layer) && (ExcludedRoot is not { } root || !renderer.Transform.IsChildOf(root));

    /// <summary>A destroyed camera's texture goes back to the backend, so screens that make feeds leak no GPU memory.</summary>
    protected override void OnDestroy()
    {
        if (RenderTarget is { } id && World.RenderBackend is IRenderTargetBackend targets)
        {
            targets.ReleaseRenderTarget(id);
        }

        base.OnDestroy();
    }

    // A scratch list per thread: worlds step on one thread each, and the lookup runs every frame for arrows and
    // screens, so it must not allocate.
    [ThreadStatic]
    private static List<Camera>? _scratch;

    internal static Camera? FindMain(World world)
    {
        var cameras = _scratch ??= [];
        cameras.Clear();
        world.CollectObjectsOfType(cameras);
        Camera? fallback = null;
        foreach (var camera in cameras)
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }

            if (camera.GameObject.CompareTag(MainCameraTag))
            {
                cameras.Clear();
                return camera;
            }

            if (fallback == null && camera.RenderTarget == null)
            {
                fallback = camera;
            }
        }

        cameras.Clear();
        return fallback;
    }
}
