/*
 * Checks what a text box accepts, how it edits words, when it raises its events, how it gains and
 * loses focus, and how its text is measured. Most tests call SetText and compare the stored text,
 * since filtering, upper-casing and the length limit all show in that result. MakeBox builds each
 * box, and a test's own settings are applied during that setup. The focus test instead goes
 * through simulated clicks and keys, which need frames to run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Tests.Ui.Widgets;

public sealed class TextBoxTests : IDisposable
{
    private readonly UiFixture _ui = new("textbox");

    public TextBoxTests() => _ = PointerHookup.Controller;

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Leading spaces go, and a run of spaces shrinks to one, though a single trailing space stays.
    /// A backspace character removes the letter before it and does nothing on empty text. The emoji
    /// is two UTF-16 units, and neither may be left behind.
    /// </summary>
    [Theory]
    [InlineData("  hi   there ", "hi there ")]
    [InlineData("abc\b", "ab")]
    [InlineData("\b\b", "")]
    [InlineData("a#b*c<d>", "abcd")]
    [InlineData("ł", "")]
    [InlineData("Straße ×", "Straße ×")]
    [InlineData("Привет", "Привет")]
    [InlineData("😀x", "x")]
    public void FilterKeepsOnlyWhatThePlayerMayType(string input, string expected)
    {
        var box = MakeBox();
        box.SetText(input);
        Assert.Equal(expected, box.Text);
    }

    [Theory]
    [InlineData(false, false, false, "a@b.c!", "abc")]
    [InlineData(false, true, false, "a@b.c!", "ab.c!")]
    [InlineData(false, false, true, "a@b.c!", "a@b.c!")]
    [InlineData(true, true, true, "a1.2!", "1.2")]
    [InlineData(false, true, true, "#*<", "")]
    public void ModesWidenTheFilter(bool ip, bool symbols, bool email, string input, string expected)
    {
        var box = MakeBox(b =>
        {
            b.IpMode = ip;
            b.AllowSymbols = symbols;
            b.AllowEmail = email;
        });
        box.SetText(input);
        Assert.Equal(expected, box.Text);
    }

    [Theory]
    [InlineData("é", "É")]
    [InlineData("ł", "")]
    [InlineData("ab c", "AB C")]
    public void UpperCasingComesBeforeTheFilter(string input, string expected)
    {
        var box = MakeBox(b => b.ForceUppercase = true);
        box.SetText(input);
        Assert.Equal(expected, box.Text);
    }

    /// <summary>
    /// Only a positive limit cuts; zero and negative values mean no limit.
    /// </summary>
    [Theory]
    [InlineData(3, "abcd", "abc")]
    [InlineData(0, "abcd", "abcd")]
    [InlineData(-1, "abcd", "abcd")]
    public void LimitCutsTheText(int limit, string input, string expected)
    {
        var box = MakeBox(b => b.CharacterLimit = limit);
        box.SetText(input);
        Assert.Equal(expected, box.Text);
    }

    [Fact]
    public void TheNamePromptIsNeverCut()
    {
        // The test languages translate only EnterName, so lookups of other texts may log this
        // warning.
        _ui.Log.Expect(Engine.Diagnostics.LogLevel.Warning, "No Translation for");
        var languages = new TranslatedImageSet[TranslationController.SelectableLanguageCount];
        for (var i = 0; i < languages.Length; i++)
        {
            var id = (SupportedLangs)i;
            languages[i] = new TranslatedImageSet(id.ToString(), id + " name", id, "EnterName\tEnter Name\n", null);
        }

        using (_ui.World.BeginBuild())
        {
            var controller = new GameObject("TranslationController").AddComponent<TranslationController>();
            controller.Languages = languages;
            controller.FallbackLanguageImageSet = languages[0];
        }

        TranslationController.Instance.SetLanguage(languages[0]);
        var box = MakeBox(b => b.CharacterLimit = 3);
        // The prompt is recognised whatever its letter case, so its 10 characters survive a limit
        // of 3. One extra letter makes it ordinary text, cut to "Ent".
        box.SetText("eNTER nAME");
        Assert.Equal("eNTER nAME", box.Text);
        box.SetText("Enter Names");
        Assert.Equal("Ent", box.Text);
    }

    [Fact]
    public void LineBreakRaisesEnterAndChangeComesOnlyOnAChange()
    {
        var enters = 0;
        var changes = 0;
        var box = MakeBox(b =>
        {
            b.OnEnter.Add(() => enters++);
            b.OnChange.Add(() => changes++);
        });
        box.SetText("hi\n");
        Assert.Equal("hi", box.Text);
        Assert.Equal((1, 1), (enters, changes));
        // The line break raises enter again but is not stored, so the text is still "hi" and no
        // change is reported.
        box.SetText("hi\n");
        Assert.Equal((2, 1), (enters, changes));
    }

    /// <summary>
    /// The cut falls at the last space before the final word and takes that space too. A trailing
    /// space is passed over first, so "hello world " becomes "hello", and text without an inner
    /// space becomes empty.
    /// </summary>
    [Theory]
    [InlineData("ab", "")]
    [InlineData("one two three", "one two")]
    [InlineData("hello world ", "hello")]
    [InlineData("hello", "")]
    public void ClearLastWord(string text, string expected)
    {
        var box = MakeBox();
        box.SetText(text);
        box.ClearLastWord();
        Assert.Equal(expected, box.Text);
    }

    /// <summary>
    /// A space goes in front only when the text is not empty and does not already end in one.
    /// </summary>
    [Theory]
    [InlineData("", "hello ")]
    [InlineData("hi", "hi hello ")]
    [InlineData("hi ", "hi hello ")]
    public void AddTextAppendsOneWordAndOneSpace(string text, string expected)
    {
        var box = MakeBox();
        box.SetText(text);
        box.AddText("hello");
        Assert.Equal(expected, box.Text);
    }

    [Fact]
    public void PressOnTheBoxFocusesItAndItTakesTypedKeys()
    {
        var lost = 0;
        var box = MakeBox(b => b.OnFocusLost.Add(() => lost++));
        // The text is set before ClearOnFocus is switched on, so the empty text after the click
        // shows that gaining focus cleared it.
        box.SetText("x");
        box.ClearOnFocus = true;
        _ui.Host.Step();
        ClickAt(Vector2.Zero);
        Assert.True(box.HasFocus);
        Assert.Equal(Color.Green, box.Background!.Color);
        Assert.Equal("", box.Text);

        // Typed keys pass through the same filter: the double space shrinks and the exclamation
        // mark is dropped, leaving "hi there". The backspace then takes the final e.
        _ui.Host.Input.Type("hi  there!");
        _ui.Host.Step();
        _ui.Host.Input.Press(Key.Backspace);
        _ui.Host.RunFrames(2);
        Assert.Equal("hi ther", box.Text);

        // The box reaches 1.5 across and 0.25 up from the centre, so this click falls outside it
        // and must take the focus away exactly once.
        ClickAt(new Vector2(2.5f, 2.5f));
        Assert.False(box.HasFocus);
        Assert.Equal(Color.White, box.Background.Color);
        Assert.Equal(1, lost);
    }

    [Fact]
    public void MeasuresTheText()
    {
        var box = MakeBox();
        box.SetText("hi there");
        Assert.True(box.TextHeight > 0f);
        // A word that is not found returns false and sets both corners to zero, so callers need to
        // check the result before using them.
        Assert.False(box.OutputText!.GetWordPosition("nope", out var a, out var b));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (a, b));
        Assert.True(box.OutputText!.GetWordPosition("there", out var left, out var right));
        Assert.True(right.X > left.X && right.Y > left.Y);
        Assert.True(box.OutputText!.CursorPos().X >= right.X);
    }

    /// <summary>
    /// Heights beyond the bound in either direction become 0, while one exactly on the bound is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(2f * TextExtensions.HeightBound, 0f)]
    [InlineData(-2f * TextExtensions.HeightBound, 0f)]
    [InlineData(TextExtensions.HeightBound, TextExtensions.HeightBound)]
    public void RenderedHeightDropsTheEmptyDisplaysHugeValue(float reported, float expected)
    {
        // The measurer has to be in place before the box is built, so that its text is measured
        // with it.
        _ui.World.TextMeasurer = new FixedHeightMeasurer(reported);
        var box = MakeBox();
        Assert.Equal(expected, box.OutputText!.GetNotDumbRenderedHeight());
    }

    private TextBox MakeBox(Action<TextBox>? setUp = null) =>
        _ui.Make<TextBox>(b =>
        {
            b.GameObject.AddComponent<Quorvane.Ui.Input.PointerArea>().Size = new Vector2(3f, 0.5f);
            b.OutputText = b.GameObject.AddComponent<TextRenderer>();
            b.Background = b.GameObject.AddComponent<ShapeRenderer>();
            setUp?.Invoke(b);
        }, "Box");

    /// <summary>
    /// Press and release get a frame each, after the move, so the press is seen at the new position
    /// and is not lost by being released in the same frame.
    /// </summary>
    private void ClickAt(Vector2 world)
    {
        _ui.Host.Input.MoveTo(_ui.Camera.WorldToScreenPoint(world));
        _ui.Host.Input.HoldMouse();
        _ui.Host.Step();
        _ui.Host.Input.ReleaseMouse();
        _ui.Host.Step();
    }

    /// <summary>
    /// Reports the given height whatever the text, which lets a test choose extreme values that
    /// real text would not produce.
    /// </summary>
    private sealed class FixedHeightMeasurer(float height) : ITextMeasurer
    {
        public TextMetrics Measure(string text, float fontSize, float maxWidth = 0f, bool richText = false) => new(0f, height, 1, fontSize, []);
    }
}
