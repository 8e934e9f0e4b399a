using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>Blinks its sprite, text or mesh between two alphas: the first <see cref="Ratio"/> of each period on, the rest off.</summary>
public sealed class AlphaBlink : Behaviour
{
    private SpriteRenderer? _rend;
    private MeshRenderer? _mesh;
    private TextRenderer? _text;

    public float Period { get; set; } = 1f;

    public float Ratio { get; set; } = 0.5f;

    public FloatRange AlphaRange { get; set; } = new(0.2f, 0.5f);

    public Color BaseColor { get; set; } = Color.White;

    /// <summary>Takes the renderers again, sets the base colour and applies the current alpha at once.</summary>
    public void SetColor(Color c)
    {
        TakeRenderers();
        BaseColor = c;
        Apply();
    }

    protected override void Start()
    {
        TakeRenderers();
        if (_text != null)
        {
            BaseColor = _text.Color;
        }
    }

    protected override void Update() => Apply();

    private void TakeRenderers()
    {
        _rend = GetComponent<SpriteRenderer>();
        _mesh = GetComponent<MeshRenderer>();
        _text = GetComponent<TextRenderer>();
    }

    private void Apply()
    {
        var on = Time.CurrentTime % Period / Period < Ratio;
        var color = BaseColor.WithAlpha(AlphaRange.Lerp(on ? 1f : 0f));
        if (_rend != null)
        {
            _rend.Color = color;
        }

        if (_text != null)
        {
            _text.Color = color;
        }
        else
        {
            _mesh?.Properties.SetColor("_Color", color);
        }
    }
}
