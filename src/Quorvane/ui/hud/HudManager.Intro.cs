using System.Collections;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Systems;

namespace Quorvane.Ui.Hud;

public sealed partial class HudManager
{
    /// <summary>The kill timer and the sabotage block at the end of the match start.</summary>
    public const float IntroCooldown = 10f;

    public const float IntroFadeDuration = 0.2f;

    /// <summary>The match start on every client: role reveal, kill timer and sabotage block, the map's step, the fade in.</summary>
    public IEnumerator CoShowIntro(List<PlayerControl> team)
    {
        while (ShipStatus.InstanceIn(World) == null)
        {
            yield return null;
        }

        IsIntroDisplayed = true;
        SetFullScreenZ(IntroFullScreenZ);
        yield return ShowEmblem(true);

        // TODO: the cut-ins issue brings the role reveal, run here to its end with the team and the local role.
        yield return null;

        PlayerControl.LocalPlayer?.SetKillTimer(IntroCooldown);
        var ship = ShipStatus.InstanceIn(World);
        if (ship?.Systems != null && ship.Systems.TryGetValue(Core.Vocabulary.SystemTypes.Sabotage, out var sabotage)
            && sabotage is ISabotageBlock block)
        {
            block.ForceSabTime(IntroCooldown);
        }

        if (ship != null)
        {
            yield return ship.PrespawnStep();
        }

        yield return CoFadeFullScreen(Color.Black, Color.Clear, IntroFadeDuration);
        SetFullScreenZ(FullScreenZ);
        IsIntroDisplayed = false;
    }

    /// <summary>The emblem played at the match start.</summary>
    /// <remarks>TODO: the shhh and discuss emblems arrive with the cut-ins issue; until then this step is empty.</remarks>
    public IEnumerator ShowEmblem(bool shhh)
    {
        _ = shhh;
        yield break;
    }
}
