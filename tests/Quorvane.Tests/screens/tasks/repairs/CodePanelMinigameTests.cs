/*
 * Exercises the five-digit code panel against the communications system of the headquarters map
 * and the airship's crash-course system. The constructor starts a comms sabotage with a known
 * code, then each test opens a panel for one of the two consoles and enters digits. Opening a
 * panel marks its console as held and closing it releases the hold; Enter starts a short
 * animation, and the entry is judged during it. Tests therefore wait until Animating is false
 * before they check whether the console is completed.
 */
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Repairs;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Repairs;

public sealed class CodePanelMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();
    /// <summary>
    /// The live system the panel reads and repairs, so a test can change the code or the timer
    /// under an open screen.
    /// </summary>
    private readonly HqHudSystemType _comms;

    public CodePanelMinigameTests()
    {
        _comms = _harness.System<HqHudSystemType>(SystemTypes.Comms);
        _comms.RepairDamage(null, (byte)HqHudSystemType.Tags.DamageBit);
        _comms.Detoriorate(0f);
        // Set last, after the damage and the update, so a code drawn by either cannot replace the
        // known one.
        _comms.TargetNumber = 4207;
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void OpeningHoldsTheConsoleAndEveryCloseLetsItGoTheForcedOneToo()
    {
        Open(consoleId: 1);
        Assert.True(_comms.IsConsoleActive(1));

        _harness.Press(Key.Escape);
        // The hold ends as soon as the closing begins, before the screen itself has gone.
        Assert.False(_comms.IsConsoleActive(1));
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the panel closing");

        var screen = Open(consoleId: 1);
        Assert.True(_comms.IsConsoleActive(1));
        // A forced close has no closing animation to wait for, so the console must be free at
        // once.
        _harness.In(screen.ForceClose);
        Assert.False(_comms.IsConsoleActive(1));
    }

    [Fact]
    public void TheRightCodeCompletesThisConsoleAndAWrongOneDoesNot()
    {
        var screen = Open(consoleId: 0);
        Type(screen, "4207");
        // The shown code is padded to five digits, while the typed entry needs no leading zero.
        Assert.Equal("04207", screen.TargetText.Text);
        _harness.RunUntil(() => !screen.Animating, 1.0, "the verdict");
        Assert.True(_comms.IsConsoleOkay(0));
        Assert.Equal(Color.Green, screen.OurLight.Color);

        // Without this the first success would keep console 0 completed, and the check after the
        // wrong code could not tell the two attempts apart.
        _comms.CompletedConsoles.Clear();
        Type(screen, "4208");
        _harness.RunUntil(() => !screen.Animating, 1.0, "the verdict");
        Assert.False(_comms.IsConsoleOkay(0));
        Assert.Equal(Color.White, screen.OurLight.Color);
    }

    [Fact]
    public void ACodeTypedJustBeforeTheSystemDrawsANewOneIsJudgedAtTheFifthOfASecond()
    {
        var screen = Open(consoleId: 0);
        Type(screen, "4207");
        _harness.RunFor(0.1);
        // Changed 0.1 seconds after Enter, before the entry is compared at 0.2, so 4207 is
        // measured against 11111 and fails.
        _comms.TargetNumber = 11111;
        _harness.RunUntil(() => !screen.Animating, 1.0, "the verdict");

        Assert.False(_comms.IsConsoleOkay(0));
    }

    [Fact]
    public void TheSixthDigitIsIgnoredAndKeysWaitForTheVerdict()
    {
        var screen = Open(consoleId: 0);
        foreach (var key in new[] { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6 })
        {
            _harness.Press(key);
        }

        Assert.Equal("12345", screen.NumberText.Text);
        _harness.In(screen.Enter);
        // Enter has started the verdict, so neither this digit nor the clearing may alter the
        // number.
        _harness.In(() => screen.ClickNumber(9));
        _harness.In(screen.ClearEntry);
        Assert.Equal(12345, screen.Number);
    }

    [Fact]
    public void TheKeypadIsWalkedByTheMenuNavigationFromTheFirstKey()
    {
        var screen = Open(consoleId: 0);

        // No direction is pressed first, so confirming shows that the key for 1 is selected on
        // opening.
        _harness.Press(Key.Return);
        _harness.Step(2);
        Assert.Equal("1", screen.NumberText.Text);

        _harness.PressButton(Engine.Input.GamepadButton.South);
        _harness.Step(2);
        Assert.Equal("11", screen.NumberText.Text);
    }

    /// <summary>
    /// The bar measures the timer against ten seconds: 6 gives 0.6 and stays white, 4 gives 0.4 and
    /// turns yellow, 2 gives 0.2 and turns orange-red.
    /// </summary>
    [Theory]
    [InlineData(6f, 1f, 1f, 1f)]
    [InlineData(4f, 1f, 235f / 255f, 4f / 255f)]
    [InlineData(2f, 1f, 0.45f, 0.25f)]
    public void TheTimeBarShrinksAndTurnsYellowBelowHalfAndOrangeRedBelowAQuarter(float timer, float r, float g, float b)
    {
        var screen = Open(consoleId: 0);
        _comms.Timer = timer;
        _harness.Step();

        Assert.Equal(timer / 10f, screen.TimeBar.Transform.LocalScale.X, 3);
        Assert.Equal(new Color(r, g, b, 1f), screen.TimeBar.Color);
    }

    [Fact]
    public void TheOtherConsolesLampIsRedWhileNobodyHoldsItWhiteWhileHeldAndGreenOnceDone()
    {
        var screen = Open(consoleId: 0);
        Assert.Equal(Color.Red, screen.TheirLight.Color);
        Assert.Equal(ScreenText(Quorvane.Core.Localisation.StringNames.AuthOfficeNotActive), screen.OtherStatusText.Text);

        // Reports console 1, the other one, as held; the 0x11 further down reports it as done.
        _comms.RepairDamage(null, 0x41);
        _harness.Step();
        Assert.Equal(Color.White, screen.TheirLight.Color);
        Assert.Equal(ScreenText(Quorvane.Core.Localisation.StringNames.AuthOfficeActive), screen.OtherStatusText.Text);

        _comms.RepairDamage(null, 0x11);
        _harness.Step();
        Assert.Equal(Color.Green, screen.TheirLight.Color);
        Assert.Equal(ScreenText(Quorvane.Core.Localisation.StringNames.AuthOfficeOkay), screen.OtherStatusText.Text);
    }

    [Fact]
    public void ACompletionIsLostWhenTheCodeChangesTenSecondsLaterAndBothConsolesEndTheSabotage()
    {
        var screen = Open(consoleId: 0);
        Type(screen, "4207");
        _harness.RunUntil(() => !screen.Animating, 1.0, "the verdict");
        Assert.True(_comms.IsConsoleOkay(0));
        // Just over the ten seconds a code lasts, so a new code is drawn and the completion earned
        // with the old one is dropped.
        _comms.Detoriorate(10.01f);
        Assert.False(_comms.IsConsoleOkay(0));

        // Read from the system because the new code is drawn, not chosen by the test.
        var code = _comms.TargetNumber;
        Type(screen, code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _harness.RunUntil(() => !screen.Animating, 1.0, "the verdict");
        // Our console is completed by the typed code, so completing the other one here ends the
        // sabotage.
        _comms.RepairDamage(null, 0x11);
        Assert.False(_comms.IsActive);
        // The panel lingers after the repair: it is still open at 0.6 seconds and goes soon after.
        _harness.RunFor(0.6);
        Assert.NotNull(_harness.Screen);
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the panel closing 0.75 s after the end");
    }

    [Theory]
    [InlineData(nameof(AuthGame), SystemTypes.Comms, "the ship has no HqHudSystemType under Comms")]
    [InlineData(nameof(DuzezizAuthGame), SystemTypes.Reactor, "the ship has no IHeliSabotageSystem under Reactor")]
    public void APanelOnAShipWithoutItsSystemRefusesToOpenWithOneWarning(string name, SystemTypes key, string reason)
    {
        // A system of another type under the key makes the panel's lookup fail, as on a ship that
        // lacks the one it needs.
        _harness.Ship.Systems![key] = new SwitchSystem();

        Assert.Null(_harness.OpenTask(name, TaskTypes.FixComms));

        Assert.Null(_harness.Screen);
        Assert.Equal([$"Minigame: cannot open \"{name}\": {reason}"], _harness.Warnings);
    }

    [Fact]
    public void TheAirshipPanelReadsTheCrashCourseCodeAndSendsToTheReactor()
    {
        var heli = _harness.System<HeliSabotageStandIn>(SystemTypes.Reactor);
        heli.Inner.RepairDamage(null, (byte)HqHudSystemType.Tags.DamageBit);
        heli.Inner.Detoriorate(0f);
        heli.Inner.TargetNumber = 777;
        var screen = (CodePanelMinigame)_harness.OpenTask(nameof(DuzezizAuthGame), TaskTypes.StopTavick, consoleId: 1)!;
        _harness.RunFor(0.3);
        Assert.Equal("00777", screen.TargetText.Text);
        Assert.True(heli.IsConsoleActive(1));
        Assert.Equal(ScreenText(Quorvane.Core.Localisation.StringNames.AuthLeftNotActive), screen.OtherStatusText.Text);

        Type(screen, "777");
        _harness.RunUntil(() => !screen.Animating, 1.0, "the verdict");
        Assert.True(heli.IsConsoleOkay(1));
        // Comms is sabotaged too and has a console 1 of its own, so this proves that the repair
        // went to the reactor alone.
        Assert.False(_comms.IsConsoleOkay(1));
        _harness.Press(Key.Escape);
        Assert.False(heli.IsConsoleActive(1));
    }

    /// <summary>
    /// The 0.3 seconds let the opening pass before a test types.
    /// </summary>
    private CodePanelMinigame Open(int consoleId)
    {
        var screen = (CodePanelMinigame)_harness.OpenTask(nameof(AuthGame), TaskTypes.FixComms, consoleId: consoleId)!;
        _harness.RunFor(0.3);
        return screen;
    }

    /// <summary>
    /// Calls the keypad's handlers directly, turning '7' into 7 by subtracting '0', and then
    /// confirms. Input is ignored during a verdict, so an earlier one must have ended first.
    /// </summary>
    private void Type(CodePanelMinigame screen, string digits)
    {
        foreach (var digit in digits)
        {
            _harness.In(() => screen.ClickNumber(digit - '0'));
        }

        _harness.In(screen.Enter);
    }

    /// <summary>
    /// Looks the wording up through the translations, so the tests check which message is shown and
    /// not how it is phrased.
    /// </summary>
    private string ScreenText(Quorvane.Core.Localisation.StringNames id) =>
        _harness.In(() => Quorvane.Core.Localisation.TranslationController.Instance.GetString(id));
}
