using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Core.Platform;

/// <summary>Gives its object's sprite renderer the platform's sprite before the first frame.</summary>
public sealed class ConditionalSpriteSetter : Behaviour
{
    /// <summary>When true, a missing platform sprite leaves the renderer's own sprite in place rather than clearing it.</summary>
    public bool IgnoreIfNoSpriteForPlatform { get; set; } = true;

    public ConditionalSprite Sprite { get; set; } = new();

    protected override void Start()
    {
        base.Start();
        if (TryGetComponent<SpriteRenderer>(out var renderer))
        {
            renderer.Sprite = ConditionalSpriteRule.Resolve(Sprite, IgnoreIfNoSpriteForPlatform, renderer.Sprite);
        }
    }
}
