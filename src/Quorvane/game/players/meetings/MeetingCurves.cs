using Quorvane.Core.Util;

namespace Quorvane.Game.Players.Meetings;

/// <summary>The hand-shaped motions of the meeting's splash, intro and emblem.</summary>
public static class MeetingCurves
{
    /// <summary>
    /// The splash's figure and banner across the screen, in normalised x: in fast from the left edge, a slow drift
    /// through the middle while the text is read, out fast to the right.
    /// </summary>
    public static readonly KeyframeCurve CrewmateSlide = new(
        new KeyframeCurve.Key(0f, -0.1f, 0f, 4f),
        KeyframeCurve.Key.Smooth(0.25f, 0.45f, 0.3f),
        KeyframeCurve.Key.Smooth(0.75f, 0.55f, 0.3f),
        new KeyframeCurve.Key(1f, 1.1f, 4f, 0f));

    /// <summary>The dead cards' slam, as the fraction from 8× to 1× scale: a hard fall that overshoots a little and settles.</summary>
    public static readonly KeyframeCurve SlamCurve = new(
        new KeyframeCurve.Key(0f, 0f, 0f, 0f),
        new KeyframeCurve.Key(0.7f, 1.06f, 3f, 0f),
        new KeyframeCurve.Key(1f, 1f, 0f, 0f));

    /// <summary>The emblem's text, along its path: a quick start that eases into place with a slight overshoot.</summary>
    public static readonly KeyframeCurve TextEasing = new(
        new KeyframeCurve.Key(0f, 0f, 0f, 3f),
        new KeyframeCurve.Key(0.8f, 1.04f, 0f, 0f),
        new KeyframeCurve.Key(1f, 1f, 0f, 0f));
}
