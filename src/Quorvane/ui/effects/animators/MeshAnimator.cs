using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>Flips its mesh renderer through <see cref="Frames"/> at <see cref="FrameRate"/>; with no rate it never changes.</summary>
public sealed class MeshAnimator : Behaviour
{
    private MeshRenderer? _filter;
    private float _timer;
    private int _frameId;

    public List<MeshFrame> Frames { get; } = [];

    public float FrameRate { get; set; }

    public int FrameId => _frameId;

    protected override void Start() => _filter = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        _timer += Time.DeltaTime;

        // 1 / 0 is infinity, so a screen without a rate never passes it.
        if (_timer <= 1f / FrameRate || Frames.Count == 0)
        {
            return;
        }

        _timer = 0f;
        _frameId = (_frameId + 1) % Frames.Count;
        if (_filter != null)
        {
            var frame = Frames[_frameId];
            _filter.Vertices = frame.Vertices;
            _filter.Triangles = frame.Triangles;
        }
    }
}
