/*
 * Runs a keypad screen whose state comes from a ship system that a subclass supplies through
 * TakeSystem and the abstract getters. Build lays out the objects, CheckTask refuses a ship
 * without the system, and Begin claims the console and opens the key menu. Update then feeds typed
 * digits into the entry and calls Refresh, which redraws the code, bar and lights and starts
 * closing when the system is no longer active. Clicked keys arrive through OnKey, and Enter starts
 * CoEnter, which compares the entry with the code and sends FixCode on a match. Close sends the
 * release.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Keypads;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Repairs;

/// <summary>
/// One of the two consoles of a code sabotage: the player types the five-digit code the system shows before it
/// changes, every 10 s. The sabotage ends once both consoles accepted the same code; each screen only reads the
/// system state that reaches its client and closes 0.75 s after it sees the end. Opening holds the console and
/// every close, the forced one too, lets it go.
/// </summary>
public abstract class CodePanelMinigame : Minigame
{
    public const int MaxDigits = 5;
    /// <summary>
    /// The three operations are single bits above the low four, which Send fills with the console
    /// id: ActiveCode for console 1 goes out as 0x41.
    /// </summary>
    public const byte ActiveCode = 0x40;
    public const byte DeactiveCode = 0x20;
    public const byte FixCode = 0x10;

    public static readonly Color LowTime = new(1f, 0.45f, 0.25f, 1f);
    public static readonly Color HalfTime = new(1f, 235f / 255f, 4f / 255f, 1f);

    private static readonly string[] Labels = ["1", "2", "3", "4", "5", "6", "7", "8", "9", Keypad.ClearKey, "0", Keypad.AcceptKey];

    private readonly List<UiElement> _keys = [];
    /// <summary>
    /// Kept beside Number so that leading zeros stay visible: typing 0, 0, 4, 2, 1 shows 00421
    /// while Number is 421.
    /// </summary>
    private string _numString = "";
    /// <summary>
    /// True from the claim in Begin until the next Close, so a Close without a claim sends no
    /// release.
    /// </summary>
    private bool _holding;

    public TextRenderer TargetText { get; private set; } = null!;

    public TextRenderer NumberText { get; private set; } = null!;

    public TextRenderer OtherStatusText { get; private set; } = null!;

    public ShapeRenderer OurLight { get; private set; } = null!;

    public ShapeRenderer TheirLight { get; private set; } = null!;

    /// <summary>The bar of the time left; its x scale follows the system's share.</summary>
    public ShapeRenderer TimeBar { get; private set; } = null!;

    public PassiveButton BackButton { get; private set; } = null!;

    public IReadOnlyList<UiElement> Keys => _keys;

    public int Number { get; private set; }

    /// <summary>
    /// True while CoEnter runs. Digits, clear and a second enter are ignored then, because CoEnter
    /// still has to compare Number and writes the verdict into NumberText.
    /// </summary>
    public bool Animating { get; private set; }

    public int OtherConsoleId { get; private set; }

    public AudioClip ButtonSound => TaskSounds.Click;

    public AudioClip AcceptSound => TaskSounds.Accept;

    public AudioClip RejectSound => TaskSounds.Reject;

    /// <summary>The system's key on the ship.</summary>
    protected abstract SystemTypes SystemKey { get; }

    /// <summary>The name of the system class this screen reads, for the refusal.</summary>
    protected abstract string SystemName { get; }

    protected abstract bool HasSystem { get; }

    protected abstract int CurrentCode { get; }

    protected abstract bool SystemActive { get; }

    protected abstract float PercentActive { get; }

    /// <summary>The texts for the other console, by its id: okay, active, not active.</summary>
    protected abstract (StringNames Okay, StringNames Active, StringNames NotActive) OtherTexts(int consoleId);

    /// <summary>
    /// The answer depends on the ship alone; the task is not examined. A successful TakeSystem also
    /// stores the system as a side effect, and null means accepted.
    /// </summary>
    public override string? CheckTask(PlayerTask? task) =>
        TakeSystem(ShipSystem()) ? null : $"the ship has no {SystemName} under {SystemKey}";

    public override void Begin(PlayerTask? task)
    {
        // Swaps the two ids: 0 gives 1, and 1 gives 0.
        OtherConsoleId = (ConsoleId + 1) % 2;
        base.Begin(task);
        // The result is not checked: with no system stored, SystemActive in the subclasses is
        // false, so the Refresh at the end of Begin starts the close.
        TakeSystem(ShipSystem());
        Send(ActiveCode);
        _holding = true;
        NumberText.Text = "";
        // Needs the back button and keys that Build created. The object's name identifies the
        // menu, and OnDisable closes it by that same name.
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, _keys[0], [.. _keys]);
        Refresh();
    }

    public override void Close()
    {
        base.Close();

        // Once only: a forced close runs this after the ordinary close it interrupts.
        if (_holding)
        {
            _holding = false;
            Send(DeactiveCode);
        }
    }

    public void ClickNumber(int digit)
    {
        // With five characters shown, a further digit is dropped without a sound, which keeps
        // Number at 99999 or less.
        if (Animating || NumberText.Text.Length > MaxDigits - 1)
        {
            return;
        }

        TaskSounds.Play(ButtonSound);
        _numString += digit.ToString(CultureInfo.InvariantCulture);
        // Moves the earlier digits one place left: 42 followed by 1 becomes 421.
        Number = (Number * 10) + digit;
        NumberText.Text = _numString;
    }

    public void ClearEntry()
    {
        if (Animating)
        {
            return;
        }

        TaskSounds.Play(ButtonSound);
        // Wipes the whole entry, not just the last digit. Value, string and display are reset
        // together, or the next digit would be added to a stale one.
        Number = 0;
        _numString = "";
        NumberText.Text = "";
    }

    public void Enter()
    {
        if (Animating)
        {
            return;
        }

        StartCoroutine(CoEnter());
    }

    protected static GameObject Build<T>(string name, string title)
        where T : CodePanelMinigame, new()
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<T>();
        MinigameArt.Panel(root, new Vector2(8f, 5.4f));
        ScreenKit.Text(root, "Title", new Vector2(-2f, 2.35f), 0.25f, title);
        ScreenKit.Shapes(root, "Display", new Vector2(-2f, 1.3f), Shape.Rectangle(Vector2.Zero, new Vector2(3.4f, 1.2f), new Color(0.06f, 0.1f, 0.12f)));
        screen.TargetText = ScreenKit.Text(root, "Target", new Vector2(-2f, 1.6f), 0.45f);
        screen.TargetText.Color = new Color(0.5f, 0.9f, 1f);
        ScreenKit.Shapes(root, "TimeWell", new Vector2(-2f, 0.45f), Shape.Rectangle(Vector2.Zero, new Vector2(3.4f, 0.3f), ScreenKit.GaugeBack));
        // The root sits at the left edge of the well (-2 - 1.7 = -3.7) and the bar is drawn from
        // there to the right, so scaling its x shrinks it toward the left edge instead of the
        // middle.
        var barRoot = ScreenKit.Child(root, "TimeBarRoot", new Vector2(-3.7f, 0.45f), -0.15f);
        screen.TimeBar = ScreenKit.Shapes(barRoot, "TimeBar", Vector2.Zero, Shape.Rectangle(new Vector2(1.7f, 0f), new Vector2(3.4f, 0.22f), Color.White));
        ScreenKit.Shapes(root, "Entry", new Vector2(-2f, -0.4f), Shape.Rectangle(Vector2.Zero, new Vector2(3.4f, 0.8f), new Color(0.08f, 0.16f, 0.1f)));
        screen.NumberText = ScreenKit.Text(root, "Number", new Vector2(-2f, -0.2f), 0.4f);
        screen.NumberText.Color = new Color(0.4f, 1f, 0.5f);
        screen.OurLight = ScreenKit.Shapes(root, "OurLight", new Vector2(-3.2f, -1.5f), Shape.Circle(Vector2.Zero, 0.22f, Color.White));
        ScreenKit.Text(root, "OurLabel", new Vector2(-3.2f, -1.85f), 0.16f, "Here");
        screen.TheirLight = ScreenKit.Shapes(root, "TheirLight", new Vector2(-2.4f, -1.5f), Shape.Circle(Vector2.Zero, 0.22f, Color.White));
        screen.OtherStatusText = ScreenKit.Text(root, "OtherStatus", new Vector2(-0.9f, -1.35f), 0.18f);
        var keys = Keypad.Grid(root, new Vector2(1.2f, 1.6f), new Vector2(1f, 0.9f), 3, Labels, screen.OnKey);
        screen._keys.AddRange(keys);
        screen.BackButton = ScreenKit.Button(root, "CloseButton", "X", new Vector2(3.6f, 2.3f), new Vector2(0.45f, 0.45f), () => screen.Close());
        return root;
    }

    /// <summary>Takes the screen's system when it is of the expected class; false when the ship has none.</summary>
    protected abstract bool TakeSystem(ISystemType? system);

    protected abstract bool IsConsoleOkay(int consoleId);

    protected abstract bool IsConsoleActive(int consoleId);

    protected override void Update()
    {
        if (!HasSystem)
        {
            return;
        }

        // Typing stops once closing has begun, but the Refresh below still runs, so the lights and
        // bar keep following the system.
        if (AmClosing == CloseState.None)
        {
            var input = World.Input;
            for (var d = 0; d <= 9; d++)
            {
                // Adding d relies on the ten keys of the digit row, and those of the number pad,
                // being consecutive in Key.
                if (input.WasKeyPressed(Key.Digit0 + d) || input.WasKeyPressed(Key.Keypad0 + d))
                {
                    ClickNumber(d);
                }
            }

            if (input.WasKeyPressed(Key.Backspace))
            {
                ClearEntry();
            }
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDisable();
    }

    private void Refresh()
    {
        var percent = PercentActive;
        var scale = TimeBar.Transform.LocalScale;
        TimeBar.Transform.LocalScale = scale with { X = percent };
        // Below a quarter is LowTime, from a quarter up to but not including half is HalfTime, and
        // the rest is white; exactly 0.25 gives HalfTime.
        TimeBar.Color = percent < 0.25f ? LowTime : percent < 0.5f ? HalfTime : Color.White;
        // Padded to five digits, so 421 reads 00421.
        TargetText.Text = CurrentCode.ToString("D5", CultureInfo.InvariantCulture);
        OurLight.Color = IsConsoleOkay(ConsoleId) ? Color.Green : Color.White;
        // The AmClosing test keeps later frames from starting another close while one is under
        // way.
        if (AmClosing == CloseState.None && !SystemActive)
        {
            StartCoroutine(CoStartClose(0.75f));
        }

        var texts = OtherTexts(OtherConsoleId);
        var tc = TranslationController.Instance;
        // Acceptance is tested before presence, so a console that is both accepted and occupied
        // shows green; red is left for one that is neither.
        if (IsConsoleOkay(OtherConsoleId))
        {
            TheirLight.Color = Color.Green;
            OtherStatusText.Text = tc.GetString(texts.Okay);
        }
        else if (IsConsoleActive(OtherConsoleId))
        {
            TheirLight.Color = Color.White;
            OtherStatusText.Text = tc.GetString(texts.Active);
        }
        else
        {
            TheirLight.Color = Color.Red;
            OtherStatusText.Text = tc.GetString(texts.NotActive);
        }
    }

    /// <summary>
    /// A digit label becomes its value by subtracting the character '0', so "7" gives 7.
    /// </summary>
    private void OnKey(string label) => Keypad.Press(label, ClearEntry, Enter, l => ClickNumber(l[0] - '0'));

    private IEnumerator CoEnter()
    {
        Animating = true;
        yield return Effects.Wait(0.1f);
        NumberText.Text = "";
        yield return Effects.Wait(0.1f);
        var tc = TranslationController.Instance;
        // The code is read here, 0.2 s after the coroutine starts, so if it changed in between,
        // the new one counts. HasSystem is needed because CurrentCode falls back to 0 in the
        // subclasses when no system is stored.
        var right = HasSystem && Number == CurrentCode;
        string verdict;
        if (right)
        {
            TaskSounds.Play(AcceptSound);
            // Only reports this console's success; the light and the close wait until Refresh
            // reads the changed system state.
            Send(FixCode);
            (MyTask as SabotageTask)?.MarkContributed();
            verdict = tc.GetString(StringNames.OK);
        }
        else
        {
            TaskSounds.Play(RejectSound);
            verdict = tc.GetString(StringNames.Bad);
        }

        NumberText.Text = verdict;
        yield return Effects.Wait(0.1f);
        NumberText.Text = "";
        yield return Effects.Wait(0.1f);
        NumberText.Text = verdict;
        if (right)
        {
            yield return Effects.Wait(0.1f);
            NumberText.Text = "";
            yield return Effects.Wait(0.1f);
            NumberText.Text = verdict;
        }
        else
        {
            yield return Effects.Wait(0.1f);
        }

        Number = 0;
        _numString = "";
        NumberText.Text = "";
        // Input reopens only after the entry is emptied, so the next digit starts a new number.
        Animating = false;
    }

    /// <summary>Sends an operation for this console: the operation in the high four bits, the console in the low four.</summary>
    private void Send(byte operation) => ShipStatus.Instance?.RpcRepairSystem(SystemKey, operation | (ConsoleId & HqHudSystemType.IdMask));

    /// <summary>
    /// Null when there is no ship, no system table or no entry under SystemKey; TakeSystem turns
    /// that into false.
    /// </summary>
    private ISystemType? ShipSystem() =>
        ShipStatus.Instance?.Systems is { } systems && systems.TryGetValue(SystemKey, out var system) ? system : null;
}
