using Engine.Diagnostics;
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

    // TODO: the match set-up issue brings the body search and the report call; until then a press is only logged.
    public void ReportClosest(PlayerControl player) => Log.Info($"Report pressed by player {player.PlayerId}; reports arrive with the match set-up.");

    // TODO: the match set-up issue brings the kill call (MurderPlayer); until then a press is only logged.
    public void RpcMurderPlayer(PlayerControl player, PlayerControl target) =>
        Log.Info($"Kill pressed by player {player.PlayerId} on {target.PlayerId}; kills arrive with the match set-up.");
}
