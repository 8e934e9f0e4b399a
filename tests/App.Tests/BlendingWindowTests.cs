using System.Numerics;
using App.Tests.Support;
using Engine.Drawing;
using Quorvane.Checks.Blending;

namespace App.Tests;

// The "Blending" check scene in a real window: see-through shapes baked into a sprite, or filmed into a camera's
// render texture, show as the same shapes drawn directly beside them do, and both as the shapes laid over the
// background one after another would.
[Collection(WindowCollection.Name)]
public sealed class BlendingWindowTests(XServer display) : IDisposable
{
    // The baked copy goes through the texture's rounding and filter once more than the direct drawing.
    private const int PairTolerance = 2;
    private const int ExpectedTolerance = 3;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-blending-").FullName;

    /// <summary>Sample points in the exhibits' unit square: where one shape lies alone, where shapes overlap.</summary>
    private static readonly (string Exhibit, float U, float V)[] Samples =
    [
        ("disc", 0.5f, 0.5f),
        ("disc", 0.3f, 0.6f),
        ("overlap", 0.2f, 0.2f),
        ("overlap", 0.5f, 0.5f),
        ("overlap", 0.8f, 0.8f),
        ("band", 0.5f, 0.5f),
        ("band", 0.5f, 0.2f),
        ("band", 0.025f, 0.5f),
        ("feed", 0.5f, 0.5f),
        ("feed", 0.35f, 0.6f),
        ("feed", 0.1f, 0.1f),
    ];

    [WindowFact]
    public void TranslucentShapesBakedIntoASpriteOrFilmedIntoATextureShowAsTheShapesDrawnDirectly()
    {
        var path = Path.Combine(_folder, "blending.png");
        var picture = AppProcess.Screenshot(display.Display, path, "--smoke-test", "6", path, BlendingCheckScene.SceneName);
        var failures = new List<string>();
        foreach (var (name, u, v) in Samples)
        {
            var exhibit = BlendingCheckScene.Exhibits.Single(e => e.Name == name);
            var local = new Vector2(u - 0.5f, v - 0.5f);
            var direct = At(picture, exhibit.Center + local);
            var baked = At(picture, exhibit.Center + new Vector2(BlendingCheckScene.SpriteOffset, 0f) + local);
            var expected = Composite(exhibit, new Vector2(u, v));
            if (!Picture.Near(baked, direct.R, direct.G, direct.B, PairTolerance))
            {
                failures.Add($"{name} at ({u}, {v}): the copy shows {baked}, the shapes drawn directly {direct}");
            }

            if (!Picture.Near(direct, expected.R, expected.G, expected.B, ExpectedTolerance))
            {
                failures.Add($"{name} at ({u}, {v}): the shapes drawn directly show {direct}, not {expected}");
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>The background with every shape that covers <paramref name="point"/> laid over it in order.</summary>
    private static (byte R, byte G, byte B) Composite(BlendingCheckScene.Exhibit exhibit, Vector2 point)
    {
        var c = new Vector3(BlendingCheckScene.Background.R, BlendingCheckScene.Background.G, BlendingCheckScene.Background.B);
        foreach (var shape in exhibit.Shapes)
        {
            var inside = shape.Kind switch
            {
                ShapeKind.Rectangle => MathF.Abs(point.X - shape.Center.X) <= shape.Size.X / 2f && MathF.Abs(point.Y - shape.Center.Y) <= shape.Size.Y / 2f,
                ShapeKind.Circle => Vector2.Distance(point, shape.Center) <= shape.Radius,
                _ => throw new InvalidOperationException($"No coverage test for a {shape.Kind}."),
            };
            if (inside)
            {
                c = Vector3.Lerp(c, new Vector3(shape.Color.R, shape.Color.G, shape.Color.B), shape.Color.A);
            }
        }

        return (Byte(c.X), Byte(c.Y), Byte(c.Z));
    }

    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    private static (byte R, byte G, byte B) At(Picture picture, Vector2 world)
    {
        var scale = picture.Height / (2f * BlendingCheckScene.CameraSize);
        var x = (int)MathF.Round((picture.Width / 2f) + (world.X * scale));
        var y = (int)MathF.Round((picture.Height / 2f) - (world.Y * scale));
        return picture[x, y];
    }
}
