using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Keypads;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Critical;

/// <summary>
/// The oxygen keypad: the player types the five-digit code of the oxygen repair. The right code tells the host this
/// keypad is done; the host's system ends the sabotage once two keypads are. A keypad done earlier opens done.
/// </summary>
public sealed class KeypadGame : Minigame
{
    public const int MaxDigits = 5;
    public const byte AcceptOp = 0x40;

    private static readonly string[] Labels = ["1", "2", "3", "4", "5", "6", "7", "8", "9", Keypad.ClearKey, "0", Keypad.AcceptKey];

    private readonly List<UiElement> _keys = [];
    private KeypadEntry _entry = null!;

    public TextRenderer TargetText { get; private set; } = null!;

    public TextRenderer NumberText { get; private set; } = null!;

    public PassiveButton AcceptButton { get; private set; } = null!;

    public PassiveButton BackButton { get; private set; } = null!;

    public IReadOnlyList<UiElement> ControllerSelectable => _keys;

    public int Number => _entry.Number;

    public bool Animating { get; private set; }

    public bool Done { get; private set; }

    /// <summary>How often the enter key blinked for a digit too many.</summary>
    public int Blinks { get; private set; }

    public LifeSuppSystemType? System { get; private set; }

    public NoOxyTask? OxyTask { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(KeypadGame));
        var game = root.AddComponent<KeypadGame>();
        MinigameArt.Panel(root, new Vector2(6.4f, 5.4f));
        ScreenKit.Shapes(root, "Note", new Vector3(-1.9f, 1.2f, -0.05f),
            Shape.Rectangle(Vector2.Zero, new Vector2(2.2f, 1.6f), new Color(1f, 0.95f, 0.6f)));
        game.TargetText = ScreenKit.Text(root, "Target", new Vector3(-1.9f, 1.45f, -0.1f), "", 0.26f);
        game.TargetText.Color = Color.Black;
        ScreenKit.Shapes(root, "Display", new Vector3(1.1f, 2.0f, -0.05f),
            Shape.Rectangle(Vector2.Zero, new Vector2(3f, 0.6f), new Color(0.08f, 0.16f, 0.1f)));
        game.NumberText = ScreenKit.Text(root, "Number", new Vector3(1.1f, 2.15f, -0.1f), "", 0.36f);
        game.NumberText.Color = new Color(0.4f, 1f, 0.5f);
        game._entry = new KeypadEntry(game.NumberText, MaxDigits, game.ClickNumber, game.ClearEntry, game.Enter);
        var keys = Keypad.Grid(root, new Vector2(0.1f, 1.05f), new Vector2(1f, 0.8f), 3, Labels, game.OnKey);
        game._keys.AddRange(keys);
        game.AcceptButton = keys[^1];
        game.BackButton = ScreenKit.Button(root, "CloseButton", "X", new Vector2(2.85f, 2.35f), new Vector2(0.45f, 0.45f), () => game.Close());
        return root;
    }

    public override string? CheckTask(PlayerTask? task) => task is NoOxyTask ? null : "it needs the oxygen repair task";

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        OxyTask = (NoOxyTask)task!;
        TargetText.Text = "today's code:\r\n" + OxyTask.TargetNumber.ToString("D5", CultureInfo.InvariantCulture);
        NumberText.Text = "";
        System = ShipStatus.Instance?.Systems?.GetValueOrDefault(SystemTypes.LifeSupp) as LifeSuppSystemType;
        Done = System?.GetConsoleComplete(ConsoleId) ?? false;
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, _keys[0], _keys);
    }

    public void ClickNumber(int digit)
    {
        if (Animating || Done)
        {
            return;
        }

        if (!_entry.TryAdd(digit))
        {
            StartCoroutine(CoBlinkAccept());
        }
    }

    public void ClearEntry()
    {
        if (Animating)
        {
            return;
        }

        _entry.Clear();
    }

    public void Enter()
    {
        if (Animating)
        {
            return;
        }

        TaskSounds.Play(TaskSounds.Click);
        StartCoroutine(CoEnter());
    }

    // Digits straight from the keyboard, beside the keys the overlay menu walks over; the number pad's enter is
    // the enter key.
    protected override void Update() => _entry.ReadKeyboard(World.Input, keypadEnterAccepts: true);

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDisable();
    }

    private void OnKey(string label) => _entry.Press(label);

    private IEnumerator CoEnter()
    {
        Animating = true;
        yield return Effects.Wait(0.1f);
        NumberText.Text = "";
        yield return Effects.Wait(0.1f);
        var tc = TranslationController.Instance;
        if (OxyTask != null && Number == OxyTask.TargetNumber)
        {
            Done = true;
            TaskSounds.Play(TaskSounds.Accept);
            ShipStatus.Instance?.RpcRepairSystem(SystemTypes.LifeSupp, AcceptOp | (ConsoleId & LifeSuppSystemType.ConsoleIdMask));
            OxyTask.MarkContributed();
            var ok = tc.GetString(StringNames.OK);
            NumberText.Text = ok;
            yield return Effects.Wait(0.1f);
            NumberText.Text = "";
            yield return Effects.Wait(0.1f);
            NumberText.Text = ok;
            yield return Effects.Wait(0.1f);
            NumberText.Text = "";
            yield return Effects.Wait(0.1f);
            NumberText.Text = ok;
            Animating = false;
            yield return CoStartClose(0.75f);
            yield break;
        }

        TaskSounds.Play(TaskSounds.Reject);
        var bad = tc.GetString(StringNames.Bad);
        NumberText.Text = bad;
        yield return Effects.Wait(0.1f);
        NumberText.Text = "";
        yield return Effects.Wait(0.1f);
        NumberText.Text = bad;
        yield return Effects.Wait(0.1f);
        _entry.Reset();
        Animating = false;
    }

    private IEnumerator CoBlinkAccept()
    {
        Blinks++;
        var face = AcceptButton.GetComponentInChildren<ShapeRenderer>();
        if (face == null)
        {
            yield break;
        }

        var color = face.Color;
        for (var i = 0; i < 5; i++)
        {
            face.Color = new Color(0.5f, 0.5f, 0.5f);
            yield return null;
            yield return null;
            face.Color = color;
            yield return null;
            yield return null;
        }
    }
}
