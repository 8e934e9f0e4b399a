using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Ui.Effects.Animators;

namespace Quorvane.Screens.Tasks.Repairs;

/// <summary>
/// A scrolling radio trace: every tick the heights move <see cref="Skip"/> places toward the start and new ones
/// enter at the end, a sine mixed with noise by <see cref="NoiseLevel"/> (or pure noise for a <see cref="Random"/> wave).
/// </summary>
public sealed class RadioWaveBehaviour : Behaviour
{
    private Vector3[] _vecs = [];
    private float _timer;
    private MeshRenderer? _mesh;

    public int NumPoints { get; set; } = 128;

    public FloatRange Width { get; set; } = new(-1f, 1f);

    public FloatRange Height { get; set; } = new(-0.5f, 0.5f);

    public float TickRate { get; set; } = 0.1f;

    public int Skip { get; set; } = 2;

    public float Frequency { get; set; } = 5f;

    /// <summary>Steps done since the wave started.</summary>
    public int Tick { get; private set; }

    /// <summary>Pure noise instead of the tuned wave.</summary>
    public bool Random { get; set; }

    /// <summary>Share of noise in the wave, 0 (a clean sine) to 1.</summary>
    public float NoiseLevel { get; set; }

    public IReadOnlyList<Vector3> Points => _vecs;

    protected override void Start() => _vecs = ScrollingTrace.Lay(this, NumPoints, Width, () => Height.Next(), out _mesh);

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer <= TickRate || _mesh == null)
        {
            return;
        }

        _timer = 0f;
        Tick++;
        var skip = ScrollingTrace.Scroll(_vecs, Skip);
        var n = _vecs.Length;
        for (var k = 0; k < skip; k++)
        {
            _vecs[n - skip + k].Y = Random
                ? Height.Next()
                : (Height.Next() * NoiseLevel) + ((1f - NoiseLevel) * MathF.Sin(Frequency * ((k / (float)skip) + Tick)) * Height.Max);
        }

        _mesh.MarkChanged();
    }
}
