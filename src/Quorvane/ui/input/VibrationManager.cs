using Engine.Audio;
using Engine.Core;

namespace Quorvane.Ui.Input;

/// <summary>
/// Timed rumbles of the local gamepad. Each frame the live rumbles are summed per motor, clamped to 0..1 and
/// applied to gamepad 0 while the gamepad is the input source.
/// </summary>
public static class VibrationManager
{
    private static readonly WorldLocal<State> States = new(() => new State(World.Current));

    public enum VibrationFalloff
    {
        None = 0,
        Linear = 1,
        InverseLinear = 2,
    }

    /// <summary>The number of rumbles still running in the current world.</summary>
    public static int ActiveCount => States.Value.Rumbles.Count;

    /// <summary>
    /// Adds a rumble. With a clip the duration is at least the clip's length and the strength follows the clip's
    /// loudness at its play position; with <paramref name="loop"/> it starts again at its end until cancelled.
    /// </summary>
    public static void Vibrate(float left, float right, float duration, VibrationFalloff falloff = VibrationFalloff.None, AudioClip? clip = null, bool loop = false)
    {
        var state = States.Value;
        state.EnsureHooked();
        if (clip != null)
        {
            duration = Math.Max(duration, (float)clip.LengthSeconds);
        }

        state.Rumbles.Add(new Rumble(left, right, duration, falloff, clip, loop));
    }

    /// <summary>Removes the newest rumble started with <paramref name="clip"/>.</summary>
    public static void CancelVibration(AudioClip clip)
    {
        var rumbles = States.Value.Rumbles;
        for (var i = rumbles.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(rumbles[i].Clip, clip))
            {
                rumbles.RemoveAt(i);
                return;
            }
        }
    }

    private sealed class State(World world)
    {
        private bool _hooked;
        private float _lastLeft;
        private float _lastRight;

        public List<Rumble> Rumbles { get; } = [];

        public void EnsureHooked()
        {
            if (!_hooked)
            {
                _hooked = true;
                world.AddFrameHook(Tick);
            }
        }

        private void Tick()
        {
            var dt = world.Time.DeltaTime;
            float left = 0f, right = 0f;
            for (var i = Rumbles.Count - 1; i >= 0; i--)
            {
                var rumble = Rumbles[i];
                var strength = rumble.Strength();
                left += rumble.Left * strength;
                right += rumble.Right * strength;
                rumble.Time += dt;
                if (rumble.Time >= rumble.Duration)
                {
                    if (rumble.Loop)
                    {
                        rumble.Time = 0f;
                    }
                    else
                    {
                        Rumbles.RemoveAt(i);
                    }
                }
            }

            if (ActiveInputManager.CurrentControlType != ActiveInputManager.InputType.Joystick)
            {
                left = 0f;
                right = 0f;
            }

            left = Math.Clamp(left, 0f, 1f);
            right = Math.Clamp(right, 0f, 1f);
            if (left != _lastLeft || right != _lastRight)
            {
                _lastLeft = left;
                _lastRight = right;
                world.Rumble.SetMotor(0, 0, left);
                world.Rumble.SetMotor(0, 1, right);
            }
        }
    }

    private sealed class Rumble(float left, float right, float duration, VibrationFalloff falloff, AudioClip? clip, bool loop)
    {
        public float Left { get; } = left;

        public float Right { get; } = right;

        public float Duration { get; } = duration;

        public AudioClip? Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public float Time { get; set; }

        public float Strength()
        {
            var u = Duration <= 0f ? 1f : Math.Clamp(Time / Duration, 0f, 1f);
            var strength = falloff switch
            {
                VibrationFalloff.Linear => 1f - u,
                VibrationFalloff.InverseLinear => u,
                _ => 1f,
            };
            if (Clip != null)
            {
                var frame = Math.Clamp((int)(Time * Clip.SampleRate), 0, Math.Max(0, Clip.FrameCount - 1));
                strength *= Clip.FrameCount == 0 ? 0f : MathF.Abs(Clip.Samples[frame * Clip.Channels]);
            }

            return strength;
        }
    }
}
