/*
 * Carries a meeting from a card being picked to the ejection scene. Confirm hands the local vote
 * to CmdCastVote, which reaches CastVote on the host; each recorded vote runs CheckForEndVoting,
 * and once no living card is left to wait for, the tally goes out through RpcVotingComplete.
 * VotingComplete then shows the result from the states it is given, without counting again, and
 * HandleProceed leads through RpcClose to Close. State orders all this: NotVoted, Voted, Results,
 * Proceeding, with ClearVote able to step back to NotVoted.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Achievements;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Ejection;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Records;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using VornNet;

namespace Quorvane.Game.Players.Meetings;

public sealed partial class MeetingHud
{
    /// <summary>
    /// Length of the fade to black that CoStartCutscene waits out before it builds the ejection
    /// scene.
    /// </summary>
    public const float CloseFade = 1f;

    /// <summary>A card asks whether it may open its buttons; picking one closes every other card's.</summary>
    public bool Select(int targetId)
    {
        // The timer decides here, not State: with a DiscussionTime of 15, a pick at 14.9 is
        // refused and one at 15 passes. A missing local player or record is refused like a dead
        // one.
        if (DiscussionTimer < Options.DiscussionTime || PlayerControl.LocalPlayer?.Data is not { IsDead: false })
        {
            return false;
        }

        SoundManager.Instance.PlaySound(VoteSound, false, 0.8f);
        foreach (var area in PlayerStates)
        {
            if (area.TargetPlayerId != targetId)
            {
                area.ClearButtons();
            }
        }

        SkipVoteButton?.ClearButtons();
        return true;
    }

    /// <summary>The local player's confirmed vote: every card locks and the vote goes to the host.</summary>
    public void Confirm(byte suspect)
    {
        // A dead or missing local player leaves before anything locks, so the cards stay as they
        // were.
        if (PlayerControl.LocalPlayer is not { Data.IsDead: false } local)
        {
            return;
        }

        foreach (var area in PlayerStates)
        {
            area.ClearButtons();
            // The lock covers the whole board, not just the chosen card; ClearVote lifts it if the
            // host hands the vote back.
            area.VoteComplete = true;
        }

        if (SkipVoteButton != null)
        {
            SkipVoteButton.ClearButtons();
            SkipVoteButton.VoteComplete = true;
            SkipVoteButton.GameObject.SetActive(false);
        }

        // Only the first confirmation sends a vote. From any other state the cards still lock, but
        // nothing goes out.
        if (State == VoteStates.NotVoted)
        {
            // State must change before the call. On the host CmdCastVote records the vote at once,
            // and if it is the last one VotingComplete has set Results by the time it returns;
            // setting Voted afterwards would overwrite that and reopen the voting timer.
            State = VoteStates.Voted;
            CmdCastVote(local.PlayerId, suspect);
        }
    }

    /// <summary>Host only: records a vote; a vote cannot be changed, and a dead card casts none.</summary>
    public void CastVote(byte voter, byte suspect)
    {
        var area = FindArea(voter);
        // The first vote stands: a repeated one, or one from an id without a card, is dropped
        // silently.
        if (area == null || area.AmDead || area.DidVote)
        {
            return;
        }

        // In a local game the sound plays only for the host's own vote; in other modes, or with no
        // client, it plays for each recorded vote.
        if (voter == PlayerControl.LocalPlayer?.PlayerId || VornNetClient.Instance?.GameMode != GameModes.LocalGame)
        {
            LockinsPlayed++;
            SoundManager.Instance.PlaySound(VoteLockinSound);
        }

        area.SetVote(suspect);
        // Marks the cards for sending, so clients learn of this vote through Serialize.
        SetDirtyBit(1);
        CheckForEndVoting();
        if (VornNetClient.Instance is { AmHost: true })
        {
            PlayerControl.LocalPlayer?.RpcSendChatNote(voter, ChatNoteTypes.DidVote);
        }
    }

    /// <summary>Host only: the voting time ran out; every card without a vote misses it.</summary>
    public void ForceSkipAll()
    {
        foreach (var area in PlayerStates)
        {
            if (!area.DidVote)
            {
                area.VotedFor = PlayerVoteArea.MissedVote;
                SetDirtyBit(1);
            }
        }

        CheckForEndVoting();
    }

    /// <summary>Host only: once every living card has voted, counts and sends the result.</summary>
    public void CheckForEndVoting()
    {
        // Late callers, such as a disconnect during the results, must not count again and send a
        // second result.
        if (State is VoteStates.Results or VoteStates.Proceeding)
        {
            return;
        }

        foreach (var area in PlayerStates)
        {
            // One living card without a vote is enough to keep the voting open; dead cards are not
            // waited for.
            if (!area.AmDead && !area.DidVote)
            {
                return;
            }
        }

        var (exiled, tie) = Tally(CalculateVotes());
        var states = new VoterState[PlayerStates.Length];
        for (var i = 0; i < PlayerStates.Length; i++)
        {
            // Takes each card's raw value, special ones included, so the receivers can draw skips
            // as well as votes for players.
            states[i] = new VoterState(PlayerStates[i].TargetPlayerId, PlayerStates[i].VotedFor);
        }

        RpcVotingComplete(states, exiled, tie);
    }

    /// <summary>Votes per target over every card, dead or alive: missed, dead and absent votes count for nothing.</summary>
    public Dictionary<byte, int> CalculateVotes()
    {
        var counts = new Dictionary<byte, int>();
        foreach (var area in PlayerStates)
        {
            // Skips are counted under their own key and compete with the players. Cards holding 3,
            // 3 and skip give two for player 3 and one for skip.
            if (area.VotedFor < PlayerVoteArea.DeadVote || area.VotedFor == PlayerVoteArea.SkippedVote)
            {
                counts[area.VotedFor] = counts.GetValueOrDefault(area.VotedFor) + 1;
            }
        }

        return counts;
    }

    /// <summary>Applies the result on every client; a second one is ignored.</summary>
    public void VotingComplete(VoterState[] states, GameData.PlayerInfo? exiled, bool tie)
    {
        if (State == VoteStates.Results)
        {
            return;
        }

        State = VoteStates.Results;
        ExiledPlayer = exiled;
        WasTie = tie;
        // UpdateResults counts ResultsTime from this mark: started at 50, a timer of 52 leaves 3
        // of the 5 seconds.
        ResultsStartedAt = DiscussionTimer;
        SkipVoteButton?.GameObject.SetActive(false);
        SkippedVoting?.SetActive(true);
        (VornNetClient.Instance as IDisconnectHandlers)?.DisconnectHandlers.Remove(this);
        PopulateResults(states);
        SetupProceedButton();
        ReportOwnVote(states);

        World.GetService<IHudManager>()?.Chat?.OnVotingEnded();

        ControllerManager.Instance.CloseOverlayMenu(MenuName);
        // Reopens the menu under the same name with the proceed button as its sole choice, or with
        // none if that button is missing.
        ControllerManager.Instance.OpenOverlayMenu(MenuName, null, ProceedButtonUi, ProceedButtonUi == null ? [] : [ProceedButtonUi]);
    }

    /// <summary>One token per vote beside its target, skips under the skip row.</summary>
    public void PopulateResults(VoterState[] states)
    {
        if (TitleText != null)
        {
            TitleText.Text = Translate(StringNames.MeetingVotingResults);
        }

        var records = GameData.Instance;
        var skips = 0;
        for (var i = 0; i < PlayerStates.Length; i++)
        {
            var area = PlayerStates[i];
            area.ClearForResults();
            var votes = 0;
            foreach (var state in states)
            {
                var voter = records?.GetPlayerById(state.VoterId);
                // A voter without a record loses only its token; the exile was already settled by
                // the host's count.
                if (voter == null)
                {
                    Log.Error($"Couldn't find player info for voter: {state.VoterId}");
                    continue;
                }

                // Skips belong to no card, so they are drawn on the first pass alone. Without this
                // test, two skips among five cards would give ten tokens.
                if (i == 0 && state.SkippedVote)
                {
                    if (SkippedVoting != null)
                    {
                        BloopAVoteIcon(voter, skips, SkippedVoting.Transform);
                    }

                    skips++;
                }
                else if (state.VotedForId == area.TargetPlayerId)
                {
                    BloopAVoteIcon(voter, votes, area.Transform);
                    votes++;
                }
            }
        }
    }

    /// <summary>A token for one vote: grey with anonymous votes, else in the voter's colour; it pops in after the ones before it.</summary>
    public void BloopAVoteIcon(GameData.PlayerInfo voter, int index, Transform parent)
    {
        if (PlayerVoteBlueprint == null)
        {
            return;
        }

        var token = PlayerVoteBlueprint(parent);
        if (Options.AnonymousVotes)
        {
            PlayerControl.SetPlayerMaterialColors(Palette.DisabledGrey, token);
        }
        else
        {
            PlayerControl.SetPlayerMaterialColors(voter.ColorId, token);
        }

        token.Transform.LocalScale = Vector3.Zero;
        // The delay grows with the index: the first token starts at 0, the third at 0.6. Zero
        // scale keeps it unseen until then.
        StartCoroutine(Effects.Bloop(0.3f * index, token.Transform));
        parent.GameObject.GetComponent<VoteSpreader>()?.AddVote(token);
    }

    /// <summary>Local and free-play games proceed by the host's button; online games count down.</summary>
    public void SetupProceedButton()
    {
        // With no client the mode is null, so an offline meeting gets the button too.
        if (VornNetClient.Instance?.GameMode == GameModes.OnlineGame)
        {
            return;
        }

        if (TimerText != null)
        {
            TimerText.Visible = false;
        }

        ProceedButton?.GameObject.SetActive(true);
        HostIcon?.GameObject.SetActive(true);
        if (HostIcon != null)
        {
            var host = GameData.Instance is { } && VornNetClient.Instance?.GetHost()?.Character is PlayerControl { Data: { } data } ? data : null;
            // With no host character or record to colour it by, the icon is hidden.
            HostIcon.Visible = host != null;
            if (host != null)
            {
                PlayerControl.SetPlayerMaterialColors(host.ColorId, HostIcon);
            }
        }
    }

    /// <summary>The proceed button: the host closes the meeting; anyone else only sways the host's icon.</summary>
    public void HandleProceed()
    {
        if (!AmHostHere)
        {
            if (HostIcon != null)
            {
                StartCoroutine(Effects.SwayX(HostIcon.Transform, 0.75f, 0.25f));
            }

            return;
        }

        if (State == VoteStates.Results)
        {
            // Leaving Results before the call makes a second press do nothing, and stops
            // UpdateResults, which also calls this once the online countdown ends, from closing
            // again on the next frame.
            State = VoteStates.Proceeding;
            RpcClose();
        }
    }

    /// <summary>Every client: the chat leaves the meeting and the ejection scene takes over.</summary>
    public void Close()
    {
        World.GetService<IHudManager>()?.Chat?.OnMeetingClosed();

        StartCoroutine(CoStartCutscene());
    }

    private IEnumerator CoStartCutscene()
    {
        ConsoleJoystick.SetMode_Task();
        if (World.GetService<IFullScreenFader>() is { } fader)
        {
            // The scene is swapped only once the screen is black, which hides the change.
            yield return fader.CoFadeFullScreen(Color.Clear, Color.Black, CloseFade);
        }

        var hud = World.GetService<IHudManager>() as Component;
        var blueprint = ShipStatus.Instance?.ExileCutsceneBlueprint ?? ExileTemplate.Template;
        var scene = World.Templates.Instantiate(blueprint, hud?.Transform);
        scene.Transform.LocalPosition = new Vector3(0f, 0f, ExileController.SceneZ);
        // The result must be handed over before this meeting is destroyed below.
        scene.GetComponent<ExileController>()?.Begin(ExiledPlayer, WasTie);
        DespawnOnDestroy = false;
        Destroy(GameObject);
    }

    private static (GameData.PlayerInfo? Exiled, bool Tie) Tally(Dictionary<byte, int> counts)
    {
        var max = counts.MaxPair(out var tie);
        if (tie)
        {
            return (null, true);
        }

        var records = GameData.Instance;
        if (records != null)
        {
            foreach (var record in records.AllPlayers)
            {
                // When skip wins, its key matches no record, so the search falls through to nobody
                // exiled and no tie.
                if (record.PlayerId == max.Key)
                {
                    return (record, false);
                }
            }
        }

        return (null, false);
    }

    private void ReportOwnVote(VoterState[] states)
    {
        try
        {
            if (PlayerControl.LocalPlayer is not { } local)
            {
                return;
            }

            foreach (var state in states)
            {
                if (state.VoterId == local.PlayerId)
                {
                    AchievementManager.Instance.OnMeetingVote(local.PlayerId, state.VotedForId);
                    return;
                }
            }
        }
        catch (Exception ex)
        {
            // Swallowed on purpose: VotingComplete still has the chat and the controller menu to
            // update after this report.
            Log.Error($"MeetingHud: the vote report failed: {ex}");
        }
    }
}
