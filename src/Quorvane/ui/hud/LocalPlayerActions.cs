/*
 * Forwards each press to the matching method of the player it is given; it holds no state, so the
 * buttons can share the one Instance as their default.
 */
using Quorvane.Game.Players;

namespace Quorvane.Ui.Hud;

/// <summary>The buttons' presses as the player object carries them out.</summary>
public sealed class LocalPlayerActions : IHudPlayerActions
{
    public static readonly LocalPlayerActions Instance = new();

    private LocalPlayerActions()
    {
    }

    public void UseClosest(PlayerControl player) => player.UseClosest();

    public void ReportClosest(PlayerControl player) => player.ReportClosest();

    public void RpcMurderPlayer(PlayerControl player, PlayerControl target) => player.RpcMurderPlayer(target);
}
