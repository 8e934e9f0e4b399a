using System.Collections;
using Engine.Drawing;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Keypads;

/// <summary>
/// A screen that takes a typed code: its digits on a display, a clear key, and an accept key whose verdict the
/// display shows while the keys rest (<see cref="Animating"/>). Each screen supplies the verdict and what follows it.
/// </summary>
public abstract class KeypadScreen : Minigame
{
    public TextRenderer NumberText { get; protected set; } = null!;

    public PassiveButton BackButton { get; protected set; } = null!;

    public int Number => Entry.Number;

    public bool Animating { get; protected set; }

    public bool Done { get; protected set; }

    protected KeypadEntry Entry { get; set; } = null!;

    /// <summary>Whether the number pad's enter presses accept; Return stays the menu's confirm of the highlighted key.</summary>
    protected abstract bool KeypadEnterAccepts { get; }

    public void ClearDigits()
    {
        if (Animating)
        {
            return;
        }

        Entry.Clear();
    }

    public void AcceptDigits()
    {
        if (Animating)
        {
            return;
        }

        TaskSounds.Play(TaskSounds.Click);
        StartCoroutine(CoAccept());
    }

    /// <summary>Shows the typed digits on <paramref name="number"/>; <paramref name="digit"/> is the screen's own digit handler.</summary>
    protected void TieEntry(TextRenderer number, Action<int> digit)
    {
        NumberText = number;
        Entry = new KeypadEntry(number, Keypad.CodeDigits, digit, ClearDigits, AcceptDigits);
    }

    /// <summary>The accept key's routine, begun with the keys free; it sets <see cref="Animating"/> while it shows the verdict.</summary>
    protected abstract IEnumerator CoAccept();

    // Digits straight from the keyboard, beside the keys the overlay menu walks over.
    protected override void Update() => Entry.ReadKeyboard(World.Input, KeypadEnterAccepts);

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDisable();
    }

    protected void OnKey(string label) => Entry.Press(label);
}
