/*
 * Takes a code from key press to host message. Build lays out the pad and wires its keys to the
 * inherited entry; Begin then binds the task, shows its code and reads from the life support
 * system whether this console is already done. Digits arrive in ClickNumber, and accepting runs
 * CoAccept, which shows the verdict Judge gives and then either closes the screen or empties the
 * entry for another try. Animating and Done are the shared flags that shut out digits.
 */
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
public sealed class KeypadGame : KeypadScreen
{
    public const byte AcceptOp = 0x40;

    /// <summary>
    /// Filled once in Build. Begin gives the first key the controller's focus, and the last one is
    /// the accept key.
    /// </summary>
    private readonly List<UiElement> _keys = [];

    public TextRenderer TargetText { get; private set; } = null!;

    public PassiveButton AcceptButton { get; private set; } = null!;

    public IReadOnlyList<UiElement> ControllerSelectable => _keys;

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
        var (number, keys) = Keypad.CodePad(root, new Vector3(1.1f, 2.0f, -0.05f), new Vector2(3f, 0.6f), new Vector3(1.1f, 2.15f, -0.1f), 0.36f,
            new Vector2(0.1f, 1.05f), game.OnKey);
        game.TieEntry(number, game.ClickNumber);
        game._keys.AddRange(keys);
        // The accept key is taken by position, so a change to the order in which CodePad returns
        // its keys would make another key blink.
        game.AcceptButton = keys[^1];
        game.BackButton = ScreenKit.Button(root, "CloseButton", "X", new Vector2(2.85f, 2.35f), new Vector2(0.45f, 0.45f), () => game.Close());
        return root;
    }

    /// <summary>
    /// Null means the task fits; otherwise the text is the reason it does not. Begin casts without
    /// a test and so relies on being given a NoOxyTask.
    /// </summary>
    public override string? CheckTask(PlayerTask? task) => task is NoOxyTask ? null : "it needs the oxygen repair task";

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        OxyTask = (NoOxyTask)task!;
        // Padded to five digits so that leading zeros show: a target of 427 reads 00427.
        TargetText.Text = "today's code:\r\n" + OxyTask.TargetNumber.ToString("D5", CultureInfo.InvariantCulture);
        NumberText.Text = "";
        // Stays null without a ship or without this system on it; Done then falls back to false
        // and the pad opens for typing.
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

        if (!Entry.TryAdd(digit))
        {
            StartCoroutine(CoBlinkAccept());
        }
    }

    // The number pad's enter is the enter key here.
    protected override bool KeypadEnterAccepts => true;

    protected override IEnumerator CoAccept()
    {
        // Set before the first yield, so ClickNumber drops digits for as long as the verdict
        // plays.
        Animating = true;
        var accepted = false;
        // Judge is called from within ShowVerdict, so accepted holds its answer only once this
        // loop has run out.
        foreach (var step in Entry.ShowVerdict(() => Judge(out accepted)))
        {
            yield return step;
        }

        if (accepted)
        {
            NumberText.Text = "";
            yield return Effects.Wait(0.1f);
            NumberText.Text = TranslationController.Instance.GetString(StringNames.OK);
            // Digits stay shut out during the close although Animating falls here, because Judge
            // has set Done.
            Animating = false;
            yield return CoStartClose(0.75f);
            yield break;
        }

        // After a wrong code the entry is emptied before digits are let in again, so the next one
        // starts a new code.
        Entry.Reset();
        Animating = false;
    }

    // The right code tells the host this keypad is done; the oxygen task counts it as the player's part.
    private string Judge(out bool accepted)
    {
        var tc = TranslationController.Instance;
        // Without a task no number can match, so the entry is rejected.
        accepted = OxyTask != null && Number == OxyTask.TargetNumber;
        if (!accepted)
        {
            TaskSounds.Play(TaskSounds.Reject);
            return tc.GetString(StringNames.Bad);
        }

        Done = true;
        TaskSounds.Play(TaskSounds.Accept);
        ShipStatus.Instance?.RpcRepairSystem(SystemTypes.LifeSupp, AcceptOp | (ConsoleId & LifeSuppSystemType.ConsoleIdMask));
        OxyTask!.MarkContributed();
        return tc.GetString(StringNames.OK);
    }

    private IEnumerator CoBlinkAccept()
    {
        // Counted before the face is looked up, so a key without a shape still counts its blink.
        Blinks++;
        var face = AcceptButton.GetComponentInChildren<ShapeRenderer>();
        if (face == null)
        {
            yield break;
        }

        var color = face.Color;
        // Five rounds of two grey frames and two in the old colour make 20 frames, about a third
        // of a second at 60 frames a second.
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
