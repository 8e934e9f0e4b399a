using Quorvane.Core.Util;

namespace Quorvane.Game.Players.Ejection;

/// <summary>The ejection's path easing.</summary>
public static class ExileCurves
{
    /// <summary>
    /// The figure's share of the way across: an even drift with a slight ease at both ends, so the spin and the
    /// typed line have the middle of the screen to themselves.
    /// </summary>
    public static readonly KeyframeCurve Drift = new(
        new KeyframeCurve.Key(0f, 0f, 0f, 0.8f),
        KeyframeCurve.Key.Smooth(0.5f, 0.5f, 1.1f),
        new KeyframeCurve.Key(1f, 1f, 0.8f, 0f));
}
