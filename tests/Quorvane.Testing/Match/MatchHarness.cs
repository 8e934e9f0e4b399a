using System.Numerics;
using Engine.Input;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Lobby;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Ship;
using Quorvane.Game.Records;
using Quorvane.Ui.Hud;
using Quorvane.Client;
using VornNet;

namespace Quorvane.Testing.Match;

/// <summary>
/// Four players' apps (or up to fifteen) in one process, stepped in lockstep one frame at a time: the first hosts a local game from
/// "MatchMaking" on this device's real local server, the others find it in their local-network lists over loopback.
/// Every wait has a frame limit and fails naming what never happened.
/// </summary>
public sealed partial class MatchHarness : IDisposable
{
    /// <summary>The most frames any one wait may take: a minute of game time.</summary>
    public const int DefaultFrameLimit = 30 * 60;

    public static readonly string[] Names = ["Ann", "Bo", "Cy", "Di", "Ed", "Flo", "Gus", "Hal", "Ivy", "Jo", "Kit", "Lu", "Max", "Ned", "Oz"];

    private static readonly TimeSpan RealFrame = TimeSpan.FromSeconds(1.0 / 30);

    private readonly List<Pellux.Testing.LossyRelay> _relays = [];

    public MatchHarness(int seed, int count = 4)
    {
        Clients = [.. Enumerable.Range(0, count).Select(i => new MatchClient("player" + i, Names[i], seed + i))];
    }

    /// <summary>
    /// When set, each joiner reaches the host's server through a relay of its own that loses and holds back
    /// datagrams with these chances (each relay seeded apart); the host's own link stays clean.
    /// </summary>
    public Pellux.Testing.LossyRelayOptions? JoinerLinks { get; init; }

    /// <summary>The joiners' relays, in join order, once they joined through lossy links.</summary>
    public IReadOnlyList<Pellux.Testing.LossyRelay> Relays => _relays;

    public List<MatchClient> Clients { get; }

    public MatchClient HostClient => Clients[0];

    public IEnumerable<MatchClient> Joiners => Clients.Skip(1);

    /// <summary>
    /// One frame on every world, in order, with a breath between for the loopback sockets. Over lossy links a frame
    /// takes at least its own game time: the transport resends, times out and gives up on the wall clock, and the
    /// game waits (the host's wait for every app's ship, the meeting timers) in game time, as on a player's device.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var f = 0; f < frames; f++)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            foreach (var client in Clients)
            {
                client.Host.Step();
            }

            Thread.Sleep(1);
            if (JoinerLinks != null)
            {
                var rest = RealFrame - System.Diagnostics.Stopwatch.GetElapsedTime(started);
                if (rest > TimeSpan.Zero)
                {
                    Thread.Sleep(rest);
                }
            }

            foreach (var watch in Watches)
            {
                watch();
            }
        }
    }

    /// <summary>Run after every lockstep frame: the checks that must see a thing while it shows.</summary>
    public List<Action> Watches { get; } = [];

    /// <summary>Steps every world until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="frameLimit"/> frames.</summary>
    public int StepUntil(Func<bool> condition, string what, int frameLimit = DefaultFrameLimit) => StepUntil(condition, () => what, frameLimit);

    /// <summary>As above, with a failure text made when the wait fails, so it can tell the state then.</summary>
    public int StepUntil(Func<bool> condition, Func<string> what, int frameLimit = DefaultFrameLimit)
    {
        for (var frame = 0; frame <= frameLimit; frame++)
        {
            if (condition())
            {
                return frame;
            }

            Step();
        }

        throw new TimeoutException($"never happened within {frameLimit} frames: {what()}");
    }

    /// <summary>Waits for the active object named <paramref name="name"/> in <paramref name="client"/>, clicks it with the pointer and lets the click land.</summary>
    public void Click(MatchClient client, string name, int frameLimit = DefaultFrameLimit)
    {
        StepUntil(() => client.Find(name) != null, $"{client.World.Name} showed \"{name}\"", frameLimit);
        client.PointerClick(client.Find(name)!);
        Step(3);
    }

    /// <summary>Every app on the main menu, its start-up over.</summary>
    public void OpenMainMenus()
    {
        foreach (var client in Clients)
        {
            client.In(() => client.World.Scenes.LoadScene(FrontEnd.MainMenuScene));
        }

        StepUntil(
            () => Clients.All(c => c.In(() => c.World.FindObjectOfType<MainMenuManager>()?.StartUpFinished == true)),
            "every main menu finished its start-up");

        // The guest login hands out a random name; each player keeps their own, as typed into the name box.
        for (var i = 0; i < Clients.Count; i++)
        {
            var name = Names[i];
            Clients[i].In(() => SaveManager.PlayerName = name);
        }
    }

    /// <summary>
    /// Main menu, Local, Host on the first app; then each joiner in turn opens "MatchMaking", finds the host's game
    /// in its local-network list and joins it. The adverts go to loopback, to one list port the joiners take in turn.
    /// </summary>
    /// <summary>The relay options of joiner <paramref name="joiner"/> (1 to 3) under <see cref="JoinerLinks"/> of <paramref name="links"/>.</summary>
    public static Pellux.Testing.LossyRelayOptions LinkOf(Pellux.Testing.LossyRelayOptions links, int joiner) =>
        links with { Seed = links.Seed + (1000 * joiner) };

    public void HostAndJoinOverTheLocalNetwork()
    {
        var first = Clients[1];
        LocalGameSettings.Of(first.World).DiscoveryPort = 0;
        Click(first, MainMenuScene.LocalButtonName);
        StepUntil(() => first.Scene == FrontEnd.LocalMenuScene && first.In(() => first.World.FindObjectOfType<VornDiscover>()?.ListenerEndPoint != null), "the first joiner's list listened");
        var listPort = first.In(() => first.World.FindObjectOfType<VornDiscover>()!.ListenerEndPoint!.Port);
        foreach (var client in Clients)
        {
            LocalGameSettings.Of(client.World).DiscoveryPort = listPort;
        }

        Click(HostClient, MainMenuScene.LocalButtonName);
        Click(HostClient, HostingMenus.HostButtonName);
        StepUntil(() => HostClient.Scene == VornNetClient.OnlineSceneName && HostClient.LocalPlayer != null, "the host landed in its lobby with its own player");
        var gamePort = HostClient.In(() => VornNetServer.Instance.LocalEndPoint!.Port);
        for (var i = 1; i < Clients.Count; i++)
        {
            var joiner = Clients[i];
            var port = gamePort;
            if (JoinerLinks is { } links)
            {
                var relay = new Pellux.Testing.LossyRelay(LinkOf(links, i), new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, gamePort));
                _relays.Add(relay);
                port = relay.EndPointA.Port;
            }

            LocalGameSettings.Of(joiner.World).GamePort = port;
            if (joiner.Scene != FrontEnd.LocalMenuScene)
            {
                Click(joiner, MainMenuScene.LocalButtonName);
            }

            Click(joiner, HostingMenus.RowName);
            var players = i + 1;
            StepUntil(
                () => joiner.Scene == VornNetClient.OnlineSceneName && Clients.Take(players).All(c => c.Players.Count == players && c.Players.All(Settled)),
                $"{joiner.World.Name} joined and the first {players} apps see {players} players");
        }
    }

    /// <summary>
    /// The host presses Start and, with the fewest players in the lobby, confirms the minimum-players popup; returns, per app, the
    /// start counter texts it showed in order, once every app has its ship and its intro over.
    /// </summary>
    public List<List<string>> StartFromTheLobby()
    {
        var counters = Clients.Select(_ => new List<string>()).ToList();
        void Watch()
        {
            for (var i = 0; i < Clients.Count; i++)
            {
                var text = Clients[i].In(() => Clients[i].World.FindObjectOfType<GameStartManager>()?.GameStartText?.Text);
                if (!string.IsNullOrEmpty(text) && (counters[i].Count == 0 || counters[i][^1] != text))
                {
                    counters[i].Add(text);
                }
            }
        }

        SetLobbyOptions(QuickMatch);
        Watches.Add(Watch);
        try
        {
            Click(HostClient, LobbyScene.StartButtonName);

            // The popup asks only when the lobby holds just the fewest players a match needs.
            var start = HostClient.In(() => HostClient.World.FindObjectOfType<GameStartManager>()!);
            StepUntil(() => HostClient.In(() => start.GameSizePopup is { ActiveSelf: true } || start.StartState != GameStartManager.StartingStates.NotStarting), "the host's start was asked about or begun");
            if (HostClient.In(() => start.GameSizePopup is { ActiveSelf: true }))
            {
                Click(HostClient, "StartAnyway");
            }
            StepUntil(() => Clients.All(c => c.In(() => ShipStatus.InstanceIn(c.World) != null)), "every app has the ship");
        }
        finally
        {
            Watches.Remove(Watch);
        }

        StepUntil(
            () => Clients.All(c => c.In(() => HudManager.InstanceExists && !HudManager.Instance.IsIntroDisplayed)),
            () => "every app's intro ended (" + string.Join("; ", Clients.Select(c => c.In(() => $"{c.World.Name}: {c.Scene} hud {HudManager.InstanceExists} intro {(HudManager.InstanceExists ? HudManager.Instance.IsIntroDisplayed : null)} cutscene {c.World.FindObjectOfType<Quorvane.Ui.Cutins.IntroCutscene>() != null}"))) + ")");
        return counters;
    }

    /// <summary>The app whose player is the impostor.</summary>
    public MatchClient Impostor => Clients.Single(c => c.In(() => c.LocalPlayer?.Data?.IsImpostor == true));

    /// <summary>
    /// The impostor's kill button, once it has a target in range and its cooldown has passed, pressed with the
    /// pointer; returns the victim's id once every app has the victim dead and its body.
    /// </summary>
    public byte KillWhenReady()
    {
        var killer = Impostor;
        KillButtonManager Button() => killer.In(() => (KillButtonManager)HudManager.Instance.KillButton!);
        StepUntil(
            () => killer.In(() =>
            {
                if (Button().CurrentTarget != null)
                {
                    Steer(killer, null);
                    return !Button().IsCoolingDown;
                }

                // Towards the nearest living crewmate, by held keys.
                var me = PlayerControl.LocalPlayer!.GetTruePosition();
                var prey = PlayerControl.AllPlayerControls.Where(p => p.Data is { IsDead: false, IsImpostor: false }).MinBy(p => Vector2.Distance(p.GetTruePosition(), me))!;
                Steer(killer, prey.GetTruePosition() - me);
                return false;
            }),
            () => killer.In(() => $"the impostor's kill button had a target (has {Button().CurrentTarget?.PlayerId}) and its cooldown passed (cooling {Button().IsCoolingDown}, at {PlayerControl.LocalPlayer!.GetTruePosition()}, can move {PlayerControl.LocalPlayer.CanMove} moveable {PlayerControl.LocalPlayer.Moveable} chat {HudManager.Instance.Chat?.IsOpen} overlay {HudManager.Instance.KillOverlay?.IsOpen} menu {HudManager.Instance.GameMenu?.IsOpen} minigame {Quorvane.Screens.Tasks.Minigame.Instance != null} meeting {MeetingHud.Instance != null} ui {Quorvane.Ui.Input.ControllerManager.Instance.CurrentUiState.MenuName}|{Quorvane.Ui.Input.ControllerManager.Instance.CurrentUiState.CurrentSelection?.Name}|{Quorvane.Ui.Input.ControllerManager.Instance.CurrentUiState.BackButton?.Name}, others {string.Join(" ", PlayerControl.AllPlayerControls.Select(p => p.GetTruePosition()))}, active {Button().IsActiveAndEnabled})"));
        var victim = killer.In(() => Button().CurrentTarget!.PlayerId);
        Click(killer, "KillButton");
        StepUntil(
            // A kill that ends the match can take an app to the end screen, records and all, before this looks.
            () => Clients.All(c => c.In(() => c.World.Scenes.ActiveSceneName == Quorvane.Client.QuorvaneClient.EndGameSceneName
                || (GameData.Instance?.GetPlayerById(victim) is { IsDead: true } && c.World.FindObjectsOfType<DeadBody>().Any(b => b.ParentId == victim)))),
            $"every app has player {victim} dead and its body");
        return victim;
    }

    /// <summary>Holds the movement keys towards <paramref name="direction"/> (within a small dead zone), or lets them all go.</summary>
    public static void Steer(MatchClient client, Vector2? direction)
    {
        var d = direction ?? Vector2.Zero;
        var input = client.Host.Input;
        Set(input, Key.D, d.X > 0.1f);
        Set(input, Key.A, d.X < -0.1f);
        Set(input, Key.W, d.Y > 0.1f);
        Set(input, Key.S, d.Y < -0.1f);
    }

    private static void Set(InputScript input, Key key, bool down)
    {
        if (down)
        {
            input.Hold(key);
        }
        else
        {
            input.Release(key);
        }
    }

    /// <summary>The place of <paramref name="victim"/>'s body as <paramref name="client"/> has it.</summary>
    public static Vector2 BodyPlace(MatchClient client, byte victim) =>
        client.In(() => client.World.FindObjectsOfType<DeadBody>().Single(b => b.ParentId == victim).TruePosition);

    /// <summary>A living crewmate with the body in reach presses Report; returns once every app shows the meeting.</summary>
    public MatchClient ReportBody()
    {
        MatchClient? reporter = null;
        StepUntil(
            () =>
            {
                reporter = Clients.FirstOrDefault(c => c.In(() => c.LocalPlayer?.Data is { IsDead: false, IsImpostor: false } && c.Find("ReportButton") != null
                    && ((ReportButtonManager)HudManager.Instance.ReportButton!).Renderer!.Color == Palette.EnabledColor));
                return reporter != null;
            },
            "a living crewmate's report button lit up");
        Click(reporter!, "ReportButton");
        StepUntil(() => Clients.All(c => c.In(() => MeetingHud.Instance != null)), "every app shows the meeting");
        return reporter!;
    }

    /// <summary>Every living player votes to skip with the pointer: the skip area, then its confirm; returns once every meeting shows its results.</summary>
    public void SkipTheVote()
    {
        StepUntil(() => Clients.All(c => c.In(() => MeetingHud.Instance?.State == MeetingHud.VoteStates.NotVoted || c.LocalPlayer!.Data!.IsDead)), "every meeting reached its voting");
        foreach (var client in Clients.Where(c => c.In(() => !c.LocalPlayer!.Data!.IsDead)))
        {
            var skip = client.In(() => MeetingHud.Instance!.SkipVoteButton!);
            client.PointerClick(client.In(() => skip.PlayerButton!.GameObject));
            Step(3);
            StepUntil(() => client.In(() => skip.ButtonsShown), $"{client.World.Name}'s skip area showed its confirm");
            client.PointerClick(client.In(() => skip.ConfirmButton!.GameObject));
            Step(3);
        }

        StepUntil(() => Clients.All(c => c.In(() => MeetingHud.Instance?.State == MeetingHud.VoteStates.Results)), "every meeting showed its results");
    }

    /// <summary>Every app on the end screen; returns the end reasons they hold.</summary>
    public List<GameOverReason> WaitForTheEnd()
    {
        StepUntil(
            () => Clients.All(c => c.Scene == QuorvaneClient.EndGameSceneName
                && c.In(() => c.World.FindObjectOfType<Quorvane.Frontend.EndGame.EndGameManager>()?.Figures.Count == TempData.Winners.Count)),
            "every app showed the end screen with its winners lined up");
        return [.. Clients.Select(c => c.In(() => TempData.EndReason))];
    }

    /// <summary>The names the app's end screen lines up as winners, sorted, with the count of figures it drew.</summary>
    public static string EndScreen(MatchClient client) =>
        client.In(() => string.Join(",", TempData.Winners.Select(w => w.Name).Order(StringComparer.Ordinal))
            + $" ({client.World.FindObjectOfType<Quorvane.Frontend.EndGame.EndGameManager>()?.Figures.Count} figures)");

    /// <summary>What every app knows of the roles: the ids of the impostors.</summary>
    public static string Impostors(MatchClient client) =>
        client.In(() => string.Join(",", GameData.Instance!.AllPlayers.Where(p => p.IsImpostor).Select(p => p.PlayerId)));

    /// <summary>What every app shows of the players: id, name and colour in id order.</summary>
    public static string Roster(MatchClient client) =>
        client.In(() => string.Join(",", PlayerControl.AllPlayerControls.OrderBy(p => p.PlayerId).Select(p => $"{p.PlayerId}:{p.Data?.PlayerName}:{p.Data?.ColorId}")));

    private static bool Settled(PlayerControl player) => player.Data is { } data && data.PlayerName.Length > 0 && data.ColorId >= 0;

    /// <summary>
    /// What every app must agree on of a match: each record's id, name, colour, role, task count and death, in id
    /// order, and the options.
    /// </summary>
    public static string Agreement(MatchClient client) =>
        client.In(() => string.Join(";", GameData.Instance!.AllPlayers.OrderBy(p => p.PlayerId).Select(p =>
                $"{p.PlayerId}:{p.PlayerName}:{p.ColorId}:{(p.IsImpostor ? "impostor" : "crew")}:{p.Tasks?.Count}:{(p.IsDead ? "dead" : "alive")}"))
            + $"|{Convert.ToHexString(PlayerControl.GameOptions.ToBytes(GameOptionsData.NewestVersion))}");

    public void Dispose()
    {
        foreach (var client in Clients.AsEnumerable().Reverse())
        {
            client.Dispose();
        }

        foreach (var relay in _relays)
        {
            relay.Dispose();
        }
    }
}
