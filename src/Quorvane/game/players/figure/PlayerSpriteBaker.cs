using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Game.Players.Figure;

/// <summary>
/// Sits beside an animation player on a coloured renderer: the player shows the clip's art, and before the frame
/// is drawn this swaps it for the copy in the renderer's player colours. Allocates nothing once the copies exist.
/// </summary>
public sealed class PlayerSpriteBaker : Behaviour
{
    public SpriteRenderer? Renderer { get; set; }

    protected override void Awake()
    {
        base.Awake();
        Renderer ??= GetComponent<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        if (Renderer?.Sprite != null)
        {
            PlayerSprites.Refresh(Renderer);
        }
    }
}
