/*
 * Checks ControllerManager's stack of overlay menus from the outside, through the shared
 * ControllerManager.Instance. The tests open menus over passive buttons built by the UiFixture,
 * then read the stack back through its open count, current menu, selection and highlight flags.
 * Where two menus compete, the z of their buttons decides which one is current, so the positions
 * are set before the menus open. The fixture is held by the test instance and disposed with it.
 */
using Engine.Diagnostics;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Ui.Input;

/// <summary>How the menu navigation names its menus, and what its highlight does to a text box and to the elements.</summary>
public sealed class ControllerManagerTests : IDisposable
{
    private readonly UiFixture _ui = new("menus");

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Opening and asking both compare names by exact case. "Popup" then "popup" gives two open
    /// menus, and asking for "POPUP" finds neither. An empty name counts as active only when its
    /// menu has a back button.
    /// </summary>
    [Theory]
    [InlineData("Popup", "Popup", true, "Popup", 1, true)]
    [InlineData("Popup", "popup", true, "popup", 2, true)]
    [InlineData("Popup", "popup", true, "POPUP", 2, false)]
    [InlineData("Popup", "Panel", true, "panel", 2, false)]
    [InlineData("", "", true, "", 1, true)]
    [InlineData("", "", false, "", 1, false)]
    public void MenuNamesAreComparedExactlyWhenOpeningAndWhenAskedWhetherOneIsOpen(string first, string second, bool backButtons, string asked, int open, bool active)
    {
        // String equality in C# is ordinal, so a row expects a refusal only when both names match
        // letter for letter. A refused open leaves the count at 1.
        var refused = first == second;
        if (refused)
        {
            _ui.Log.Expect(LogLevel.Error, "Attempted to open an already-open menu");
        }

        var service = ControllerManager.Instance;
        Assert.True(service.OpenOverlayMenu(first, backButtons ? _ui.Make<PassiveButton>(name: "FirstBack") : null, null));
        Assert.Equal(!refused, service.OpenOverlayMenu(second, backButtons ? _ui.Make<PassiveButton>(name: "SecondBack") : null, null));

        Assert.Equal(open, service.OpenMenuCount);
        Assert.Equal(refused, _ui.Log.Contains(LogLevel.Error, "Attempted to open an already-open menu"));

        // A menu with neither a name, a back button nor a selection is stacked but holds no pad, so no name is open.
        Assert.Equal(backButtons || first.Length > 0, service.IsUiControllerActive);
        Assert.Equal(active, service.IsMenuActiveAtAll(asked));
    }

    /// <summary>
    /// Closing ignores letter case, unlike opening. Popup's button at z -3 stays in front although
    /// Panel opens later, so closing "panel" leaves Near lit, while closing "POPUP" brings Panel
    /// forward and lights Far.
    /// </summary>
    [Theory]
    [InlineData("popup", "Panel", "Far")]
    [InlineData("POPUP", "Panel", "Far")]
    [InlineData("panel", "Popup", "Near")]
    [InlineData("PANEL", "Popup", "Near")]
    [InlineData("Other", "Popup", "Near")]
    public void ClosingTakesAnyLetterCaseAndTheMenuInFrontIsLit(string closed, string current, string lit)
    {
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        var near = _ui.Make<PassiveButton>(name: "Near");
        near.Transform.Position = new System.Numerics.Vector3(0f, 0f, -3f);
        var far = _ui.Make<PassiveButton>(name: "Far");
        var service = ControllerManager.Instance;
        service.OpenOverlayMenu("Popup", null, near, [near]);
        service.OpenOverlayMenu("Panel", null, far, [far]);

        service.CloseOverlayMenu(closed);
        // A name that matches neither menu leaves both open, and the log line repeats the name as
        // it was passed.
        var neverOpened = closed == "Other";
        Assert.Equal(neverOpened ? 2 : 1, service.OpenMenuCount);
        Assert.Equal(neverOpened, _ui.Log.Contains(LogLevel.Info, "Attempting to close: " + closed + ", but menu was never opened."));
        Assert.Equal(current, service.CurrentUiState.MenuName);
        Assert.Equal(lit, service.CurrentSelection!.Name);
        Assert.Equal(lit == "Near", near.Highlighted);
        Assert.Equal(lit == "Far", far.Highlighted);
    }

    [Theory]
    [InlineData("highlight", ActiveInputManager.InputType.Joystick, false)]
    [InlineData("highlight", ActiveInputManager.InputType.Keyboard, false)]
    [InlineData("highlight", ActiveInputManager.InputType.Touch, false)]
    [InlineData("menu opened in front", ActiveInputManager.InputType.Joystick, false)]
    [InlineData("menu opened in front", ActiveInputManager.InputType.Keyboard, false)]
    [InlineData("row added with its highlight", ActiveInputManager.InputType.Joystick, false)]
    [InlineData("default", ActiveInputManager.InputType.Keyboard, false)]
    [InlineData("pointer's selection", ActiveInputManager.InputType.Keyboard, true)]
    [InlineData("pointer's selection", ActiveInputManager.InputType.Touch, true)]
    public void TheNavigationsHighlightTakesTheFocusFromATextBoxAndLightsForEverySource(string how, ActiveInputManager.InputType source, bool typingGoesOn)
    {
        ActiveInputManager.CurrentControlType = source;
        var service = ControllerManager.Instance;
        var first = _ui.Make<PassiveButton>(name: "First");
        var target = _ui.Make<PassiveButton>(name: "Target");
        // The menu opens before the box gets the focus, because opening a menu with a selection
        // takes the focus away by itself, as the "menu opened in front" rows show.
        service.OpenOverlayMenu("Menu", null, first, [first]);
        var box = _ui.Make<TextBox>(name: "NameBox");
        _ui.Host.Step();
        box.GiveFocus();
        Assert.True(box.HasFocus);

        switch (how)
        {
            case "highlight":
                service.HighlightSelection(target);
                break;
            case "menu opened in front":
                // At z -1 the target lies nearer than First at z 0, so the new menu is current by
                // depth and not merely because it opened last.
                target.Transform.Position = new System.Numerics.Vector3(0f, 0f, -1f);
                service.OpenOverlayMenu("Popup", null, target, [target]);
                break;
            case "row added with its highlight":
                service.AddSelectableUiElement(target, forceSelect: true);
                break;
            case "default":
                service.SetDefaultSelection(target);
                break;
            // Takes the "pointer's selection" rows; a mistyped label would land here too.
            // SetCurrentSelected moves the selection and the highlight like the other routes, but
            // leaves the text box its focus.
            default:
                service.SetCurrentSelected(target);
                break;
        }

        Assert.Same(target, service.CurrentSelection);
        Assert.Equal(typingGoesOn, box.HasFocus);
        Assert.Equal(typingGoesOn, PointerHookup.AnyHasFocus);

        // The selection is what the next key, button or Return acts on, so it is shown whichever source is in use.
        Assert.True(target.Highlighted);
        Assert.False(first.Highlighted);
    }
}
