/*
 * Picks a place for each label from a short list of candidates, taking the first that is on the
 * canvas and clear of the rectangles taken so far. Markers and placed labels share that list, so
 * the order of calls decides which one gives way. Room names are drawn at once, while deferred
 * labels wait for DrawDeferred, which should come after all Occupy calls.
 */
using SkiaSharp;

namespace Quorvane.Tools.MapPainter;

/// <summary>Places small labels beside their markers where they cover no other marker or label.</summary>
internal sealed class LabelLayout(MapCanvas canvas)
{
    private readonly List<(float X, float Y, float W, float H)> _taken = [];

    private readonly List<(float X, float Y, float Gap, string Text, SKColor Color)> _deferred = [];

    public void Occupy(float x, float y, float w, float h) => _taken.Add((x, y, w, h));

    /// <summary>Labels are placed after every marker is known, so that no label hides a later marker.</summary>
    public void Defer(float x, float y, float gap, string text, SKColor color) => _deferred.Add((x, y, gap, text, color));

    public void PlaceRoomName(string name, float left, float top, float right, float bottom, SKColor color, SKColor box)
    {
        // Size 2 needs 8 spare pixels: in a room 100 wide, a name measuring 92 fits and one of 93
        // drops to size 1.
        var scale = MapCanvas.Measure(name, 2) + 8 <= right - left ? 2 : 1;
        var w = MapCanvas.Measure(name, scale);
        var h = MapCanvas.TextHeight(scale);
        var cx = ((left + right) / 2) - (w / 2f);
        var candidates = new[]
        {
            (cx, top + 14), (cx, bottom - h - 14), (cx, ((top + bottom) / 2) - (h / 2f) - 16),
            (cx, ((top + bottom) / 2) + 12), (cx, top + 4),
        };
        var (x, y) = Pick(candidates, w, h);
        _taken.Add((x - 2, y - 2, w + 4, h + 4));
        canvas.Label(x, y, name, scale, color, box);
    }

    public void DrawDeferred(SKColor box)
    {
        // Labels queued earlier get first choice. The queue is not emptied, so a second call would
        // draw them again.
        foreach (var (x, y, gap, text, color) in _deferred)
        {
            var w = MapCanvas.Measure(text, 1);
            var h = MapCanvas.TextHeight(1);
            var candidates = new[]
            {
                (x + gap, y - h - 2), (x + gap, y + 2), (x - gap - w, y - h - 2), (x - gap - w, y + 2),
                (x + gap, y - (h / 2f)), (x - gap - w, y - (h / 2f)), (x - (w / 2f), y - gap - h - 2), (x - (w / 2f), y + gap + 2),
            };
            var (lx, ly) = Pick(candidates, w, h);
            _taken.Add((lx - 1, ly - 1, w + 2, h + 2));
            canvas.Label(lx, ly, text, 1, color, box);
        }
    }

    private (float X, float Y) Pick((float X, float Y)[] candidates, float w, float h)
    {
        foreach (var (x, y) in candidates)
        {
            if (x >= 0 && y >= 0 && x + w < canvas.Width && y + h < canvas.Height && !_taken.Any(t => Overlaps(t, (x - 1, y - 1, w + 2, h + 2))))
            {
                return (x, y);
            }
        }

        // With no free place, the first candidate is used even if it overlaps something or leaves
        // the canvas.
        return candidates[0];
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap.
    /// </summary>
    private static bool Overlaps((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
}
