using Engine.Core;
using Quorvane.Game.Players;

namespace Quorvane.Net.Game;

/// <summary>What the last match left behind for the screens after it; kept per world.</summary>
/// <remarks>TODO: the match result (winners, end reason) joins this when the match start and end are built.</remarks>
public static class TempData
{
    private static readonly WorldLocal<DeathReason> LastDeathReasonLocal = new(() => DeathReason.Exile);

    public static DeathReason LastDeathReason
    {
        get => LastDeathReasonLocal.Value;
        set => LastDeathReasonLocal.Value = value;
    }
}
