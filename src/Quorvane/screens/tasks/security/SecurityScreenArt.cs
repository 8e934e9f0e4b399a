using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Screens.Tasks.Security;

/// <summary>The camera screens' parts: the monitor frame, the viewports that show a feed or static, and their captions.</summary>
public static class SecurityScreenArt
{
    public const string MainTexture = "_MainTex";

    /// <summary>The caption over a feed that communications sabotage has cut.</summary>
    public const string SabotageCaption = "[ COMMS SABOTAGED ]";

    /// <summary>The caption of a screen on a map without cameras.</summary>
    public const string NoCameraCaption = "[ NO SIGNAL ]";

    public static readonly Color Bezel = new(0.14f, 0.15f, 0.17f);

    public static readonly Color Glass = new(0.02f, 0.03f, 0.03f);

    public static readonly Color CaptionColor = new(1f, 0.25f, 0.2f);

    /// <summary>The monitor housing behind everything.</summary>
    public static void Frame(GameObject root, Vector2 size)
    {
        ScreenKit.Shapes(root, "Frame", new Vector3(0f, 0f, 0.5f),
            Shape.Rectangle(Vector2.Zero, size + new Vector2(0.5f), Bezel),
            Shape.Rectangle(Vector2.Zero, size + new Vector2(0.5f), MinigameArt.PanelFrame, filled: false, thickness: 0.12f),
            Shape.Rectangle(Vector2.Zero, size, Glass));
    }

    /// <summary>A textured quad of <paramref name="size"/> that shows a feed or the static.</summary>
    public static MeshRenderer Viewport(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var holder = ScreenKit.Child(parent, name, new Vector3(position, -0.1f));
        var mesh = holder.AddComponent<MeshRenderer>();
        var half = size / 2f;
        mesh.Vertices = [new(-half.X, -half.Y, 0f), new(half.X, -half.Y, 0f), new(half.X, half.Y, 0f), new(-half.X, half.Y, 0f)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        mesh.Uvs = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        ScreenKit.Shapes(holder, "Rim", new Vector3(0f, 0f, 0.05f),
            Shape.Rectangle(Vector2.Zero, size + new Vector2(0.08f), MinigameArt.PanelFrame));
        return mesh;
    }

    /// <summary>The caption over a viewport, hidden until the feed is cut.</summary>
    public static TextRenderer Caption(MeshRenderer viewport, string text, float size)
    {
        var caption = ScreenKit.Text(viewport.GameObject, "SabText", new Vector3(0f, size * 0.5f, -0.05f), text, size);
        caption.Color = CaptionColor;
        caption.GameObject.SetActive(false);
        return caption;
    }

    /// <summary>The live picture: the feed's render target.</summary>
    public static void ShowFeed(MeshRenderer viewport, string? texture)
    {
        viewport.Properties.SetPixelTexture(MainTexture, null);
        viewport.Properties.SetTexture(MainTexture, texture);
    }

    /// <summary>The static material: the noise, and no feed texture.</summary>
    public static void ShowStatic(MeshRenderer viewport, FeedStatic noise)
    {
        viewport.Properties.SetTexture(MainTexture, null);
        viewport.Properties.SetPixelTexture(MainTexture, noise.Texture);
    }

    public static bool ShowsStatic(MeshRenderer viewport) => viewport.Properties.GetPixelTexture(MainTexture) != null;

    /// <summary>The feed texture a viewport shows, or null while it shows static.</summary>
    public static string? FeedOf(MeshRenderer viewport) => viewport.Properties.GetTexture(MainTexture);

    /// <summary>
    /// A camera that films the world for a feed: into the texture <paramref name="id"/>, leaving out the main camera's
    /// own children (the HUD and this screen) and the layers the main camera leaves out.
    /// </summary>
    public static Camera FeedCamera(GameObject parent, string name, string id, int width, int height)
    {
        var holder = new GameObject(parent.World, name);
        holder.Transform.SetParent(parent.Transform, worldPositionStays: true);
        var camera = holder.AddComponent<Camera>();
        camera.RenderTarget = id;
        camera.RenderTargetWidth = width;
        camera.RenderTargetHeight = height;
        camera.BackgroundColor = Color.Black;
        camera.Depth = -10;
        if (Camera.Main is { } main)
        {
            camera.CullingMask = main.CullingMask;
            camera.ExcludedRoot = main.Transform;
        }

        return camera;
    }

    /// <summary>The localised name of a camera, or its own name when it has no known key.</summary>
    public static string NameOf(Quorvane.Game.Ship.Objects.SurvCamera camera)
    {
        if (!string.IsNullOrEmpty(camera.NewName)
            && Enum.TryParse<Core.Localisation.StringNames>(camera.NewName, out var key)
            && Enum.IsDefined(key) && (int)key > 0)
        {
            return Kit.ScreenKit.Tr(key);
        }

        return camera.CamName;
    }
}
