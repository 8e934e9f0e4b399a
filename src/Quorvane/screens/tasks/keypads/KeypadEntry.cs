using System.Globalization;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Ui.Effects;

namespace Quorvane.Screens.Tasks.Keypads;

/// <summary>
/// The digits typed on a keypad screen: the text on its display, the number they make, and the keys that feed them
/// (the keypad's own labels and the keyboard's digits, Backspace and, where the screen wants it, the number pad's
/// enter). Keys go to the screen's own handlers, so each screen keeps its guards, refusals and timing.
/// </summary>
public sealed class KeypadEntry
{
    private readonly TextRenderer _display;
    private readonly int _maxDigits;
    private readonly Action<int> _digit;
    private readonly Action _clear;
    private readonly Action _accept;
    private readonly Action<string> _labelDigit;
    private string _typed = "";

    /// <param name="display">The text that shows the digits typed so far.</param>
    /// <param name="maxDigits">How many digits fit; <see cref="TryAdd"/> refuses one more.</param>
    /// <param name="digit">The screen's handler of a digit key.</param>
    /// <param name="clear">The screen's handler of the clear key and Backspace.</param>
    /// <param name="accept">The screen's handler of the accept key.</param>
    public KeypadEntry(TextRenderer display, int maxDigits, Action<int> digit, Action clear, Action accept)
    {
        _display = display;
        _maxDigits = maxDigits;
        _digit = digit;
        _clear = clear;
        _accept = accept;
        _labelDigit = label => digit(label[0] - '0');
    }

    /// <summary>The number the typed digits make; 0 when none are.</summary>
    public int Number { get; private set; }

    /// <summary>
    /// Adds <paramref name="digit"/> with a click pitched by its value; when the display already holds the most
    /// digits, plays the refusal and returns false instead.
    /// </summary>
    public bool TryAdd(int digit)
    {
        if (_display.Text.Length >= _maxDigits)
        {
            TaskSounds.Play(TaskSounds.Reject);
            return false;
        }

        TaskSounds.Play(TaskSounds.Click, pitch: 0.8f + (0.4f * digit / 9f));
        _typed += digit.ToString(CultureInfo.InvariantCulture);
        Number = (Number * 10) + digit;
        _display.Text = _typed;
        return true;
    }

    /// <summary>Empties the entry and the display with a click.</summary>
    public void Clear()
    {
        Reset();
        TaskSounds.Play(TaskSounds.Click);
    }

    /// <summary>Empties the entry and the display without a sound.</summary>
    public void Reset()
    {
        Number = 0;
        _typed = "";
        _display.Text = "";
    }

    /// <summary>
    /// The accept key's answer on the display: the typed digits stay a tenth of a second and blank for another, then
    /// <paramref name="judge"/> decides and its text flashes (<see cref="Keypad.Flash"/>). Yielded step by step, as
    /// the flash is.
    /// </summary>
    public IEnumerable<object?> ShowVerdict(Func<string> judge)
    {
        yield return Effects.Wait(0.1f);
        _display.Text = "";
        yield return Effects.Wait(0.1f);
        foreach (var step in Keypad.Flash(_display, judge()))
        {
            yield return step;
        }
    }

    /// <summary>Hands a pressed keypad key to the screen's clear, accept or digit handler by its label.</summary>
    public void Press(string label) => Keypad.Press(label, _clear, _accept, _labelDigit);

    /// <summary>
    /// Hands this frame's digit keys and Backspace to the screen's handlers, and the number pad's enter to its
    /// accept handler when <paramref name="keypadEnterAccepts"/> (Return stays the menu's confirm of the
    /// highlighted key).
    /// </summary>
    public void ReadKeyboard(InputState input, bool keypadEnterAccepts)
    {
        for (var d = 0; d <= 9; d++)
        {
            if (input.WasKeyPressed(Key.Digit0 + d))
            {
                _digit(d);
            }
        }

        if (input.WasKeyPressed(Key.Backspace))
        {
            _clear();
        }

        if (keypadEnterAccepts && input.WasKeyPressed(Key.KeypadEnter))
        {
            _accept();
        }
    }
}
