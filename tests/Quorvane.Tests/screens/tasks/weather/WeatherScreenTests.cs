/*
 * Checks two screens of the weather task: the download, with its countdown and three gauges, and
 * the panel of node switches. Download tests open their screen through the harness and count
 * NextStepCalls on its recording task. Switch tests go through OpenSwitch, which builds a
 * WeatherNodeTask with a matching console and keeps it in _task, so their progress is read from
 * TaskStep instead.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Weather;
using Quorvane.Game.Ship.Variants;
using Quorvane.Testing.Minigames;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Tests.Screens.Tasks.Weather;

public sealed partial class WeatherScreenTests : IDisposable
{
    private readonly MinigameHarness _harness = new();
    /// <summary>
    /// Null until OpenSwitch has run; the download tests leave it unset.
    /// </summary>
    private WeatherNodeTask? _task;

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void TheDownloadCountsDownFiveToOneWhileTheGaugesFillAtTheirRatesThenFinishes()
    {
        var game = (WeatherMinigame)_harness.OpenTask("WeatherMinigame", TaskTypes.MeasureWeather, maxStep: 2)!;
        _harness.RunFor(0.3);
        _harness.Click(new Vector2(0f, -1.3f));
        _harness.RunUntil(() => CountdownNumber().IsMatch(game.EtaText!.Text), 1.0, "the countdown starting");

        // This frame ran the countdown's first pass, at t = 0.

        var shown = new List<int> { 5 };
        // Holds the time at which each gauge was first seen full, or null while it is still
        // filling.
        var full = new float?[3];
        // Starts one frame in, as the pass at t = 0 has already run. The loop ends when the task
        // gets its step; 5.5 seconds is only a stop in case it never does.
        for (var t = (float)_harness.Host.FrameDelta; t < 5.5f && _harness.Task!.NextStepCalls == 0; t += (float)_harness.Host.FrameDelta)
        {
            var time = t;
            _harness.Step();
            // A number stays up for many frames, so it is added only when it differs from the last
            // one: 5, 5, 5, 4, 4 becomes 5, 4. Text without digits, such as the completion
            // message, doesn't match and is skipped.
            if (CountdownNumber().Match(game.EtaText!.Text) is { Success: true } m && (shown.Count == 0 || shown[^1] != int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)))
            {
                shown.Add(int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture));
            }

            for (var i = 0; i < 3; i++)
            {
                if (full[i] == null && game.GaugeValues[i] >= 1f)
                {
                    full[i] = time;
                }
            }
        }

        Assert.Equal([5, 4, 3, 2, 1], shown);
        // The gauges fill in about 1, 1.67 and 5 seconds, the last one together with the
        // countdown. A gauge that never filled is still null, and reading its Value throws and
        // fails the test.
        Assert.InRange(full[0]!.Value, 0.9f, 1.1f);
        Assert.InRange(full[1]!.Value, (5f / 3f) - 0.1f, (5f / 3f) + 0.1f);
        Assert.InRange(full[2]!.Value, 4.9f, 5.1f);
        Assert.Equal(1, _harness.Task!.NextStepCalls);
        Assert.Equal(_harness.In(() => TranslationController.Instance.GetString(StringNames.WeatherComplete)), game.EtaText!.Text);
        _harness.RunUntil(() => _harness.Screen == null, 1.5, "the weather screen closing");
    }

    [Fact]
    public void ClosingDuringTheDownloadLosesItAndFinishesNothing()
    {
        _harness.OpenTask("WeatherMinigame", TaskTypes.MeasureWeather, maxStep: 2);
        _harness.RunFor(0.3);
        _harness.Press(Key.Space);
        _harness.RunFor(1.0);
        _harness.Press(Key.Escape);
        // Longer than the whole five second countdown, so a download that carried on after the
        // close would have counted its step by now.
        _harness.RunFor(6.0);

        Assert.Null(_harness.Screen);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void OnlyTheTasksNodeSwitchFlipsAndOnlyOnce()
    {
        var game = OpenSwitch(nodeId: 3);
        Assert.True(game.Controls[3].IsOff);
        Assert.All(game.Controls.Where((_, i) => i != 3), c => Assert.False(c.IsOff));

        // A switch belonging to another node is clicked first, while the task still waits for its
        // own.
        ClickSwitch(game, 0);
        Assert.Equal(0, _task!.TaskStep);

        ClickSwitch(game, 3);
        Assert.Equal(1, _task.TaskStep);
        Assert.False(game.Controls[3].IsOff);
        // The screen lingers in this state after the flip and could still receive input, which the
        // second flip below relies on.
        Assert.Equal(Minigame.CloseState.Waiting, game.AmClosing);

        // A second flip while the screen waits to close must not finish the node's second step too.
        ClickSwitch(game, 3);
        _harness.Press(Key.Q);
        Assert.Equal(1, _task.TaskStep);
    }

    [Fact]
    public void TheLeftShoulderFlipsTheNodeAndTheLabelsFollowTheNodeIdOrder()
    {
        var game = OpenSwitch(nodeId: 5);
        // Expected labels come from the translator, so the comparison checks the order of the
        // nodes and not one language's wording.
        var names = _harness.In(() => WeatherSwitchGame.ControlNames.Select(n => TranslationController.Instance.GetString(n)).ToList());

        Assert.Equal(names, game.Controls.Select(c => c.Label!.Text));
        Assert.Equal(StringNames.NodeCA, WeatherSwitchGame.ControlNames[0]);
        Assert.Equal(StringNames.NodeMLG, WeatherSwitchGame.ControlNames[5]);

        // No pointer is placed on a switch: the button has to find the task's own node, here 5, by
        // itself.
        _harness.PressButton(GamepadButton.LeftShoulder);
        Assert.Equal(1, _task!.TaskStep);
    }

    private WeatherSwitchGame OpenSwitch(int nodeId)
    {
        var game = _harness.In(() =>
        {
            _task = new GameObject("Weather").AddComponent<WeatherNodeTask>();
            _task.TaskType = TaskTypes.ActivateWeatherNodes;
            _task.MinigameName = "WeatherSwitchGame";
            _task.Stage2MinigameName = "WeatherMinigame";
            _task.NodeId = nodeId;
            // Two steps, so that one flip leaves the task unfinished and a wrongly counted second
            // flip would show as step 2.
            _task.MaxStep = 2;
            _task.Data = [];
            var console = new GameObject("Console").AddComponent<TaskConsole>();
            // The console carries the same id as the node, so the task is opened at the place it
            // belongs to.
            console.ConsoleId = nodeId;
            return (WeatherSwitchGame)MinigameOpener.OpenForTask(_task, console)!;
        });
        _harness.RunFor(0.3);
        return game;
    }

    private void ClickSwitch(WeatherSwitchGame game, int i)
    {
        // Takes the camera's position off the switch's world position, because the click is given
        // relative to the camera.
        var at = game.Controls[i].Switch!.Transform.Position - _harness.Camera.Transform.Position;
        _harness.Click(new Vector2(at.X, at.Y));
    }

    /// <summary>
    /// Finds the first run of digits whatever words surround it. The regex source generator
    /// supplies the method body, which is why both the method and the class are partial.
    /// </summary>
    [GeneratedRegex("[0-9]+")]
    private static partial Regex CountdownNumber();
}
