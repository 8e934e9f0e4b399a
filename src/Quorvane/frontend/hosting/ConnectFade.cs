using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Frontend.MainMenu;

namespace Quorvane.Frontend.Hosting;

/// <summary>The fade to black and the music cross-fade of the connect buttons, and their undoing after a failed attempt.</summary>
public static class ConnectFade
{
    /// <summary>Seconds of the fill screen's fade either way.</summary>
    public const float FadeSeconds = 0.25f;

    public const float MusicVolume = 0.5f;
    public const float MusicFadeSeconds = 1.5f;

    private static readonly Color ClearBlack = new(0f, 0f, 0f, 0f);

    /// <summary>Fades the music out and the fill screen in, ending black.</summary>
    public static IEnumerator CoFadeIn(Renderer fillScreen)
    {
        CrossFadeMusic(null);
        fillScreen.GameObject.SetActive(true);
        fillScreen.Visible = true;
        return CoFade(fillScreen, ClearBlack, Color.Black);
    }

    /// <summary>Brings <paramref name="introMusic"/> back and fades the fill screen out, ending transparent.</summary>
    public static IEnumerator CoFadeOut(Renderer fillScreen, AudioClip? introMusic)
    {
        CrossFadeMusic(introMusic);
        return CoFade(fillScreen, Color.Black, ClearBlack);
    }

    private static void CrossFadeMusic(AudioClip? clip)
    {
        if (SoundManager.InstanceExists)
        {
            SoundManager.Instance.CrossFadeSound(MenuMusic.ClipName, clip, MusicVolume, MusicFadeSeconds);
        }
    }

    // The first frame shows the start colour; the end colour is set exactly once the time has passed.
    private static IEnumerator CoFade(Renderer fillScreen, Color from, Color to)
    {
        for (var t = 0f; t < FadeSeconds; t += Time.DeltaTime)
        {
            if (!EngineObject.Exists(fillScreen))
            {
                yield break;
            }

            fillScreen.Color = Color.Lerp(from, to, t / FadeSeconds);
            yield return null;
        }

        if (EngineObject.Exists(fillScreen))
        {
            fillScreen.Color = to;
        }
    }
}
