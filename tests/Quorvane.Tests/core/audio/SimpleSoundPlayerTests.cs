/*
 * Checks that SimpleSoundPlayer plays through the AudioSource on its own object, by reading the
 * play requests the headless host records. PlaySound uses the clip already on the source,
 * PlaySpecificSound one from Clips.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Audio;

namespace Quorvane.Tests.Core.Audio;

public sealed class SimpleSoundPlayerTests
{
    [Fact]
    public void ItPlaysOnItsOwnObjectsSourceAndIgnoresIndicesOutsideItsClips()
    {
        using var host = new HeadlessHost("simple-sound");
        using var scope = host.Enter();
        var button = new GameObject("Button");
        var source = button.AddComponent<AudioSource>();
        source.Clip = Tones.Sine("click", 0.2);
        var player = button.AddComponent<SimpleSoundPlayer>();
        player.Clips = [Tones.Sine("a", 0.2), Tones.Sine("b", 0.2)];

        player.PlaySound();
        player.PlaySpecificSound(1);
        // With two clips only 0 and 1 are valid; 2 and -1 must add no request.
        player.PlaySpecificSound(2);
        player.PlaySpecificSound(-1);

        Assert.Equal(["click", "b"], host.Audio.Requests.Where(r => r.Action == "Play").Select(r => r.ClipName));
    }
}
