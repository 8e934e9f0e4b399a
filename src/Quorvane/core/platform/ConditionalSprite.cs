/*
 * Holds one sprite per hardware family; ConditionalSpriteRule tests Misc for null before replacing
 * a renderer's sprite.
 */
using Engine.Drawing;

namespace Quorvane.Core.Platform;

public sealed class ConditionalSprite : PEW.ConditionalValue<ProceduralSprite?>
{
    public ConditionalSprite()
    {
    }

    public ConditionalSprite(ProceduralSprite? value)
        : base(value)
    {
    }
}
