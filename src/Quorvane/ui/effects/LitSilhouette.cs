using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects;

/// <summary>
/// A copy of one sprite or text on the light layer that erases the shadow where the original is drawn, so the shadow
/// camera lets exactly its pixels through: a figure against a wall shows whole with its name, and nothing around it
/// does. It sits on the original's own object, so it moves, turns and mirrors with it.
/// </summary>
public sealed class LitSilhouette : Behaviour
{
    private Renderer? _copy;

    /// <summary>The sprite or text whose outline is kept lit.</summary>
    public Renderer? Source { get; private set; }

    /// <summary>Puts a lit silhouette of <paramref name="source"/>, a sprite or a text, on the light layer.</summary>
    public static LitSilhouette Create(Renderer source)
    {
        var holder = new GameObject(source.World, source.GameObject.Name + "Silhouette") { Layer = LightSource.LightLayer };
        holder.Transform.SetParent(source.Transform, worldPositionStays: false);
        var silhouette = holder.AddComponent<LitSilhouette>();
        silhouette.Source = source;
        silhouette._copy = source is TextRenderer ? holder.AddComponent<TextRenderer>() : holder.AddComponent<SpriteRenderer>();
        silhouette._copy.Blend = BlendMode.EraseAlpha;
        silhouette.Follow();
        return silhouette;
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_copy == null)
        {
            return;
        }

        if (Source == null)
        {
            _copy.Visible = false;
            return;
        }

        // Only the alpha counts in the erase, so the tint keeps the source's alpha and drops its colour.
        _copy.Visible = Source.IsDrawn;
        _copy.Color = new Color(1f, 1f, 1f, Source.Color.A);
        switch ((Source, _copy))
        {
            case (SpriteRenderer sprite, SpriteRenderer copy):
                copy.Sprite = sprite.Sprite;
                copy.FlipX = sprite.FlipX;
                copy.FlipY = sprite.FlipY;
                copy.DrawSize = sprite.DrawSize;
                break;
            case (TextRenderer text, TextRenderer copy):
                copy.Text = text.Text;
                copy.FontSize = text.FontSize;
                copy.Alignment = text.Alignment;
                copy.RichText = text.RichText;
                copy.MaxWidth = text.MaxWidth;
                break;
        }
    }
}
