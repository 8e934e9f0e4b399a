using Quorvane.Screens.Tasks.Kit;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Temperature;

/// <summary>
/// A temperature log: the player steps the logged value up or down until it equals the reading. The stick
/// repeats the step, faster the further it is pushed; the value may go past either range.
/// </summary>
public sealed class TempMinigame : Minigame
{
    public const float ChangeNumberUpdateThresholdMin = 0.05f;

    /// <summary>How many times a draw may come out equal to the reading before the log is forced off it.</summary>
    private const int MaxDraws = 16;

    public TextRenderer LogText { get; private set; } = null!;

    public TextRenderer ReadingText { get; private set; } = null!;

    /// <summary>Where the log starts (upper end excluded); it overlaps the readings only in part, so a draw rarely lands on one.</summary>
    public IntRange LogRange { get; set; } = new(-40, 100);

    public IntRange ReadingRange { get; set; } = new(-10, 70);

    public int LogValue { get; private set; }

    public int ReadingValue { get; private set; }

    public PassiveButton UpButton { get; private set; } = null!;

    public PassiveButton DownButton { get; private set; } = null!;

    private float _deltaSinceLastChangeNumber;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(TempMinigame));
        var screen = root.AddComponent<TempMinigame>();
        MinigameArt.Panel(root, new Vector2(5.6f, 3.6f));
        ScreenKit.Text(root, "Title", new Vector3(0f, 1.45f, -0.1f), "Record the temperature", 0.28f);
        ScreenKit.Shapes(root, "Thermometer", new Vector3(-1.6f, 0f, -0.05f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.3f, 2f), new Color(0.9f, 0.9f, 0.92f)),
            Shape.Circle(new Vector2(0f, -1.1f), 0.3f, new Color(0.9f, 0.2f, 0.15f)),
            Shape.Rectangle(new Vector2(0f, -0.4f), new Vector2(0.14f, 1.2f), new Color(0.9f, 0.2f, 0.15f)));
        ScreenKit.Text(root, "ReadingLabel", new Vector3(-0.5f, 0.8f, -0.1f), "Reading", 0.22f);
        screen.ReadingText = ScreenKit.Text(root, "Reading", new Vector3(-0.5f, 0.35f, -0.1f), "", 0.4f);
        ScreenKit.Text(root, "LogLabel", new Vector3(1.2f, 0.8f, -0.1f), "Log", 0.22f);
        screen.LogText = ScreenKit.Text(root, "Log", new Vector3(1.2f, 0.35f, -0.1f), "", 0.4f);
        screen.UpButton = ScreenKit.Button(root, "Up", "+", new Vector2(2.2f, 0.5f), new Vector2(0.6f, 0.6f), () => screen.ChangeNumber(1));
        screen.DownButton = ScreenKit.Button(root, "Down", "-", new Vector2(2.2f, -0.3f), new Vector2(0.6f, 0.6f), () => screen.ChangeNumber(-1));
        ScreenKit.Text(root, "Hint", new Vector3(0f, -1.4f, -0.1f), $"{InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)} or the stick: up and down", 0.2f);
        return root;
    }

    /// <summary>The direction and repeat interval a stick value asks for; no direction within ±0.4.</summary>
    public static (int Direction, float Interval) StickRepeat(float v) => v switch
    {
        > 0.9f => (1, 0.05f),
        > 0.7f => (1, 0.1f),
        > 0.5f => (1, 0.2f),
        > 0.4f => (1, 0.3f),
        < -0.9f => (-1, 0.05f),
        < -0.7f => (-1, 0.1f),
        < -0.5f => (-1, 0.2f),
        < -0.4f => (-1, 0.3f),
        _ => (0, 0f),
    };

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        ReadingValue = ReadingRange.Next();
        ReadingText.Text = Degrees(ReadingValue);

        LogValue = DrawLog(LogRange, ReadingValue);
        ChangeNumber(0);
        SetupInput(disableCursor: true);
    }

    /// <summary>
    /// A log value off the reading: a log drawn equal to it could never be changed and the task never done, so
    /// it is drawn again, and after a run of bad luck (or a range holding only the reading) moved off it.
    /// </summary>
    public static int DrawLog(IntRange range, int reading)
    {
        for (var i = 0; i < MaxDraws; i++)
        {
            var value = range.Next();
            if (value != reading)
            {
                return value;
            }
        }

        return reading + 10;
    }

    /// <summary>Starts the log at <paramref name="log"/> with the reading <paramref name="reading"/>, for a scene that fixes both.</summary>
    public void SetValues(int log, int reading)
    {
        LogValue = log;
        ReadingValue = reading;
        ReadingText.Text = Degrees(reading);
        LogText.Text = Degrees(log);
    }

    public void ChangeNumber(int dir)
    {
        if (LogValue == ReadingValue)
        {
            return;
        }

        if (dir != 0)
        {
            TaskSounds.Play(TaskSounds.Click);
        }

        LogValue += dir;
        LogText.Text = Degrees(LogValue);
        if (LogValue == ReadingValue)
        {
            MyNormTask?.NextStep();
            StartCoroutine(CoStartClose(0.75f));
        }

        _deltaSinceLastChangeNumber = 0f;
    }

    protected override void Update()
    {
        var v = InputPlayer.GetAxisRaw(InputConsts.Action.TaskLVertical);
        _deltaSinceLastChangeNumber += Time.DeltaTime;
        var (direction, interval) = StickRepeat(v);
        if (direction != 0 && _deltaSinceLastChangeNumber > interval)
        {
            ChangeNumber(direction);
        }
    }

    private static string Degrees(int value) => value.ToString(CultureInfo.InvariantCulture);
}
