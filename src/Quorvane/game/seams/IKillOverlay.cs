using System.Collections;
using Engine.Core;
using Quorvane.Game.Records;

namespace Quorvane.Game.Seams;

/// <summary>The HUD's full-screen kill and meeting-called overlay.</summary>
public interface IKillOverlay
{
    /// <summary>True while an overlay plays or is queued.</summary>
    bool IsOpen { get; }

    /// <summary>Queues the victim's kill animation.</summary>
    void ShowKillAnimation(GameData.PlayerInfo killer, GameData.PlayerInfo victim);

    /// <summary>Queues the meeting-called splash made from <paramref name="splash"/> for the reporter.</summary>
    void ShowMeeting(Template splash, GameData.PlayerInfo? reporter);

    /// <summary>Ends when nothing is queued or showing.</summary>
    IEnumerator WaitForFinish();
}
