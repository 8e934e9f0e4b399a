/*
 * Checks which audio backend opens on the machine running the test, and the arithmetic that turns
 * engine pan and volume into Raylib's. The opening test accepts either backend and picks its log
 * expectations from the one it got, so which branch runs depends on the sound card.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Testing;
using Xunit.Abstractions;

namespace Engine.Raylib.Tests;

public sealed class RaylibAudioTests(ITestOutputHelper output)
{
    [Fact]
    public void WithoutASoundCardTheWorldPlaysSilentlyAfterOneInformationLine()
    {
        // Declared before the backend, so it is disposed after it and still catches lines logged
        // while the backend closes.
        using var log = new LogCapture(output);

        var backend = RaylibAudio.Open();
        try
        {
            var notes = log.Lines.Where(l => l.Message.Contains("RaylibAudio", StringComparison.Ordinal)).ToList();
            if (backend is SilentAudioBackend)
            {
                var note = Assert.Single(notes);
                Assert.Equal(LogLevel.Info, note.Level);
            }
            else
            {
                // A machine with a sound card opens it without a word.
                Assert.IsType<RaylibAudioBackend>(backend);
                Assert.Empty(notes);
            }

            Assert.Empty(log.Unexpected());
        }
        finally
        {
            (backend as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// The result is (pan + 1) / 2 with the ends clamped: 0.5 gives 0.75, and -3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void PanRunsFromLeftToRightAroundRaylibsCentre(float pan, float raylib) => Assert.Equal(raylib, RaylibAudio.ToRaylibPan(pan), 5);

    /// <summary>
    /// The source is limited to 1 before multiplying: 1.5 with a group of 0.8 gives 0.8, not 1.2
    /// cut to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(1.5f, 0.8f, 0.8f)]
    [InlineData(0.5f, -1f, 0f)]
    public void VoicesAreAsLoudAsTheirVolumeTimesTheirGroups(float source, float group, float expected) =>
        Assert.Equal(expected, RaylibAudio.EffectiveVolume(source, group), 5);
}
