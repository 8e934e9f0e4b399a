using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>Pulses its sprite's and mesh's alpha smoothly between the ends of <see cref="AlphaRange"/>.</summary>
public sealed class AlphaPulse : Behaviour
{
    private SpriteRenderer? _rend;
    private MeshRenderer? _mesh;

    public float Offset { get; set; } = 1f;

    public float Duration { get; set; } = 2.5f;

    public FloatRange AlphaRange { get; set; } = new(0.2f, 0.5f);

    public Color BaseColor { get; set; } = Color.White;

    /// <summary>Takes the renderers again, sets the base colour and applies the current alpha at once (the map overlays call it).</summary>
    public void SetColor(Color c)
    {
        TakeRenderers();
        BaseColor = c;
        Apply();
    }

    protected override void Start() => TakeRenderers();

    protected override void Update() => Apply();

    private void TakeRenderers()
    {
        _rend = GetComponent<SpriteRenderer>();
        _mesh = GetComponent<MeshRenderer>();
    }

    private void Apply()
    {
        var alpha = AlphaRange.Lerp(MathF.Abs(MathF.Cos((Offset + Time.CurrentTime) * MathF.PI / Duration)));
        var color = BaseColor.WithAlpha(alpha);
        if (_rend != null)
        {
            _rend.Color = color;
        }

        _mesh?.Properties.SetColor("_Color", color);
    }
}
