using System.Collections;
using Engine.Core;
using Quorvane.Game.Seams;
using Quorvane.Game.Records;

namespace Quorvane.Tests.Game.Players.Meetings;

/// <summary>A kill overlay that records each meeting splash and stays open for a set number of frames.</summary>
internal sealed class RecordingKillOverlay(int openFrames) : IKillOverlay
{
    private int _framesLeft;

    public List<(Template Splash, GameData.PlayerInfo? Record)> Meetings { get; } = [];

    public bool IsOpen => _framesLeft > 0;

    public void ShowKillAnimation(GameData.PlayerInfo killer, GameData.PlayerInfo victim)
    {
    }

    public void ShowMeeting(Template splash, GameData.PlayerInfo? reporter)
    {
        Meetings.Add((splash, reporter));
        _framesLeft = openFrames;
    }

    public IEnumerator WaitForFinish()
    {
        while (_framesLeft > 0)
        {
            _framesLeft--;
            yield return null;
        }
    }
}
