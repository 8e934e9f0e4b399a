using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Screens.Tasks.Vitals;

/// <summary>
/// A heart monitor's trace: a strip of points along its local y, pushed sideways where a beat passes. The
/// window backend sweeps its brightness along the line once per <see cref="Duration"/> from "_Fade".
/// </summary>
public sealed class VertLineBehaviour : Behaviour
{
    public const string ColorProperty = "_Color";

    public const string FadeProperty = "_Fade";

    private Vector3[] _vecs = [];

    public int NumPoints { get; set; } = 128;

    /// <summary>The sideways extent of a beat; its middle is the flat line.</summary>
    public FloatRange Width { get; set; } = new(-0.12f, 0.12f);

    /// <summary>The extent along the line.</summary>
    public FloatRange Height { get; set; } = new(-0.5f, 0.5f);

    public MeshRenderer? Rend { get; private set; }

    public float Duration { get; set; } = 4f;

    public float Timer { get; private set; }

    /// <summary>The point the first beat starts at.</summary>
    public int Offset { get; set; } = 25;

    public int Beats { get; set; } = 4;

    /// <summary>Extra beat lengths of flat line, which make the beats narrower than their spacing.</summary>
    public int BeatPadding { get; set; } = 5;

    public IReadOnlyList<Vector3> Points => _vecs;

    /// <summary>Where along the line a beat's point lies in the beat's shape (0..1): out to one side, across, back to the middle.</summary>
    public static float Shape(float u)
    {
        if (u < 0.3f)
        {
            return Lerp(0.5f, 0f, u / 0.3f);
        }

        return u < 0.6f ? Lerp(0f, 1f, (u - 0.3f) / 0.3f) : Lerp(1f, 0.5f, (u - 0.6f) / 0.3f);
    }

    /// <summary>A living trace in white: <see cref="Beats"/> beats from <see cref="Offset"/>, wrapping past the end.</summary>
    public void SetAlive()
    {
        EnsureMesh();
        Rend!.Properties.SetColor(ColorProperty, Color.White);
        var beats = Math.Max(1, Beats);
        var length = NumPoints / (beats + BeatPadding);
        for (var b = 0; b < beats; b++)
        {
            var start = (int)(NumPoints / (float)beats * b) + Offset;
            for (var j = 0; j < length; j++)
            {
                var index = (((start + j) % NumPoints) + NumPoints) % NumPoints;
                _vecs[index].X = Width.Lerp(Shape(j / (float)length));
            }
        }

        Rend.MarkChanged();
    }

    /// <summary>A flat red line through the middle.</summary>
    public void SetDead()
    {
        EnsureMesh();
        Rend!.Properties.SetColor(ColorProperty, new Color(1f, 0f, 0f, 1f));
        for (var i = 0; i < NumPoints; i++)
        {
            _vecs[i] = new Vector3(Width.Lerp(0.5f), Height.Lerp(i / (float)(NumPoints - 1)), _vecs[i].Z);
        }

        Rend.MarkChanged();
    }

    protected override void Awake()
    {
        base.Awake();
        EnsureMesh();
    }

    protected override void Update()
    {
        base.Update();
        Timer += Time.DeltaTime;
        if (Timer >= Duration)
        {
            Timer = 0f;
        }

        Rend?.MarkChanged();
        Rend?.Properties.SetFloat(FadeProperty, Duration > 0f ? Timer / Duration : 0f);
    }

    private void EnsureMesh()
    {
        if (Rend != null && _vecs.Length == NumPoints)
        {
            return;
        }

        Rend = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        Rend.Topology = MeshTopology.LineStrip;
        Rend.LineThickness = 0.025f;
        _vecs = new Vector3[NumPoints];
        var uvs = new Vector2[NumPoints];
        var indices = new int[NumPoints];
        for (var i = 0; i < NumPoints; i++)
        {
            var along = i / (float)(NumPoints - 1);
            _vecs[i] = new Vector3(Width.Lerp(0.5f), Height.Lerp(along), 0f);
            uvs[i] = new Vector2(0.5f, along);
            indices[i] = i;
        }

        Rend.Vertices = _vecs;
        Rend.Uvs = uvs;
        Rend.Triangles = indices;
    }

    private static float Lerp(float a, float b, float u) => a + ((b - a) * Math.Clamp(u, 0f, 1f));
}
