using System.Collections;
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Localisation;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Records;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Game.Players.Meetings;

public sealed partial class MeetingHud
{
    public const float SlideInTime = 0.25f;
    public const float IntroPause = 0.5f;

    /// <summary>How many intros ran on this screen; a second one would mean a doubled meeting start.</summary>
    public int IntrosRun { get; private set; }

    /// <summary>
    /// The meeting's opening: the splash, the screen sliding up, the reporter and the bodies, then the discussion.
    /// The timer does not run meanwhile, so a long splash costs the discussion nothing.
    /// </summary>
    public IEnumerator CoIntro(GameData.PlayerInfo? reporter, GameData.PlayerInfo? reportedBody, GameData.PlayerInfo?[] deadBodies)
    {
        IntrosRun++;
        if (SkipVoteButton != null)
        {
            SkipVoteButton.SetDisabled();
        }

        var hud = World.GetService<IHudManager>();
        if (hud is Component hudNode)
        {
            Transform.SetParent(hudNode.Transform, worldPositionStays: false);
        }

        Transform.LocalPosition = new Vector3(0f, HiddenY, 0f);
        hud?.Chat?.OnMeetingCalled();
        hud?.SetHudActive(false);

        var ship = ShipStatus.Instance;
        var splash = reportedBody != null ? ship?.ReportOverlay : ship?.EmergencyOverlay;
        if (hud?.KillOverlay is { } overlay && splash != null)
        {
            overlay.ShowMeeting(splash, reportedBody ?? reporter);
            yield return overlay.WaitForFinish();
        }

        MeetingIntro?.Init(reporter, deadBodies);
        yield return Effects.Slide2D(Transform, new Vector2(0f, HiddenY), Vector2.Zero, SlideInTime);
        yield return Effects.Wait(IntroPause);
        if (MeetingIntro != null)
        {
            yield return MeetingIntro.CoRun();
        }

        // The intro waits behind the splash, and the splash behind any kill cut-in still showing, so a dead
        // viewer's intro can end after the living have voted: a client then already shows the results, and a host
        // may even have proceeded and be fading out. Either way the results hold the screen and its menu, and the
        // intro must not put the meeting back into discussion.
        if (State is VoteStates.Results or VoteStates.Proceeding)
        {
            yield break;
        }

        if (TitleText != null)
        {
            TitleText.Text = Translate(StringNames.MeetingWhoIsTitle);
        }

        State = VoteStates.Discussion;
        ControllerManager.Instance.OpenOverlayMenu(MenuName, null, DefaultButtonSelected, ControllerSelectable);
    }
}
