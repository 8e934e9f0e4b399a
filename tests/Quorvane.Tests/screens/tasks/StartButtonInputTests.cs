/*
 * Checks that one confirm press, from the keyboard or the gamepad, starts each of three task
 * screens. One theory opens the screen by name, sends the chosen input and then looks for the sign
 * of starting that belongs to that screen's type.
 */
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Processing;
using Quorvane.Screens.Tasks.Transfers;
using Quorvane.Screens.Tasks.Waiting;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks;

/// <summary>The one-button screens start from the keyboard's Space and the gamepad's confirm as well as the mouse.</summary>
public sealed class StartButtonInputTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData("UploadDataGame", TaskTypes.UploadData, false)]
    [InlineData("UploadDataGame", TaskTypes.UploadData, true)]
    [InlineData("ProcessDataMinigame", TaskTypes.ProcessData, false)]
    [InlineData("ProcessDataMinigame", TaskTypes.ProcessData, true)]
    [InlineData("DiagnosticGame", TaskTypes.RunDiagnostics, false)]
    [InlineData("DiagnosticGame", TaskTypes.RunDiagnostics, true)]
    public void ConfirmPressesTheStartButton(string name, TaskTypes type, bool gamepad)
    {
        var screen = _harness.OpenTask(name, type, maxStep: 2)!;
        _harness.RunFor(0.3);

        if (gamepad)
        {
            _harness.PressButton(GamepadButton.South);
        }
        else
        {
            _harness.Press(Key.Space);
        }

        _harness.Step();
        // Each screen shows its start differently: a hidden button, a disabled button, or a
        // started timer on the task itself. A screen type without its own arm yields false, so a
        // new data row fails until an arm is added here.
        var started = screen switch
        {
            UploadDataGame upload => !upload.Button!.GameObject.ActiveSelf,
            ProcessDataMinigame process => !process.StartButton!.Enabled,
            DiagnosticGame => _harness.Task!.TimerStarted == TimerState.Started,
            _ => false,
        };
        Assert.True(started, $"{name} did not start");
    }
}
