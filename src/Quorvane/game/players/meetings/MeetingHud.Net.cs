using Engine.Diagnostics;
using Pellux;
using Quorvane.Game.Players.Meetings.Calls;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Game.Players.Meetings;

public sealed partial class MeetingHud
{
    // A nested message is a 3-byte header plus its body: a card's state is two bytes.
    private const int AreaStateSize = 3 + 2;

    public override bool Serialize(MessageWriter writer, bool initialState)
    {
        writer.WritePacked(PlayerStates.Length);
        foreach (var area in PlayerStates)
        {
            writer.StartMessage(area.TargetPlayerId);
            area.Serialize(writer);
            writer.EndMessage();
        }

        ClearDirtyBits();
        return true;
    }

    public override void Deserialize(MessageReader reader, bool initialState)
    {
        if (initialState)
        {
            PopulateButtons(0);
        }

        var count = reader.ReadPackedInt32();
        if (count < 0 || count > PlayerStates.Length || (long)count * AreaStateSize > reader.BytesRemaining)
        {
            Log.Warning($"MeetingHud: dropped a meeting state of {count} cards for {PlayerStates.Length} cards and {reader.BytesRemaining} bytes");
            return;
        }

        // Read every card before touching one, so a short message changes nothing.
        var states = new (byte Tag, byte VotedFor, bool DidReport)[count];
        for (var i = 0; i < count; i++)
        {
            var message = reader.ReadMessage();
            if (message.BytesRemaining < 2)
            {
                Log.Warning($"MeetingHud: dropped a meeting state whose card {message.Tag} holds {message.BytesRemaining} bytes");
                return;
            }

            states[i] = (message.Tag, message.ReadByte(), message.ReadBoolean());
        }

        foreach (var (tag, votedFor, didReport) in states)
        {
            var area = FindArea(tag);
            if (area == null)
            {
                continue;
            }

            area.Apply(votedFor, didReport);
            if (area.DidReport)
            {
                ReporterId = area.TargetPlayerId;
            }
        }
    }

    // The receiving side of each meeting call; another call id is ignored.
    private static readonly Dictionary<RpcCalls, Action<MeetingHud, MessageReader>> CallHandlers = new()
    {
        [RpcCalls.CloseMeeting] = static (m, _) => m.Close(),
        [RpcCalls.VotingComplete] = static (m, r) => m.HandleVotingComplete(r),
        [RpcCalls.CastVote] = static (m, r) => m.HandleCastVote(CastVoteCall.Read(r)),
        [RpcCalls.ClearVote] = static (m, _) => m.ClearVote(),
    };

    public override void HandleRpc(byte callId, MessageReader reader)
    {
        if (CallHandlers.TryGetValue((RpcCalls)callId, out var handle))
        {
            handle(this, reader);
        }
    }

    /// <summary>The voter's request: recorded here on the host, else sent to the host alone at once.</summary>
    public void CmdCastVote(byte voter, byte suspect)
    {
        var client = VornNetClient.Instance;
        if (client == null || AmHostHere)
        {
            CastVote(voter, suspect);
            return;
        }

        var writer = client.StartRpcImmediately(NetId, (byte)RpcCalls.CastVote, SendOption.Reliable, client.HostId);
        new CastVoteCall(voter, suspect).Write(writer);
        client.FinishRpcImmediately(writer);
    }

    /// <summary>Host only: gives one client its vote back.</summary>
    public void RpcClearVote(int clientId)
    {
        var client = VornNetClient.Instance;
        if (client == null || client.ClientId == clientId)
        {
            ClearVote();
            return;
        }

        var writer = client.StartRpcImmediately(NetId, (byte)RpcCalls.ClearVote, SendOption.Reliable, clientId);
        client.FinishRpcImmediately(writer);
    }

    /// <summary>Voting opens again here: the host removed this player's vote for someone who left.</summary>
    public void ClearVote()
    {
        foreach (var area in PlayerStates)
        {
            area.VoteComplete = false;
        }

        if (SkipVoteButton != null)
        {
            SkipVoteButton.VoteComplete = false;
            SkipVoteButton.GameObject.SetActive(!AmDead);
        }

        State = VoteStates.NotVoted;
    }

    public void RpcVotingComplete(VoterState[] states, GameData.PlayerInfo? exiled, bool tie)
    {
        var client = SendingClient(out var applyHere);
        if (applyHere)
        {
            VotingComplete(states, exiled, tie);
        }

        if (client == null)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.VotingComplete);
        new VotingCompleteCall(states, exiled?.PlayerId ?? GameData.InvalidPlayerId, tie).Write(writer);
        writer.EndMessage();
    }

    public void RpcClose()
    {
        var client = SendingClient(out var applyHere);
        if (applyHere)
        {
            Close();
        }

        client?.SendRpc(NetId, (byte)RpcCalls.CloseMeeting);
    }

    // The client that sends this meeting's calls, or null outside a game (a check scene, an offline test), where the
    // call is only applied here.
    private VornNetClient? SendingClient(out bool applyHere)
    {
        var client = VornNetClient.Instance;
        if (client is not { AmConnected: true })
        {
            applyHere = true;
            return null;
        }

        applyHere = client.AmClient;
        return client;
    }

    /// <summary>A player left: the host marks the card, hands back the votes cast on the leaver and checks the end.</summary>
    public void HandleDisconnect(PlayerControl player, DisconnectReasons reason)
    {
        var client = VornNetClient.Instance;
        if (client == null || !AmHostHere || PlayerStates.Length == 0 || GameData.Instance == null)
        {
            return;
        }

        var leaverId = player.PlayerId;
        var leaver = FindArea(leaverId);
        if (leaver != null)
        {
            leaver.SetDead(leaver.DidReport, true);
            leaver.UpdateOverlay();
        }

        foreach (var area in PlayerStates)
        {
            if (area.AmDead || !area.DidVote || area.VotedFor != leaverId)
            {
                continue;
            }

            area.UnsetVote();
            SetDirtyBit(1);
            var voter = PlayerControl.AllPlayerControls.Find(p => p.PlayerId == area.TargetPlayerId);
            var voterClient = voter == null ? VornNetClient.NoClientId : client.GetClientIdFromCharacter(voter);
            if (voterClient != VornNetClient.NoClientId)
            {
                RpcClearVote(voterClient);
            }
        }

        SetDirtyBit(1);
        CheckForEndVoting();
        if (State == VoteStates.Results)
        {
            SetupProceedButton();
        }
    }

    public void HandleDisconnect()
    {
    }

    private PlayerVoteArea? FindArea(byte playerId)
    {
        foreach (var area in PlayerStates)
        {
            if (area.TargetPlayerId == playerId)
            {
                return area;
            }
        }

        return null;
    }

    // The host takes a vote only for skip or for a living player with a card, and only from a member for its own
    // player, which the server's sender rule has checked already.
    private const float EarlyVoteMarginSeconds = 1f;

    // The intro's fixed steps (the slide, the pause, the cards' hold and slide-out); a splash or cut-in only adds.
    private float ShortestIntroSeconds => SlideInTime + IntroPause
        + (MeetingIntro != null ? MeetingIntroAnimation.DeadHold + MeetingIntroAnimation.SlideTime : 0f);

    private void HandleCastVote(CastVoteCall call)
    {
        var (voter, suspect) = call;
        if (!AmHostHere)
        {
            return;
        }

        // Not by the host's own state: a dead host's intro waits behind its kill cut-in, so the living may vote
        // while it is still in its intro or discussion. Every app begins its meeting after the host and counts its
        // whole discussion after an intro at least as long as the shortest, so an honest vote comes no sooner than
        // those two after the host began; a second is left for frame steps that run apart. One after the results is
        // late and changes nothing.
        if (State is VoteStates.Animating or VoteStates.Discussion
            && SinceBegun + EarlyVoteMarginSeconds < ShortestIntroSeconds + Options.DiscussionTime)
        {
            Log.Warning($"MeetingHud: dropped a vote by player {voter} before the voting opened");
            return;
        }

        if (suspect != PlayerVoteArea.SkippedVote && FindArea(suspect) is not { AmDead: false })
        {
            Log.Warning($"MeetingHud: dropped a vote by player {voter} for {suspect}, who is no living card");
            return;
        }

        CastVote(voter, suspect);
    }

    private void HandleVotingComplete(MessageReader reader)
    {
        if (!VotingCompleteCall.TryRead(reader, PlayerStates.Length, out var call, out var refusal))
        {
            Log.Warning("MeetingHud: " + refusal);
            return;
        }

        VotingComplete(call.States, GameData.Instance?.GetPlayerById(call.ExiledId), call.Tie);
    }
}
