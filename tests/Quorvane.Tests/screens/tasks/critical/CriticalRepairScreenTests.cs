/*
 * Tests the reactor scanner and the oxygen keypad against real ship systems, without a network.
 * Meltdown or OxygenOut first puts an active sabotage on the ship, then OpenReactor or OpenKeypad
 * opens the screen on it. Once the screen is open, the ship's entry is replaced by a Spy that
 * records each repair code and passes it on, so a test can check both what was sent and what it
 * did. One Spy is kept per system, which ties the list a test holds to the sends made later.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Critical;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Critical;

public sealed class CriticalRepairScreenTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(SystemTypes.Reactor, "ReactorHoldToStop", "ReactorNominal")]
    [InlineData(SystemTypes.Laboratory, "SeismicHoldToStop", "SeismicNominal")]
    public void TheHandSendsDownAndUpAndEveryCloseLetsGoAgain(SystemTypes room, string holdText, string nominalText)
    {
        var (reactor, spy) = Meltdown(room);
        var game = OpenReactor(room, consoleId: 1);
        _harness.Step();
        Assert.Equal(Text(holdText), game.StatusText!.Text);
        Assert.False(game.Sweeper!.GameObject.ActiveSelf);

        Hold(game, true);
        // A code is the hand's action joined with the console id: 0x40 for down and 0x20 for up,
        // so console 1 sends 0x41 and 0x21.
        Assert.Equal([0x41], spy.Codes);
        Assert.Equal(1, reactor.UserCount);
        _harness.Step();
        Assert.Equal(Text("ReactorWaiting"), game.StatusText.Text);
        Assert.InRange(game.Sweeper.Transform.LocalPosition.Y, ReactorMinigame.YSweep.Min, ReactorMinigame.YSweep.Max);
        Assert.True(((SabotageTask)_harness.OtherTask!).DidContribute);

        // Pressing the button again lifts the hand, as the 0x21 after the 0x41 shows.
        Hold(game, false);
        Assert.Equal([0x41, 0x21], spy.Codes);
        Assert.Equal(0, reactor.UserCount);

        _harness.Press(Key.Escape);
        // Closing sends hand-up once more even though the hand is already lifted, and the sabotage
        // goes on.
        Assert.Equal([0x41, 0x21, 0x21], spy.Codes);
        Assert.True(reactor.IsActive);
        _ = nominalText;
    }

    [Fact]
    public void TwoHandsOnOneScannerLeaveTheMeltdownAndTwoScannersEndItThenTheScreenCloses()
    {
        var (reactor, _) = Meltdown(SystemTypes.Reactor);
        // A second player with an id of its own, so the reactor can tell the two hands apart.
        var other = _harness.In(() =>
        {
            var p = new GameObject("Other").AddComponent<PlayerControl>();
            p.PlayerId = 7;
            return p;
        });
        var game = OpenReactor(SystemTypes.Reactor, consoleId: 0);
        Hold(game, true);
        // This goes straight to the reactor and not through the screen. Both hands are now on
        // console 0, which must not be enough.
        _harness.In(() => reactor.RepairDamage(other, ReactorMinigame.HandDown | 0));
        _harness.RunFor(0.3);
        Assert.True(reactor.IsActive);

        // The other player lets go of console 0 before pressing console 1, so that each scanner
        // has one hand.
        _harness.In(() => reactor.RepairDamage(other, ReactorMinigame.HandUp | 0));
        _harness.In(() => reactor.RepairDamage(other, ReactorMinigame.HandDown | 1));
        _harness.Step(2);
        Assert.False(reactor.IsActive);
        Assert.Equal(ReactorMinigame.Good, game.Hand!.Color);
        Assert.Equal(Text("ReactorNominal"), game.StatusText!.Text);
        _harness.RunUntil(() => _harness.Screen == null, 1.5, "the scanner closing after the fix");
    }

    [Fact]
    public void TheScannerAnswersTheMouseAndTheKeyboard()
    {
        var (reactor, spy) = Meltdown(SystemTypes.Reactor);
        var game = OpenReactor(SystemTypes.Reactor, consoleId: 2);
        // The pad is found by its position in the world, so the pointer lands on the hand wherever
        // the layout puts it.
        var pad = _harness.In(() => game.Hand!.Transform.Position);

        _harness.Host.Input.MoveTo(_harness.PixelAt(new Vector2(pad.X, pad.Y)));
        _harness.Host.Input.HoldMouse();
        _harness.Step(2);
        Assert.True(game.IsButtonDown);
        _harness.Host.Input.ReleaseMouse();
        _harness.Step(2);
        Assert.False(game.IsButtonDown);

        _harness.Host.Input.Hold(Key.Space);
        _harness.Step(2);
        Assert.True(game.IsButtonDown);
        _harness.Host.Input.Release(Key.Space);
        _harness.Step(2);
        // One down and up from the mouse, then one from the keyboard, both for console 2.
        Assert.Equal([0x42, 0x22, 0x42, 0x22], spy.Codes);
        Assert.Equal(0, reactor.UserCount);
    }

    /// <summary>
    /// The typed digits are compared as a number, so 00042 and 42 both match 42. Typing nothing
    /// counts as 0, which is right for code 0 and wrong for code 7.
    /// </summary>
    public static TheoryData<int, string, bool> Codes => new()
    {
        { 12345, "12345", true },
        { 12345, "12344", false },
        { 42, "00042", true },
        { 42, "42", true },
        { 0, "", true },
        { 7, "", false },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void TheKeypadAcceptsItsCodeWithOrWithoutLeadingZeros(int code, string typed, bool accepted)
    {
        var (oxygen, spy) = OxygenOut();
        var game = OpenKeypad(code, consoleId: 1);
        // The note always shows five digits, so 42 appears as 00042.
        Assert.Equal("today's code:\r\n" + code.ToString("D5", System.Globalization.CultureInfo.InvariantCulture), game.TargetText.Text);

        foreach (var c in typed)
        {
            _harness.Press(Key.Digit0 + (c - '0'));
            _harness.Step();
        }

        _harness.Press(Key.KeypadEnter);
        // Leaves time for the entry to be judged and, when refused, for the number and its text to
        // be cleared.
        _harness.RunFor(0.7);

        Assert.Equal(accepted, game.Done);
        // An accepted code sends 0x40 joined with console 1. A refused one sends nothing at all.
        Assert.Equal(accepted ? [0x41] : [], spy.Codes);
        Assert.Equal(accepted, oxygen.GetConsoleComplete(1));
        Assert.Equal(accepted, ((SabotageTask)_harness.OtherTask!).DidContribute);
        if (!accepted)
        {
            Assert.Equal(0, game.Number);
            Assert.Equal("", game.NumberText.Text);
        }
    }

    [Fact]
    public void ASixthDigitBlinksTheEnterKeyAndADoneKeypadTakesNoDigits()
    {
        OxygenOut();
        var game = OpenKeypad(11111, consoleId: 0);
        // Five presses fill the number to 11111. The sixth is dropped and only adds a blink.
        for (var i = 0; i < 6; i++)
        {
            _harness.In(() => game.ClickNumber(1));
        }

        Assert.Equal(11111, game.Number);
        Assert.Equal(1, game.Blinks);
        _harness.In(game.AcceptDigits);
        _harness.RunUntil(() => _harness.Screen == null, 2.0, "the accepted keypad closing");

        // Opens the same console on the same oxygen system, which still remembers it as complete,
        // so the new screen starts out done and ignores digits.
        var again = OpenKeypad(11111, consoleId: 0);
        Assert.True(again.Done);
        _harness.In(() => again.ClickNumber(3));
        Assert.Equal(0, again.Number);
    }

    [Fact]
    public void TwoKeypadsEndTheOxygenSabotage()
    {
        var (oxygen, _) = OxygenOut();
        foreach (var console in new[] { 0, 1 })
        {
            var game = OpenKeypad(5, console);
            _harness.In(() => game.ClickNumber(5));
            _harness.In(game.AcceptDigits);
            _harness.RunUntil(() => _harness.Screen == null, 2.0, "the keypad closing");
        }

        // The host's own step ends the sabotage once two consoles are done.
        Assert.True(oxygen.GetConsoleComplete(0) && oxygen.GetConsoleComplete(1));
        _harness.In(() => oxygen.Detoriorate(0.02f));
        Assert.False(oxygen.IsActive);
    }

    [Fact]
    public void TheKeypadRefusesATaskThatIsNotTheOxygenRepairWithOneWarning()
    {
        // Opened this way the task is not a NoOxyTask, so the screen must give up with a single
        // warning and leave nothing open.
        Assert.Null(_harness.OpenTask(nameof(KeypadGame), TaskTypes.RestoreOxy));

        Assert.Null(_harness.Screen);
        Assert.Single(_harness.Warnings);
    }

    private (ReactorSystemType Reactor, Spy Spy) Meltdown(SystemTypes room) => _harness.In(() =>
    {
        var reactor = new ReactorSystemType(30f, room);
        // Starts the countdown without a player, which makes the sabotage active before any screen
        // opens.
        reactor.RepairDamage(null, ReactorSystemType.StartCountdown);
        _harness.Ship.Systems![room] = reactor;
        return (reactor, SpyOf(reactor));
    });

    /// <summary>
    /// Set by OxygenOut, which therefore has to run before OpenKeypad. Keeping it here lets several
    /// keypads in one test share the same progress.
    /// </summary>
    private LifeSuppSystemType? _oxygen;

    private (LifeSuppSystemType Oxygen, Spy Spy) OxygenOut() => _harness.In(() =>
    {
        var oxygen = _oxygen = new LifeSuppSystemType(30f);
        oxygen.RepairDamage(null, LifeSuppSystemType.StartCountdown);
        _harness.Ship.Systems![SystemTypes.LifeSupp] = oxygen;
        return (oxygen, SpyOf(oxygen));
    });

    private ReactorMinigame OpenReactor(SystemTypes room, int consoleId)
    {
        // The ship must still hold the real reactor here, because the screen's own reference is
        // what the Spy is then looked up by.
        var game = (ReactorMinigame)_harness.OpenTaskOf(typeof(ReactorTask), nameof(ReactorMinigame), TaskTypes.ResetReactor, room, consoleId)!;

        // The screen keeps the system it found; later sends reach the spy, which hands them on.
        _harness.In(() => _harness.Ship.Systems![room] = SpyOf(game.Reactor!));
        _harness.RunFor(0.3);
        return game;
    }

    private KeypadGame OpenKeypad(int code, int consoleId)
    {
        var oxygen = _oxygen!;
        // An earlier call leaves the Spy on the ship, so the real system is put back before the
        // next keypad opens.
        _harness.In(() => _harness.Ship.Systems![SystemTypes.LifeSupp] = oxygen);
        var game = (KeypadGame)_harness.OpenTaskOf(typeof(NoOxyTask), nameof(KeypadGame), TaskTypes.RestoreOxy, SystemTypes.LifeSupp, consoleId, task =>
        {
            // Must run before the code is set, or the random draw would replace the test's number.
            task.Initialize();

            // The code is drawn at random when the task starts; the cases need their own.
            typeof(NoOxyTask).GetProperty(nameof(NoOxyTask.TargetNumber))!.SetValue(task, code);
        })!;

        // The screen keeps the system it found; later sends reach the spy, which hands them on.
        _harness.In(() => _harness.Ship.Systems![SystemTypes.LifeSupp] = SpyOf(oxygen));
        _harness.RunFor(0.3);
        return game;
    }

    /// <summary>
    /// Hands out the same Spy for the same system. With a new one on each call, the list a test got
    /// from Meltdown or OxygenOut would stay empty while the sends went to another.
    /// </summary>
    private readonly Dictionary<ISystemType, Spy> _spies = [];

    private Spy SpyOf(ISystemType system)
    {
        if (!_spies.TryGetValue(system, out var spy))
        {
            _spies[system] = spy = new Spy(system);
        }

        return spy;
    }

    private void Hold(ReactorMinigame game, bool down) => _harness.In(game.ButtonDown);

    /// <summary>
    /// The name must match a StringNames member exactly, or the parse throws.
    /// </summary>
    private string Text(string name) => _harness.In(() => Quorvane.Core.Localisation.TranslationController.Instance.GetString(Enum.Parse<Quorvane.Core.Localisation.StringNames>(name)));

    private sealed class Spy(ISystemType inner) : ISystemType
    {
        public List<int> Codes { get; } = [];

        public bool IsDirty => inner.IsDirty;

        public void Detoriorate(float deltaTime) => inner.Detoriorate(deltaTime);

        public void RepairDamage(PlayerControl? player, byte amount)
        {
            // Records the code and then passes it on, so the real system still reacts. Repairs a
            // test makes directly on the system skip this list.
            Codes.Add(amount);
            inner.RepairDamage(player, amount);
        }

        public void UpdateSystem(PlayerControl? player, MessageReader reader) => inner.UpdateSystem(player, reader);

        public void Serialize(MessageWriter writer, bool initialState) => inner.Serialize(writer, initialState);

        public void Deserialize(MessageReader reader, bool initialState) => inner.Deserialize(reader, initialState);
    }
}
