/*
 * Checks the end screen: its title, sounds, line-up, statistics and timing, and the ways out of
 * it. The screen takes its input from TempData, so Open, and the tests that use a full client,
 * write the reason and the winners there before loading the scene. Tests of layout and timing use
 * the bare host, while leaving, rejoining and analytics need a GameClientHost. The two waiting
 * routines are tested without a screen by Run, which steps them by hand and counts frames.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Hosting;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.EndGame;
using Quorvane.Game.Analytics;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;
using Quorvane.Ui.Cutins;
using VornNet;
using Quorvane.Testing;

namespace Quorvane.Tests.Frontend.EndGame;

public sealed class EndGameManagerTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a frame, one second is 20 frames. The frame numbers in the timeout tests rest on
    /// this value.
    /// </summary>
    private readonly HeadlessHost _host = new("endgame", frameDelta: 0.05);

    public static TheoryData<string, GameOverReason, string, string, string?, string, bool> Cases => new()
    {
        // name, reason, winners (Y you, C crewmate, I impostor, D dead), title, stinger, names shown in line-up order, band blue.
        // The names also show that the local player, when it won, stands first.
        { "crew task win seen by a winner", GameOverReason.HumansByTask, "YC C CD", "Victory", CutinSounds.CrewStinger.Name, "", true },
        { "crew task win seen by an impostor", GameOverReason.HumansByTask, "C C", "Defeat", CutinSounds.CrewStinger.Name, "", false },
        { "impostor win seen by a winner", GameOverReason.ImpostorByKill, "I YI", "Victory", CutinSounds.ImpostorStinger.Name, "P1:red P0:red", true },
        { "impostors left", GameOverReason.ImpostorDisconnect, "C C I C YC", "The Impostor left the game.", CutinSounds.DisconnectStinger.Name, "P4:white P0:white P1:white P2:red P3:white", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheScreenShowsTheTitleStingerAndLineUpOfTheEnd(string name, GameOverReason reason, string winners, string title, string? stinger, string names, bool blue)
    {
        // The name serves as a label for the case in the test results.
        _ = name;
        var screen = Open(reason, Winners(winners));

        Assert.Equal(title, screen.WinText!.Text);
        // Compares two truths, so the title must be red on a defeat and must not be red on any
        // other end.
        Assert.Equal(title == "Defeat", screen.WinText.Color.R == 1f && screen.WinText.Color.G == 0f);
        Assert.Equal(blue, screen.BackgroundBar!.Color == Palette.CrewmateBlue);
        var plays = _host.Audio.Requests.Where(r => r.Action == "Play").Select(r => r.ClipName).ToList();
        Assert.Contains(stinger, plays);

        // Names that are switched off are left out, which is why the crewmate wins expect an empty
        // string.
        var shown = screen.Figures.Where(f => f.NameText!.GameObject.ActiveSelf)
            .Select(f => f.NameText!.Text + ":" + (f.NameText.Color == Palette.ImpostorRed ? "red" : "white"));
        Assert.Equal(names, string.Join(" ", shown));

        In(() =>
        {
            var stats = StatsManager.Instance;
            Assert.Equal(1u, stats.GamesFinished);
            // One of the three counters must be 1 and the other two 0. The disconnect case has a
            // title that is neither Victory nor Defeat, so it counts as a draw.
            var draw = reason is GameOverReason.ImpostorDisconnect;
            Assert.Equal(draw ? 1u : 0u, stats.GetDrawReason(reason));
            Assert.Equal(title == "Victory" ? 1u : 0u, stats.GetWinReason(reason));
            Assert.Equal(title == "Defeat" ? 1u : 0u, stats.GetLoseReason(reason));
        });
    }

    [Fact]
    public void ADeadWinnerIsAGhostWithAHalfSeeThroughHatAndNoSkin()
    {
        // Both winners have skin 1, so the missing skin on the second can come only from being
        // dead. The local player takes place 0, which puts the ghost at index 1.
        var dead = new WinningPlayerData { Name = "Gone", IsDead = true, ColorId = 3, HatId = 1, SkinId = 1 };
        var screen = Open(GameOverReason.HumansByVote, [new WinningPlayerData { Name = "Me", IsYou = true, SkinId = 1 }, dead]);

        var ghost = screen.Figures[1];
        Assert.Same(FigureClips.Instance.GhostIdle.Frames[0].Name, ghost.Body!.Sprite?.Name);
        Assert.Equal(0.5f, ghost.HatSlot!.FrontLayer!.Color.A);
        Assert.Null(ghost.Skin!.Layer!.Sprite);
        Assert.NotNull(screen.Figures[0].Skin!.Layer!.Sprite);
    }

    [Fact]
    public void AWinnersNameStandsClearAboveItsHat()
    {
        var screen = Open(GameOverReason.ImpostorByKill, [new WinningPlayerData { Name = "Capped", IsImpostor = true, ColorId = 2, HatId = 1 }]);

        In(() =>
        {
            var figure = screen.Figures[0];
            // A hat may use just one of its two layers, so layers without a sprite are skipped. At
            // least one must remain, or there would be no top to measure.
            var layers = new[] { figure.HatSlot!.FrontLayer!, figure.HatSlot.BackLayer! }.Where(l => l.Sprite != null).ToList();
            Assert.NotEmpty(layers);
            // The part of the sprite above its pivot is (1 - pivot) of its height. With pivot 0.5,
            // height 2 and scale 1, the top lies 1 above the layer's position.
            var hatTop = layers.Max(l => l.Transform.Position.Y + ((1f - l.Sprite!.Pivot.Y) * l.Size.Y * l.Transform.LossyScale.Y));
            var name = figure.NameText!;
            // The name is measured downwards from its position, so that position counts as the top
            // of the text.
            var nameBottom = name.Transform.Position.Y - (name.Measure().Height * name.Transform.LossyScale.Y);
            Assert.True(nameBottom >= hatTop, $"The name's bottom at {nameBottom} lies below the hat's top at {hatTop}.");
        });
    }

    [Fact]
    public void FifteenWinnersPutTheLastPairSevenStepsOutAtTheBandsHeight()
    {
        // The colour index wraps at 12, so winners 12 to 14 reuse colours 0 to 2.
        var screen = Open(GameOverReason.HumansByTask, [.. Enumerable.Range(0, 15).Select(i => new WinningPlayerData { Name = "P" + i, ColorId = i % 12 })]);

        // Figure 0 stands in the middle and the others go out in pairs, odd indexes to the right
        // and even ones to the left. Indexes 13 and 14 form the seventh pair, so x is 0.9 * 7 *
        // 0.78125, about 4.92, to either side.
        foreach (var (index, side) in new[] { (13, 1f), (14, -1f) })
        {
            var figure = screen.Figures[index].Transform;
            AssertNear(new Vector3(side * 0.9f * 7f * 0.78125f, 0f, 0.9f * -0.93f), figure.LocalPosition);
            Assert.Equal(0.9f * 0.69375f, figure.LocalScale.X, 4);
        }

        // The first winner stands lowest and nearest the front: y = -1.0125 and z = -7.2, against
        // y = 0 and z = -0.837 for the last pair.
        AssertNear(new Vector3(0f, 0.9f * -1.125f, 0.9f * -8f), screen.Figures[0].Transform.LocalPosition);
    }

    [Fact]
    public void TheStatisticsAreCountedOncePerScreenAndTheButtonsComeAfterASecond()
    {
        var screen = Open(GameOverReason.HumansByTask, Winners("YC"));
        // Open has already let the screen set itself up, so this second call must not count the
        // game again.
        In(screen.SetEverythingUp);
        Assert.Equal(1u, In(() => StatsManager.Instance.GamesFinished));
        Assert.False(screen.PlayAgainButton!.GameObject.ActiveSelf);

        // 1.2 s is 24 frames, a little past the second after which the buttons appear.
        _host.RunFor(TimeSpan.FromSeconds(1.2));
        Assert.True(screen.PlayAgainButton.GameObject.ActiveSelf);
        Assert.True(screen.ExitButton!.GameObject.ActiveSelf);
        Assert.False(screen.FrontMost!.GameObject.ActiveSelf);

        // A second screen counts a second game.
        Open(GameOverReason.HumansByTask, Winners("YC"));
        Assert.Equal(2u, In(() => StatsManager.Instance.GamesFinished));
    }

    [Fact]
    public void TheOpeningClearsTheCoverInASecondAndRaisesTheTitleOverThree()
    {
        var screen = Open(GameOverReason.HumansByTask, Winners("YC"));
        _host.RunFor(TimeSpan.FromSeconds(1.0));
        // After one second the cover is almost clear, while the title is still on its way to full
        // strength.
        Assert.True(screen.FrontMost!.Color.A < 0.05f);
        Assert.InRange(screen.WinText!.Color.A, 0.85f, 0.95f);

        // Brings the total to 3.2 s, past the three seconds of the title, so the end values can be
        // compared.
        _host.RunFor(TimeSpan.FromSeconds(2.2));
        // The title comes to rest 0.3 below TitleY.
        Assert.Equal(EndGameManager.TitleY - 0.3f, screen.WinText.Transform.LocalPosition.Y, 4);
        Assert.Equal(screen.ForegroundRadius.Max, screen.Foreground!.Radius, 2);
    }

    /// <summary>
    /// Success at frame 0 ends the wait before a frame has passed, and 99 is the last frame that is
    /// asked. For 101 the timer ends the wait at 100, before the condition could come true.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(99, 99)]
    [InlineData(100, 100)]
    [InlineData(101, 100)]
    public void TheJoinWaitEndsOnSuccessOrAfterFiveSecondsWithoutAskingAgain(int successFrame, int endFrame)
    {
        // 20 frames a second: the timer reaches 5 s on frame 100, where the condition is no longer asked.
        var frames = 0;
        var asked = new List<int>();
        // The condition notes the frame at which it is asked, so the test can see when asking
        // stops as well as when the wait ends.
        var routine = EndGameManager.WaitWithTimeout(() =>
        {
            asked.Add(frames);
            return frames >= successFrame;
        });
        Run(routine, () => frames++);

        Assert.Equal(endFrame, frames);
        Assert.DoesNotContain(100, asked);
    }

    /// <summary>
    /// Frame -1 means that the id never comes. A recorded ExitGame is then reported as Error, while
    /// a more telling reason such as GameFull is passed on. With an id, at frame 40 or 100, nothing
    /// is left and the expected reason is null.
    /// </summary>
    [Theory]
    [InlineData(-1, DisconnectReasons.ExitGame, DisconnectReasons.Error)]
    [InlineData(-1, DisconnectReasons.GameFull, DisconnectReasons.GameFull)]
    [InlineData(100, DisconnectReasons.ExitGame, null)]
    [InlineData(40, DisconnectReasons.ExitGame, null)]
    public void ARejoinWithoutAClientIdLeavesWithTheRecordedReasonOrAnError(int idFrame, DisconnectReasons last, DisconnectReasons? left)
    {
        // An id that arrives on the step that reaches 5 s is not seen by the wait, but the check after it finds it.
        var frames = 0;
        var joins = 0;
        DisconnectReasons? exit = null;
        // The join, the client id, the last reason and the exit are passed in as functions, so no
        // network is needed. -1 stands for no id yet and 7 for one that has arrived.
        var routine = EndGameManager.Rejoin(() => joins++, () => idFrame >= 0 && frames >= idFrame ? 7 : -1, () => last, r => exit = r);
        Run(routine, () => frames++);

        // However long the wait lasts, the join is requested just once.
        Assert.Equal(1, joins);
        Assert.Equal(left, exit);
    }

    [Fact]
    public void PlayAgainWithASilentServerLeavesForTheMainMenuWithTheGenericError()
    {
        using var server = new FakeMatchmaker();
        using var client = new GameClientHost("rejoiner");
        client.HostGame(server);
        // Set after HostGame, so the client gets its first game as usual and only the later join
        // goes unanswered.
        server.Unanswered.Add(Tags.JoinGame);
        client.In(() =>
        {
            TempData.EndReason = GameOverReason.HumansByTask;
            TempData.Winners = Winners("C");
            client.World.Scenes.LoadScene(EndGameScene.SceneName);
        });
        client.StepUntil(() => client.World.FindObjectsOfType<EndGameManager>().Count == 1, "the end screen");
        var screen = client.In(() => client.World.FindObjectsOfType<EndGameManager>().Single());
        client.In(screen.NextGame);
        client.Step(2);
        // The client id is still missing after two steps, so the rejoin is now waiting for an
        // answer.
        Assert.Equal(-1, client.Client.ClientId);

        client.StepUntil(() => client.World.Scenes.ActiveSceneName == "MainMenu", "leaving after the wait");
        Assert.Equal(DisconnectReasons.Error, client.Client.LastDisconnectReason);
        // Proves that the join was really sent: the client left because of the silence and not
        // because it never asked.
        Assert.NotEmpty(server.ReceivedWithTag(Tags.JoinGame));
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void TheWayBackLeavesThroughTheExitButton(string input)
    {
        using var client = new GameClientHost("leaver");
        client.In(() =>
        {
            TempData.EndReason = GameOverReason.HumansByTask;
            TempData.Winners = Winners("YC");
            client.World.Scenes.LoadScene(EndGameScene.SceneName);
        });
        client.StepUntil(() => client.World.FindObjectsOfType<EndGameManager>().Count == 1, "the end screen");
        // The exit button appears after one second, so the input is sent once it is there.
        client.Host.RunFor(TimeSpan.FromSeconds(1.3));

        if (input == "keyboard")
        {
            client.Host.Input.Press(Engine.Input.Key.Escape);
        }
        else
        {
            // The gamepad has to become the active input first, so that its button is taken as an
            // answer to the menu.
            InputSources.TakeUp(client.Host, Quorvane.Ui.Input.ActiveInputManager.InputType.Joystick);
            client.Host.Input.PressButton(0, Engine.Input.GamepadButton.East);
        }

        client.StepUntil(() => client.World.Scenes.ActiveSceneName == "MainMenu", "leaving for the main menu");
        // Leaving on purpose records ExitGame, unlike the failed rejoin, which records Error.
        Assert.Equal(DisconnectReasons.ExitGame, client.Client.LastDisconnectReason);
    }

    [Fact]
    public void AWinIsSentToTheMatchAnalyticsWithTheWinnersColourAndHat()
    {
        using var client = new GameClientHost("winner");
        var analytics = new RecordingAnalytics();
        client.In(() =>
        {
            // The recorder must be in place before the scene loads, because the win is reported
            // when the screen opens and not on a button press.
            Telemetry.Instance.Analytics = analytics;
            Telemetry.Instance.Init();
            TempData.EndReason = GameOverReason.ImpostorByVote;
            TempData.Winners = [new WinningPlayerData { Name = "Me", IsYou = true, IsImpostor = true, ColorId = 4, HatId = 2 }];
            client.World.Scenes.LoadScene(EndGameScene.SceneName);
        });
        client.StepUntil(() => client.World.FindObjectsOfType<EndGameManager>().Count == 1, "the end screen");
        client.Step(2);

        var won = analytics.Single("WonGame");
        // Colour and hat are sent as names and not as ids: colour 4 becomes "Orange", and hat 2
        // the name it has in the catalogue.
        Assert.Equal("Orange", won["Color"]);
        Assert.Equal(client.In(() => HatManager.Instance.GetHatById(2).Name), won["Hat"]);
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    [InlineData("mouse")]
    public void ThePlayAgainButtonAnswersEveryInput(string input)
    {
        var screen = Open(GameOverReason.HumansByTask, Winners("YC"));
        _host.RunFor(TimeSpan.FromSeconds(1.3));
        Assert.True(screen.PlayAgainButton!.GameObject.ActiveSelf);

        switch (input)
        {
            // Keyboard and gamepad press without pointing at anything, so they reach Play Again
            // only if it is the button selected by default.
            case "keyboard":
                InputSources.TakeUp(_host, Quorvane.Ui.Input.ActiveInputManager.InputType.Keyboard);
                _host.Input.Press(Engine.Input.Key.Space);
                break;
            case "gamepad":
                InputSources.TakeUp(_host, Quorvane.Ui.Input.ActiveInputManager.InputType.Joystick);
                _host.Input.PressButton(0, Engine.Input.GamepadButton.South);
                break;
            default:
                // The mouse needs a pixel, so the button's place in the world is projected through
                // the main camera.
                var pixel = In(() => Camera.Main!.WorldToScreenPoint(EndGameScene.PlayAgainPlace));
                _host.Input.ClickAt(pixel);
                break;
        }

        _host.RunFrames(3);
        // Both buttons disappear once the choice is made, so neither can be pressed a second time.
        Assert.False(screen.PlayAgainButton.GameObject.ActiveSelf);
        Assert.False(screen.ExitButton!.GameObject.ActiveSelf);
    }

    // Steps a routine as the frame runner does, nested routines included, counting a frame at each yield.
    private void Run(System.Collections.IEnumerator routine, Action frame)
    {
        // The routine on top is the one being advanced. When it ends it is popped, and its parent
        // goes on in the same frame, because no frame is counted for an ending.
        var stack = new Stack<System.Collections.IEnumerator>([routine]);
        using (_host.Enter())
        {
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    stack.Pop();
                    continue;
                }

                if (top.Current is System.Collections.IEnumerator nested)
                {
                    stack.Push(nested);
                }

                // The count goes up before the host steps, so the first MoveNext sees frame 0 and
                // the one after the first yield sees frame 1.
                frame();
                _host.Step();
            }
        }
    }

    public void Dispose() => _host.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The limit applies to the distance between the points and not to each axis, and the
        // message gives both vectors.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    private static List<WinningPlayerData> Winners(string line)
    {
        var list = new List<WinningPlayerData>();
        foreach (var token in line.Split(' '))
        {
            list.Add(new WinningPlayerData
            {
                Name = "P" + list.Count,
                ColorId = list.Count,
                IsYou = token.Contains('Y'),
                IsImpostor = token.Contains('I'),
                IsDead = token.Contains('D'),
            });
        }

        return list;
    }

    private T In<T>(Func<T> action)
    {
        using (_host.Enter())
        {
            return action();
        }
    }

    private void In(Action action)
    {
        using (_host.Enter())
        {
            action();
        }
    }

    /// <summary>
    /// TempData is filled before the scene loads, since the screen reads its reason and winners
    /// from there. The step afterwards lets the loaded scene come up before its manager is looked
    /// for.
    /// </summary>
    private EndGameManager Open(GameOverReason reason, List<WinningPlayerData> winners)
    {
        using (_host.Enter())
        {
            TempData.EndReason = reason;
            TempData.Winners = winners;
            // A test may open the screen twice in the same host, and the scene is registered only
            // the first time.
            if (!_host.World.Scenes.IsRegistered(EndGameScene.SceneName))
            {
                _host.World.Scenes.Register(EndGameScene.SceneName, static () => EndGameScene.Build());
            }

            _host.World.Scenes.LoadScene(EndGameScene.SceneName);
        }

        _host.Step();
        // Single also demands that the manager of an earlier screen is gone by now; with two
        // present it would throw.
        return In(() => _host.World.FindObjectsOfType<EndGameManager>().Single());
    }
}
