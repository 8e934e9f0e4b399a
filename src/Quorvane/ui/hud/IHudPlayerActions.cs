using Quorvane.Game.Players;

namespace Quorvane.Ui.Hud;

/// <summary>
/// What the three action buttons ask of the local player. The HUD's default sends them to the player object;
/// tests put a recorder here to count the presses that get through.
/// </summary>
public interface IHudPlayerActions
{
    void UseClosest(PlayerControl player);

    void ReportClosest(PlayerControl player);

    void RpcMurderPlayer(PlayerControl player, PlayerControl target);
}
