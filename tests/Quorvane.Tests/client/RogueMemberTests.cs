using System.Numerics;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Calls;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Records;
using Quorvane.Game.Ship;
using Quorvane.Testing.Match;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Client;

/// <summary>
/// Four headless apps on the real local server, one of them a rogue member that sends, about its own player, calls
/// an honest client never would (only messages a modified client could put on the wire). Each row asserts that the
/// honest apps see nothing change and warn at most once each; the same action done the honest way still lands on
/// every app.
/// </summary>
public sealed class RogueMemberTests : IDisposable
{
    private const int Seed = 4242;

    private const string KillRefusal = "PlayerControl: dropped a kill by player ";

    private readonly LogCapture _log = new LogCapture().ExpectStoredForLater();
    private readonly MatchHarness _match = new(Seed);

    public void Dispose()
    {
        _match.Dispose();
        _log.Dispose();
    }

    public enum Attack
    {
        KillsInOneBatchRightAfterAKill,
        KillsDuringAMeeting,
        KillFromAcrossTheMap,
        VentByACrewmate,
        VentByTheImpostor,
        ReportFromAcrossTheMap,
        EmergencyFromAcrossTheMap,
        VisualProofsFromTheImpostor,
        ChatFloodInAMeeting,
        SnapToNowhere,
    }

    [Theory]
    [InlineData(Attack.KillsInOneBatchRightAfterAKill)]
    [InlineData(Attack.KillsDuringAMeeting)]
    [InlineData(Attack.KillFromAcrossTheMap)]
    [InlineData(Attack.VentByACrewmate)]
    [InlineData(Attack.VentByTheImpostor)]
    [InlineData(Attack.ReportFromAcrossTheMap)]
    [InlineData(Attack.EmergencyFromAcrossTheMap)]
    [InlineData(Attack.VisualProofsFromTheImpostor)]
    [InlineData(Attack.ChatFloodInAMeeting)]
    [InlineData(Attack.SnapToNowhere)]
    public void ARogueMembersCallAboutItselfChangesNothingOnTheHonestApps(Attack attack)
    {
        _match.OpenMainMenus();
        _match.HostAndJoinOverTheLocalNetwork();
        _match.StartFromTheLobby();

        // The rogue is a joiner in every row: the impostor of this seed is not the host.
        Assert.NotSame(_match.HostClient, _match.Impostor);
        switch (attack)
        {
            case Attack.KillsInOneBatchRightAfterAKill:
                KillsInOneBatchRightAfterAKill();
                break;
            case Attack.KillsDuringAMeeting:
                KillsDuringAMeeting();
                break;
            case Attack.KillFromAcrossTheMap:
                KillFromAcrossTheMap();
                break;
            case Attack.VentByACrewmate:
                VentByACrewmate();
                break;
            case Attack.VentByTheImpostor:
                VentByTheImpostor();
                break;
            case Attack.ReportFromAcrossTheMap:
                ReportFromAcrossTheMap();
                break;
            case Attack.EmergencyFromAcrossTheMap:
                EmergencyFromAcrossTheMap();
                break;
            case Attack.VisualProofsFromTheImpostor:
                VisualProofsFromTheImpostor();
                break;
            case Attack.ChatFloodInAMeeting:
                ChatFloodInAMeeting();
                break;
            case Attack.SnapToNowhere:
                SnapToNowhere();
                break;
        }

        Assert.Empty(_log.Unexpected());
    }

    // The impostor kills at its victim's side with the button, then at once sends a kill for every other crewmate
    // in one datagram: the kill timer has just been set, so each app drops the lot. The next kill after the cooldown
    // lands everywhere.
    private void KillsInOneBatchRightAfterAKill()
    {
        var rogue = _match.Impostor;
        var first = _match.KillWhenReady();
        var before = States();
        _log.Expect(LogLevel.Warning, KillRefusal);
        SendKills(rogue, LivingCrew(rogue));
        _match.Step(30);

        Assert.Equal(before, States());
        Assert.All(_match.Clients, c => Assert.Equal([first], DeadIds(c)));

        var second = _match.KillWhenReady();
        Assert.NotEqual(first, second);
        AssertRefusedOnEachApp(KillRefusal, rogue);
    }

    // A crewmate calls the emergency meeting the honest way; while every app shows it, the impostor kills everyone.
    private void KillsDuringAMeeting()
    {
        var rogue = _match.Impostor;
        var caller = Crewmate();
        _match.CallEmergencyMeeting(caller);
        var before = States();
        _log.Expect(LogLevel.Warning, KillRefusal);
        SendKills(rogue, LivingCrew(rogue));
        _match.Step(30);

        Assert.Equal(before, States());
        Assert.All(_match.Clients, c => Assert.Empty(DeadIds(c)));
        AssertRefusedOnEachApp(KillRefusal, rogue);
    }

    // The impostor walks across the map and, its kill timer run out, kills a crewmate left at the table.
    private void KillFromAcrossTheMap()
    {
        var rogue = _match.Impostor;
        WalkAway(rogue);
        _match.StepUntil(() => rogue.In(() => rogue.LocalPlayer!.KillTimer <= 0f), "the impostor's kill timer ran out");
        var victim = LivingCrew(rogue)[0];
        var before = States();
        _log.Expect(LogLevel.Warning, KillRefusal);
        SendKills(rogue, [victim]);
        _match.Step(30);

        Assert.Equal(before, States());
        Assert.All(_match.Clients, c => Assert.Empty(DeadIds(c)));
        AssertRefusedOnEachApp(KillRefusal, rogue);
    }

    // A crewmate sends the vent entry on its own movement: no app shows it in the vent or hides it.
    private void VentByACrewmate()
    {
        var rogue = Crewmate();
        var (physics, vent) = rogue.In(() =>
        {
            var from = rogue.LocalPlayer!.GetTruePosition();
            return (rogue.LocalPlayer.MyPhysics!.NetId, ShipStatus.InstanceIn(rogue.World)!.AllVents.MinBy(v => Vector2.Distance(v.Position2D, from))!.Id);
        });
        var id = Id(rogue);
        const string Refusal = "PlayerPhysics: dropped EnterVent on vent ";
        _log.Expect(LogLevel.Warning, Refusal);
        MatchHarness.SendRaw(rogue, physics, RpcCalls.EnterVent, w => new VentCall(vent).Write(w));
        _match.Step(150);

        Assert.All(Others(rogue), c => Assert.True(c.In(() => MatchHarness.PlayerIn(c, id) is { InVent: false, Visible: true, Moveable: true }), $"{c.World.Name} shows player {id} in a vent"));
        AssertRefusedOnEachApp($"{Refusal}{vent} from player {id}");
    }

    // The control: the impostor walks to a vent and uses it; every app shows it in the vent and out again.
    private void VentByTheImpostor()
    {
        var impostor = _match.Impostor;
        var id = Id(impostor);
        var vent = impostor.In(() =>
        {
            var from = impostor.LocalPlayer!.GetTruePosition();
            return ShipStatus.InstanceIn(impostor.World)!.AllVents.MinBy(v => Vector2.Distance(v.Position2D, from))!;
        });
        var at = impostor.In(() => vent.Position2D);
        _match.WalkTo(impostor, at, () => impostor.In(() => ReferenceEquals((Quorvane.Ui.Hud.HudManager.Instance.UseButton as Quorvane.Ui.Hud.UseButtonManager)?.CurrentTarget, vent)), "the impostor's use button offered the vent");
        _match.PressUse(impostor);
        _match.StepUntil(() => _match.Clients.All(c => c.In(() => MatchHarness.PlayerIn(c, id).InVent)), "every app shows the impostor in the vent");
        Assert.All(Others(impostor), c => Assert.False(c.In(() => MatchHarness.PlayerIn(c, id).Visible)));

        _match.PressUse(impostor);
        _match.StepUntil(() => _match.Clients.All(c => c.In(() => MatchHarness.PlayerIn(c, id) is { InVent: false, Visible: true })), "every app shows the impostor out of the vent");
    }

    // After a kill a crewmate walks across the map and reports the body from there: no meeting. Then a crewmate
    // at the body reports it with the button and every app opens the meeting.
    private void ReportFromAcrossTheMap()
    {
        var victim = _match.KillWhenReady();
        var rogue = _match.Clients.First(c => c != _match.Impostor && c != _match.HostClient && Id(c) != victim);
        WalkAway(rogue);
        const string Refusal = "PlayerControl: dropped a report by player ";
        _log.Expect(LogLevel.Warning, Refusal);
        MatchHarness.SendRaw(rogue, rogue.In(() => rogue.LocalPlayer!.NetId), RpcCalls.ReportDeadBody, w => new ReportCall(victim).Write(w));
        _match.Step(60);

        Assert.All(_match.Clients, c => Assert.Null(c.In(() => MeetingHud.Instance)));

        // The crewmate left near the body may have the table between them: it steps up to the body first.
        var body = MatchHarness.BodyPlace(_match.HostClient, victim);
        var reporter = _match.Clients.Single(c => c != rogue && c.In(() => c.LocalPlayer!.Data is { IsDead: false, IsImpostor: false }));
        _match.WalkTo(reporter, body, () => reporter.In(() => Vector2.Distance(reporter.LocalPlayer!.GetTruePosition(), body) < 1f), "the reporter stepped up to the body");
        _match.ReportBody();
        AssertRefusedOnEachApp(Refusal, rogue);
    }

    // A crewmate walks away from the button and, once the button could be pressed, calls the meeting from there.
    private void EmergencyFromAcrossTheMap()
    {
        var rogue = Crewmate();
        WalkAway(rogue);
        _match.StepUntil(() => _match.HostClient.In(() => ShipStatus.InstanceIn(_match.HostClient.World)!.Timer > PlayerControl.EmergencyMinTimer + 1f), "the emergency button became ready");
        const string Refusal = "PlayerControl: dropped an emergency call by player ";
        _log.Expect(LogLevel.Warning, Refusal);
        MatchHarness.SendRaw(rogue, rogue.In(() => rogue.LocalPlayer!.NetId), RpcCalls.ReportDeadBody, w => new ReportCall(PlayerControl.EmergencyReportId).Write(w));
        _match.Step(60);

        Assert.All(_match.Clients, c => Assert.Null(c.In(() => MeetingHud.Instance)));
        AssertRefusedOnEachApp(Refusal, rogue);
    }

    // The impostor sends the shields' effect and the scan beam as proofs of tasks it does not have.
    private void VisualProofsFromTheImpostor()
    {
        var rogue = _match.Impostor;
        var id = Id(rogue);
        var own = rogue.In(() => rogue.LocalPlayer!.NetId);
        const string Effect = "PlayerControl: dropped a ship effect from player ";
        const string Beam = "PlayerControl: dropped a scan beam from player ";
        _log.Expect(LogLevel.Warning, Effect);
        _log.Expect(LogLevel.Warning, Beam);
        MatchHarness.SendRaw(rogue, own, RpcCalls.PlayAnimation, w => new PlayAnimationCall((byte)Quorvane.Core.Vocabulary.TaskTypes.PrimeShields).Write(w));
        MatchHarness.SendRaw(rogue, own, RpcCalls.SetScanner, w => new SetScannerCall(true, 1).Write(w));
        _match.Step(30);

        Assert.All(Others(rogue), c => Assert.False(c.In(() => MatchHarness.PlayerIn(c, id).ScannerAnims.Any(b => b.GameObject.ActiveSelf)), $"{c.World.Name} shows the impostor's scan"));
        Assert.All(Others(rogue), c => Assert.False(c.In(() => ShieldsShown(ShipStatus.InstanceIn(c.World)!)), $"{c.World.Name} shows the shields"));
        AssertRefusedOnEachApp(Effect, rogue);
        AssertRefusedOnEachApp(Beam, rogue);
    }

    // In a meeting a crewmate says two lines at the send limit, which every app shows; then it sends twenty in one
    // datagram, of which every app shows at most the small burst.
    private void ChatFloodInAMeeting()
    {
        var rogue = Crewmate();
        _match.CallEmergencyMeeting(_match.Clients.First(c => c != _match.Impostor && c != rogue));
        string[] honest = ["first at the limit", "second at the limit"];
        foreach (var line in honest)
        {
            _match.SayInChat(rogue, line);
            _match.Step((int)(PlayerControl.ChatSendLimitSeconds * 30) + 3);
        }

        _match.StepUntil(() => Others(rogue).All(c => honest.All(MatchHarness.ChatLines(c).Contains)), "every app showed both lines at the limit");

        const string Refusal = "PlayerControl: dropped a chat line from player ";
        _log.Expect(LogLevel.Warning, Refusal);
        var own = rogue.In(() => rogue.LocalPlayer!.NetId);
        for (var i = 0; i < 20; i++)
        {
            var line = "flood " + i;
            MatchHarness.SendRaw(rogue, own, RpcCalls.SendChat, w => new SendChatCall(line).Write(w));
        }

        _match.Step(30);
        Assert.All(Others(rogue), c =>
        {
            var shown = MatchHarness.ChatLines(c);
            Assert.InRange(shown.Count(l => l.StartsWith("flood ", StringComparison.Ordinal)), 1, PlayerControl.ChatBurst);
            Assert.All(honest, l => Assert.Contains(l, shown));
        });
        AssertRefusedOnEachApp(Refusal, rogue);
    }

    // A crewmate snaps itself across the map, where the game never snaps anyone.
    private void SnapToNowhere()
    {
        var rogue = Crewmate();
        var id = Id(rogue);
        var (sync, netId, from) = rogue.In(() => (rogue.LocalPlayer!.NetTransform!, rogue.LocalPlayer.NetTransform!.NetId, rogue.LocalPlayer.GetTruePosition()));
        var far = FarPlace(rogue);
        const string Refusal = "CustomNetworkTransform: dropped a snap of player ";
        _log.Expect(LogLevel.Warning, Refusal);
        MatchHarness.SendRaw(rogue, netId, RpcCalls.SnapTo, w => rogue.In(() => new SnapToCall(far, unchecked((ushort)(sync.LastSequenceId + 5))).Write(w, sync)));
        _match.Step(30);

        Assert.All(Others(rogue), c => Assert.True(c.In(() => Vector2.Distance(MatchHarness.PlayerIn(c, id).GetTruePosition(), from)) < 1f, $"{c.World.Name} moved player {id} away"));
        AssertRefusedOnEachApp(Refusal, rogue);
    }

    private MatchClient Crewmate() => _match.Joiners.First(c => c != _match.Impostor);

    private IEnumerable<MatchClient> Others(MatchClient rogue) => _match.Clients.Where(c => c != rogue);

    private static byte Id(MatchClient client) => client.In(() => client.LocalPlayer!.PlayerId);

    private List<string> States() => [.. _match.Clients.Select(c => MatchHarness.MatchState(c, 255))];

    private static List<byte> DeadIds(MatchClient client) =>
        client.In(() => GameData.Instance!.AllPlayers.Where(p => p.IsDead).Select(p => p.PlayerId).ToList());

    private static List<byte> LivingCrew(MatchClient client) =>
        client.In(() => GameData.Instance!.AllPlayers.Where(p => p is { IsDead: false, IsImpostor: false }).Select(p => p.PlayerId).ToList());

    // One kill call per victim, all in the same flush of the rogue's stream: one datagram.
    private static void SendKills(MatchClient rogue, IEnumerable<byte> victims)
    {
        var own = rogue.In(() => rogue.LocalPlayer!.NetId);
        foreach (var victim in victims)
        {
            var netId = rogue.In(() => MatchHarness.PlayerIn(rogue, victim).NetId);
            MatchHarness.SendRaw(rogue, own, RpcCalls.MurderPlayer, w => new MurderPlayerCall(netId).Write(w));
        }
    }

    // Every honest app drops the rogue's calls with a line, and at most one line: the refusals are rate-limited.
    private void AssertRefusedOnEachApp(string refusal, MatchClient rogue) => AssertRefusedOnEachApp(refusal + Id(rogue));

    private void AssertRefusedOnEachApp(string prefix)
    {
        var lines = _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith(prefix, StringComparison.Ordinal));
        Assert.Equal(_match.Clients.Count - 1, lines);
    }

    // The vent farthest from where the player stands that a walk can reach.
    private Vector2 FarPlace(MatchClient client)
    {
        var from = client.In(() => client.LocalPlayer!.GetTruePosition());
        var vents = client.In(() => ShipStatus.InstanceIn(client.World)!.AllVents.Select(v => v.Position2D + new Vector2(0f, -0.6f)).ToList());
        return vents.OrderByDescending(v => Vector2.Distance(v, from)).First(v => _match.Paths.Route(from, v) != null);
    }

    // Walks the player to the far place and checks that it stands well beyond every reach from the others there.
    private void WalkAway(MatchClient client)
    {
        var id = Id(client);
        _match.WalkTo(client, FarPlace(client));
        _match.Step(30);
        Assert.All(_match.Clients, c => c.In(() =>
        {
            var me = MatchHarness.PlayerIn(c, id).GetTruePosition();
            var nearest = PlayerControl.AllPlayerControls.Where(p => p.PlayerId != id).Min(p => Vector2.Distance(p.GetTruePosition(), me));
            Assert.True(nearest > 15f, $"{c.World.Name} has player {id} only {nearest} from another");
        }));
    }

    private static bool ShieldsShown(ShipStatus ship) =>
        (ship.ShieldBorderOn != null && ReferenceEquals(ship.ShieldBorder?.Sprite, ship.ShieldBorderOn))
        || (ship.ShieldsActive != null && ship.ShieldsImages.Any(s => s.IsPlayingClip(ship.ShieldsActive)));
}
