using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Systems;
using Quorvane.Ui.Cutins;

namespace Quorvane.Ui.Hud;

public sealed partial class HudManager
{
    /// <summary>The kill timer and the sabotage block at the end of the match start.</summary>
    public const float IntroCooldown = 10f;

    public const float IntroFadeDuration = 0.2f;

    /// <summary>The silence emblem, inactive except while the match start plays it.</summary>
    public ShhhBehaviour? ShhhEmblem { get; set; }

    /// <summary>The role reveal, made afresh for each match start; it destroys itself.</summary>
    public Template? IntroBlueprint { get; set; }

    /// <summary>The match start on every client: role reveal, kill timer and sabotage block, the map's step, the fade in.</summary>
    public IEnumerator CoShowIntro(List<PlayerControl> team)
    {
        while (ShipStatus.Instance == null)
        {
            yield return null;
        }

        IsIntroDisplayed = true;
        SetFullScreenZ(IntroFullScreenZ);
        yield return ShowEmblem(true);

        if (IntroBlueprint != null)
        {
            var intro = World.Templates.Instantiate(IntroBlueprint, Transform).GetComponent<IntroCutscene>();
            if (intro != null)
            {
                yield return intro.CoBegin(team, PlayerControl.LocalPlayer?.Data?.IsImpostor == true);
            }
        }

        PlayerControl.LocalPlayer?.SetKillTimer(IntroCooldown);
        var ship = ShipStatus.Instance;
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

    /// <summary>The silence emblem of the match start.</summary>
    /// <remarks>The discussion emblem is the meeting screen's own, so asking for it here plays nothing.</remarks>
    public IEnumerator ShowEmblem(bool shhh)
    {
        var emblem = shhh ? ShhhEmblem : null;
        if (emblem == null)
        {
            yield break;
        }

        emblem.GameObject.SetActive(true);
        yield return emblem.PlayAnimation();
        emblem.GameObject.SetActive(false);
    }
}
