using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Core.Platform;

/// <summary>
/// The small platform icon beside a player's name on the name label, in chat bubbles and on vote cards. It is
/// always hidden: setting a platform only hides it. The choice of sprite and its placement left of the name are
/// kept for when icons are shown.
/// </summary>
public sealed class PlatformIdentifierIcon : Behaviour
{
    public const int IPhone = 8;
    public const int Android = 11;
    public const int Ps4 = 25;
    public const int XboxOne = 27;
    public const int Switch = 32;

    public SpriteRenderer? Sr { get; private set; }

    /// <summary>The name the icon stands beside.</summary>
    public TextRenderer? Tr { get; private set; }

    /// <summary>Authored for icons on the HUD; not read.</summary>
    public bool IsOnHud { get; set; }

    public ProceduralSprite? GenericConsole { get; set; }

    public ProceduralSprite? Mobile { get; set; }

    public ProceduralSprite? Pc { get; set; }

    public ProceduralSprite? NSwitch { get; set; }

    public ProceduralSprite? Ps4Sprite { get; set; }

    public ProceduralSprite? Xbox { get; set; }

    /// <summary>Takes a participant's platform number; the icon stays hidden whatever it is.</summary>
    public void SetIcon(int platform)
    {
        if (Sr != null)
        {
            Sr.Visible = false;
        }
    }

    public ProceduralSprite? GetPrevalidationIcon(int platform) => platform switch
    {
        IPhone or Android => Mobile,
        Ps4 => Ps4Sprite,
        XboxOne => Xbox,
        Switch => NSwitch,
        _ => Pc,
    };

    /// <summary>Console makers' own marks become the generic console sprite.</summary>
    public ProceduralSprite? ValidateIcon(ProceduralSprite? sprite) =>
        sprite != null && (ReferenceEquals(sprite, Ps4Sprite) || ReferenceEquals(sprite, Xbox) || ReferenceEquals(sprite, NSwitch)) ? GenericConsole : sprite;

    /// <summary>Puts the icon just left of the name.</summary>
    public void UpdatePosition()
    {
        if (Tr == null || Sr?.Sprite == null)
        {
            return;
        }

        // The sprite's width in pixels over its pixels per unit is its width in world units.
        var iconWidth = Transform.LossyScale.X * Sr.Sprite.Size.X;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = local with { X = -Tr.Measure().Width - iconWidth };
    }

    protected override void Awake()
    {
        base.Awake();
        Sr = GetComponent<SpriteRenderer>();
        if (Sr != null)
        {
            Sr.Visible = false;
        }

        Tr = GetComponentInParent<TextRenderer>(includeInactive: true);
    }
}
