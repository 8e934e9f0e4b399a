using System.Collections;
using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Records;

namespace Quorvane.Game.Players;

/// <summary>
/// Enabled only on free-play dummies; while enabled the dummy's position is not synchronised. In each meeting a
/// living dummy votes once, for a random living player or for the skip, a few seconds after the meeting opens.
/// </summary>
public sealed class DummyBehaviour : Behaviour
{
    /// <summary>The vote id of a skip.</summary>
    public const byte SkipVote = 253;

    /// <summary>Draws for a living suspect before the vote falls back to a skip.</summary>
    public const int MaxDraws = 100;

    private PlayerControl? _myPlayer;

    /// <summary>Seconds from the meeting's opening to the vote.</summary>
    public FloatRange VoteTime { get; } = new(3f, 8f);

    /// <summary>A vote is under way or cast in the current meeting.</summary>
    public bool Voted { get; private set; }

    /// <summary>Votes sent over the dummy's life, one per meeting at most.</summary>
    public int VotesCast { get; private set; }

    /// <summary>The suspect of <paramref name="records"/> a dummy votes for: up to 100 draws of a living record or -1, else the skip.</summary>
    public static byte DrawSuspect(IReadOnlyList<GameData.PlayerInfo> records)
    {
        for (var draw = 0; draw < MaxDraws; draw++)
        {
            var k = IntRange.Next(-1, records.Count);
            if (k == -1)
            {
                return SkipVote;
            }

            if (!records[k].IsDead)
            {
                return records[k].PlayerId;
            }
        }

        return SkipVote;
    }

    protected override void Awake()
    {
        base.Awake();
        _myPlayer = GetComponent<PlayerControl>();
    }

    protected override void Update()
    {
        if (_myPlayer == null || _myPlayer.Data is not { IsDead: false })
        {
            return;
        }

        if (MeetingHud.Instance != null)
        {
            if (!Voted)
            {
                Voted = true;
                StartCoroutine(DoVote());
            }
        }
        else
        {
            Voted = false;
        }
    }

    private IEnumerator DoVote()
    {
        yield return new WaitForSeconds(VoteTime.Next());
        var records = GameData.Instance;
        var suspect = records == null ? SkipVote : DrawSuspect(records.AllPlayers);
        if (MeetingHud.Instance is { } meeting && _myPlayer != null)
        {
            VotesCast++;
            meeting.CmdCastVote(_myPlayer.PlayerId, suspect);
        }
    }
}
