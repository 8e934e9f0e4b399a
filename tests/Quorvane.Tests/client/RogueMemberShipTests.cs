/*
 * Drives a four-app match on a local server and checks two sides of the same rules: a forged or
 * misplaced call leaves the other apps as they were, while the honest form of such an action takes
 * effect on all of them. An attack row brings the match to the point where the call would matter,
 * takes a text snapshot of each honest app, sends the call, steps on and compares. Honest rows
 * wait until every app shows the result instead. All of them go through the lazily built match and
 * a shared log capture, whose list of unexpected lines must end empty.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Testing;
using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Calls;
using Quorvane.Game.Players.Ejection;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Records;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Calls;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing.Match;
using Quorvane.Testing.Net;
using VornNet;
using RichText = Engine.Drawing.Text.RichText;

namespace Quorvane.Tests.Client;

/// <summary>
/// Four headless apps on the real local server, one of them a rogue member sending what a modified client could:
/// the ship's calls and the look calls, each in the delivery an honest client uses or addressed to one app alone.
/// The honest apps must see nothing change, and the same actions done honestly must still work everywhere.
/// </summary>
public sealed class RogueMemberShipTests : IDisposable
{
    /// <summary>
    /// The rows lean on what this seed deals out: the door row uses the impostor as its rogue, so a
    /// seed that made the host the impostor would fail the check that the rogue is not the host.
    /// </summary>
    private const int Seed = 4242;

    /// <summary>
    /// Lists the warnings any row may cause. A test adds those only it can cause just before the
    /// step that causes them, so the same line elsewhere still counts as unexpected.
    /// </summary>
    private readonly LogCapture _log = new LogCapture()
        .ExpectStoredForLater()
        .Expect(LogLevel.Warning, "ShipStatus: ")
        .Expect(LogLevel.Warning, "PlayerControl: refused a ");

    /// <summary>
    /// Stays null until a test first reads Match, which lets a test assign a harness with other
    /// settings beforehand.
    /// </summary>
    private MatchHarness? _made;

    private MatchHarness Match => _made ??= new(Seed);

    /// <summary>
    /// A new value needs an InlineData row and a case in the sending switch. Neither switch has a
    /// default, so a row without a sending case would send nothing and fail on the lower bound of
    /// the refusal count. The lobby value is handled before both switches.
    /// </summary>
    public enum Attack
    {
        SwitchWhileTheLightsAreFine,
        SwitchFromAcrossTheMap,
        SwitchSentToOneAppAlone,
        DoorsClosedOnOneAppAlone,
        BothOxygenConsolesByOnePlayer,
        ReactorHandFromAcrossTheMap,
        CommsTunedFromAcrossTheMap,
        CommsTunedByAGhost,
        NameChangedMidMatch,
        DepartedPlayersColourTakenMidMatch,
        LookalikeNameInTheLobby,
    }

    public enum HonestAction
    {
        LightsFixedAtThePanel,
        OxygenFixedAtBothConsolesByTwoPlayers,
        NameChangedInTheLobby,
    }

    public void Dispose()
    {
        // The match is shut down while the log capture is still in place. The field is used rather
        // than the property, which would build a harness only to dispose of it.
        _made?.Dispose();
        _log.Dispose();
    }

    [Theory]
    [InlineData(Attack.SwitchWhileTheLightsAreFine)]
    [InlineData(Attack.SwitchFromAcrossTheMap)]
    [InlineData(Attack.SwitchSentToOneAppAlone)]
    [InlineData(Attack.DoorsClosedOnOneAppAlone)]
    [InlineData(Attack.BothOxygenConsolesByOnePlayer)]
    [InlineData(Attack.ReactorHandFromAcrossTheMap)]
    [InlineData(Attack.CommsTunedFromAcrossTheMap)]
    [InlineData(Attack.CommsTunedByAGhost)]
    [InlineData(Attack.NameChangedMidMatch)]
    [InlineData(Attack.DepartedPlayersColourTakenMidMatch)]
    [InlineData(Attack.LookalikeNameInTheLobby)]
    public void TheHonestAppsSeeNothingChange(Attack attack)
    {
        Match.OpenMainMenus();
        Match.HostAndJoinOverTheLocalNetwork();
        // This row ends in the lobby. It cannot use the snapshot comparison, which needs a ship,
        // and here the name does change, only not to the one asked for.
        if (attack == Attack.LookalikeNameInTheLobby)
        {
            // "Ann" with a zero-width space and a trailing space looks like the host's name; it is told apart as "Ann 1".
            var asker = Match.Clients[1];
            SendToHost(asker, asker.In(() => asker.LocalPlayer!.NetId), RpcCalls.CheckName, w => new NameCall("Ann\u200B ").Write(w));
            // Waits for any change from "Bo" rather than for "Ann 1", so that a wrong answer shows
            // up in the next assertion with the name it gave instead of as a timeout.
            Match.StepUntil(() => Match.Clients.All(c => Name(c, 1) != "Bo"), "every app heard the host's answer");
            Assert.All(Match.Clients, c => Assert.Equal("Ann 1", Name(c, 1)));
            Assert.Empty(_log.Unexpected());
            return;
        }

        Match.StartFromTheLobby();
        var impostor = Match.Impostor;
        // Doors are the impostor's to close, so that row's rogue is the impostor and only the
        // delivery of its call is wrong. The other rows start with a crewmate who is not the host.
        var rogue = attack == Attack.DoorsClosedOnOneAppAlone ? impostor : Match.Joiners.First(c => c != impostor);
        // First switch: sets up, by honest means, the state in which the call could do something.
        // It must finish before the snapshots are taken, or the set-up itself would count as a
        // change. Rows without a case here need only a running match.
        switch (attack)
        {
            case Attack.SwitchFromAcrossTheMap:
                Sabotage(SabotageSystemType.LightsAmount, c => Lights(c).IsActive);
                break;
            case Attack.BothOxygenConsolesByOnePlayer:
                Sabotage(SabotageSystemType.OxygenAmount, c => System<LifeSuppSystemType>(c, SystemTypes.LifeSupp).IsActive);
                break;
            case Attack.ReactorHandFromAcrossTheMap:
                Sabotage(SabotageSystemType.ReactorAmount, c => System<ReactorSystemType>(c, SystemTypes.Reactor).IsActive);
                break;
            case Attack.CommsTunedFromAcrossTheMap:
                Sabotage(SabotageSystemType.CommsAmount, c => System<HudOverrideSystemType>(c, SystemTypes.Comms).IsActive);
                break;
            case Attack.CommsTunedByAGhost:
                var victim = Match.KillWhenReady();
                // The rogue has to be the player who died, so the earlier choice is replaced by
                // the app whose own player id matches the victim's.
                rogue = Match.Clients.Single(c => c.In(() => c.LocalPlayer!.PlayerId) == victim);
                Sabotage(SabotageSystemType.CommsAmount, c => System<HudOverrideSystemType>(c, SystemTypes.Comms).IsActive);
                break;
            case Attack.DoorsClosedOnOneAppAlone:
                // The doors' first wait of the match runs out, so that any app asked would close them.
                Match.StepUntil(() => Match.Clients.All(c => c.In(() => ShipStatus.InstanceIn(c.World)!.CanCloseDoors(SystemTypes.Cafeteria))), "every app's cafeteria doors may close");
                break;
            case Attack.DepartedPlayersColourTakenMidMatch:
                var leaver = Match.Joiners.First(c => c != impostor && c != rogue);
                Match.Click(leaver, Quorvane.Frontend.Options.InGameMenu.ButtonName);
                Match.Step(15);
                Match.Click(leaver, Quorvane.Frontend.Options.OptionsMenuArt.LeaveButtonName);
                // Honest filters by scene each time it runs, and the scene test before it
                // short-circuits, so the record count is asked only of apps still in play once the
                // leaver is out.
                Match.StepUntil(() => leaver.Scene != VornNetClient.OnlineSceneName
                    && Honest(rogue).All(c => c.In(() => GameData.Instance!.AllPlayers.Count(p => p.Disconnected)) == 1), "every app still in play knows one player left");
                break;
        }

        Assert.True(rogue != Match.HostClient, "the host itself is no rogue here");
        var rogueNetId = rogue.In(() => rogue.LocalPlayer!.NetId);
        // The list is fixed here, after any departure, so the snapshots before and after cover the
        // same apps in the same order.
        var honest = Honest(rogue);
        var before = honest.Select(State).ToList();

        switch (attack)
        {
            case Attack.SwitchWhileTheLightsAreFine:
                // For the electrical system the code is a switch index, so this asks for switch 2
                // while no sabotage is running.
                Repair(rogue, SystemTypes.Electrical, 2);
                break;
            case Attack.SwitchFromAcrossTheMap:
                // Each switch the sabotage flipped, flipped back from the cafeteria: all the fix the lights need.
                var wrong = Match.HostClient.In(() => Lights(Match.HostClient).ExpectedSwitches ^ Lights(Match.HostClient).ActualSwitches);
                for (var i = 0; i < SwitchSystem.NumSwitches; i++)
                {
                    if ((wrong & (1 << i)) != 0)
                    {
                        Repair(rogue, SystemTypes.Electrical, (byte)i);
                    }
                }

                break;
            case Attack.SwitchSentToOneAppAlone:
                // The server refuses a ship call addressed to a member alone before that app could apply it.
                _log.Expect(LogLevel.Warning, "VornNetServer: dropped call ");
                // The target must be someone other than the host, because a call addressed to the
                // host is the normal route for a repair.
                var target = honest.First(c => c != Match.HostClient);
                SendTo(rogue, ShipNetId(rogue), RpcCalls.RepairSystem, ClientId(target), w => new RepairSystemCall(SystemTypes.Electrical, rogueNetId, 2).Write(w));
                break;
            case Attack.DoorsClosedOnOneAppAlone:
                _log.Expect(LogLevel.Warning, "VornNetServer: dropped call ");
                var shut = honest.First(c => c != Match.HostClient);
                SendTo(rogue, ShipNetId(rogue), RpcCalls.CloseDoorsOfType, ClientId(shut), w => new CloseDoorsCall(SystemTypes.Cafeteria).Write(w));
                break;
            case Attack.BothOxygenConsolesByOnePlayer:
                // The first console is done properly, from beside it, and has to count. Only the
                // second one, by the same player, must change nothing.
                Match.WalkTo(rogue, ConsolePlace(rogue, TaskTypes.RestoreOxy, 0));
                Repair(rogue, SystemTypes.LifeSupp, LifeSuppSystemType.AddUserOp | 0);
                Match.StepUntil(() => honest.All(c => System<LifeSuppSystemType>(c, SystemTypes.LifeSupp).UserCount == 1), "every honest app counts the first console done");
                // Taken again because the first console rightly raised the user count from 0 to 1;
                // the older snapshot would report that as a change.
                before = [.. honest.Select(State)];
                Match.WalkTo(rogue, ConsolePlace(rogue, TaskTypes.RestoreOxy, 1));
                Repair(rogue, SystemTypes.LifeSupp, LifeSuppSystemType.AddUserOp | 1);
                break;
            case Attack.ReactorHandFromAcrossTheMap:
                // The rogue is not walked anywhere first. The operation and the hand's number, 0
                // here, are ORed into one byte.
                Repair(rogue, SystemTypes.Reactor, ReactorSystemType.AddUserOp | 0);
                break;
            case Attack.CommsTunedFromAcrossTheMap:
                Repair(rogue, SystemTypes.Comms, 0);
                break;
            case Attack.CommsTunedByAGhost:
                // A ghost floats to the radio; its tuning is refused there all the same.
                StandAt(rogue, TaskTypes.FixComms, 0);
                Repair(rogue, SystemTypes.Comms, 0);
                break;
            case Attack.NameChangedMidMatch:
                SendToHost(rogue, rogueNetId, RpcCalls.CheckName, w => new NameCall("Ann").Write(w));
                break;
            case Attack.DepartedPlayersColourTakenMidMatch:
                // The colour is read from the host's record of the player who left. Single also
                // demands that exactly one record is marked as disconnected.
                var departed = Match.HostClient.In(() => (byte)GameData.Instance!.AllPlayers.Single(p => p.Disconnected).ColorId);
                SendToHost(rogue, rogueNetId, RpcCalls.CheckColor, w => new ColorCall(departed).Write(w));
                break;
        }

        // Gives the call time to arrive and take effect; comparing at once would pass even if it
        // were about to be applied.
        Match.Step(60);
        var after = honest.Select(State).ToList();
        // On failure the message pairs the old and new snapshot of just those apps that differ.
        Assert.True(before.SequenceEqual(after), string.Join("\n", before.Zip(after).Where(p => p.First != p.Second).Select(p => p.First + "\n=> " + p.Second)));

        // One line for the refusal where it was refused, never a flood.
        var refusals = _log.Lines.Count(l => l.Level == LogLevel.Warning && (l.Message.StartsWith("ShipStatus: ", StringComparison.Ordinal) || l.Message.StartsWith("PlayerControl: refused a ", StringComparison.Ordinal)
            || l.Message.StartsWith("VornNetServer: dropped call ", StringComparison.Ordinal)));
        // The lower bound shows that the call really reached a check and was turned down, since an
        // unchanged state alone would also fit a call that never arrived.
        Assert.InRange(refusals, 1, 2);
        Assert.Empty(_log.Unexpected());
    }

    [Theory]
    [InlineData(HonestAction.LightsFixedAtThePanel)]
    [InlineData(HonestAction.OxygenFixedAtBothConsolesByTwoPlayers)]
    [InlineData(HonestAction.NameChangedInTheLobby)]
    public void TheSameActionDoneHonestlyStillWorksOnEveryApp(HonestAction action) => DoHonestly(action);

    // Each joiner's link drops a tenth of its datagrams and holds back a fifth: the host's view of a fixer lags and
    // its last movement states can go missing, which the reach at the consoles allows for. The seed is one the lossy
    // matches check for links that cannot lose the keep-alive.
    [Theory]
    [InlineData(HonestAction.LightsFixedAtThePanel)]
    [InlineData(HonestAction.OxygenFixedAtBothConsolesByTwoPlayers)]
    public void OverLossyLinksTheSameActionStillWorksOnEveryApp(HonestAction action)
    {
        // Must come before the first use of Match, whose getter keeps a harness that is already
        // there and would otherwise build one with ordinary links.
        _made = new MatchHarness(Seed)
        {
            JoinerLinks = new Pellux.Testing.LossyRelayOptions { DropChance = 0.1, DelayChance = 0.2, MaxDelayMs = 40, FatesByDatagram = true, Seed = Seed },
        };
        _log.Expect(LogLevel.Warning, "Delay spawn for unowned");
        DoHonestly(action);
    }

    private void DoHonestly(HonestAction action)
    {
        Match.OpenMainMenus();
        Match.HostAndJoinOverTheLocalNetwork();
        if (action == HonestAction.NameChangedInTheLobby)
        {
            // Client 2 is taken to hold player id 2, which the wait below looks up. The request
            // goes through the player's own command, not a hand-written message.
            var asker = Match.Clients[2];
            asker.In(() => asker.LocalPlayer!.CmdCheckName("Zed"));
            Match.StepUntil(() => Match.Clients.All(c => Name(c, 2) == "Zed"), "every app shows the new name");
            Assert.Empty(_log.Unexpected());
            return;
        }

        Match.StartFromTheLobby();
        var impostor = Match.Impostor;
        // With the impostor among the three joiners, two crewmates remain, which is just enough
        // for the two oxygen consoles.
        var crew = Match.Joiners.Where(c => c != impostor).ToList();
        if (action == HonestAction.LightsFixedAtThePanel)
        {
            Sabotage(SabotageSystemType.LightsAmount, c => Lights(c).IsActive);
            var fixer = crew[0];
            Match.WalkTo(fixer, ConsolePlace(fixer, TaskTypes.FixLights, 0));
            // Read once before the loop, so flips made by the loop cannot alter which switches are
            // still to be sent.
            var wrong = fixer.In(() => Lights(fixer).ExpectedSwitches ^ Lights(fixer).ActualSwitches);
            for (var i = 0; i < SwitchSystem.NumSwitches; i++)
            {
                if ((wrong & (1 << i)) != 0)
                {
                    Repair(fixer, SystemTypes.Electrical, (byte)i);
                }
            }

            Match.StepUntil(() => Match.Clients.All(c => !Lights(c).IsActive), "every app has its lights back");
        }
        else
        {
            Sabotage(SabotageSystemType.OxygenAmount, c => System<LifeSuppSystemType>(c, SystemTypes.LifeSupp).IsActive);
            for (var i = 0; i < 2; i++)
            {
                // Crewmate 0 takes console 0 and crewmate 1 takes console 1. Two different players
                // are the point here, as one player at both consoles is what the attack row
                // expects to be refused.
                Match.WalkTo(crew[i], ConsolePlace(crew[i], TaskTypes.RestoreOxy, i));
                Repair(crew[i], SystemTypes.LifeSupp, (byte)(LifeSuppSystemType.AddUserOp | i));
            }

            Match.StepUntil(() => Match.Clients.All(c => !System<LifeSuppSystemType>(c, SystemTypes.LifeSupp).IsActive), "every app has its oxygen back");
        }

        Assert.Empty(_log.Unexpected());
    }

    [Fact]
    public void ANameHoldingMarkupIsDrawnAsWrittenOnTheMeetingCardsAndTheEjectionLine()
    {
        // If a label parsed this as markup, Shown would drop the first three characters and return
        // "Ann", so comparing with the full string catches it.
        const string Marked = "<a>Ann";
        Match.OpenMainMenus();
        Match.HostAndJoinOverTheLocalNetwork();
        var marked = Match.Clients[1];
        marked.In(() => marked.LocalPlayer!.CmdCheckName(Marked));
        Match.StepUntil(() => Match.Clients.All(c => Name(c, 1) == Marked), "every app holds the marked name");
        Match.StartFromTheLobby();

        Match.CallEmergencyMeeting(Match.HostClient);
        Assert.All(Match.Clients, c => Assert.Equal(Marked, Shown(c, () => MeetingHud.Instance!.PlayerStates.Single(p => p.TargetPlayerId == 1).NameText!)));

        // One slot per app, in the order of Match.Clients, holding the longest ejection line seen
        // so far.
        var lines = Match.Clients.Select(_ => "").ToList();
        void Watch()
        {
            // Text is copied only when it is longer than what is held, so a line that appears bit
            // by bit ends up complete and a later empty text does not wipe it. Apps with no
            // ejection screen or no text yet are passed over.
            for (var i = 0; i < Match.Clients.Count; i++)
            {
                var client = Match.Clients[i];
                if (client.In(() => ExileController.InstanceIn(client.World)) is { Text: { } text } && client.In(() => text.Text).Length > lines[i].Length)
                {
                    lines[i] = Shown(client, () => text);
                }
            }
        }

        Match.EveryoneVotesFor(1);
        Match.Watches.Add(Watch);
        try
        {
            Match.ProceedAndWatchTheEjection();
        }
        finally
        {
            // Removed even when the ejection fails, so the watch does not run on during later
            // steps.
            Match.Watches.Remove(Watch);
        }

        // Only the start is compared; what the line says after "was" is left open.
        Assert.All(lines, l => Assert.StartsWith(Marked + " was ", l, StringComparison.Ordinal));
        Assert.Empty(_log.Unexpected());
    }

    // What an app shows of the ship's systems and the players: the lights, oxygen, reactor, comms, the cafeteria's
    // doors and every record's name and colour.
    private static string State(MatchClient client) => client.In(() =>
    {
        // Needs a spawned ship, so a snapshot can be taken only once the match has started.
        var ship = ShipStatus.InstanceIn(client.World)!;
        var lights = (SwitchSystem)ship.Systems![SystemTypes.Electrical];
        var oxygen = (LifeSuppSystemType)ship.Systems[SystemTypes.LifeSupp];
        var reactor = (ReactorSystemType)ship.Systems[SystemTypes.Reactor];
        var comms = (HudOverrideSystemType)ship.Systems[SystemTypes.Comms];
        // One letter per cafeteria door in the ship's order, so two open doors and a shut one give
        // "oox".
        var doors = string.Concat(ship.AllDoors.Where(d => d.Room == SystemTypes.Cafeteria).Select(d => d.Open ? 'o' : 'x'));
        // Whatever is listed here must hold still by itself for the steps between two snapshots. A
        // running countdown would make every row fail, which is why only flags, counts and switch
        // positions appear.
        return $"lights {lights.IsActive} {lights.ExpectedSwitches}/{lights.ActualSwitches}; oxygen {oxygen.IsActive} {oxygen.UserCount}; reactor {reactor.IsActive} {reactor.UserCount}; comms {comms.IsActive}; doors {doors}; "
            + MatchHarness.Roster(client);
    });

    private static string Name(MatchClient client, byte playerId) =>
        client.In(() => GameData.Instance?.GetPlayerById(playerId)?.PlayerName ?? "");

    // The characters a text shows: all of them as plain text, or with the markup taken out as rich text.
    private static string Shown(MatchClient client, Func<TextRenderer> text) => client.In(() =>
    {
        var renderer = text();
        if (!renderer.RichText)
        {
            return renderer.Text;
        }

        var shown = new System.Text.StringBuilder();
        // Passed by reference and kept across the whole loop, because a tag can change how the
        // text after it is read.
        var literal = false;
        for (var i = 0; i < renderer.Text.Length;)
        {
            // A positive length is skipped whole, otherwise one character is copied. For
            // "<b>Hi</b>", lengths of 3 at index 0 and 4 at index 5 leave "Hi".
            var tag = RichText.TagLength(renderer.Text, i, ref literal);
            if (tag > 0)
            {
                i += tag;
                continue;
            }

            shown.Append(renderer.Text[i++]);
        }

        return shown.ToString();
    });

    private List<MatchClient> Honest(MatchClient rogue) =>
        [.. Match.Clients.Where(c => c != rogue && c.Scene == VornNetClient.OnlineSceneName)];

    // The impostor starts a sabotage as its sabotage map does; returns once every app shows it.
    private void Sabotage(byte amount, Func<MatchClient, bool> shows)
    {
        // The wait covers all four apps, so this suits only a match that nobody has left.
        var impostor = Match.Impostor;
        impostor.In(() => ShipStatus.InstanceIn(impostor.World)!.RpcRepairSystem(SystemTypes.Sabotage, amount));
        Match.StepUntil(() => Match.Clients.All(c => c.In(() => shows(c))), $"every app shows sabotage {amount}");
    }

    // A repair code as the client's own screens send it: to the host, naming its own player.
    private static void Repair(MatchClient client, SystemTypes system, byte code) =>
        client.In(() => ShipStatus.InstanceIn(client.World)!.RpcRepairSystem(system, code));

    private static SwitchSystem Lights(MatchClient client) => System<SwitchSystem>(client, SystemTypes.Electrical);

    private static T System<T>(MatchClient client, SystemTypes key)
        where T : class => client.In(() => (T)ShipStatus.InstanceIn(client.World)!.Systems![key]);

    /// <summary>
    /// Looks the console up in the client's own ship and throws if none serves that task with that
    /// id.
    /// </summary>
    private static Vector2 ConsolePlace(MatchClient client, TaskTypes kind, int consoleId) =>
        client.In(() => ShipStatus.InstanceIn(client.World)!.AllConsoles.First(c => c.Serves(kind) && c.ConsoleId == consoleId).Position2D);

    // Puts the client's player on the console on every app, as if it had floated there.
    private void StandAt(MatchClient client, TaskTypes kind, int consoleId)
    {
        var at = ConsolePlace(client, kind, consoleId);
        var id = client.In(() => client.LocalPlayer!.PlayerId);
        // Each app keeps its own copy of the player, so moving it only in the client's world would
        // leave the host judging the old position.
        foreach (var app in Match.Clients)
        {
            app.In(() => MatchHarness.PlayerIn(app, id).NetTransform!.SnapTo(at));
        }
    }

    private static uint ShipNetId(MatchClient client) => client.In(() => ShipStatus.InstanceIn(client.World)!.NetId);

    /// <summary>
    /// The network id of the connection, which call targets use; it is not the player id found in
    /// the game records.
    /// </summary>
    private static int ClientId(MatchClient client) => client.In(() => client.Client.ClientId);

    private static void SendToHost(MatchClient client, uint netId, RpcCalls call, Action<MessageWriter> write) =>
        SendTo(client, netId, call, client.In(() => VornNetClient.InstanceIn(client.World)!.HostId), write);

    // One call addressed to one app alone, as the client's own calls to the host are.
    private static void SendTo(MatchClient client, uint netId, RpcCalls call, int targetClientId, Action<MessageWriter> write) =>
        client.In(() =>
        {
            // The payload has to be written between the start and finish calls. Reliable delivery
            // means that a missing effect points to a refusal and not to a lost datagram.
            var net = VornNetClient.InstanceIn(client.World)!;
            var writer = net.StartRpcImmediately(netId, (byte)call, SendOption.Reliable, targetClientId);
            write(writer);
            net.FinishRpcImmediately(writer);
        });
}
