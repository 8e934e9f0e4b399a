using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects.Scenery;

/// <summary>
/// Gives the particle system on its object the picture its particles show: when enabled it sets
/// <see cref="Sprite"/> as the texture ("_MainTex") of the system's renderer, keeping the renderer's other
/// properties. An object without a particle system is left as it is.
/// </summary>
public sealed class SpriteParticleSystem : Behaviour
{
    public const string TextureProperty = "_MainTex";

    private PixelTexture? _sprite;

    /// <summary>The picture; a change while enabled reaches the renderer at once.</summary>
    public PixelTexture? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            if (IsActiveAndEnabled)
            {
                Apply();
            }
        }
    }

    /// <summary>The particle system's renderer this applies to, once enabled on an object that has one.</summary>
    public MeshRenderer? Ren { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        Apply();
    }

    private void Apply()
    {
        Ren = GameObject.GetComponent<ParticleSystem>() != null ? GameObject.GetComponent<MeshRenderer>() : null;
        if (Ren != null && _sprite != null)
        {
            Ren.Properties.SetPixelTexture(TextureProperty, _sprite);
        }
    }
}
