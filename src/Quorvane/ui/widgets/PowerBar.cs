/*
 * Start builds one child object per segment and six shared images, a lit and an empty one for each
 * colour band. Redraw then picks an image and tint for each segment from its index and the current
 * value. The counts, Width and SegmentSize shape the row only while it is built, so set them
 * before Start.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// A segmented meter: green, then yellow, then red segments in a row, lit up to its value and grey beyond. It
/// redraws every frame and at once on <see cref="SetValue"/>.
/// </summary>
public sealed class PowerBar : Behaviour
{
    private static readonly Color Unlit = new(0.5f, 0.5f, 0.5f, 1f);

    private float _value = 0.5f;

    public int NumberGreen { get; set; } = 11;

    public int NumberYellow { get; set; } = 6;

    public int NumberRed { get; set; } = 3;

    public int NumSegments => NumberGreen + NumberYellow + NumberRed;

    /// <summary>The distance from the first segment's centre to the last one's.</summary>
    public float Width { get; set; } = 4f;

    /// <summary>The size of one segment; the images are drawn to it.</summary>
    public Vector2 SegmentSize { get; set; } = new(0.16f, 0.4f);

    public float Value => _value;

    public List<SpriteRenderer> Segments { get; } = [];

    public ProceduralSprite? GreenImage { get; private set; }

    public ProceduralSprite? YellowImage { get; private set; }

    public ProceduralSprite? RedImage { get; private set; }

    public ProceduralSprite? GreenEmptyImage { get; private set; }

    public ProceduralSprite? YellowEmptyImage { get; private set; }

    public ProceduralSprite? RedEmptyImage { get; private set; }

    public void SetValue(float value)
    {
        // Not clamped: 0 or less lights nothing and 1 or more lights everything. Before Start
        // there are no segments to draw, and the value shows once they are built.
        _value = value;
        Redraw();
    }

    /// <summary>True when segment <paramref name="index"/> is lit at the current value.</summary>
    public bool IsLit(int index) => index < _value * NumSegments;

    protected override void Start()
    {
        Build();
        Redraw();
    }

    protected override void Update() => Redraw();

    private void Build()
    {
        // Keeps a second call from adding another row on top of the first.
        if (Segments.Count > 0)
        {
            return;
        }

        GreenImage = Segment("PowerGreen", new Color(0.2f, 0.9f, 0.25f));
        YellowImage = Segment("PowerYellow", new Color(1f, 0.85f, 0.1f));
        RedImage = Segment("PowerRed", new Color(1f, 0.2f, 0.15f));
        GreenEmptyImage = Segment("PowerGreenEmpty", new Color(0.12f, 0.3f, 0.14f));
        YellowEmptyImage = Segment("PowerYellowEmpty", new Color(0.34f, 0.3f, 0.08f));
        RedEmptyImage = Segment("PowerRedEmpty", new Color(0.34f, 0.1f, 0.08f));
        var n = NumSegments;
        for (var i = 0; i < n; i++)
        {
            var segment = new GameObject("Segment" + i);
            segment.Transform.SetParent(Transform, worldPositionStays: false);
            // Spreads the centres evenly about 0: 20 segments over a width of 4 run from -2 to 2
            // in steps of 4/19, about 0.21. A single segment sits at 0, which avoids dividing by
            // zero.
            var x = n > 1 ? (Width / (n - 1) * i) - (Width / 2f) : 0f;
            segment.Transform.LocalPosition = new Vector3(x, 0f, 0.0001f);
            Segments.Add(segment.AddComponent<SpriteRenderer>());
        }
    }

    private void Redraw()
    {
        for (var i = 0; i < Segments.Count; i++)
        {
            var segment = Segments[i];
            // A destroyed segment is skipped but keeps its place in the list, so the others keep
            // their index and with it their band.
            if (!Exists(segment))
            {
                continue;
            }

            // With 20 segments and a value of 0.5 the limit is 10, so segments 0 to 9 are lit.
            var lit = IsLit(i);
            // With the default counts, 0 to 10 are green, 11 to 16 yellow and 17 to 19 red.
            var band = i < NumberGreen ? 0 : i < NumberGreen + NumberYellow ? 1 : 2;
            segment.Sprite = (band, lit) switch
            {
                (0, true) => GreenImage,
                (0, false) => GreenEmptyImage,
                (1, true) => YellowImage,
                (1, false) => YellowEmptyImage,
                (_, true) => RedImage,
                _ => RedEmptyImage,
            };
            segment.Color = lit ? Color.White : Unlit;
        }
    }

    private ProceduralSprite Segment(string name, Color color) =>
        new(name, SegmentSize, [Shape.Rectangle(SegmentSize / 2f, SegmentSize, color)]);
}
