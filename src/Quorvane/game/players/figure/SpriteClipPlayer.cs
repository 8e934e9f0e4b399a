using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Game.Players.Figure;

/// <summary>
/// Plays <see cref="SpriteClip"/>s on one sprite renderer on the frame time, coloured for its player through
/// <see cref="PlayerSprites"/>. This is the figure's own small player; every clip call of the figure goes through it.
/// </summary>
public sealed class SpriteClipPlayer : Behaviour
{
    private int _shownFrame = -1;

    public SpriteRenderer? Renderer { get; set; }

    public SpriteClip? CurrentClip { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>True while a clip is set and, unless it loops, has not reached its end.</summary>
    public bool IsPlaying => CurrentClip != null && (CurrentClip.Loop || Time < CurrentClip.Length);

    public bool IsPlayingClip(SpriteClip clip) => ReferenceEquals(CurrentClip, clip) && IsPlaying;

    /// <summary>Starts <paramref name="clip"/> from <paramref name="time"/> seconds and shows that frame at once.</summary>
    public void Play(SpriteClip clip, float time = 0f)
    {
        CurrentClip = clip;
        Time = time;
        _shownFrame = -1;
        ShowFrame();
    }

    /// <summary>Stops the clip; the sprite stays as it is.</summary>
    public void Stop()
    {
        CurrentClip = null;
        _shownFrame = -1;
    }

    /// <summary>The hat nodes of the frame shown now, or null when the clip has none.</summary>
    public AttachmentNodes? CurrentNodes =>
        CurrentClip?.Nodes is { } nodes ? nodes[CurrentClip.FrameAt(Time)] : null;

    protected override void Update()
    {
        if (CurrentClip == null)
        {
            return;
        }

        Time += Engine.Core.Time.DeltaTime * Speed;
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (CurrentClip == null || Renderer == null)
        {
            return;
        }

        var frame = CurrentClip.FrameAt(Time);
        if (frame == _shownFrame && Renderer.Sprite != null)
        {
            return;
        }

        _shownFrame = frame;
        PlayerSprites.Show(Renderer, CurrentClip.Frames[frame]);
    }
}
