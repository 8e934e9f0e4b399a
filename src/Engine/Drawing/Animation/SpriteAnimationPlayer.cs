using System.Collections;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Drawing.Animation;

/// <summary>
/// Plays one <see cref="SpriteAnimationClip"/> at a time on its object: shows the clip's frame in the object's
/// <see cref="SpriteRenderer"/>, poses the object's transform from the clip's keys and calls the clip's events
/// through the operations registered with <see cref="AddOperation"/>. Advances once per frame by the frame time
/// times <see cref="Speed"/>; allocation-free while it plays.
/// </summary>
public sealed class SpriteAnimationPlayer : Behaviour
{
    /// <summary>The fastest a clip may play, in multiples of its own rate.</summary>
    public const float MaxSpeed = 1000f;

    private readonly Dictionary<string, Action> _operations = new(StringComparer.Ordinal);
    private SpriteRenderer? _renderer;
    private float _speed = 1f;
    private bool _fresh;

    /// <summary>The clip <see cref="PlayDefault"/> plays and a player with no clip starts with.</summary>
    public SpriteAnimationClip? DefaultClip { get; set; }

    public SpriteAnimationClip? CurrentClip { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float Time { get; private set; }

    /// <summary>Multiplies the clip's rate; clamped to 0..<see cref="MaxSpeed"/>.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = Math.Clamp(value, 0f, MaxSpeed);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>The current clip's length in seconds, 0 without a clip.</summary>
    public float Length => CurrentClip?.Length ?? 0f;

    /// <summary>Whether <paramref name="clip"/> is the clip playing now.</summary>
    public bool IsPlayingClip(SpriteAnimationClip clip) => IsPlaying && ReferenceEquals(CurrentClip, clip);

    /// <summary>
    /// Registers the operation a clip event of that name calls; a later registration replaces it. An event with no
    /// operation registered logs a warning, unless it does not require one.
    /// </summary>
    public void AddOperation(string name, Action operation) => _operations[name] = operation;

    /// <summary>Plays <paramref name="clip"/> from <paramref name="startTime"/> seconds; the first pose shows at once.</summary>
    public void Play(SpriteAnimationClip clip, float speed = 1f, float startTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CurrentClip = clip;
        Speed = speed;
        Time = Math.Clamp(startTime, 0f, clip.Length);
        IsPlaying = true;
        _fresh = true;
        Apply();
    }

    public void PlayDefault(float speed = 1f, float startTime = 0f)
    {
        if (DefaultClip != null)
        {
            Play(DefaultClip, speed, startTime);
        }
    }

    public void Stop() => IsPlaying = false;

    /// <summary>A routine that waits, frame by frame, while this player plays.</summary>
    public IEnumerator WaitForEnd()
    {
        while (Exists(this) && IsPlaying)
        {
            yield return null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _renderer = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        var clip = CurrentClip;
        if (!IsPlaying || clip == null)
        {
            return;
        }

        // Events at the very time a clip was started from fire in its first update, like any other.
        var from = _fresh ? Time - 1e-6f : Time;
        _fresh = false;
        var to = Time + (Engine.Core.Time.DeltaTime * _speed);
        var length = clip.Length;
        if (to >= length)
        {
            if (clip.Loop && length > 0f)
            {
                FireEvents(clip, from, length, includeEnd: true);
                to %= length;
                FireEvents(clip, -1f, to, includeEnd: true);
            }
            else
            {
                FireEvents(clip, from, length, includeEnd: true);
                to = length;
                IsPlaying = false;
            }
        }
        else
        {
            FireEvents(clip, from, to, includeEnd: true);
        }

        Time = to;
        Apply();
    }

    private void FireEvents(SpriteAnimationClip clip, float after, float upTo, bool includeEnd)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > after && (includeEnd ? e.Time <= upTo : e.Time < upTo))
            {
                if (_operations.TryGetValue(e.Operation, out var operation))
                {
                    operation();
                }
                else if (e.RequiresOperation)
                {
                    Log.Warning($"SpriteAnimationPlayer: '{GameObject.Name}' has no operation \"{e.Operation}\" for clip \"{clip.Name}\"");
                }
            }
        }
    }

    private void Apply()
    {
        var clip = CurrentClip;
        if (clip == null)
        {
            return;
        }

        if (clip.FrameAt(Time) is { } frame && _renderer != null)
        {
            _renderer.Sprite = frame;
        }

        if (clip.PoseAt(Time) is { } pose)
        {
            Transform.LocalPosition = pose.Position;
            Transform.LocalRotation = pose.Rotation;
            Transform.LocalScale = pose.Scale;
        }
    }
}
