using System.Collections;
using Engine.Drawing;

namespace Quorvane.Game.Seams;

/// <summary>The HUD's full-screen overlay; the match start waits until the HUD is in the scene.</summary>
/// <remarks>Its one implementer registers itself as the world's service while enabled, so callers reach it through World.GetService and never search the scene.</remarks>
public interface IFullScreenFader
{
    /// <summary>Fades the overlay from <paramref name="source"/> to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    IEnumerator CoFadeFullScreen(Color source, Color target, float duration);
}
