/*
 * Opens real task screens through a shared harness and checks the looping sounds they drive. Each
 * test puts a screen into a state by key, held input or direct call, lets game time run, then
 * reads the sound manager, the vibration manager or the recorded audio requests. The harness is
 * created for each test and disposed after it, so no sound carries over from one test to the next.
 */
using System.Buffers.Binary;
using Engine.Input;
using Quorvane.Core.Audio;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Refuel;
using Quorvane.Screens.Tasks.Safe;
using Quorvane.Screens.Tasks.Tape;
using Quorvane.Screens.Tasks.Waiting;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Screens.Tasks;

/// <summary>The sounds the task screens shape while they play, and what they leave behind when they close.</summary>
public sealed class ScreenSoundTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void TheShowerWashLoopsWithARumbleShapedByItAndBothStopAtTheClose()
    {
        var shower = (ShowerMinigame)_harness.OpenTask("ShowerMinigame", TaskTypes.Decontaminate, [20])!;
        _harness.Step();
        Assert.True(_harness.In(() => SoundManager.Instance.SoundIsPlaying(shower.WashSound)));
        // The clip is matched by reference, so the rumble has to be driven by the very sound that
        // is playing, not by an equal copy.
        Assert.Contains(_harness.In(() => VibrationManager.Instance.CurrentLocalVibration), v => ReferenceEquals(v.Clip, shower.WashSound) && v.LoopClip);

        _harness.Press(Key.Escape);

        Assert.False(_harness.In(() => SoundManager.Instance.SoundIsPlaying(shower.WashSound)));
        Assert.DoesNotContain(_harness.In(() => VibrationManager.Instance.CurrentLocalVibration), v => ReferenceEquals(v.Clip, shower.WashSound));
    }

    [Fact]
    public void TheTapeLoopRisesWithTheWindingSpeedAndTheSafeLoopWithTheHandle()
    {
        // Two little-endian floats fill the eight bytes, 40000 at offset 0 and 30000 at offset 4.
        // The data must be complete before the screen opens with it.
        var data = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(0, 4), 40000f);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(4, 4), 30000f);
        var tape = (RewindTapeMinigame)_harness.OpenTask("RewindTapeMinigame", TaskTypes.RewindTapes, data)!;
        var loop = _harness.In(() => SoundManager.Instance.GetNamedAudioSource(RewindTapeMinigame.LoopSoundName));
        Assert.Equal(0f, loop.Volume);
        _harness.In(tape.FastForward);
        _harness.RunFor(3.0);
        Assert.True(loop.Volume > 0.9f);
        Assert.True(loop.Pitch > 1.1f);
        _harness.In(tape.Pause);
        // No frames are run between the pause and this check, so Pause has to set the pitch
        // itself.
        Assert.Equal(0.5f, loop.Pitch);
        _harness.Press(Key.Escape);
        // The deck has to be gone before the safe opens, so that the second half starts with no
        // screen up.
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the deck closing");

        var safe = (SafeMinigame)_harness.OpenTask("SafeMinigame", TaskTypes.UnlockSafe)!;
        var spinner = _harness.In(() => SoundManager.Instance.GetNamedAudioSource(SafeMinigame.LoopSoundName));
        Assert.Equal(0f, spinner.Volume);
        _harness.Host.Input.Hold(Key.L);
        _harness.RunFor(1.0);
        Assert.Equal(1f, spinner.Volume, 3);
        Assert.True(spinner.Pitch > 0.6f);
        Assert.True(Engine.Core.EngineObject.Exists(safe));
    }

    [Fact]
    public void TheRefuelSoundFlowsWhileHeldWithAPitchThatRisesAsTheTankFills()
    {
        var container = (MultistageMinigame)_harness.OpenTask("MultistageMinigame", TaskTypes.FuelEngines, [0, 0], maxStep: 2)!;
        var stage = (RefuelStage)container.Stage!;
        _harness.Host.Input.Hold(Key.C);
        _harness.RunFor(1.0);
        Assert.True(stage.IsDown);
        Assert.Contains(_harness.Host.Audio.Requests, r => r is { Action: "Play", ClipName: "RefuelFlow", Loop: true });
        // Read after one second of holding and compared with the value after three, so the test
        // proves a rise and not just a pitch within range.
        var early = stage.Pitch();
        _harness.RunFor(2.0);
        Assert.True(stage.Pitch() > early);
        Assert.InRange(stage.Pitch(), 0.75f, 1.25f);

        _harness.Host.Input.Release(Key.C);
        _harness.Step();
        Assert.False(stage.IsDown);
        // Earlier requests stay in the list, so only the last one for this clip tells whether the
        // flow has ended.
        Assert.Equal("Stop", _harness.Host.Audio.Requests.Last(r => r.ClipName == "RefuelFlow").Action);
    }
}
