using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Input;

namespace Quorvane.App;

/// <summary>
/// A scripted window run ("--script FILE"), for window tests: one step per line, each begun after the one before
/// ended, "#" starting a comment.
/// <list type="bullet">
/// <item>"wait NAME [FRAMES]": until an active object of that name exists (at most FRAMES frames, 300 by default);</item>
/// <item>"scene NAME [FRAMES]": until that scene is the active one;</item>
/// <item>"frames N": N frames;</item>
/// <item>"logged TEXT [FRAMES]": until a line holding TEXT has been logged since the run began, on any thread (the
/// last word, when a number, is the limit; 300 frames by default), for what another program makes happen;</item>
/// <item>"click NAME": the pointer moves to the object and clicks there (down one frame, up the next);</item>
/// <item>"move NAME": the pointer moves to the object without pressing;</item>
/// <item>"hide NAME": the active object of that name is switched off, for pictures that must not hold moving decoration;</item>
/// <item>"drag NAME onto NAME": the pointer presses on the first object, moves to the second and lets go there;</item>
/// <item>"screen NAME": opens that registered screen over the scene, as "--screen" does for the smoke run;</item>
/// <item>"key KEY": the key is down for one frame ("Return", "Escape", "A", ...);</item>
/// <item>"hold KEY" and "release KEY": the key goes down, and stays down until released;</item>
/// <item>"type TEXT": the text is typed in one frame;</item>
/// <item>"screenshot FILE": saves the frame as a PNG;</item>
/// <item>"text NAME": logs the text that the texts on and under that object show, one line each ("ScriptRun: text NAME: ...");</item>
/// <item>"labels FILE": writes every text the main camera draws on the screen, one line each: the text, its
/// rectangle and the rectangle of its panel (the nearest object above it that draws a box around the text's anchor,
/// else the screen), all in screen pixels, then the text's and the panel's depth (the screen's is infinite) and the
/// text's object name, tab-separated, with newlines in the text written as "\n";</item>
/// <item>"quit": ends the run (it also ends after the last step).</item>
/// </list>
/// A wait that runs out logs an error naming what never happened and ends the run with <see cref="FailedExitCode"/>.
/// </summary>
internal sealed class ScriptRun : ILogSink
{
    public const int FailedExitCode = 3;
    public const int DefaultWaitFrames = 300;

    private readonly List<Step> _steps;
    private readonly List<string> _logged = [];
    private int _next;
    private int _waited;
    private Vector2 _dragFrom;
    private Vector2 _dragTo;

    private ScriptRun(List<Step> steps) => _steps = steps;

    public bool Failed { get; private set; }

    public static bool TryLoad(string path, out ScriptRun? run, out string error)
    {
        run = null;
        error = "";
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read the script {path}: {ex.Message}";
            return false;
        }

        var steps = new List<Step>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var parts = line.Split(' ', 2, StringSplitOptions.TrimEntries);
            var verb = parts[0];
            var rest = parts.Length > 1 ? parts[1] : "";
            if (!TryParseStep(verb, rest, out var step))
            {
                error = $"script line {i + 1} is not a step: \"{line}\"";
                return false;
            }

            steps.Add(step);
        }

        run = new ScriptRun(steps);
        return true;
    }

    public void Attach(World world, IScreen screen, InputScript input)
    {
        if (_steps.Any(s => s.Verb == "logged"))
        {
            Log.AddSink(this);
        }

        world.AddFrameHook(() => Advance(world, screen, input));
    }

    void ILogSink.Write(LogLevel level, string message)
    {
        lock (_logged)
        {
            _logged.Add(message);
        }
    }

    private static bool TryParseStep(string verb, string rest, out Step step)
    {
        step = new Step(verb, rest, DefaultWaitFrames);
        switch (verb)
        {
            case "wait" or "scene":
                var words = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (words.Length is < 1 or > 2)
                {
                    return false;
                }

                var limit = DefaultWaitFrames;
                if (words.Length == 2 && (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1))
                {
                    return false;
                }

                step = new Step(verb, words[0], limit);
                return true;
            case "logged":
                var last = rest.LastIndexOf(' ');
                if (last > 0 && int.TryParse(rest[(last + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var loggedLimit))
                {
                    step = new Step(verb, rest[..last].TrimEnd(), Math.Max(1, loggedLimit));
                }

                return step.Argument.Length > 0;
            case "frames":
                if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    return false;
                }

                step = new Step(verb, rest, frames);
                return true;
            case "key" or "hold" or "release":
                return Enum.TryParse<Key>(rest, ignoreCase: false, out _) && !int.TryParse(rest, out _);
            case "click" or "move" or "hide" or "type" or "screenshot" or "screen" or "text" or "labels":
                return rest.Length > 0;
            case "drag":
                var ends = rest.Split(" onto ", StringSplitOptions.TrimEntries);
                return ends.Length == 2 && ends[0].Length > 0 && ends[1].Length > 0;
            case "quit":
                return rest.Length == 0;
            default:
                return false;
        }
    }

    private void Advance(World world, IScreen screen, InputScript input)
    {
        while (_next < _steps.Count)
        {
            var step = _steps[_next];
            if (!Run(step, world, screen, input))
            {
                if (step.Verb is not ("frames" or "drag") && ++_waited > step.Limit)
                {
                    Log.Error(step.Verb == "logged"
                        ? $"ScriptRun: no line holding \"{step.Argument}\" was logged within {step.Limit} frames"
                        : $"ScriptRun: {(step.Verb == "scene" ? "the scene" : "an object named")} \"{step.Argument}\" never appeared within {step.Limit} frames");
                    Failed = true;
                    world.Quit();
                    _next = _steps.Count;
                }

                return;
            }

            _next++;
            _waited = 0;

            // A step that acts takes effect in the next frame; the step after it starts there.
            if (step.Verb is "click" or "drag" or "screen" or "key" or "hold" or "release" or "type" or "screenshot")
            {
                return;
            }
        }

        world.Quit();
    }

    private bool Run(Step step, World world, IScreen screen, InputScript input)
    {
        switch (step.Verb)
        {
            case "wait":
                return Find(world, step.Argument) != null;
            case "scene":
                return world.Scenes.ActiveSceneName == step.Argument;
            case "frames":
                return ++_waited >= step.Limit;
            case "logged":
                lock (_logged)
                {
                    return _logged.Any(line => line.Contains(step.Argument, StringComparison.Ordinal));
                }

            case "click" or "move":
                var target = Find(world, step.Argument);
                var camera = Camera.Main;
                if (target == null || camera == null)
                {
                    Log.Error($"ScriptRun: there is no object named \"{step.Argument}\" to {step.Verb}");
                    Failed = true;
                    _next = _steps.Count;
                    world.Quit();
                    return true;
                }

                var position = target.Transform.Position;
                var pixel = camera.WorldToScreenPoint(new Vector2(position.X, position.Y));
                if (step.Verb == "move")
                {
                    input.MoveTo(pixel);
                }
                else
                {
                    input.ClickAt(pixel);
                }

                return true;
            case "drag":
                return Drag(step, world, input);
            case "hide":
                if (Find(world, step.Argument) is not { } shown)
                {
                    Fail(world, $"ScriptRun: there is no object named \"{step.Argument}\" to hide");
                    return true;
                }

                shown.SetActive(false);
                return true;
            case "screen":
                if (!ScreenPreview.Open(step.Argument))
                {
                    Fail(world, $"ScriptRun: there is no screen named \"{step.Argument}\"");
                }

                return true;
            case "key":
                input.Press(Enum.Parse<Key>(step.Argument));
                return true;
            case "hold":
                input.Hold(Enum.Parse<Key>(step.Argument));
                return true;
            case "release":
                input.Release(Enum.Parse<Key>(step.Argument));
                return true;
            case "type":
                input.Type(step.Argument);
                return true;
            case "screenshot":
                screen.CaptureScreenshot(step.Argument);
                return true;
            case "labels":
                ScriptLabels.Write(world, step.Argument);
                return true;
            case "text":
                if (Find(world, step.Argument) is not { } holder)
                {
                    Fail(world, $"ScriptRun: there is no object named \"{step.Argument}\" to read");
                    return true;
                }

                foreach (var text in holder.GetComponentsInChildren<TextRenderer>())
                {
                    Log.Info($"ScriptRun: text {step.Argument}: {text.Text}");
                }

                return true;
            default:
                _next = _steps.Count;
                world.Quit();
                return true;
        }
    }

    // One phase a frame, each taking effect in the next: point at the first object, press, move half way (past the
    // drag threshold), move onto the second, let go. Both ends are taken at the start, before anything moves.
    private bool Drag(Step step, World world, InputScript input)
    {
        var phase = _waited++;
        if (phase == 0)
        {
            var ends = step.Argument.Split(" onto ", StringSplitOptions.TrimEntries);
            var from = Find(world, ends[0]);
            var to = Find(world, ends[1]);
            var camera = Camera.Main;
            if (from == null || to == null || camera == null)
            {
                Fail(world, $"ScriptRun: there is no object named \"{(from == null ? ends[0] : ends[1])}\" to drag");
                return true;
            }

            _dragFrom = camera.WorldToScreenPoint(new Vector2(from.Transform.Position.X, from.Transform.Position.Y));
            _dragTo = camera.WorldToScreenPoint(new Vector2(to.Transform.Position.X, to.Transform.Position.Y));
            input.MoveTo(_dragFrom);
            return false;
        }

        switch (phase)
        {
            case 1:
                input.HoldMouse();
                return false;
            case 2:
                input.MoveTo(Vector2.Lerp(_dragFrom, _dragTo, 0.5f));
                return false;
            case 3:
                input.MoveTo(_dragTo);
                return false;
            default:
                input.ReleaseMouse();
                return true;
        }
    }

    private void Fail(World world, string message)
    {
        Log.Error(message);
        Failed = true;
        _next = _steps.Count;
        world.Quit();
    }

    private static GameObject? Find(World world, string name) =>
        world.FindObjectsOfType<Transform>().Select(t => t.GameObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    private sealed record Step(string Verb, string Argument, int Limit);
}
