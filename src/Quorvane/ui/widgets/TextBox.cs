/*
 * Holds a line of text that typed keys, an on-screen keyboard and calling code all change through
 * SetText, which filters the whole string again each time. Start registers the box with the
 * pointer code as a focus holder, and OnDestroy takes it out. GiveFocus opens the on-screen
 * keyboard if the world has such a service; from then on Update either copies that keyboard's text
 * or reads the typed characters, until LoseFocus ends it. Listeners hear of changes, Enter and
 * lost focus through three separate lists.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Services;
using Quorvane.Ui.Input;
using Color = Engine.Drawing.Color;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// The text-entry field. Every change runs through one filter (collapsed spaces, line breaks raising
/// <see cref="OnEnter"/>, backspace, upper-casing, the allowed characters, the length limit), so no player can
/// type a rich-text tag. While focused it takes the typed characters of each frame, with Backspace and Enter as
/// their control characters.
/// </summary>
public sealed class TextBox : Behaviour, IFocusHolder
{
    public const char BackspaceChar = '\b';

    /// <summary>Seconds of one caret blink, shown for the first half.</summary>
    public const float BlinkPeriod = 1f;

    public static readonly Color FocusedColor = Color.Green;

    public static readonly HashSet<char> SymbolChars =
        ['?', '!', ',', '.', '\'', ':', ';', '(', ')', '/', '\\', '%', '^', '&', '-', '=', '\u00BF', '\uFF1F'];

    public static readonly HashSet<char> EmailChars = ['!', '~', '@', '.', '-', '_', '+'];

    /// <summary>
    /// Scratch buffer of SetText, cleared at the start of each call and reused to avoid building a
    /// new one.
    /// </summary>
    private readonly StringBuilder _tempTxt = new();
    private readonly List<PointerArea> _colliders = [];
    private readonly StringBuilder _typed = new();
    private IOnScreenKeyboard? _keyboard;
    private float _pipeBlinkTimer;
    private bool _registered;

    public string Text { get; private set; } = "";

    /// <summary>The pending composition; the desktop has no composition input, so it stays empty there.</summary>
    public string CompoText { get; private set; } = "";

    /// <summary>The longest text kept; 0 or less keeps any length.</summary>
    public int CharacterLimit { get; set; } = -1;

    public TextRenderer? OutputText { get; set; }

    public Renderer? Background { get; set; }

    public Renderer? Pipe { get; set; }

    public bool ClearOnFocus { get; set; }

    public bool ForceUppercase { get; set; }

    public bool AllowSymbols { get; set; }

    public bool AllowEmail { get; set; }

    /// <summary>Only digits and full stops, whatever the other flags say.</summary>
    public bool IpMode { get; set; }

    public Renderer? SendButtonGlyph { get; set; }

    public Renderer? QuickChatGlyph { get; set; }

    public bool HasFocus { get; private set; }

    public List<Action> OnEnter { get; } = [];

    public List<Action> OnChange { get; } = [];

    public List<Action> OnFocusLost { get; } = [];

    public float TextHeight => OutputText?.GetNotDumbRenderedHeight() ?? 0f;

    /// <summary>
    /// Rebuilds the text from the full input, so callers pass the old text plus whatever is new,
    /// control characters included. Change listeners run before Enter listeners, and Enter is
    /// raised even when the text stays the same.
    /// </summary>
    public void SetText(string input, string inputCompo = "")
    {
        _tempTxt.Clear();
        // Starting as a space makes the loop drop leading spaces. It moves on only when a
        // character is kept, so a rejected one between two spaces does not let both through: "a <
        // b" becomes "a b".
        var previous = ' ';
        var enter = false;
        foreach (var ch in input)
        {
            var c = ch;
            if (previous == ' ' && c == ' ')
            {
                continue;
            }

            // Control characters fall through to IsCharAllowed, which rejects them, so they act
            // without being stored. "\r\n" sets the flag twice but raises Enter once.
            if (c is '\r' or '\n')
            {
                enter = true;
            }
            else if (c == BackspaceChar && _tempTxt.Length > 0)
            {
                _tempTxt.Length--;
            }

            if (ForceUppercase)
            {
                c = char.ToUpperInvariant(c);
            }

            if (IsCharAllowed(c))
            {
                _tempTxt.Append(c);
                previous = c;
            }
        }

        // The translated name prompt may exceed the limit, so that it is not cut off when shown in
        // the box.
        if (CharacterLimit > 0 && _tempTxt.Length > CharacterLimit && !IsNamePrompt(_tempTxt.ToString()))
        {
            _tempTxt.Length = CharacterLimit;
        }

        // Taken as a string before any listener runs, so a listener that calls SetText again can
        // reuse the buffer without harm.
        var filtered = _tempTxt.ToString();
        if (!string.Equals(filtered, Text, StringComparison.Ordinal) || !string.Equals(inputCompo, CompoText, StringComparison.Ordinal))
        {
            Text = filtered;
            CompoText = inputCompo;
            if (OutputText != null)
            {
                OutputText.Text = Text + "<color=#FF0000>" + CompoText + "</color>";
            }

            if (_keyboard != null)
            {
                // Hands the filtered text back, because Update reads the keyboard's whole text
                // again on the next frame.
                _keyboard.Text = Text;
            }

            Raise(OnChange);
        }

        if (enter)
        {
            Raise(OnEnter);
        }

        MovePipe();
    }

    /// <summary>
    /// Angle brackets are in none of these ranges or sets, and must stay out: the output text is
    /// rendered with colour tags, so an accepted bracket would let a player write their own.
    /// </summary>
    public bool IsCharAllowed(char c)
    {
        if (IpMode)
        {
            return c is (>= '0' and <= '9') or '.';
        }

        return c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or ' ' or (>= '0' and <= '9')
            or (>= '\u00C0' and <= '\u00FF') or (>= '\u0400' and <= '\u045F') or (>= '\u3040' and <= '\u319F')
            or (>= '\u2C61' and <= '\uD7A3')
            || (AllowSymbols && SymbolChars.Contains(c))
            || (AllowEmail && EmailChars.Contains(c));
    }

    public void Clear() => SetText("", "");

    /// <summary>Appends a word and one space, never doubling a space and never starting an empty box with one.</summary>
    public void AddText(string word) =>
        SetText(Text.Length > 0 && Text[^1] == ' ' ? Text + word + " " : Text + " " + word + " ", "");

    /// <summary>
    /// The filter removes the last kept character when it meets the appended control character; on
    /// an empty text nothing changes and no change is raised.
    /// </summary>
    public void Backspace() => SetText(Text + BackspaceChar, "");

    public void ClearLastWord()
    {
        if (Text.Length < 3)
        {
            SetText("", "");
            return;
        }

        // Starts one before the last character so that a trailing space is not taken for the
        // word's start, then walks back to a space followed by a non-space. "one two " stops at
        // index 3 and leaves "one"; a single word runs down to index 0 and leaves nothing.
        var index = Text.Length - 2;
        while (index >= 1 && (Text[index] != ' ' || Text[index + 1] == ' '))
        {
            index--;
        }

        SetText(Text[..index], "");
    }

    public void GiveFocus()
    {
        if (!IsActiveAndEnabled || HasFocus)
        {
            return;
        }

        if (ClearOnFocus)
        {
            // Cleared directly and not through SetText, so change listeners are not called. It
            // comes before the keyboard opens, which therefore starts with the empty text.
            Text = "";
            CompoText = "";
            if (OutputText != null)
            {
                OutputText.Text = "";
            }
        }

        HasFocus = true;
        _keyboard = World.GetService<IOnScreenKeyboardService>()?.Open(Text);
        if (Background != null)
        {
            Background.Color = FocusedColor;
        }

        _pipeBlinkTimer = 0f;
        MovePipe();
    }

    public void LoseFocus()
    {
        if (!HasFocus)
        {
            return;
        }

        // A pending composition is committed through the filter, so leaving the box does not lose
        // it.
        if (CompoText.Length > 0)
        {
            SetText(Text + CompoText, "");
            CompoText = "";
        }

        // Cleared before the listeners run, so one that calls LoseFocus again returns at once.
        HasFocus = false;
        _keyboard?.Close();
        _keyboard = null;
        if (Background != null)
        {
            Background.Color = Color.White;
        }

        if (Pipe != null)
        {
            Pipe.Visible = false;
        }

        Raise(OnFocusLost);
        if (SendButtonGlyph != null)
        {
            SendButtonGlyph.Visible = true;
        }

        if (QuickChatGlyph != null)
        {
            QuickChatGlyph.Visible = false;
        }
    }

    /// <summary>
    /// Tests the areas gathered in Start, so it gives false before then and does not see areas
    /// added later.
    /// </summary>
    public bool CheckCollision(Vector2 pt)
    {
        foreach (var area in _colliders)
        {
            if (area != null && area.Contains(pt))
            {
                return true;
            }
        }

        return false;
    }

    protected override void Start()
    {
        _colliders.Clear();
        GameObject.GetComponents(_colliders);
        PointerHookup.AddFocusHolder(this);
        _registered = true;
        if (Pipe != null)
        {
            Pipe.Visible = HasFocus;
        }
    }

    protected override void Update()
    {
        if (!HasFocus)
        {
            return;
        }

        // An open on-screen keyboard is the only source of text: its full content replaces the
        // box's, and typed keys and caret blinking are skipped. Once it is no longer visible, the
        // focus ends.
        if (_keyboard != null)
        {
            if (_keyboard.Status != OnScreenKeyboardStatus.Visible)
            {
                LoseFocus();
            }
            else
            {
                SetText(_keyboard.Text, "");
            }

            return;
        }

        TakeTypedCharacters();
        _pipeBlinkTimer += Time.DeltaTime;
        if (Pipe != null)
        {
            // With a period of 1 the caret shows at 0.3 seconds, hides at 0.7 and shows again at
            // 1.2.
            Pipe.Visible = _pipeBlinkTimer % BlinkPeriod < BlinkPeriod / 2f;
        }
    }

    protected override void OnDestroy()
    {
        _keyboard?.Close();
        _keyboard = null;
        // An object destroyed before Start ran was never registered, so there is nothing to
        // remove.
        if (_registered)
        {
            PointerHookup.RemoveFocusHolder(this);
        }
    }

    private void TakeTypedCharacters()
    {
        var input = World.Input;
        _typed.Clear();
        // The order matters: the frame's characters come first, then Backspace, then Enter. With
        // "ab" in the box, "c" and Backspace in one frame give "ab".
        _typed.Append(input.TypedText);
        if (input.WasKeyPressed(Key.Backspace))
        {
            _typed.Append(BackspaceChar);
        }

        if (input.WasKeyPressed(Key.Return) || input.WasKeyPressed(Key.KeypadEnter))
        {
            _typed.Append('\n');
        }

        if (_typed.Length > 0)
        {
            SetText(Text + _typed, "");
        }
    }

    /// <summary>
    /// Ignores case because ForceUppercase may already have changed the prompt's letters.
    /// </summary>
    private static bool IsNamePrompt(string text) =>
        string.Equals(text, TranslationController.Instance.GetString(StringNames.EnterName), StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Must run after the output text is set, since the caret position is read from that renderer.
    /// </summary>
    private void MovePipe()
    {
        if (Pipe != null && OutputText != null)
        {
            var caret = OutputText.CursorPos();
            Pipe.Transform.LocalPosition = new Vector3(caret.X, caret.Y, 0f);
        }
    }

    private static void Raise(List<Action> listeners)
    {
        // Loops over a copy, so a listener may add or remove listeners while it runs.
        foreach (var listener in listeners.ToArray())
        {
            listener();
        }
    }
}
