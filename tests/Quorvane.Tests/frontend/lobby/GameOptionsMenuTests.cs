/*
 * Drives the lobby's settings menu on a host and one joiner that share a test server, and checks
 * the options, the row texts and the settings calls sent. A test opens the menu with Open, finds a
 * row by kind and title with Row, and presses it inside the owning client's In, because the
 * options and the local player are reached through statics that differ per client. Texts and
 * layout are read after a few steps, and sent calls are awaited with AssertSent, since they reach
 * the server later than the press.
 */
using Engine.Diagnostics;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Frontend.Lobby;
using Quorvane.Frontend.Lobby.Options;
using Quorvane.Game.Players;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Frontend.Lobby;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so each case has its
/// own two-client lobby and changed options do not leak through the fixture.
/// </summary>
public sealed class GameOptionsMenuTests : IDisposable
{
    /// <summary>
    /// The call id as a byte, the form in which the fixture looks up recorded calls.
    /// </summary>
    private const byte SyncSettings = (byte)RpcCalls.SyncSettings;

    private readonly LobbyFixture _lobby;

    public GameOptionsMenuTests(ITestOutputHelper output) => _lobby = new LobbyFixture(output, 2);

    public void Dispose() => _lobby.Dispose();

    private GameClientHost Host => _lobby.Host;

    private GameClientHost Joiner => _lobby.Clients[1];

    /// <summary>
    /// Three presses are followed by three sends: the cooldown, the recommended toggle and the map.
    /// Only the cooldown clears the recommended flag; going from map 0 to map 1 leaves it set.
    /// </summary>
    [Fact]
    public void RaisingTheKillCooldownClearsRecommendedAndSendsWhileChangingTheMapKeepsIt()
    {
        var menu = Open(Host);
        Assert.True(Options(Host).IsDefaults);
        Assert.True(Row<ToggleOption>(menu, StringNames.GameRecommendedSettings).GetBool());
        var kill = Row<NumberOption>(menu, StringNames.GameKillCooldown);
        var before = kill.Value;
        var sent = SentSettings();

        Host.In(kill.Increase);
        Assert.Equal(before + 2.5f, Options(Host).KillCooldown);
        Assert.False(Options(Host).IsDefaults);
        Assert.False(Row<ToggleOption>(menu, StringNames.GameRecommendedSettings).GetBool());
        AssertSent(sent + 1);

        Host.In(Row<ToggleOption>(menu, StringNames.GameRecommendedSettings).Toggle);
        Assert.True(Options(Host).IsDefaults);
        Host.In(Row<KeyValueOption>(menu, StringNames.GameMapName).Increase);
        Assert.Equal(1, Options(Host).MapId);
        Assert.True(Options(Host).IsDefaults);
        AssertSent(sent + 3);
    }

    /// <summary>
    /// The cooldown is lowered twice first, so that ticking has something to restore. Ticking
    /// writes the recommended value into the options and the row follows; unticking drops the flag
    /// alone and the cooldown stays where it was.
    /// </summary>
    [Fact]
    public void TickingRecommendedAppliesTheRecommendationsAndUntickingChangesNoValue()
    {
        var menu = Open(Host);
        var kill = Row<NumberOption>(menu, StringNames.GameKillCooldown);
        var recommended = Row<ToggleOption>(menu, StringNames.GameRecommendedSettings);
        Host.In(kill.Decrease);
        Host.In(kill.Decrease);
        Assert.False(Options(Host).IsDefaults);

        Host.In(recommended.Toggle);
        Host.Step(2);
        var expected = GameOptionsData.RecommendedKillCooldown[4];
        Assert.Equal(expected, Options(Host).KillCooldown);
        Assert.Equal(expected, kill.Value);
        Assert.Equal(expected + "s", kill.ValueText!.Text);
        Assert.True(recommended.GetBool());

        Host.In(recommended.Toggle);
        Host.Step(2);
        Assert.False(Options(Host).IsDefaults);
        Assert.Equal(expected, Options(Host).KillCooldown);
        Assert.False(recommended.GetBool());
    }

    /// <summary>
    /// The range for common tasks ends at 2, which the first press reaches. The second press is
    /// clamped to the same value but still goes through the send path.
    /// </summary>
    [Fact]
    public void PlusAtTheTopOfTheRangeKeepsTheValueAndStillSends()
    {
        var menu = Open(Host);
        var common = Row<NumberOption>(menu, StringNames.GameCommonTasks);
        Host.In(common.Increase);
        Assert.Equal(2, Options(Host).NumCommonTasks);
        var sent = SentSettings();
        Host.In(common.Increase);
        Assert.Equal(2, Options(Host).NumCommonTasks);
        AssertSent(sent + 1);
    }

    /// <summary>
    /// The row lists map ids 0, 1, 2 and 4, so an id and its place in the list can differ: id 4 is
    /// at index 3. On the first of April id 0 shows another name, while its index and stored id
    /// stay 0.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 31, "Vezived")]
    [InlineData(0, 0, 31, "Zor Adaru")]
    [InlineData(0, 0, 1, "Rerud")]
    public void TheMapRowSkipsTheMirroredMapAndFlipsTheFirstOnAprilFirst(byte mapId, int selected, int day, string shown)
    {
        // Day 1 is read as April and any other day as March, so 31 and 1 are neighbouring dates on
        // either side of the switch. The calendar is set before the menu opens, so the row is
        // built with that date.
        Host.In(() => Constants.Calendar.Value = new FixedCalendar(new DateTimeOffset(2026, day == 1 ? 4 : 3, day, 12, 0, 0, TimeSpan.Zero)));
        Host.In(() => Options(Host).MapId = mapId);
        var maps = Row<KeyValueOption>(Open(Host), StringNames.GameMapName);
        Assert.Equal(selected, maps.Selected);
        Assert.Equal(shown, maps.ValueText!.Text);
        Assert.Equal(mapId, maps.GetInt());
        Assert.Equal([0, 1, 2, 4], maps.Values.Select(v => v.Value));
    }

    /// <summary>
    /// Keeps just the first ship template, and does so before opening, so that the menu sees one
    /// map when it lays out its rows. Row 2 then stands one offset below the top instead of two.
    /// </summary>
    [Fact]
    public void OneShipTemplateHidesTheMapRowAndTheRowsBelowMoveUp()
    {
        Host.In(() => Host.Client.ShipBlueprints.RemoveRange(1, Host.Client.ShipBlueprints.Count - 1));
        var menu = Open(Host);
        Assert.False(menu.AllItems[1].ActiveSelf);
        Assert.Equal(GameSettingsMenuBuilder.YStart - GameSettingsMenuBuilder.YOffset, menu.AllItems[2].Transform.LocalPosition.Y, 4);
        Assert.Equal(menu.AllItems.Count - 1, menu.Shown.Count);
    }

    /// <summary>
    /// In an online game the impostor row is hidden and left out of Shown. The confirm row, fourth
    /// in the full list, moves up to the third place: two offsets below the top, after the
    /// recommended and map rows.
    /// </summary>
    [Fact]
    public void RowsHiddenOnlineTakeNoPlaceThere()
    {
        Host.In(() => Host.Client.GameMode = GameModes.OnlineGame);
        var menu = Open(Host);
        var impostors = Row<NumberOption>(menu, StringNames.GameNumImpostors).GameObject;
        Assert.False(impostors.ActiveSelf);
        Assert.DoesNotContain(impostors, menu.Shown);
        Assert.Equal(GameSettingsMenuBuilder.YStart - (2 * GameSettingsMenuBuilder.YOffset), Row<ToggleOption>(menu, StringNames.GameConfirmImpostor).Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Calls Increase directly on the joiner, past the hidden buttons, to show that the row itself
    /// refuses the change. The host's two changes must then reach both the joiner's options and its
    /// rows, although the joiner's menu was already open.
    /// </summary>
    [Fact]
    public void AJoinerSeesNoButtonsChangesNothingAndReReadsEveryRowWhenTheHostsOptionsArrive()
    {
        var joinerMenu = Open(Joiner);
        var kill = Row<NumberOption>(joinerMenu, StringNames.GameKillCooldown);
        Assert.All(joinerMenu.GetComponentsInChildren<Quorvane.Ui.Widgets.PassiveButton>(includeInactive: true), b => Assert.False(b.GameObject.ActiveSelf));
        var before = Options(Joiner).KillCooldown;
        Joiner.In(kill.Increase);
        Assert.Equal(before, Options(Joiner).KillCooldown);

        var hostMenu = Open(Host);
        Host.In(Row<NumberOption>(hostMenu, StringNames.GameKillCooldown).Increase);
        Host.In(Row<ToggleOption>(hostMenu, StringNames.GameAnonymousVotes).Toggle);
        _lobby.StepAllUntil(() => Options(Joiner).KillCooldown == before + 2.5f, "the host's options reached the joiner");
        Joiner.Step();
        Assert.Equal(before + 2.5f, kill.Value);
        Assert.True(Row<ToggleOption>(joinerMenu, StringNames.GameAnonymousVotes).GetBool());
        // The value is checked one step after the options arrive; the text gets two more steps
        // before it is read.
        Joiner.Step(2);
        Assert.Equal((before + 2.5f).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "s", kill.ValueText!.Text);
    }

    [Fact]
    public void NumberRowsShowTheSummarysUnits()
    {
        var menu = Open(Host);
        Host.In(() =>
        {
            var voting = Row<NumberOption>(menu, StringNames.GameVotingTime);
            // Steps down until the value is 0, which the row shows as no limit. The loop ends
            // because the range starts at 0 and each press lowers the value.
            while (voting.Value > 0f)
            {
                voting.Decrease();
            }
        });
        Host.Step(2);
        Assert.Equal("∞", Row<NumberOption>(menu, StringNames.GameVotingTime).ValueText!.Text);
        Assert.Equal("1.5x", Row<NumberOption>(menu, StringNames.GameImpostorLight).ValueText!.Text);
        Assert.Equal("15s", Row<NumberOption>(menu, StringNames.GameDiscussTime).ValueText!.Text);
        Assert.Equal("Medium", Row<StringOption>(menu, StringNames.GameKillDistance).ValueText!.Text);
    }

    /// <summary>
    /// The error is announced to the log capture before it is provoked. The logged line ends with
    /// the name of the unknown title, and the settings are sent all the same.
    /// </summary>
    [Fact]
    public void ARowWithAnUnknownTitleLogsItAndStillSends()
    {
        _lobby.Log.Expect(LogLevel.Error, OptionFields.UnrecognisedLine);
        var menu = Open(Host);
        var row = Row<NumberOption>(menu, StringNames.GameCommonTasks);
        // Changed only after the lookup, because Row finds its row by this title.
        row.Title = StringNames.GameSettings;
        var sent = SentSettings();
        Host.In(row.Increase);
        AssertSent(sent + 1);
        Assert.True(_lobby.Log.Contains(LogLevel.Error, OptionFields.UnrecognisedLine + "GameSettings"));
    }

    /// <summary>
    /// Goes through the real input path, with two steps after each press so that it is handled
    /// before the next one. Opening the menu also freezes the local player, and closing it frees
    /// him again.
    /// </summary>
    [Fact]
    public void TheKeyboardAndThePadOpenTheMenuStepARowAndStart()
    {
        var input = Host.Host.Input;
        var menu = Host.In(() => Host.World.FindObjectOfType<GameSettingMenu>(includeInactive: true)!);
        input.Press(Engine.Input.Key.G);
        Host.Step(2);
        Assert.True(menu.GameObject.ActiveSelf);
        Assert.False(Host.LocalPlayer!.Moveable);

        // Focus starts on the top row, so two presses down reach the impostor row, where right
        // raises 1 to 2. The two presses up further on lead back to the recommended toggle, which
        // space ticks.
        foreach (var key in new[] { Engine.Input.Key.Down, Engine.Input.Key.Down, Engine.Input.Key.Right })
        {
            input.Press(key);
            Host.Step(2);
        }

        Assert.Equal(2, Options(Host).NumImpostors);
        input.PressButton(0, Engine.Input.GamepadButton.DpadLeft);
        Host.Step(2);
        Assert.Equal(1, Options(Host).NumImpostors);

        foreach (var key in new[] { Engine.Input.Key.Up, Engine.Input.Key.Up, Engine.Input.Key.Space })
        {
            input.Press(key);
            Host.Step(2);
        }

        Assert.True(Options(Host).IsDefaults);
        input.PressButton(0, Engine.Input.GamepadButton.East);
        Host.Step(2);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.True(Host.LocalPlayer!.Moveable);

        var start = _lobby.HostStart;
        // The lobby holds two players, so the minimum is lowered to let the start button begin the
        // countdown.
        Host.In(() => start.MinPlayers = 2);
        input.PressButton(0, Engine.Input.GamepadButton.RightShoulder);
        Host.Step(2);
        Assert.Equal(GameStartManager.StartingStates.Countdown, start.StartState);
    }

    /// <summary>
    /// Two players against a minimum of two, with the warning switched on, makes the start key ask
    /// first. Escape closes the popup without starting; N starts the countdown and also saves that
    /// the warning is not to be shown again.
    /// </summary>
    [Fact]
    public void ThePopupsKeysStartStopAskingOrClose()
    {
        var start = _lobby.HostStart;
        var input = Host.Host.Input;
        Host.In(() =>
        {
            start.MinPlayers = 2;
            Quorvane.Core.Storage.SaveManager.ShowMinPlayerWarning = true;
        });
        input.Press(Engine.Input.Key.Return);
        Host.Step(2);
        Assert.True(start.GameSizePopup!.ActiveSelf);
        input.Press(Engine.Input.Key.Escape);
        Host.Step(2);
        Assert.False(start.GameSizePopup.ActiveSelf);
        Assert.Equal(GameStartManager.StartingStates.NotStarting, start.StartState);

        input.Press(Engine.Input.Key.Return);
        Host.Step(2);
        input.Press(Engine.Input.Key.N);
        Host.Step(2);
        Assert.Equal(GameStartManager.StartingStates.Countdown, start.StartState);
        Assert.False(Host.In(() => Quorvane.Core.Storage.SaveManager.ShowMinPlayerWarning));
    }

    private static GameOptionsData Options(GameClientHost client) => client.In(() => PlayerControl.GameOptions);

    /// <summary>
    /// The menu object starts inactive, hence the search with includeInactive. The two steps after
    /// activation let the rows set themselves up before a test reads them.
    /// </summary>
    private static GameSettingMenu Open(GameClientHost client)
    {
        var menu = client.In(() => client.World.FindObjectOfType<GameSettingMenu>(includeInactive: true)!);
        client.In(() => menu.GameObject.SetActive(true));
        client.Step(2);
        return menu;
    }

    /// <summary>
    /// Rows of another kind give null and are skipped. Single throws when no row or more than one
    /// matches, so a missing row or one of the wrong kind fails here and not in a later assert.
    /// </summary>
    private static T Row<T>(GameSettingMenu menu, StringNames title)
        where T : OptionBehaviour =>
        menu.AllItems.Select(i => i.GetComponent<T>()).Single(r => r != null && r.Title == title)!;

    private int SentSettings() => _lobby.Calls(Host, SyncSettings).Count;

    /// <summary>
    /// Steps the clients until the host's total has reached the count, which includes calls from
    /// before the test's own presses; callers therefore pass an earlier SentSettings plus the sends
    /// they expect.
    /// </summary>
    private void AssertSent(int count) =>
        _lobby.StepAllUntil(() => SentSettings() >= count, $"{count} settings calls reached the server");

    /// <summary>
    /// A clock that stands still, so the date cannot change while a test runs.
    /// </summary>
    private sealed class FixedCalendar(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
