using Engine.Drawing;
using Engine.Drawing.Animation;

namespace Quorvane.Game.Players.Figure;

/// <summary>Starts a clip on a figure's animation player and shows its first frame in the renderer's colours at once.</summary>
public static class FigureAnimation
{
    public static void Play(SpriteAnimationPlayer animator, SpriteRenderer? renderer, SpriteAnimationClip clip, float time = 0f)
    {
        animator.Play(clip, 1f, time);
        if (renderer != null)
        {
            PlayerSprites.Show(renderer, clip.FrameAt(animator.Time));
        }
    }
}
