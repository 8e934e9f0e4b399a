using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects;

/// <summary>
/// A copy of one sprite on the light layer that erases the shadow where the sprite is drawn, so the shadow camera
/// lets exactly that sprite's pixels through: a figure against a wall shows whole, and nothing around it does.
/// It sits on the sprite's own object, so it moves, turns and mirrors with it.
/// </summary>
public sealed class LitSilhouette : Behaviour
{
    private SpriteRenderer? _copy;

    /// <summary>The sprite whose outline is kept lit.</summary>
    public SpriteRenderer? Source { get; set; }

    /// <summary>Puts a lit silhouette of <paramref name="source"/> on the light layer.</summary>
    public static LitSilhouette Create(SpriteRenderer source)
    {
        var holder = new GameObject(source.World, source.GameObject.Name + "Silhouette") { Layer = LightSource.LightLayer };
        holder.Transform.SetParent(source.Transform, worldPositionStays: false);
        var silhouette = holder.AddComponent<LitSilhouette>();
        silhouette.Source = source;
        silhouette._copy = holder.AddComponent<SpriteRenderer>();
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
        _copy.Sprite = Source.Sprite;
        _copy.FlipX = Source.FlipX;
        _copy.FlipY = Source.FlipY;
        _copy.DrawSize = Source.DrawSize;
        _copy.Color = new Color(1f, 1f, 1f, Source.Color.A);
    }
}
