using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Screens.Tasks.Security;

/// <summary>
/// The camera screens' picture tube: a surface over the whole screen that fades to black, opens a band from its
/// middle to show the picture, and on closing shuts the band and fades away. The window backend draws it from
/// "_Center" (the band) and "_Color2" (the cover colour).
/// </summary>
public static class PictureTube
{
    public const string CenterProperty = "_Center";

    public const string ColorProperty = "_Color2";

    /// <summary>"_Center" with the band shut.</summary>
    public const float Shut = -5f;

    /// <summary>"_Center" with the picture fully shown.</summary>
    public const float Open = 0.4f;

    public const float FadeInTime = 0.25f;

    public const float LineTime = 0.1f;

    public const float OpenTime = 0.15f;

    public const float ShutTime = 0.1f;

    public const float FadeOutTime = 0.3f;

    /// <summary>The surface: a quad of <paramref name="size"/> in front of the screen's parts.</summary>
    public static MeshRenderer Build(GameObject parent, Vector2 size)
    {
        var quad = ScreenKit.Child(parent, "FillQuad", new Vector3(0f, 0f, -1f));
        var mesh = quad.AddComponent<MeshRenderer>();
        var half = size / 2f;
        mesh.Vertices = [new(-half.X, -half.Y, 0f), new(half.X, -half.Y, 0f), new(half.X, half.Y, 0f), new(-half.X, half.Y, 0f)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        mesh.Uvs = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        mesh.Shader = MeshShader.PictureTube;
        Set(mesh, Shut, Color.Clear);
        return mesh;
    }

    /// <summary>Fades to black, shows <paramref name="viewables"/>, draws the first line and opens the band (0.5 s).</summary>
    public static IEnumerator CoOpen(MeshRenderer? quad, GameObject? viewables, Func<float> deltaTime)
    {
        viewables?.SetActive(false);
        Set(quad, Shut, Color.Clear);
        for (var t = 0f; t < FadeInTime; t += deltaTime())
        {
            SetColor(quad, Color.Lerp(Color.Clear, Color.Black, 4f * t));
            yield return null;
        }

        SetColor(quad, Color.Black);
        viewables?.SetActive(true);
        for (var t = 0f; t < LineTime; t += deltaTime())
        {
            SetCenter(quad, Lerp(Shut, 0f, t / LineTime));
            yield return null;
        }

        for (var t = 0f; t < OpenTime; t += deltaTime())
        {
            SetCenter(quad, Lerp(-3f, Open, t / OpenTime));
            yield return null;
        }

        SetCenter(quad, Open);
    }

    /// <summary>Shuts the band, hides <paramref name="viewables"/> and fades the black away (0.4 s).</summary>
    public static IEnumerator CoClose(MeshRenderer? quad, GameObject? viewables, Func<float> deltaTime)
    {
        for (var t = 0f; t < ShutTime; t += deltaTime())
        {
            SetCenter(quad, Lerp(Open, Shut, t / ShutTime));
            yield return null;
        }

        SetCenter(quad, Shut);
        viewables?.SetActive(false);
        for (var t = 0f; t < FadeOutTime; t += deltaTime())
        {
            SetColor(quad, Color.Lerp(Color.Black, Color.Clear, t / FadeOutTime));
            yield return null;
        }

        SetColor(quad, Color.Clear);
    }

    public static float CenterOf(MeshRenderer quad) => quad.Properties.GetFloat(CenterProperty, Shut);

    public static Color ColorOf(MeshRenderer quad) => quad.Properties.GetColor(ColorProperty, Color.Clear);

    private static void Set(MeshRenderer? quad, float center, Color color)
    {
        SetCenter(quad, center);
        SetColor(quad, color);
    }

    private static void SetCenter(MeshRenderer? quad, float center) => quad?.Properties.SetFloat(CenterProperty, center);

    private static void SetColor(MeshRenderer? quad, Color color) => quad?.Properties.SetColor(ColorProperty, color);

    private static float Lerp(float a, float b, float u) => a + ((b - a) * Math.Clamp(u, 0f, 1f));
}
