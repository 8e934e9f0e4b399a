using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;

namespace Quorvane.App;

/// <summary>
/// The "labels" step of a scripted run: where each text the main camera draws lies on the screen, and the panel it
/// belongs to, so a window test can check that labels keep apart and inside their panels at every window size.
/// </summary>
internal static class ScriptLabels
{
    public static void Write(World world, string path)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            Log.Error("ScriptRun: there is no main camera to read the labels of");
            return;
        }

        var screen = new Rect(0f, 0f, camera.PixelWidth, camera.PixelHeight);
        var lines = new StringBuilder();
        foreach (var text in world.FindObjectsOfType<TextRenderer>())
        {
            if (!text.IsDrawn || text.Text.Trim().Length == 0 || !camera.Shows(text, text.GameObject.Layer))
            {
                continue;
            }

            var box = ToPixels(camera, text.WorldRect());
            if (box.X + box.Width <= 0f || box.X >= screen.Width || box.Y + box.Height <= 0f || box.Y >= screen.Height)
            {
                continue;
            }

            var anchor = text.Transform.Position;
            var (panel, panelZ) = PanelOf(text, new Vector2(anchor.X, anchor.Y)) is { } found ? (ToPixels(camera, found.Rect), found.Z) : (screen, float.PositiveInfinity);
            lines.Append(text.Text.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal)).Append('\t')
                .Append(Row(box)).Append('\t').Append(Row(panel)).Append('\t')
                .Append(string.Create(CultureInfo.InvariantCulture, $"{anchor.Z:R}\t{panelZ:R}\t")).Append(text.GameObject.Name).Append('\n');
        }

        var temp = path + ".tmp";
        File.WriteAllText(temp, lines.ToString());
        File.Move(temp, path, overwrite: true);
    }

    // The nearest object above the text with a drawn box that holds the text's anchor: a button's plate, a popup's
    // panel. A renderer beside the anchor (an icon next to a label) is no panel of it.
    private static (Rect Rect, float Z)? PanelOf(TextRenderer text, Vector2 anchor)
    {
        for (var holder = text.Transform.Parent; holder != null; holder = holder.Parent)
        {
            foreach (var renderer in holder.GameObject.GetComponents<Renderer>())
            {
                if (renderer is TextRenderer || !renderer.IsDrawn || !renderer.TryGetLocalBounds(out var local))
                {
                    continue;
                }

                var world = local.TransformedBy(renderer.Transform.LocalToWorldMatrix);
                if (world.Width > 0f && world.Height > 0f && world.Contains(anchor))
                {
                    return (world, renderer.Transform.Position.Z);
                }
            }
        }

        return null;
    }

    private static Rect ToPixels(Camera camera, Rect world)
    {
        var a = camera.WorldToScreenPoint(new Vector2(world.X, world.Y + world.Height));
        var b = camera.WorldToScreenPoint(new Vector2(world.X + world.Width, world.Y));
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private static string Row(Rect r) => string.Create(CultureInfo.InvariantCulture, $"{r.X:0.0}\t{r.Y:0.0}\t{r.X + r.Width:0.0}\t{r.Y + r.Height:0.0}");
}
