using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Game.Ship.Objects.Doors;

/// <summary>The countdown digit painted on a chamber's floor; every image shows the same digit.</summary>
public sealed class DecontamNumController : Behaviour
{
    public List<SpriteRenderer> Images { get; } = [];

    /// <summary>The digit sprites in ascending order.</summary>
    public IReadOnlyList<ProceduralSprite> NumImages { get; set; } = DigitArt.Digits;

    /// <summary>The index the images show now.</summary>
    public int Shown { get; private set; } = -1;

    public void SetSecond(float curSecond, float maxSecond)
    {
        if (NumImages.Count == 0)
        {
            return;
        }

        var fraction = maxSecond > 0f ? Math.Clamp(curSecond / maxSecond, 0f, 1f) : 0f;
        Shown = (int)MathF.Ceiling((NumImages.Count - 1) * fraction);
        foreach (var image in Images)
        {
            image.Sprite = NumImages[Shown];
        }
    }

    /// <summary>Spreads the images evenly from -2.9 to 2.9 down the chamber, both ends included.</summary>
    public void SpaceEvenly()
    {
        for (var i = 0; i < Images.Count; i++)
        {
            var y = Images.Count == 1 ? 0f : -2.9f + (5.8f * i / (Images.Count - 1));
            Images[i].Transform.LocalPosition = new System.Numerics.Vector3(0f, y, 0.1f);
        }
    }
}
