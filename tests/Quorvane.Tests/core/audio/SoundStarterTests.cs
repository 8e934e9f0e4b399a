/*
 * Checks that SoundStarter hands its clip to a CrossFader under its own Name as soon as it is
 * built, with StopAll deciding whether earlier sounds survive. The frame is 1/32 s, so the fade's
 * end falls exactly on a frame.
 */
using Engine.Testing;
using Quorvane.Core.Audio;

namespace Quorvane.Tests.Core.Audio;

public sealed class SoundStarterTests : IDisposable
{
    private readonly SoundEmitterScene _scene = new(frameDelta: 1.0 / 32.0);

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void ItFadesInItsMusicOverTheFadersOwnDurationAfterOptionallyStoppingAll(bool stopAll, int players)
    {
        _scene.Manager.PlayNamedSound("old", Tones.Sine("old"), true);
        var music = Tones.Sine("lobby", 3.0);

        var starter = _scene.Emitter<SoundStarter>("Starter", setUp: s =>
        {
            s.Name = "MainBG";
            s.SoundToPlay = music;
            s.StopAll = stopAll;
            s.Volume = 0.5f;
        });

        Assert.Equal("Starter", starter.GameObject.Name);
        // No frame has run yet: the old sound and the fader make two players, or the fader alone
        // after StopAll.
        Assert.Equal(players, _scene.Manager.SoundPlayers.Count);
        var fader = Assert.IsType<CrossFader>(_scene.Manager.SoundPlayers[^1]);
        Assert.Equal("MainBG", fader.Name);

        // After 31 frames the volume is about 0.479; the 32nd completes the one-second fade from
        // silence.
        _scene.Host.RunFrames(31);
        Assert.True(fader.Player.Volume < 0.5f);
        _scene.Host.RunFrames(1);
        Assert.Same(music, fader.Player.Clip);
        Assert.Equal(0.5f, fader.Player.Volume, 5);
    }
}
