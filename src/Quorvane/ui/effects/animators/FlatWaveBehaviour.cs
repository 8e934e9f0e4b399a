using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>A line that scrolls sideways like a monitor trace: every tick the heights move toward the start and new ones enter at the end.</summary>
public sealed class FlatWaveBehaviour : Behaviour
{
    private Vector3[] _vecs = [];
    private float _timer;
    private MeshRenderer? _mesh;

    public int NumPoints { get; set; } = 128;

    /// <summary>The x extent of the line.</summary>
    public FloatRange Width { get; set; } = new(-1f, 1f);

    /// <summary>The noise amplitude added to a point when its coin comes up.</summary>
    public FloatRange Delta { get; set; } = new(-0.1f, 0.1f);

    public float Center { get; set; }

    public float TickRate { get; set; } = 0.1f;

    public int Skip { get; set; } = 3;

    public float NoiseP { get; set; } = 0.5f;

    public IReadOnlyList<Vector3> Points => _vecs;

    protected override void Start() => _vecs = ScrollingTrace.Lay(this, NumPoints, Width, Height, out _mesh);

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer <= TickRate || _mesh == null)
        {
            return;
        }

        _timer = 0f;
        var skip = ScrollingTrace.Scroll(_vecs, Skip);
        for (var j = _vecs.Length - 1; j >= _vecs.Length - skip; j--)
        {
            _vecs[j].Y = Height();
        }

        _mesh.MarkChanged();
    }

    private float Height() => Center + (BoolRange.Next(NoiseP) ? Delta.Next() : 0f);
}
