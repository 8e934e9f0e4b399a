/*
 * Plays a full group of apps through MatchHarness and lets one member send messages written by
 * hand. Each theory first brings the apps to the lobby, or on into a match, and then picks its
 * scenario by the row's text. The state of the apps is checked against a snapshot, a count or an
 * expected result, and the log shows who refused a message and how often. JoinRaw and Leave return
 * only when every app has noticed the change, so the next action starts from a state they share. A
 * test ends by checking that the host still has its game and that nothing unexpected was logged.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Records;
using Quorvane.Testing.Match;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Client;

/// <summary>
/// Four headless apps on the host's real local server with a rogue member that sends only what a modified client
/// could: a joiner app writing its own messages, or a bare client of the protocol joining, leaving and joining again.
/// Each attack on how calls travel, on the vote-kick record, on scene changes or on objects that never were leaves
/// the honest apps as they were; the same action done honestly still works.
/// </summary>
public sealed class RogueMemberDeliveryTests : IDisposable
{
    // The match's seed deals the impostor to a joiner, which the kill row needs; the row checks that it did.
    private const int Seed = 4242;

    /// <summary>
    /// Used both to permit the server's warnings and, through ServerDrops, to find them again, so
    /// the two cannot drift apart.
    /// </summary>
    private const string ServerDrop = "VornNetServer: dropped ";

    private readonly LogCapture _log = new LogCapture().ExpectStoredForLater();
    private readonly List<RawGameClient> _raw = [];
    private MatchHarness? _made;

    /// <summary>
    /// Built on first use. Dispose looks at the field rather than this property, so cleaning up
    /// does not create a match that no test asked for.
    /// </summary>
    private MatchHarness Match => _made ??= new(Seed);

    /// <summary>
    /// The bare clients go first, while the server they are connected to still runs, and the log
    /// stays until the harness has shut down.
    /// </summary>
    public void Dispose()
    {
        foreach (var raw in _raw)
        {
            raw.Dispose();
        }

        _made?.Dispose();
        _log.Dispose();
    }

    [Theory]
    [InlineData("a kill sent to the host alone")]
    [InlineData("every call meant for everyone, sent to the host alone")]
    [InlineData("a vote before the voting opens")]
    public void InAMatchARoguesCallOutsideItsDeliveryOrPhaseChangesNothingOnAnyApp(string attack)
    {
        Match.OpenMainMenus();
        Match.HostAndJoinOverTheLocalNetwork();
        Match.StartFromTheLobby();
        var host = Match.HostClient;
        var hostId = host.In(() => host.Client.ClientId);
        switch (attack)
        {
            case "a kill sent to the host alone":
            {
                // The impostor is used because a kill is a call it may make. The address is then
                // the only thing wrong with the message, and a refusal cannot be put down to the
                // sender's role.
                var rogue = Match.Impostor;
                // The scenario needs a sender that reaches the host over the network, so the test
                // stops here if the seed ever deals the role to the host.
                Assert.NotSame(host, rogue);
                // The victim is a living crewmate as the rogue's own app sees it. Net ids address
                // the objects in the message, while the player id is what the records are searched
                // by later.
                var (own, victimNetId, victimId) = rogue.In(() =>
                {
                    var victim = PlayerControl.AllPlayerControls.First(p => p.Data is { IsImpostor: false, IsDead: false });
                    return (rogue.LocalPlayer!.NetId, victim.NetId, victim.PlayerId);
                });
                // ToList takes the snapshot now. Left as a lazy query, it would run only at the
                // comparison below and compare the state after the attack with itself.
                var before = Match.Clients.Select(MatchHarness.Agreement).ToList();
                _log.Expect(LogLevel.Warning, ServerDrop + "call ");

                MatchHarness.SendRawTo(rogue, hostId, own, RpcCalls.MurderPlayer, w => w.WritePacked(victimNetId));
                Match.Step(30);

                Assert.All(Match.Clients, c => Assert.False(c.In(() => GameData.Instance!.GetPlayerById(victimId)!.IsDead), $"{c.World.Name} has player {victimId} dead"));
                Assert.Equal(before, Match.Clients.Select(MatchHarness.Agreement));
                // One matching line shows that the server refused the call, and that it did so for
                // its delivery: the text names the call, the object and the single client it was
                // addressed to.
                Assert.Single(ServerDrops($"call {(byte)RpcCalls.MurderPlayer} on object {own} addressed to client {hostId} alone"));
                break;
            }

            case "every call meant for everyone, sent to the host alone":
            {
                // Every call the table sends to everyone that the rogue may make at all, on its own player or in its
                // own name, each with arguments its sender rule accepts: only the delivery is wrong.
                var rogue = Match.Joiners.First();
                var (own, ownId8, rogueId, votes) = rogue.In(() => (rogue.LocalPlayer!.NetId, rogue.LocalPlayer.PlayerId, rogue.Client.ClientId, VoteBanSystem.Instance!.NetId));
                // Takes the calls from the rule table, so a broadcast call added there is tested
                // without a change here. Calls that only the host may make are left out, since
                // they would be refused for their sender and not for their delivery.
                var calls = RpcSenderRules.Calls.Where(c => RpcSenderRules.For((byte)c) is { Delivery: RpcDelivery.Broadcast, Sender: not RpcSender.Host }).ToList();
                // Guards the filter: if it came out empty, the loop and the checks on each call
                // would pass without testing anything.
                Assert.Contains(RpcCalls.MurderPlayer, calls);
                var before = Match.Clients.Select(c => MatchHarness.MatchState(c, ownId8)).ToList();
                _log.Expect(LogLevel.Warning, ServerDrop + "call ");

                foreach (var call in calls)
                {
                    // A vote goes to the vote object and names the rogue as voter. The start
                    // counter goes to the rogue's own player with two values, and the remaining
                    // calls need just one zero byte. A new broadcast call whose sender rule reads
                    // more than that needs its own case.
                    switch (call)
                    {
                        case RpcCalls.AddVote:
                            MatchHarness.SendRawTo(rogue, hostId, votes, call, w => { w.Write(rogueId); w.Write(hostId); });
                            break;
                        case RpcCalls.SetStartCounter:
                            MatchHarness.SendRawTo(rogue, hostId, own, call, w => { w.WritePacked(1); w.Write((sbyte)-1); });
                            break;
                        default:
                            MatchHarness.SendRawTo(rogue, hostId, own, call, w => w.Write((byte)0));
                            break;
                    }
                }

                Match.Step(30);

                // The words after the number matter: without them, call 1 would also match the
                // line for call 12. The total below then shows that there were no drops beyond one
                // for each call.
                Assert.All(calls, call => Assert.Single(ServerDrops($"call {(byte)call} on object ")));
                Assert.Equal(calls.Count, ServerDrops("call ").Count);
                var after = Match.Clients.Select(c => MatchHarness.MatchState(c, ownId8)).ToList();
                // The message shows only the apps whose state changed, each as before and after.
                Assert.True(before.SequenceEqual(after), string.Join("\n", before.Zip(after).Where(p => p.First != p.Second).Select(p => p.First + "\n=> " + p.Second)));
                break;
            }

            case "a vote before the voting opens":
            {
                var rogue = Match.Joiners.First();
                var rogueId8 = rogue.In(() => rogue.LocalPlayer!.PlayerId);
                Match.CallEmergencyMeeting(host);
                var meeting = rogue.In(() => MeetingHud.Instance!.NetId);
                // Confirms that the vote really is early. If the meeting had already left its
                // opening animation, the vote would be valid and the test would prove nothing.
                Assert.Equal(MeetingHud.VoteStates.Animating, host.In(() => MeetingHud.Instance!.State));
                // This refusal comes from the host's meeting and not from the server: the vote is
                // addressed correctly and reaches the host, where only the phase is wrong.
                _log.Expect(LogLevel.Warning, $"MeetingHud: dropped a vote by player {rogueId8} before the voting opened");

                MatchHarness.SendRawTo(rogue, hostId, meeting, RpcCalls.CastVote, w => { w.Write(rogueId8); w.Write(PlayerVoteArea.SkippedVote); });
                Match.StepUntil(() => host.In(() => MeetingHud.Instance!.State == MeetingHud.VoteStates.NotVoted), "the host's voting opened");

                // Checked once the voting has opened, so a vote that was stored and applied late
                // would be caught as well.
                Assert.False(host.In(() => MeetingHud.Instance!.PlayerStates.Single(p => p.TargetPlayerId == rogueId8).DidVote), "the host took the early vote");
                var tallies = Match.Clients.Select(MatchHarness.Tally).ToList();
                Assert.All(tallies, t => Assert.Equal(tallies[0], t));

                // The same vote once the voting is open counts on every app.
                Match.SkipTheVote();
                Assert.All(Match.Clients, c => Assert.Contains($"{rogueId8}>{PlayerVoteArea.SkippedVote}", MatchHarness.Tally(c), StringComparison.Ordinal));
                break;
            }

            default:
                // A row whose text matches no case must fail; otherwise it would pass without
                // having attacked anything.
                throw new ArgumentOutOfRangeException(nameof(attack), attack, "no such attack");
        }

        Assert.True(host.In(() => host.Client.AmConnected && host.Client.AmHost), "the host lost its game");
        Assert.Empty(_log.Unexpected());
    }

    [Theory]
    [InlineData("a vote-kick of a joiner by one rogue rejoining")]
    [InlineData("a vote-kick of the host by one rogue rejoining")]
    [InlineData("2,000 scene changes in one datagram")]
    [InlineData("50 calls on objects never spawned")]
    public void InTheLobbyARoguesRepeatsAndMadeUpObjectsChangeNothingOnAnyApp(string attack)
    {
        Match.OpenMainMenus();
        Match.HostAndJoinOverTheLocalNetwork();
        var host = Match.HostClient;
        var hostId = host.In(() => host.Client.ClientId);
        // Taken from the host before the attack and compared at the end with the roster of each
        // app, the host included.
        var roster = MatchHarness.Roster(host);
        switch (attack)
        {
            case "a vote-kick of a joiner by one rogue rejoining":
            case "a vote-kick of the host by one rogue rejoining":
            {
                // The two rows share this case and differ in the target, which is read from the
                // row's text. Rewording a row can therefore change whom it attacks.
                var target = attack.Contains("host", StringComparison.Ordinal) ? host : Match.Clients[3];
                var targetId = target.In(() => target.Client.ClientId);
                var votes = host.In(() => VoteBanSystem.Instance!.NetId);
                // As many votes as a kick takes, each from a new connection that votes under its
                // own client id. If the votes of members who have left still counted, the last
                // round would kick the target.
                for (var round = 0; round < VoteBanSystem.VotesToKick; round++)
                {
                    var rogue = JoinRaw();
                    rogue.SendGameData(s => RawGameClient.WriteMessage(s, VornNetClient.RpcFlag, p =>
                    {
                        p.WritePacked(votes);
                        p.Write((byte)RpcCalls.AddVote);
                        p.Write(rogue.ClientId);
                        p.Write(targetId);
                    }));
                    Match.Step(10);
                    // Waits until every app has seen the rogue go, so its vote has to be cleared
                    // before the next connection votes.
                    Leave(rogue);
                }

                Match.Step(30);
                Assert.All(Match.Clients, c => Assert.True(c.In(() => c.Client.AmConnected), $"{c.World.Name} was kicked"));
                // A target with no entry counts as zero votes, and in an existing entry only the
                // slots that are not zero are votes.
                Assert.All(Match.Clients, c => Assert.Equal(0, c.In(() => VoteBanSystem.Instance!.Votes.GetValueOrDefault(targetId)?.Count(v => v != 0) ?? 0)));
                break;
            }

            case "2,000 scene changes in one datagram":
            {
                var rogue = JoinRaw();
                _log.Expect(LogLevel.Warning, ServerDrop + "a repeated scene change");
                // All the scene changes go into one writer and one send, so the server meets them
                // together and not spread over several steps.
                rogue.Send(true, w => RawGameClient.WriteGameData(w, s =>
                {
                    for (var i = 0; i < 2000; i++)
                    {
                        SceneChange(s, rogue.ClientId);
                    }
                }));

                Match.StepUntil(() => Match.Clients.All(c => c.Players.Count == 5), "every app shows the rogue's player");
                // Further steps after the player appears, so that a second world still on its way
                // would arrive before the count.
                Match.Step(60);

                // The host's cost: each world it sends is every object written out once more.
                Assert.Equal(1, WorldsSentTo(rogue));
                // The first scene change is accepted, and the 1,999 repeats leave a single line in
                // the log between them.
                Assert.Single(ServerDrops("a repeated scene change"));
                // The rogue rightly has a player now, so the roster taken earlier no longer holds.
                // Null skips the comparison at the end.
                roster = null;
                break;
            }

            case "50 calls on objects never spawned":
            {
                var rogue = Match.Clients[1];
                var rogueId = rogue.In(() => rogue.Client.ClientId);
                _log.Expect(LogLevel.Warning, ServerDrop + "call on object ");
                // The ids run from 60000 to 60049, so all of them begin with 600, which is what
                // the two log checks below search for.
                for (var i = 0u; i < 50; i++)
                {
                    MatchHarness.SendRaw(rogue, 60000 + i, RpcCalls.AddVote, w => { w.Write(rogueId); w.Write(hostId); });
                }

                // Past every receiver's last retry of a held call.
                Match.Step(60);

                // No app may have put such a call aside to wait for its object. The calls have to
                // be stopped at the server, where the fifty of them leave one line.
                var held = _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Stored Msg ", StringComparison.Ordinal) && l.Message.Contains(" for 600", StringComparison.Ordinal));
                Assert.Equal(0, held);
                Assert.Single(ServerDrops("call on object 600"));
                break;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(attack), attack, "no such attack");
        }

        Assert.True(host.In(() => host.Client.AmConnected && host.Client.AmHost), "the host lost its game");
        // The server's own idea of who is host must be unchanged too, not only what the host's app
        // believes.
        Assert.Equal(hostId, host.In(() => VornNetServer.Instance.HostId));
        if (roster != null)
        {
            Assert.All(Match.Clients, c => Assert.Equal(roster, MatchHarness.Roster(c)));
        }

        Assert.Empty(_log.Unexpected());
    }

    [Theory]
    [InlineData("a vote-kick by three present players")]
    [InlineData("a scene change of a real joiner")]
    public void InTheLobbyTheSameActionDoneHonestlyStillWorks(string action)
    {
        Match.OpenMainMenus();
        Match.HostAndJoinOverTheLocalNetwork();
        var host = Match.HostClient;
        var target = JoinRaw();
        switch (action)
        {
            case "a vote-kick by three present players":
                // The three joiners vote through the ordinary method, each from its own app, and
                // stay in the game. That is the difference from the rejoining rogue, whose votes
                // must not add up.
                foreach (var voter in Match.Joiners)
                {
                    voter.In(() => VoteBanSystem.Instance!.CmdAddVote(target.ClientId));
                    Match.Step(3);
                }

                Match.StepUntil(() => target.DisconnectPayload != null, "the target was kicked");
                Assert.Equal("01" + "010000" + "07", Convert.ToHexString(target.DisconnectPayload!));
                Match.StepUntil(() => Match.Clients.All(c => c.In(() => c.Client.GetClient(target.ClientId) == null)), "every app saw the target go");
                break;

            case "a scene change of a real joiner":
                target.SendGameData(s => SceneChange(s, target.ClientId));
                Match.StepUntil(() => Match.Clients.All(c => c.Players.Count == 5), "every app shows the joiner's player");
                // Gives a second copy of the world time to arrive; without these steps the count
                // of one could be taken too early.
                Match.Step(30);
                Assert.Equal(1, WorldsSentTo(target));
                break;

            default:
                throw new ArgumentOutOfRangeException(nameof(action), action, "no such action");
        }

        Assert.True(host.In(() => host.Client.AmConnected && host.Client.AmHost), "the host lost its game");
        Assert.Empty(_log.Unexpected());
    }

    /// <summary>
    /// Used by both the flood and the honest join, so the messages are identical and only their
    /// number differs.
    /// </summary>
    private static void SceneChange(MessageWriter s, int clientId) =>
        RawGameClient.WriteMessage(s, VornNetClient.SceneChangeFlag, p =>
        {
            p.WritePacked(clientId);
            p.Write(VornNetClient.OnlineSceneName);
        });

    // The host's initial data: a GameDataTo of spawns, one for every object it holds.
    private static int WorldsSentTo(RawGameClient client) =>
        client.WithTag(Tags.GameDataTo).Count(m =>
        {
            // Reads past the game id and the packed client id to reach the first inner message,
            // whose tag alone decides. The check for remaining bytes comes first because a message
            // may hold nothing after those two fields.
            var reader = m.Read();
            reader.ReadInt32();
            reader.ReadPackedInt32();
            return reader.BytesRemaining > 0 && reader.ReadMessage().Tag == VornNetClient.SpawnFlag;
        });

    /// <summary>
    /// Matches the start of the message after the shared prefix, so a caller can ask for a whole
    /// group with "call " or for one exact refusal with a longer text.
    /// </summary>
    private List<string> ServerDrops(string what) =>
        [.. _log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith(ServerDrop + what, StringComparison.Ordinal)).Select(l => l.Message)];

    // A bare client of the protocol joins the host's game; every app hears of it before it sends anything.
    private RawGameClient JoinRaw()
    {
        // A bare client has no player until it reports the scene; its leaving is the one warning that says so.
        _log.Expect(LogLevel.Warning, "A player without a character disconnected: ");
        var port = (ushort)Match.HostClient.In(() => VornNetServer.Instance.LocalEndPoint!.Port);
        var raw = new RawGameClient(port);
        // Recorded before it joins, so Dispose also closes a client whose join failed.
        _raw.Add(raw);
        raw.Join();
        Match.StepUntil(() => Match.Clients.All(c => c.In(() => c.Client.GetClient(raw.ClientId) != null)), $"every app knows client {raw.ClientId}");
        return raw;
    }

    private void Leave(RawGameClient raw)
    {
        // The client leaves by message and its object is kept in the list, so its connection is
        // disposed at the end of the test with the others.
        raw.SendGameMessage(Tags.RemoveGame);
        Match.StepUntil(() => Match.Clients.All(c => c.In(() => c.Client.GetClient(raw.ClientId) == null)), $"every app saw client {raw.ClientId} go");
    }
}
