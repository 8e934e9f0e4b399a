/*
 * Drives VibrationManager through its static Vibrate and CancelVibration calls, steps the host,
 * then compares the recorded motor levels with the manager's own lists and sums. Local vibrations
 * carry a left and right strength; world vibrations carry a position and radius, from which both
 * sides are worked out relative to the camera. The fixture's host advances 1/30 second a frame, so
 * the frame counts below are durations: 30 frames make one second. A call normally shows on the
 * motors only after a step, while the lists change at once.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Quorvane.Core.Audio;
using Quorvane.Ui.Input;
using Falloff = Quorvane.Ui.Input.VibrationManager.VibrationFalloff;

namespace Quorvane.Tests.Ui.Input;

public sealed class VibrationManagerTests : IDisposable
{
    private readonly UiFixture _ui = new("rumble");

    /// <summary>
    /// The motors are driven while the joystick is the current control type, so without this line
    /// the level checks would read zero.
    /// </summary>
    public VibrationManagerTests() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;

    public void Dispose() => _ui.Dispose();

    private float Left => _ui.Host.Rumble.Level(0, 0);

    private float Right => _ui.Host.Rumble.Level(0, 1);

    [Fact]
    public void OneFrameContributionsAddUpForTheirFrameOnly()
    {
        // Calls without a duration last one frame and add up: 0.5 + 0.5 gives 1 on each motor, and
        // the next step brings both back to 0.
        VibrationManager.Vibrate(0.5f, 0.5f);
        VibrationManager.Vibrate(0.5f, 0.5f);
        _ui.Host.Step();
        Assert.Equal((1f, 1f), (Left, Right));

        _ui.Host.Step();
        Assert.Equal((0f, 0f), (Left, Right));
        // The flag is still set after the step that silenced the motors, so it does not mean that
        // they are running.
        Assert.True(VibrationManager.Instance.HasFrameVibration);
    }

    [Fact]
    public void ALinearLocalVibrationFadesAndIsRemovedOnceItsClockPassesItsDuration()
    {
        // After 16 frames the clock is at about 0.53 of 1 second, leaving a factor near 0.47:
        // about 0.47 left and 0.23 right. Hence the comparison to one decimal. The 17 further
        // frames bring it to 1.1 seconds, past the end.
        VibrationManager.Vibrate(1f, 0.5f, 1f, Falloff.Linear);
        _ui.Host.RunFrames(16);
        Assert.Equal(0.5f, Left, 1);
        Assert.Equal(0.25f, Right, 1);
        Assert.Equal(1, VibrationManager.Instance.NumVibrationsActive);

        _ui.Host.RunFrames(17);
        Assert.Equal(0, VibrationManager.Instance.NumVibrationsActive);
        Assert.Equal((0f, 0f), (Left, Right));
    }

    /// <summary>
    /// Strength is 1 - distance / radius: 3 units of 6 leaves 0.5, while 6 and 9 units leave 0. A
    /// source to one side silences the opposite motor; one straight above or at the centre drives
    /// both equally.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f, 0.5f)]
    [InlineData(-3f, 0f, 0.5f, 0f)]
    [InlineData(0f, 3f, 0.5f, 0.5f)]
    [InlineData(6f, 0f, 0f, 0f)]
    [InlineData(9f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f)]
    public void AWorldVibrationFallsWithDistanceAndLeansToItsSide(float x, float y, float left, float right)
    {
        // The camera is moved off the origin so that distances taken from the world's origin would
        // fail. Its depth of -10 must not count either: with it, a source 3 units away would be
        // over 10 away and outside the radius.
        _ui.Camera.Transform.Position = new Vector3(2f, 1f, -10f);
        VibrationManager.Vibrate(1f, new Vector2(2f + x, 1f + y), 6f, 1f);
        _ui.Host.Step();

        Assert.Equal(left, Left, 4);
        Assert.Equal(right, Right, 4);
        // A source exactly at the camera has no direction, and normalising a zero vector would
        // give NaN, so the (0, 0) row depends on that case being handled.
        Assert.False(float.IsNaN(VibrationManager.Instance.CurrentVibration.X));
    }

    [Fact]
    public void AOneFrameWorldVibrationAtTheCameraIsCentredRatherThanNaN()
    {
        VibrationManager.Vibrate(0.4f, Vector2.Zero, 6f);
        _ui.Host.Step();
        Assert.Equal(new Vector2(0.4f, 0.4f), VibrationManager.Instance.CurrentVibration);
    }

    [Fact]
    public void SumsClampPerMotorWhileTheRawSumIsKept()
    {
        // The left side sums to 1.6 and reaches the motor as 1, the right to 0.4 unclamped.
        // CurrentVibration keeps the 1.6, so its readers must expect values above 1.
        VibrationManager.Vibrate(0.8f, 0.2f, 1f);
        VibrationManager.Vibrate(0.8f, 0.2f, 1f);
        _ui.Host.Step();
        Assert.Equal(1f, Left);
        Assert.Equal(0.4f, Right, 5);
        Assert.Equal(1.6f, VibrationManager.Instance.CurrentVibration.X, 5);
    }

    [Theory]
    [InlineData(ActiveInputManager.InputType.Keyboard)]
    [InlineData(ActiveInputManager.InputType.Touch)]
    public void NothingReachesTheMotorsFromOtherSourcesAndTheyAreZeroedOnceIdle(ActiveInputManager.InputType source)
    {
        ActiveInputManager.CurrentControlType = source;
        // A tenth of a second is about three frames. While the vibration lives the motors get no
        // call at all; once it is gone they get calls, but with level zero.
        VibrationManager.Vibrate(1f, 1f, 0.1f);
        _ui.Host.RunFrames(3);
        Assert.Empty(_ui.Host.Rumble.Calls);

        _ui.Host.RunFrames(3);
        Assert.NotEmpty(_ui.Host.Rumble.Calls);
        Assert.All(_ui.Host.Rumble.Calls, c => Assert.Equal(0f, c.Level));
    }

    [Fact]
    public void CancelRemovesTheNewerLocalVibrationOfItsClipElseTheWorldOne()
    {
        var hum = Tone("hum", 2f);
        var clank = Tone("clank", 2f);
        VibrationManager.Vibrate(0.1f, 0.1f, 1f, Falloff.None, hum);
        VibrationManager.Vibrate(0.2f, 0.2f, 1f, Falloff.None, hum);
        VibrationManager.Vibrate(0.3f, 0.3f, 1f);
        VibrationManager.Vibrate(1f, Vector2.Zero, 5f, 1f, Falloff.None, clank);
        var manager = VibrationManager.Instance;

        // Two vibrations share this clip, and the later one (0.2) goes, leaving 0.1 and 0.3. The
        // lists are read without a step, so removal is immediate.
        VibrationManager.CancelVibration(hum);
        Assert.Equal([0.1f, 0.3f], manager.CurrentLocalVibration.Select(v => v.Intensity.X));

        // No local vibration has this clip, so the search falls through to the world list and the
        // local ones stay untouched.
        VibrationManager.CancelVibration(clank);
        Assert.Empty(manager.CurrentWorldVibration);
        Assert.Equal(2, manager.CurrentLocalVibration.Count);

        // Null is matched like a clip rather than ignored: it removes the vibration made without
        // one (0.3).
        VibrationManager.CancelVibration(null);
        Assert.Equal([0.1f], manager.CurrentLocalVibration.Select(v => v.Intensity.X));
    }

    [Fact]
    public void AClipDrivenVibrationRunsForTheClipAndFollowsItsLoudness()
    {
        // One second at 30 frames a second: the first half at 0.5, the second half at 1.
        var clip = new AudioClip("thud", [.. Enumerable.Repeat(0.5f, 15), .. Enumerable.Repeat(-1f, 15)], 30);
        // The clip's length replaces the duration passed in: 30 samples at 30 a second give 1
        // second, not 0.1.
        VibrationManager.Vibrate(1f, 1f, 0.1f, Falloff.None, clip);
        var vibration = VibrationManager.Instance.CurrentLocalVibration[0];
        Assert.Equal(1f, vibration.Duration, 5);

        // Frame 5 falls in the first half (0.5). Frame 20 falls in the second, where samples of -1
        // give a level of 1, so loudness is the sample's magnitude.
        _ui.Host.RunFrames(5);
        Assert.Equal(0.5f, Left);
        _ui.Host.RunFrames(15);
        Assert.Equal(1f, Left);

        // The 5 seconds asked for are cut to the clip's one second, so 40 frames outlast both this
        // vibration and the first.
        VibrationManager.Vibrate(1f, 1f, 5f, Falloff.None, clip);
        _ui.Host.RunFrames(40);
        Assert.Equal(0, VibrationManager.Instance.NumVibrationsActive);
    }

    [Fact]
    public void ALoopingClipVibrationLivesUntilCancelled()
    {
        var clip = Tone("wash", 0.5f);
        // The clip lasts half a second, so 90 frames are six passes through it. With a duration of
        // 0, looping is what keeps it alive until the cancel.
        VibrationManager.Vibrate(1f, 1f, 0f, Falloff.None, clip, loopClip: true);
        _ui.Host.RunFrames(90);
        Assert.Equal(1, VibrationManager.Instance.NumVibrationsActive);
        VibrationManager.CancelVibration(clip);
        _ui.Host.Step();
        Assert.Equal(0, VibrationManager.Instance.NumVibrationsActive);
    }

    [Fact]
    public void AStereoClipShapesEachSideOnItsOwn()
    {
        // Samples are interleaved left, right. The source is straight above, so neither side is
        // favoured, and 1 unit of 10 leaves 0.9: 0.25 becomes 0.225 and 0.75 becomes 0.675.
        var clip = new AudioClip("stereo", [.. Enumerable.Repeat(new[] { 0.25f, -0.75f }, 30).SelectMany(f => f)], 30, channels: 2);
        VibrationManager.Vibrate(1f, new Vector2(0f, 1f), 10f, 1f, Falloff.None, clip);
        _ui.Host.Step();
        Assert.Equal(0.25f * 0.9f, Left, 4);
        Assert.Equal(0.75f * 0.9f, Right, 4);
    }

    [Fact]
    public void AmbientEmittersAdvanceTheirClocksAndRumbleByTheirVolume()
    {
        var clip = Tone("engine", 1f);
        var emitter = new GameObject("Engine").AddComponent<RaycastAmbientSoundPlayer>();
        emitter.AmbientSound = clip;
        emitter.AmbientMaxDist = 0f;
        // One frame takes the clock to about 1.023, past the one-second clip, so it must wrap to
        // about 0.023 instead of stopping or restarting at 0.
        emitter.T = 0.99f;
        // Nothing else here touches the manager before the step, so this read makes sure it is
        // there to take part.
        _ = VibrationManager.Instance;
        _ui.Host.Step();

        Assert.Equal(0.99f + (1f / 30f) - 1f, emitter.T, 4);
        Assert.Equal(Vector2.Zero, VibrationManager.Instance.CurrentVibration);
        Assert.False(VibrationManager.Instance.HasFrameVibration);
    }

    [Fact]
    public void ASceneChangeClearsEveryVibration()
    {
        _ui.World.Scenes.Register("Next", static () => { });
        // Both vibrations last 10 seconds and only three frames run, so an empty list must come
        // from the scene change, not from expiry.
        VibrationManager.Vibrate(1f, 1f, 10f);
        VibrationManager.Vibrate(1f, Vector2.Zero, 3f, 10f);
        _ui.Host.Step();
        var manager = VibrationManager.Instance;

        _ui.World.Scenes.LoadScene("Next");
        _ui.Host.RunFrames(2);

        // The manager itself outlives the scene, so references to it stay valid while its
        // vibrations go.
        Assert.Same(manager, VibrationManager.Instance);
        Assert.Equal(0, manager.NumVibrationsActive);
        Assert.Equal((0f, 0f), (Left, Right));
    }

    /// <summary>
    /// A constant sample of 1 leaves intensities unscaled, and 30 samples a second match the frame
    /// rate: 0.5 seconds gives 15 samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) =>
        new(name, [.. Enumerable.Repeat(1f, (int)(seconds * 30))], 30);
}
