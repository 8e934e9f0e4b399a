/*
 * Checks how an action becomes a gamepad glyph: the last active controller selects a collection,
 * the action's bindings select an element, and the element's name selects the sprite. Some tests
 * ask GlyphCollection.FindGlyph directly and read its error code, while others watch an
 * ActionMapGlyphDisplay show, hide or clear itself. ConnectPad must come before a lookup that is
 * meant to succeed, because without a controller the result is null. Bindings and assets are
 * replaced inside single tests to reach the failure cases.
 */
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Assets = Quorvane.Core.Resources.Resources;
using Binding = Quorvane.Ui.Input.InputMapping.ActionElementMap;

namespace Quorvane.Tests.Ui.Input.Gamepad;

public sealed class GlyphTests : IDisposable
{
    /// <summary>
    /// A name that has its own glyph collection, unlike the made-up pad name in the
    /// default-collection test.
    /// </summary>
    private const string PadName = "Xbox 360 Controller";
    private readonly UiFixture _ui = new("glyphs");

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void TheDisplayShowsTheGlyphOnlyWhileTheGamepadIsTheSource()
    {
        ConnectPad(PadName);
        var display = MakeDisplay(InputConsts.Action.MenuConfirm);
        // A pad is connected, but the joystick is not yet the source, so the display starts
        // hidden.
        Assert.False(display.GameObject.ActiveSelf);

        // No frame runs between these assignments and the checks, so the display has to react to
        // the change of source itself.
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        Assert.True(display.GameObject.ActiveSelf);
        Assert.Equal("Glyph A", display.Sr!.Sprite!.Name);

        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Touch;
        Assert.False(display.GameObject.ActiveSelf);
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard;
        Assert.False(display.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithoutAGamepadTheDisplayHidesAgain()
    {
        // The source is the joystick but no pad is connected, so the source alone is not enough to
        // show the display.
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        var display = MakeDisplay(InputConsts.Action.MenuConfirm);
        Assert.False(display.GameObject.ActiveSelf);
        Assert.Null(GlyphCollection.FindGlyph(InputConsts.Action.MenuConfirm, out var error));
        Assert.Equal(GlyphCollection.ErrorCode.NoController, error);
    }

    [Fact]
    public void AnUnknownPadUsesTheDefaultCollectionAndIsLookedUpOnce()
    {
        ConnectPad("Gamepad of Unknown Make");
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("Glyph B", GlyphCollection.FindGlyph(InputConsts.Action.MenuCancel, out var error)!.Name);
            Assert.Equal(GlyphCollection.ErrorCode.None, error);
        }

        // Three lookups leave one line, so the chosen collection is kept and not searched for
        // again on each call.
        Assert.Single(_ui.Log.Lines, l => l.Message == "No valid glyph collection for Gamepad of Unknown Make, using default");
    }

    [Fact]
    public void AKnownPadLogsItsCollectionOnce()
    {
        ConnectPad(PadName);
        GlyphCollection.FindGlyph(InputConsts.Action.MenuCancel, out _);
        GlyphCollection.FindGlyph(InputConsts.Action.MenuCancel, out _);
        Assert.Single(_ui.Log.Lines, l => l.Message == "Found valid glyph collection for " + PadName);
    }

    [Fact]
    public void AnUnboundActionLogsEachRefreshAndShowsNothing()
    {
        _ui.Log.Expect(LogLevel.Error, "No elements bound to action");
        ConnectPad(PadName);
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        var display = MakeDisplay(InputConsts.Action.MenuConfirm);
        // Emptied only after the display was built, so the two errors counted below come from the
        // two explicit refreshes.
        InputMapping.ReplaceBindings([]);

        display.UpdateGlyphDisplay();
        display.UpdateGlyphDisplay();

        // The object stays active with an empty sprite, whereas a missing controller deactivates
        // it.
        Assert.True(display.GameObject.ActiveSelf);
        Assert.Null(display.Sr!.Sprite);
        Assert.Equal(2, _ui.Log.Lines.Count(l => l.Message == "GlyphCollection.FindGlyph: No elements bound to action MenuConfirm"));
        // This action is reported by its number, where MenuConfirm was reported by its name.
        GlyphCollection.FindGlyph(99, out var error);
        Assert.Equal(GlyphCollection.ErrorCode.NoElementsBoundToAction, error);
        Assert.True(_ui.Log.Contains(LogLevel.Error, "No elements bound to action 99"));
    }

    /// <summary>
    /// A later axis replaces the first binding and a later button does not: "A" then "Left Stick X"
    /// gives the stick, but "Left Trigger" then "B" keeps the trigger. With two axes the second
    /// wins.
    /// </summary>
    [Theory]
    [InlineData("A", false, "Left Stick X", true, "Glyph Left Stick X")]
    [InlineData("A", false, "B", false, "Glyph A")]
    [InlineData("Left Trigger", true, "B", false, "Glyph Left Trigger")]
    [InlineData("Left Stick Y", true, "Right Stick X", true, "Glyph Right Stick X")]
    public void TheLastAxisAfterTheFirstBindingWinsElseTheFirst(string first, bool firstAxis, string second, bool secondAxis, string expected)
    {
        ConnectPad(PadName);
        // Replaces the whole map with two bindings for one action. Their order in the array is
        // what the theory tests.
        InputMapping.ReplaceBindings([new Binding(40, first, firstAxis), new Binding(40, second, secondAxis)]);
        Assert.Equal(expected, GlyphCollection.FindGlyph(40, out _)!.Name);
    }

    [Theory]
    [InlineData("left shoulder")]
    [InlineData("LEFT SHOULDER")]
    [InlineData("Button South")]
    [InlineData("button south")]
    public void IdentifiersMatchInAnyCaseAndAlternatesFindTheSameGlyph(string element)
    {
        ConnectPad(PadName);
        InputMapping.ReplaceBindings([new Binding(41, element, false)]);
        var glyph = GlyphCollection.FindGlyph(41, out var error);
        Assert.Equal(GlyphCollection.ErrorCode.None, error);
        // The two shoulder rows differ only in case. The other two use an alternate name for the
        // element that is also found as "A", so they expect the same glyph.
        Assert.Equal(element.StartsWith("left", StringComparison.OrdinalIgnoreCase) ? "Glyph Left Shoulder" : "Glyph A", glyph!.Name);
    }

    [Fact]
    public void AnElementWithoutAGlyphIsReportedWithItsController()
    {
        _ui.Log.Expect(LogLevel.Error, "didn't have a glyph");
        ConnectPad(PadName);
        // The action is bound, but to an element the collection does not have, so the code is
        // NoGlyphFound and not NoElementsBoundToAction.
        InputMapping.ReplaceBindings([new Binding(42, "Paddle 1", false)]);
        Assert.Null(GlyphCollection.FindGlyph(42, out var error));
        Assert.Equal(GlyphCollection.ErrorCode.NoGlyphFound, error);
        Assert.True(_ui.Log.Contains(LogLevel.Error, "GlyphCollection.FindGlyph: GlyphCollection didn't have a glyph for element Paddle 1 on controller" + PadName));
    }

    [Fact]
    public void AMissingDefaultCollectionIsTriedAgainAndAMissingMapMeansTheDefault()
    {
        ConnectPad(PadName);
        Assets.Replace(GlyphCollection.GlyphPath, () => null);
        // Without the controller map even a known pad falls back to the default collection, and
        // with that missing too the lookup fails.
        Assets.Replace(GlyphControllerMapCollection.AssetPath, () => null);
        Assert.Null(GlyphCollection.FindGlyph(InputConsts.Action.MenuConfirm, out var error));
        Assert.Equal(GlyphCollection.ErrorCode.NoGlyphFound, error);

        Assets.Replace(GlyphCollection.GlyphPath, () => Quorvane.Ui.Art.XboxGlyphArt.BuildCollection());
        // The same call now succeeds with no reconnect or reset between, so a failed load of the
        // default is not remembered.
        Assert.Equal("Glyph A", GlyphCollection.FindGlyph(InputConsts.Action.MenuConfirm, out _)!.Name);
        Assert.True(_ui.Log.Contains(LogLevel.Info, "No valid glyph collection for " + PadName));
    }

    [Fact]
    public void TheLastActiveGamepadIsTheOneAsked()
    {
        ConnectPad(PadName);
        var second = _ui.Host.Input.State.Gamepads[1];
        second.Connected = true;
        second.Name = "Second Pad";
        InputMapping.Track();
        // Both pads are connected, and this press is the only button input, so it is what makes
        // the second pad the last active one.
        _ui.Host.Input.PressButton(1, Engine.Input.GamepadButton.North);
        _ui.Host.Step();

        Assert.Equal("Second Pad", InputMapping.LastActiveController!.Value.Name);
    }

    [Fact]
    public void EveryElementOfTheInputMapHasADrawnGlyph()
    {
        var collection = Quorvane.Ui.Art.XboxGlyphArt.BuildCollection();
        // The dictionary is read only after Initialize. Its keys are lower case, which is why the
        // element names are lowered before each lookup.
        collection.Initialize();
        foreach (var button in GamepadElements.Buttons)
        {
            Assert.NotEmpty(collection.GlyphDict[GamepadElements.ButtonName(button).ToLowerInvariant()].Glyph!.Shapes);
        }

        foreach (var axis in GamepadElements.Axes)
        {
            Assert.NotEmpty(collection.GlyphDict[GamepadElements.AxisName(axis).ToLowerInvariant()].Glyph!.Shapes);
        }
    }

    /// <summary>
    /// Writes the pad state directly, because the name decides which collection is used, then steps
    /// one frame so that the input takes it up.
    /// </summary>
    private void ConnectPad(string name)
    {
        var pad = _ui.Host.Input.State.Gamepads[0];
        pad.Connected = true;
        pad.Name = name;
        _ui.Host.Step();
    }

    private ActionMapGlyphDisplay MakeDisplay(int action) => _ui.Make<ActionMapGlyphDisplay>(d =>
    {
        d.GameObject.AddComponent<SpriteRenderer>();
        d.ActionToDisplayMappedGlyphFor = action;
    });
}
