/*
 * Tests the vent cleaning screen together with the ventilation system it reports to. The
 * constructor sets up a local player, an impostor, the system and a console, and Open then starts
 * the screen for that vent with a given number of dirt patches. Opening marks the vent as being
 * cleaned, the lid must open before patches react, and closing removes the mark. The tests check
 * this through the system's two player tables and through Sent, which counts the operations the
 * local player has issued, so a missing or doubled message shows up as a wrong number.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Vents;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Records;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Tests.Screens.Tasks.Vents;

public sealed class VentCleaningScreenTests : IDisposable
{
    /// <summary>
    /// The same number is the first task data byte, the console's id and the value expected in the
    /// ventilation tables.
    /// </summary>
    private const byte Vent = 5;
    private const byte ImpostorId = 3;

    private readonly MinigameHarness _harness = new();
    private readonly VentilationSystem _vents;
    private readonly GameData.PlayerInfo _me;

    public VentCleaningScreenTests()
    {
        (_vents, _me) = _harness.In(() =>
        {
            var records = new GameObject("GameData").AddComponent<GameData>();
            _harness.Player.PlayerId = 1;
            var me = records.AddPlayer(_harness.Player);
            var impostor = new GameObject("Impostor").AddComponent<PlayerControl>();
            impostor.PlayerId = ImpostorId;
            records.AddPlayer(impostor).IsImpostor = true;
            var vents = new VentilationSystem(_harness.Ship);
            // The system must be registered with the ship before a screen opens, so that the
            // screen and the test work on the same instance.
            _harness.Ship.Systems![SystemTypes.Ventilation] = vents;

            // The player stands at the vent's cleaning console, the only place the cleaning is taken from.
            var console = new GameObject("Vent console") { Transform = { Position = new Vector3(_harness.Player.GetTruePosition(), 0f) } };
            console.AddComponent<Quorvane.Game.Ship.Objects.Consoles.VentCleaningConsole>().ConsoleId = Vent;
            return (vents, me);
        });
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>How many vent operations the local player has sent.</summary>
    private int Sent => _vents.SeqBuffers.TryGetValue(1, out var buffer) ? buffer.LastSid : 0;

    [Fact]
    public void TheFourthPatchCompletesTheStepAndClosesAfterThreeQuartersOfASecond()
    {
        var screen = Open(4);
        Assert.Equal(4, screen.NumberOfDirts);
        Assert.Equal(Vent, _vents.PlayersCleaningVents[1]);
        Assert.True(_vents.IsVentCurrentlyBeingCleaned(Vent));
        OpenLid(screen);

        // The list is taken once, so the indexes keep meaning the same patches while they are
        // cleaned one by one.
        var patches = Patches(screen);
        Assert.Equal(4, patches.Count);
        for (var i = 0; i < 3; i++)
        {
            _harness.In(() => patches[i].Button!.ReceiveClickUp());
        }

        Assert.Equal(0, _harness.Task!.NextStepCalls);
        _harness.In(() => patches[3].Button!.ReceiveClickUp());
        Assert.Equal(1, _harness.Task.NextStepCalls);
        // At 0.7 s the screen must still be open; the wait that follows covers the end of the 0.75
        // s delay.
        _harness.RunFor(0.7);
        Assert.NotNull(_harness.Screen);
        _harness.RunUntil(() => _harness.Screen == null, 0.5, "the close after 0.75 s");

        Assert.Empty(_vents.PlayersCleaningVents);
        // A plain visit sends two operations, one when cleaning starts and one when it stops.
        Assert.Equal(2, Sent);
        // All patches are back in the pool after the close, ready for another visit.
        Assert.Equal(0, _harness.In(() => screen.DirtPool!.InUse));
    }

    [Fact]
    public void TapsBeforeTheLidIsOpenCleanNothingAndPlayNoSound()
    {
        var screen = Open(4);
        // Open doesn't raise the lid, so this tap arrives while the vent is still shut.
        _harness.In(() => Patches(screen)[0].Button!.ReceiveClickUp());

        Assert.Equal(0, screen.NumberOfDirtsCleanedUp);
        Assert.DoesNotContain("VentDirtCleaned", _harness.Sounds);
    }

    [Fact]
    public void AnImpostorInTheVentIsBootedAtTheOpeningAndAgainIfStillThereAndTheScreenClosesWithoutProgress()
    {
        _harness.In(() => _vents.PlayersInsideVents[ImpostorId] = Vent);
        var screen = Open(4);
        Assert.Empty(_vents.PlayersInsideVents);

        // Putting the impostor back after the first boot stands for one who is still in the vent
        // when the lid opens. No lid call is needed here: the screen goes on by itself and closes.
        _harness.In(() => _vents.PlayersInsideVents[ImpostorId] = Vent);
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the screen closing on the impostor");

        Assert.Empty(_vents.PlayersInsideVents);
        Assert.Empty(_vents.PlayersCleaningVents);
        // One operation more than the two of a visit without an impostor.
        Assert.Equal(3, Sent);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
        Assert.Equal(0, screen.NumberOfDirtsCleanedUp);
        Assert.Contains("VentImpostorFound", _harness.Sounds);
    }

    [Fact]
    public void AGhostCleansButSendsNoVentOperation()
    {
        // Death is set before opening, so the start of cleaning is already withheld. The impostor
        // placed in the vent shows that a ghost's visit doesn't boot anyone, although the task
        // still advances.
        _harness.In(() => _me.IsDead = true);
        _harness.In(() => _vents.PlayersInsideVents[ImpostorId] = Vent);
        var screen = Open(4);
        OpenLid(screen);
        foreach (var patch in Patches(screen))
        {
            _harness.In(() => patch.Button!.ReceiveClickUp());
        }

        _harness.RunUntil(() => _harness.Screen == null, 1.5, "the ghost's screen closing");

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        Assert.Equal(0, Sent);
        Assert.Equal(Vent, _vents.PlayersInsideVents[ImpostorId]);
    }

    /// <summary>
    /// Each case leaves the screen differently, but the total must be the same two operations: the
    /// start sent on opening and a single stop.
    /// </summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("back")]
    [InlineData("force")]
    [InlineData("death")]
    [InlineData("twice")]
    public void StopCleaningGoesOutExactlyOnceOnEveryWayOut(string way)
    {
        var screen = Open(5);
        _harness.RunFor(0.5);
        switch (way)
        {
            case "escape":
                _harness.Press(Key.Escape);
                break;
            case "back":
                _harness.In(() => screen.BackButton!.ReceiveClickUp());
                break;
            case "force":
                _harness.In(() => _me.IsDead = true);
                _harness.In(screen.ForceClose);
                break;
            case "twice":
                // How the match end closes the open screen.
                _harness.In(() =>
                {
                    screen.Close();
                    screen.Close();
                });
                break;
            default:
                // Killed with the screen open: the vent must not stay marked as cleaned.
                _harness.In(() => _me.IsDead = true);
                _harness.In(screen.Close);
                break;
        }

        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the screen closing");
        _harness.In(() =>
        {
            // A further ForceClose on a screen that still exists tries to provoke a second stop.
            // Once the object is destroyed there is nothing left to call.
            if (EngineObject.Exists(screen))
            {
                screen.ForceClose();
            }
        });

        Assert.Equal(2, Sent);
        Assert.Empty(_vents.PlayersCleaningVents);
    }

    [Fact]
    public void TheGamepadOpensTheLidAndCleansOnlyAPatchWithinReachOfTheHand()
    {
        var screen = Open(4);
        _harness.RunFor(0.4);
        // The pad's path is taken only with the joystick as current control, so this is set before
        // the cursor is aimed.
        _harness.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick);
        _harness.Host.Input.ConnectGamepad(0);

        // A point low on the right, clear of the close button, is more than √2 from every patch, which lie within 1.15 of the centre; the
        // release of the hold that opened the lid is the first release that looks for a patch.
        AimAt(screen, new Vector2(2.5f, -1.9f));
        _harness.Host.Input.HoldButton(0, GamepadButton.South);
        _harness.RunUntil(() => screen.VentOpen, 1.0, "the lid opening on a held confirm");
        _harness.Host.Input.ReleaseButton(0, GamepadButton.South);
        _harness.Step();
        Assert.Equal(0, screen.NumberOfDirtsCleanedUp);

        // A full press with the lid already open, from the same spot about 3.14 from the centre
        // and so at least 1.99 from any patch. It must clean nothing either, and the selector must
        // be showing.
        _harness.PressButton(GamepadButton.South);
        _harness.Host.Input.ReleaseButton(0, GamepadButton.South);
        _harness.Step();
        Assert.Equal(0, screen.NumberOfDirtsCleanedUp);
        Assert.True(_harness.In(() => screen.SelectorObject!.GameObject.ActiveSelf));

        var target = Patches(screen)[2];
        var at = _harness.In(() => new Vector2(target.Transform.LocalPosition.X, target.Transform.LocalPosition.Y));
        // The aim is 0.3 off on both axes, about 0.42 from the patch, to show that the hand needs
        // to be near and not exactly on it.
        AimAt(screen, at + new Vector2(0.3f, 0.3f));
        _harness.PressButton(GamepadButton.South);
        _harness.Host.Input.ReleaseButton(0, GamepadButton.South);
        _harness.Step();

        Assert.Equal(1, screen.NumberOfDirtsCleanedUp);
        Assert.False(target.Dirty);
    }

    [Fact]
    public void TheNearestPatchWinsAndTheEarlierOneOnATie()
    {
        var screen = Open(4);
        var patches = Patches(screen);
        // Patches 0 and 1 both lie 1 from the centre, nearer than the others at about 1.41 and
        // 1.49, which makes the tie. The corner point used last is about 2.92 from its nearest
        // patch, beyond reach, so the answer is null.
        _harness.In(() =>
        {
            patches[0].Transform.LocalPosition = new Vector3(-1f, 0f, -0.5f);
            patches[1].Transform.LocalPosition = new Vector3(1f, 0f, -0.5f);
            patches[2].Transform.LocalPosition = new Vector3(1f, 1f, -0.5f);
            patches[3].Transform.LocalPosition = new Vector3(-1f, -1.1f, -0.5f);
        });

        Assert.Same(patches[0], screen.Nearest(Vector2.Zero));
        Assert.Same(patches[2], screen.Nearest(new Vector2(1f, 0.9f)));
        Assert.Null(screen.Nearest(new Vector2(2.5f, -2.5f)));
    }

    [Fact]
    public void ATaskWithoutADirtCountDoesNotOpen()
    {
        // The data holds the vent but lacks the second byte with the number of patches, so opening
        // is refused with a warning instead of showing a vent with nothing to clean.
        Assert.Null(_harness.OpenTask(nameof(VentCleaningMinigame), TaskTypes.VentCleaning, [Vent], maxStep: 1));
        Assert.Null(_harness.Screen);
        Assert.Contains(_harness.Warnings, w => w.Contains("no dirt count", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns without waiting, so callers see the state right after opening. The console id
    /// matches the console from the constructor.
    /// </summary>
    private VentCleaningMinigame Open(byte dirt) =>
        (VentCleaningMinigame)_harness.OpenTask(nameof(VentCleaningMinigame), TaskTypes.VentCleaning, [Vent, dirt], consoleId: Vent)!;

    /// <summary>
    /// Waits a moment before asking for the lid and returns once VentOpen is true, because earlier
    /// taps have no effect.
    /// </summary>
    private void OpenLid(VentCleaningMinigame screen)
    {
        _harness.RunFor(0.3);
        _harness.In(screen.OpenVent);
        _harness.RunUntil(() => screen.VentOpen, 1.0, "the lid opening");
    }

    private List<VentDirt> Patches(VentCleaningMinigame screen) =>
        _harness.In(() => screen.DirtPool!.ActiveChildren.Cast<VentDirt>().ToList());

    /// <summary>
    /// Adds the screen's world position to a point relative to it, which is enough as long as the
    /// screen is neither turned nor scaled.
    /// </summary>
    private void AimAt(VentCleaningMinigame screen, Vector2 local) => _harness.In(() =>
    {
        var p = screen.Transform.Position;
        VirtualCursor.SetWorldPosition(p.X + local.X, p.Y + local.Y);
    });
}
