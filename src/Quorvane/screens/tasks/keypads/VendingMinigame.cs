/*
 * Builds and runs a drink machine with twelve slots, a display and nine keys. Build makes the
 * object tree; Begin then picks the wanted drink, spreads the eight drinks over random slots and
 * notes the code of the wanted one. Key presses pass through OnKey to EnterDigit, ClearDigits or
 * AcceptDigits, which work on _enteredCode and its copy on the display. AcceptDigits starts
 * CoVend, which holds Animating until the vend or the error flash is over, so the code can't
 * change meanwhile. Begin relies on the slots and keys that Build has filled in.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Keypads;

/// <summary>
/// A vending machine: a picture shows the drink to buy; the player types the two-character code of the slot
/// holding it ("a1" to "c4") and confirms. A wrong but valid code still vends that drink and empties its slot.
/// </summary>
public sealed class VendingMinigame : Minigame
{
    public const int Rows = 3;
    public const int Columns = 4;
    public const int SlotCount = Rows * Columns;
    public const string ErrorText = "XXXXXXXX";
    public const string ClearKey = Keypad.ClearKey;
    public const string AcceptKey = Keypad.AcceptKey;

    public static readonly string[] Letters = ["a", "b", "c"];

    /// <summary>
    /// The order matters: Build takes the last key as AcceptButton, and Begin opens the menu on the
    /// first. The letters are lower case because StringToSlotId looks them up in Letters exactly as
    /// typed.
    /// </summary>
    private static readonly string[] Labels = ["a", "b", "c", "1", "2", "3", "4", ClearKey, AcceptKey];

    /// <summary>
    /// Begin stocks one drink per colour, so the length must not exceed SlotCount, or its search
    /// for a free slot would never end. Eight colours in twelve slots leave four empty.
    /// </summary>
    private static readonly Color[] DrinkColors =
    [
        new(0.9f, 0.2f, 0.2f), new(0.2f, 0.5f, 0.95f), new(0.95f, 0.8f, 0.2f), new(0.3f, 0.85f, 0.35f),
        new(0.8f, 0.4f, 0.9f), new(0.95f, 0.55f, 0.2f), new(0.4f, 0.9f, 0.9f), new(0.6f, 0.4f, 0.25f),
    ];

    private readonly VendingSlot[] _slots = new VendingSlot[SlotCount];
    private readonly List<UiElement> _keys = [];
    /// <summary>
    /// Holds at most two characters. It is kept apart from NumberText because the display also
    /// shows the blinking text and the error while the code is still held.
    /// </summary>
    private string _enteredCode = "";

    public TextRenderer NumberText { get; private set; } = null!;

    public ShapeRenderer TargetImage { get; private set; } = null!;

    public ShapeRenderer AcceptButton { get; private set; } = null!;

    public PassiveButton BackButton { get; private set; } = null!;

    public IReadOnlyList<VendingSlot> Slots => _slots;

    public IReadOnlyList<UiElement> Keys => _keys;

    public string EnteredCode => _enteredCode;

    /// <summary>
    /// Made by SlotIdToString with the same lower-case letters as the keys, so CoVend can compare
    /// it with the typed code directly.
    /// </summary>
    public string TargetCode { get; private set; } = "";

    /// <summary>The index of the wanted drink in <see cref="DrinkColors"/>.</summary>
    public int TargetDrink { get; private set; }

    /// <summary>
    /// True for the whole of CoVend; the handlers for typing, clearing and accepting return at once
    /// while it is.
    /// </summary>
    public bool Animating { get; private set; }

    /// <summary>
    /// Set before CoVend releases Animating, so EnterDigit takes no further code while the screen
    /// waits to close.
    /// </summary>
    public bool Done { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(VendingMinigame));
        var screen = root.AddComponent<VendingMinigame>();
        MinigameArt.Panel(root, new Vector2(9f, 5.4f));
        ScreenKit.Shapes(root, "Machine", new Vector3(-1.6f, 0f, 0.2f),
            Shape.Rectangle(Vector2.Zero, new Vector2(5.2f, 5f), new Color(0.15f, 0.15f, 0.2f)));
        for (var s = 0; s < SlotCount; s++)
        {
            // Slots fill row by row from the top left. Slot 5 is column 1, row 1, so it sits at x
            // = -3.45 + 1.25 = -2.2 and y = 1.55 - 1.6 = -0.05, and is labelled B2.
            var at = new Vector2(-3.45f + (s % Columns * 1.25f), 1.55f - (s / Columns * 1.6f));
            var slotObject = ScreenKit.Child(root, "Slot" + SlotIdToString(s), new Vector3(at, 0f));
            slotObject.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            var slot = slotObject.AddComponent<VendingSlot>();
            ScreenKit.Shapes(slotObject, "Back", new Vector3(0f, 0f, 0.1f),
                Shape.Rectangle(Vector2.Zero, new Vector2(1.1f, 1.7f), new Color(0.08f, 0.08f, 0.1f)));
            slot.DrinkImage = ScreenKit.Shapes(slotObject, "Drink", new Vector3(0f, -0.15f, -0.1f), DrinkShapes());
            // Visibility is the slot's stock record, since HasDrink reads it. Slots must start
            // hidden, or Begin would take them for full.
            slot.DrinkImage.Visible = false;
            slot.GlassImage = ScreenKit.Shapes(slotObject, "Glass", new Vector3(0f, 0f, -1f),
                Shape.Rectangle(Vector2.Zero, new Vector2(1.1f, 1f), new Color(0.7f, 0.85f, 1f, 0.3f)));
            slot.GlassImage.Transform.LocalScale = new Vector3(1f, VendingSlot.GlassClosedHeight, 1f);
            ScreenKit.Text(slotObject, "Label", new Vector3(0f, -0.7f, -1.1f), SlotIdToString(s).ToUpperInvariant(), 0.18f);
            screen._slots[s] = slot;
        }

        ScreenKit.Text(root, "Want", new Vector3(2.1f, 2.2f, -0.1f), "Buy:", 0.22f);
        screen.TargetImage = ScreenKit.Shapes(root, "Target", new Vector3(3.1f, 1.95f, -0.1f), DrinkShapes());
        ScreenKit.Shapes(root, "Display", new Vector3(2.75f, 1.05f, -0.05f),
            Shape.Rectangle(Vector2.Zero, new Vector2(2.6f, 0.6f), new Color(0.08f, 0.16f, 0.1f)));
        screen.NumberText = ScreenKit.Text(root, "Number", new Vector3(2.75f, 1.22f, -0.1f), "", 0.32f);
        screen.NumberText.Color = new Color(0.4f, 1f, 0.5f);
        var keys = Keypad.Grid(root, new Vector2(2f, 0.2f), new Vector2(0.75f, 0.7f), 3, Labels, screen.OnKey);
        screen.AcceptButton = keys[^1].GetComponent<ShapeRenderer>()!;
        screen._keys.AddRange(keys);
        screen.BackButton = ScreenKit.Button(root, "CloseButton", "X", new Vector2(4.1f, 2.3f), new Vector2(0.45f, 0.45f), () => screen.Close());
        return root;
    }

    /// <summary>"a1" is slot 0, "a4" slot 3, "b1" slot 4, "c4" slot 11.</summary>
    public static string SlotIdToString(int slotId) => Letters[slotId / Columns] + ((slotId % Columns) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The slot a typed code names, or −1. Only a row letter a..c followed by a column digit 1..4 names one: any
    /// other letter or digit would land past the table or on another row's slot.
    /// </summary>
    public static int StringToSlotId(string code)
    {
        if (code.Length != 2)
        {
            return -1;
        }

        // "b3" gives row 1 and column 2, so slot 1 * 4 + 2 = 6. "a7" gives column 6 and "1a" gives
        // row -1, and both return -1.
        var row = Array.IndexOf(Letters, code[..1]);
        var column = code[1] - '1';
        return row < 0 || column < 0 || column >= Columns ? -1 : (row * Columns) + column;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        TargetDrink = IntRange.Next(DrinkColors.Length);
        TargetImage.Color = DrinkColors[TargetDrink];
        // Stocks each colour exactly once, so a single slot holds the wanted drink. Only the
        // target code empties that slot, so wrong purchases never use the wanted drink up.
        for (var i = 0; i < DrinkColors.Length; i++)
        {
            int slot;
            // Draws again until the slot is free; DrinkImage becomes visible straight after, which
            // keeps later drinks out of it.
            do
            {
                slot = IntRange.Next(SlotCount);
            }
            while (_slots[slot].HasDrink);

            _slots[slot].DrinkImage.Visible = true;
            _slots[slot].DrinkImage.Color = DrinkColors[i];
            if (i == TargetDrink)
            {
                TargetCode = SlotIdToString(slot);
            }
        }

        NumberText.Text = "";
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, _keys[0], _keys);
    }

    public void EnterDigit(string s)
    {
        if (Animating || Done)
        {
            return;
        }

        // A third character is refused without touching the code; the blinking accept key points
        // to the next step instead.
        if (_enteredCode.Length >= 2)
        {
            StartCoroutine(BlinkAccept());
            return;
        }

        TaskSounds.Play(TaskSounds.Click, pitch: FloatRange.Next(0.8f, 1.2f));
        _enteredCode += s;
        NumberText.Text = _enteredCode;
    }

    public void ClearDigits()
    {
        if (Animating)
        {
            return;
        }

        _enteredCode = "";
        NumberText.Text = "";
        TaskSounds.Play(TaskSounds.Click, pitch: FloatRange.Next(0.8f, 1.2f));
    }

    public void AcceptDigits()
    {
        // An incomplete code is ignored without sound or error, so CoVend only ever starts with
        // two characters.
        if (Animating || _enteredCode.Length != 2)
        {
            return;
        }

        TaskSounds.Play(TaskSounds.Click, pitch: FloatRange.Next(0.8f, 1.2f));
        StartCoroutine(CoVend());
    }

    protected override void OnDisable()
    {
        // The menu is closed under the same object name that Begin opened it with.
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDisable();
    }

    /// <summary>
    /// The wanted picture and the slots use these same shapes, so the colour set in Begin is what
    /// tells one drink from another.
    /// </summary>
    private static Shape[] DrinkShapes() =>
    [
        Shape.Rectangle(Vector2.Zero, new Vector2(0.55f, 0.9f), Color.White),
        Shape.Rectangle(new Vector2(0f, 0.5f), new Vector2(0.3f, 0.12f), new Color(0.8f, 0.8f, 0.8f)),
        Shape.Rectangle(new Vector2(0f, 0.05f), new Vector2(0.55f, 0.25f), new Color(1f, 1f, 1f, 0.6f)),
    ];

    private void OnKey(string label) => Keypad.Press(label, ClearDigits, AcceptDigits, EnterDigit);

    private IEnumerator CoVend()
    {
        Animating = true;
        var code = _enteredCode;
        var slotId = StringToSlotId(code);
        // The range test must come first, because -1 can't index the slots. A valid code for an
        // empty slot ends in the same error as an invalid one.
        if (slotId >= 0 && _slots[slotId].HasDrink)
        {
            var slot = _slots[slotId];
            // The display blinks for about 1 s beside the purchase, whose three stages of 0.75 s
            // take about 2.25 s.
            yield return Effects.All(BlinkVending(), slot.CoBuy(TaskSounds.Slider, TaskSounds.Click, TaskSounds.Land));
            if (TargetCode == code)
            {
                Done = true;
                MyNormTask?.NextStep();
                // Started as its own coroutine so that this one can go on to slide the glass shut.
                StartCoroutine(CoStartClose(0.75f));
            }

            yield return slot.CloseSlider(TaskSounds.Slider);
        }
        else
        {
            TaskSounds.Play(TaskSounds.Reject);
            foreach (var step in Keypad.Flash(NumberText, ErrorText))
            {
                yield return step;
            }
        }

        // Code and display are cleared together before the keys are freed, so the next entry
        // starts with both empty.
        _enteredCode = "";
        NumberText.Text = "";
        Animating = false;
    }

    private IEnumerator BlinkVending()
    {
        var text = TranslationController.Instance.GetString(StringNames.Vending);
        for (var i = 0; i < 5; i++)
        {
            NumberText.Text = text;
            yield return Effects.Wait(0.1f);
            NumberText.Text = "";
            yield return Effects.Wait(0.1f);
        }
    }

    private IEnumerator BlinkAccept()
    {
        // Five blinks of two frames grey and two frames white, timed in frames rather than
        // seconds. Animating isn't set, so the keys keep working, and the last step leaves the
        // button white.
        for (var i = 0; i < 5; i++)
        {
            AcceptButton.Color = Color.Gray;
            yield return null;
            yield return null;
            AcceptButton.Color = Color.White;
            yield return null;
            yield return null;
        }
    }
}
