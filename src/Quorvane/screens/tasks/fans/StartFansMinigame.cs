/*
 * Shows or asks for a four-symbol code, depending on the console. Build creates four hidden icons,
 * which serve as plain pictures at console 0 and as wheels elsewhere. Begin fills _symbols, from
 * the task's bytes at console 0 and with zeros otherwise, and Show draws them. RevealCode has to
 * be pressed at either console before the icons appear; after that RotateImage turns a wheel,
 * compares all four with the code and finishes the step on a match.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Fans;

/// <summary>
/// The two-console fan task. At console 0 the player reveals a code of four symbols (the first step); at any
/// other console the player turns four symbol wheels to that code (the second). The code is the task's first
/// four data bytes, never written here.
/// </summary>
public sealed class StartFansMinigame : Minigame
{
    /// <summary>
    /// Number of wheels and also of data bytes read, so a longer code needs a task with as many
    /// bytes.
    /// </summary>
    public const int CodeLength = 4;
    /// <summary>
    /// Modulus for both the stored bytes and the wheels; keeping it equal to the number of colours
    /// in SymbolShapes gives each symbol a colour of its own.
    /// </summary>
    public const int SymbolCount = 4;

    private readonly GameObject[] _iconParents = new GameObject[CodeLength];
    private readonly ShapeRenderer[] _codeIcons = new ShapeRenderer[CodeLength];
    private readonly int[] _symbols = new int[CodeLength];
    /// <summary>
    /// Filled by Build in wheel order; RevealCode hands the list to the overlay menu and passes its
    /// first entry as the starting button.
    /// </summary>
    private readonly List<UiElement> _codeButtons = [];

    public TextRenderer ActionText { get; private set; } = null!;

    public PassiveButton MainCodeButton { get; private set; } = null!;

    public PassiveButton CloseButton { get; private set; } = null!;

    public IReadOnlyList<GameObject> IconParents => _iconParents;

    /// <summary>The symbol each wheel shows.</summary>
    public IReadOnlyList<int> Symbols => _symbols;

    /// <summary>
    /// Any id but 0 counts as the entry side, where the wheels can be turned.
    /// </summary>
    public bool IsEntryConsole => ConsoleId != 0;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(StartFansMinigame));
        var screen = root.AddComponent<StartFansMinigame>();
        MinigameArt.Panel(root, new Vector2(6f, 4f));
        screen.ActionText = ScreenKit.Text(root, "ActionText", new Vector3(0f, 1.6f, -0.1f), "", 0.28f);
        screen.MainCodeButton = ScreenKit.Button(root, "RevealButton", "Show the code", new Vector2(0f, -1.3f), new Vector2(2.4f, 0.6f), screen.RevealCode);
        screen.CloseButton = ScreenKit.Button(root, "CloseButton", "X", new Vector2(2.7f, 1.7f), new Vector2(0.4f, 0.4f), () => screen.Close());
        for (var i = 0; i < CodeLength; i++)
        {
            // A copy per turn of the loop: the click handler captures the variable itself, and
            // with i each wheel would call RotateImage with 4, past the end of the arrays.
            var index = i;
            var parent = ScreenKit.Child(root, $"Code{i}", new Vector3(-2.1f + (i * 1.4f), 0.2f, -0.1f));
            ScreenKit.Shapes(parent, "Socket", new Vector3(0f, 0f, 0.02f),
                Shape.Rectangle(Vector2.Zero, new Vector2(1.1f, 1.1f), new Color(0.1f, 0.12f, 0.15f)));
            var icon = ScreenKit.Shapes(parent, "Icon", new Vector3(0f, 0f, -0.02f));
            screen._codeButtons.Add(TaskScreenArt.Clickable(icon.GameObject, new Vector2(1.1f, 1.1f), () => screen.RotateImage(index)));
            screen._iconParents[i] = parent;
            screen._codeIcons[i] = icon;
        }

        return root;
    }

    /// <summary>The drawing of a symbol: a fan blade count and colour per index.</summary>
    public static Shape[] SymbolShapes(int symbol)
    {
        var colors = new[] { new Color(0.95f, 0.8f, 0.2f), new Color(0.3f, 0.8f, 0.95f), new Color(0.9f, 0.35f, 0.5f), new Color(0.5f, 0.95f, 0.4f) };
        // Symbols 0 to 3 become shapes with three, four, five and six sides, so they differ by
        // outline as well as by colour.
        var sides = symbol + 3;
        return
        [
            Shape.Polygon(TaskScreenArt.Regular(sides, 0.42f, 90f), colors[symbol % colors.Length]),
            Shape.Circle(Vector2.Zero, 0.1f, new Color(0.1f, 0.1f, 0.1f)),
        ];
    }

    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask { Data.Length: >= CodeLength } ? null : "it needs a task with a four-symbol code";

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        var tc = TranslationController.Instance;
        ActionText.Text = tc.GetString(IsEntryConsole ? StringNames.EnterCode : StringNames.RevealCode);
        for (var i = 0; i < CodeLength; i++)
        {
            // The icons stay hidden until RevealCode, though their symbols are already drawn at
            // this point.
            _iconParents[i].SetActive(false);
            // Bytes are reduced modulo 4, so a stored 6 shows as symbol 2; RotateImage reduces
            // them the same way, and the two must agree or the shown code would not open the lock.
            _symbols[i] = IsEntryConsole ? 0 : MyNormTask!.Data[i] % SymbolCount;
            Show(i);
        }

        // Only the reveal button is offered at first, because the wheels are still hidden.
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, CloseButton, MainCodeButton, [MainCodeButton]);
    }

    public override void Close()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.Close();
    }

    public void RevealCode()
    {
        foreach (var parent in _iconParents)
        {
            parent.SetActive(true);
        }

        TaskSounds.Play(TaskSounds.On);
        // Advances the task only from step 0, so looking at the code again later does not count as
        // another step.
        if (MyNormTask is { TaskStep: 0 } task)
        {
            task.NextStep();
        }

        MainCodeButton.GameObject.SetActive(false);
        if (IsEntryConsole)
        {
            // The menu is registered under the object's name, so the old one is closed first and
            // then reopened with the wheels in place of the reveal button.
            ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
            ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, CloseButton, _codeButtons[0], _codeButtons);
        }
    }

    /// <summary>A wheel's click: the next symbol; the code is checked after every turn.</summary>
    public void RotateImage(int wheel)
    {
        // Clicks do nothing at console 0, where the icons only display the code, nor while the
        // screen is closing.
        if (!IsEntryConsole || AmClosing != CloseState.None || MyNormTask is not { } task)
        {
            return;
        }

        // Wraps from 3 back to 0, so a wheel only turns forwards and an overshot symbol takes up
        // to three more clicks.
        _symbols[wheel] = (_symbols[wheel] + 1) % SymbolCount;
        Show(wheel);
        for (var i = 0; i < CodeLength; i++)
        {
            // The first wheel that differs ends the check with a plain click, so the lines after
            // the loop run only when all four match. Bytes 5, 0, 2, 7, for example, ask for
            // symbols 1, 0, 2, 3.
            if (_symbols[i] != task.Data[i] % SymbolCount)
            {
                TaskSounds.Play(TaskSounds.Click);
                return;
            }
        }

        TaskSounds.Play(TaskSounds.Accept);
        task.NextStep();
        StartCoroutine(CoStartClose(0.75f));
    }

    /// <summary>
    /// Covers a screen that is destroyed without Close having run, which would otherwise leave its
    /// overlay menu registered.
    /// </summary>
    protected override void OnDestroy()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDestroy();
    }

    /// <summary>
    /// Redraws one icon from _symbols; the old shapes are cleared first, or the new symbol would be
    /// drawn over the previous one.
    /// </summary>
    private void Show(int i)
    {
        _codeIcons[i].Shapes.Clear();
        _codeIcons[i].Shapes.AddRange(SymbolShapes(_symbols[i]));
    }
}
