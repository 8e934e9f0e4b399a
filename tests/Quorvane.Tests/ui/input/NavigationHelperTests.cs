/*
 * Checks the parts that sit on top of menu navigation: buttons bound to the pad, menus that open
 * and close themselves, scrolling to the selected row, grid search and the handling of menus
 * across scenes. The tests build elements through the UiFixture, open menus on the shared
 * ControllerManager.Instance, feed the pad through the host and run frames before reading clicks,
 * highlights or log lines. Two rules run through them: the menu nearest in z is current, with the
 * later opened winning a tie, and a change of input source rests navigation for three frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Drawing;
using Quorvane.Core.Util;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Ui.Input;

public sealed class NavigationHelperTests : IDisposable
{
    private readonly UiFixture _ui = new("navigation");

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts with pad 0 connected to
    /// its own host.
    /// </summary>
    public NavigationHelperTests() => _ui.Host.Input.ConnectGamepad(0);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// With a hold of 1 second, 0.9 seconds gives no click, and 2 seconds gives one and not two,
    /// because the button does not fire again within the same hold.
    /// </summary>
    [Theory]
    [InlineData(0.9, 0, 0f)]
    [InlineData(2.0, 1, 0f)]
    public void HeldButtonClicksOncePerFullHoldAndResetsItsFill(double seconds, int expected, float fillAfter)
    {
        var clicks = 0;
        var held = _ui.Make<ControllerHeldButtonBehaviour>(h =>
        {
            h.GameObject.AddComponent<ButtonBehavior>().OnClick.Add(() => clicks++);
            h.TargetCooldownSprite = h.GameObject.AddComponent<SpriteRenderer>();
            h.HoldDuration = 1f;
        });
        _ui.Host.Input.HoldButton(0, GamepadButton.South);
        _ui.Host.RunFor(TimeSpan.FromSeconds(seconds));
        Assert.Equal(expected, clicks);
        _ui.Host.Input.ReleaseButton(0, GamepadButton.South);
        _ui.Host.RunFrames(2);
        Assert.Equal(expected, clicks);
        // The fallback of -1 tells a fill that was reset to 0 from one that was never written.
        Assert.Equal(fillAfter, held.TargetCooldownSprite!.Properties.GetFloat(CooldownHelpers.PercentProperty, -1f));
    }

    /// <summary>
    /// Both menus are open, but the pad button works only while the menu it names is the current
    /// one. The first press falls while Popup is in front and is not stored: after Popup closes, a
    /// second press gives the only click.
    /// </summary>
    [Fact]
    public void ButtonWithARequiredMenuIsIdleWhileAnotherMenuIsCurrent()
    {
        var clicks = 0;
        _ui.Make<ControllerButtonBehavior>(c =>
        {
            c.GameObject.AddComponent<PassiveButton>().OnClick.Add(() => clicks++);
            c.RequiredMenuNames.Add("Options");
        });
        // Each menu has a back button at the same depth, so the later opened is the one in front.
        var service = ControllerManager.Instance;
        service.OpenOverlayMenu("Options", _ui.Make<PassiveButton>(name: "OptionsBack"), null);
        service.OpenOverlayMenu("Popup", _ui.Make<PassiveButton>(name: "PopupBack"), null);
        _ui.Host.Input.PressButton(0, GamepadButton.South);
        _ui.Host.RunFrames(3);
        Assert.Equal(0, clicks);

        service.CloseOverlayMenu("Popup");
        _ui.Host.Input.PressButton(0, GamepadButton.South);
        _ui.Host.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// With no triggers, All is met because nothing fails it, and Any is not because nothing
    /// passes, the same as LINQ's All and Any on an empty sequence.
    /// </summary>
    [Theory]
    [InlineData(ControllerButtonBehaviourComplex.ActionTriggerType.All, true)]
    [InlineData(ControllerButtonBehaviourComplex.ActionTriggerType.Any, false)]
    public void ComplexButtonOverNoTriggers(ControllerButtonBehaviourComplex.ActionTriggerType type, bool met)
    {
        var complex = _ui.Make<ControllerButtonBehaviourComplex>(c => c.TriggerType = type);
        Assert.Equal(met, complex.ConditionMet);
    }

    /// <summary>
    /// The menu component opens under the name of its object, here one that the test already opened
    /// through the service. It must remember that its own open was refused, or its CloseMenu would
    /// close the other owner's menu of the same name.
    /// </summary>
    [Fact]
    public void RefusedMenuStaysClosedAndLeavesTheOtherOwnersMenuAlone()
    {
        var service = ControllerManager.Instance;
        _ui.Log.Expect(Engine.Diagnostics.LogLevel.Error, "Attempted to open an already-open menu");
        service.OpenOverlayMenu("Popup", null, null);
        var menu = _ui.Make<ControllerNavMenu>(name: "Popup");
        menu.OpenMenu();
        Assert.False(menu.IsOpen);
        menu.CloseMenu();
        Assert.True(service.IsMenuActiveAtAll("Popup"));

        service.CloseOverlayMenu("Popup");
        menu.OpenMenu();
        Assert.True(menu.IsOpen);
        // Deactivating the object is enough to close a menu that the component did open, with no
        // call to CloseMenu.
        menu.GameObject.SetActive(false);
        Assert.False(service.IsMenuActiveAtAll("Popup"));
    }

    /// <summary>
    /// Row i lies at local y = -i, so raising Inner by 6 brings Row6 to the middle of the list,
    /// within the bounds of 0 to 8. The visible area is only 2 high, so Row6 starts far outside it.
    /// </summary>
    [Fact]
    public void HighlightedRowOutsideTheListScrollsIntoViewAndStopsFollowingOffTheGamepad()
    {
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        var rows = new List<UiElement>();
        var list = _ui.Make<Scroller>(s =>
        {
            s.GameObject.AddComponent<PointerArea>().Size = new Vector2(3f, 2f);
            var inner = new GameObject("Inner");
            inner.Transform.SetParent(s.Transform, worldPositionStays: false);
            s.Inner = inner.Transform;
            s.AllowY = true;
            s.YBounds = new FloatRange(0f, 8f);
            for (var i = 0; i < 10; i++)
            {
                var row = new GameObject($"Row{i}");
                row.Transform.SetParent(inner.Transform, worldPositionStays: false);
                row.Transform.LocalPosition = new Vector3(0f, -i, 0f);
                row.AddComponent<UIScrollbarHelper>();
                rows.Add(row.AddComponent<PassiveButton>());
            }

            s.GameObject.AddComponent<ScrollToSelection>();
        }, "List");
        _ui.Host.Step();

        ControllerManager.Instance.OpenOverlayMenu("List", null, rows[0], rows);
        ControllerManager.Instance.HighlightSelection(rows[6]);
        _ui.Host.RunFrames(2);
        // After two frames the list must be on its way, neither still at 0 nor already at 6, which
        // shows that it glides and does not jump.
        var part = list.Inner!.LocalPosition.Y;
        Assert.InRange(part, 0.1f, 5.9f);
        _ui.Host.RunFor(TimeSpan.FromSeconds(4));
        Assert.Equal(6f, list.Inner.LocalPosition.Y, 1);

        // One frame starts the list back towards Row1. The source then changes in mid-scroll, and
        // the list must stay where it is instead of finishing the move.
        ControllerManager.Instance.HighlightSelection(rows[1]);
        _ui.Host.Step();
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard;
        var left = list.Inner.LocalPosition.Y;
        _ui.Host.RunFrames(20);
        Assert.Equal(left, list.Inner.LocalPosition.Y);
    }

    /// <summary>
    /// The buttons are stored row by row from the top, so index = (1 - y) * 3 + (x + 1): 4 is the
    /// centre, 1 the one above it and 3 the one to its left. Looking up, three buttons share the
    /// nearest row, and the one straight above has the smallest angle.
    /// </summary>
    [Fact]
    public void GridSearchTakesTheNearestRowThenTheSmallestAngle()
    {
        var elements = new List<UiElement>();
        for (var y = 1; y >= -1; y--)
        {
            for (var x = -1; x <= 1; x++)
            {
                var button = _ui.Make<PassiveButton>(name: $"B{x}{y}");
                button.Transform.Position = new Vector3(x, y, 0f);
                elements.Add(button);
            }
        }

        var service = ControllerManager.Instance;
        service.OpenOverlayMenu("Grid", null, elements[4], elements, gridNav: true);
        Assert.Same(elements[1], service.FindUiElementByGridDirection(Vector2.Zero, AxisDirection.Up));
        Assert.Same(elements[3], service.FindUiElementByGridDirection(Vector2.Zero, AxisDirection.Left));
        // At exactly 45 degrees the vertical direction wins over the horizontal one: (1, 1) gives
        // Up and (-1, -1) gives Down.
        Assert.Equal(AxisDirection.Up, ControllerManager.FindClosestDirection(new Vector2(1f, 1f)));
        Assert.Equal(AxisDirection.Down, ControllerManager.FindClosestDirection(new Vector2(-1f, -1f)));
    }

    /// <summary>
    /// The origin lies at y = 1. A row at 1.3 is 0.3 away, which is outside the tolerance. A row at
    /// -1 has the same absolute value as 1, so a comparison that dropped the sign would take it for
    /// the same row.
    /// </summary>
    [Theory]
    [InlineData(1.3f)]
    [InlineData(-1f)]
    public void GridSearchLeftTakesOnlyItsOwnRowNotOneOutsideTheToleranceOrMirroredBelowZero(float otherRowY)
    {
        var sameRow = _ui.Make<PassiveButton>(name: "SameRow");
        sameRow.Transform.Position = new Vector3(-3f, 1f, 0f);
        var other = _ui.Make<PassiveButton>(name: "OtherRow");
        other.Transform.Position = new Vector3(-1f, otherRowY, 0f);
        var origin = _ui.Make<PassiveButton>(name: "Origin");
        origin.Transform.Position = new Vector3(0f, 1f, 0f);

        var service = ControllerManager.Instance;
        service.OpenOverlayMenu("Rows", null, origin, [sameRow, other, origin], gridNav: true);

        // The nearer button in x lies on another row, so the farther one of the same row is taken.
        Assert.Same(sameRow, service.FindUiElementByGridDirection(new Vector2(0f, 1f), AxisDirection.Left));
    }

    /// <summary>
    /// The service adds to the very list that was handed to OpenOverlayMenu, so the test can watch
    /// its own front and behind lists. Front is current because both menus lie at the same depth
    /// and it opened later.
    /// </summary>
    [Fact]
    public void RowsAddedLaterJoinTheMenuInFrontOnceAndTakeTheHighlightOnlyWhenAsked()
    {
        var service = ControllerManager.Instance;
        var first = _ui.Make<PassiveButton>(name: "First");
        var behind = new List<UiElement>();
        var front = new List<UiElement> { first };
        service.OpenOverlayMenu("Behind", _ui.Make<PassiveButton>(name: "BehindBack"), null, behind);
        service.OpenOverlayMenu("Front", null, first, front);

        var row = _ui.Make<PassiveButton>(name: "Row");
        service.AddSelectableUiElement(row);
        // The second add of the same element must leave the list unchanged, and a plain add does
        // not move the selection.
        service.AddSelectableUiElement(row);
        Assert.Equal([first, row], front);
        Assert.Empty(behind);
        Assert.Same(first, service.CurrentSelection);

        var chosen = _ui.Make<PassiveButton>(name: "Chosen");
        service.AddSelectableUiElement(chosen, forceSelect: true);
        Assert.Same(chosen, service.CurrentSelection);

        // A frame passes after the destroy, and then the list is cleaned by an explicit call. The
        // live elements keep their order.
        Engine.Core.EngineObject.Destroy(row.GameObject);
        _ui.Host.Step();
        service.ClearDestroyedSelectableUiElements();
        Assert.Equal([first, chosen], front);
    }

    /// <summary>
    /// The smaller z is nearer: -5 beats 0 whichever menu was opened first. At equal depth the
    /// later opened menu is in front.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, "First")]
    [InlineData(0f, -5f, "Later")]
    [InlineData(0f, 0f, "Later")]
    public void TheMenuDrawnInFrontIsCurrentWhicheverWasOpenedLast(float firstZ, float laterZ, string front)
    {
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        var clicks = new List<string>();
        // Each button records its name when clicked, so the list shows which menu the pad's
        // confirm reached.
        PassiveButton Button(string name, float z)
        {
            var button = _ui.Make<PassiveButton>(name: name);
            button.Transform.Position = new Vector3(0f, 0f, z);
            button.OnClick.Add(() => clicks.Add(name));
            return button;
        }

        var first = Button("First", firstZ);
        var later = Button("Later", laterZ);
        var service = ControllerManager.Instance;
        service.OpenOverlayMenu("First", null, first, [first]);
        service.OpenOverlayMenu("Later", null, later, [later]);

        var (shown, hidden) = front == "First" ? (first, later) : (later, first);
        Assert.Equal(front, service.CurrentUiState.MenuName);
        Assert.Same(shown, service.CurrentSelection);
        Assert.True(shown.Highlighted);
        Assert.False(hidden.Highlighted);
        Assert.True(_ui.Log.Contains(Engine.Diagnostics.LogLevel.Info, "Set current state to topmost menu " + front));

        // The pad's confirm presses the front menu's button, not the last opened one's.
        _ui.Host.RunFrames(4);
        // The four frames just run outlast the three-frame rest that follows a change of input
        // source.
        _ui.Host.Input.PressButton(0, GamepadButton.South);
        _ui.Host.RunFrames(2);
        Assert.Equal([front], clicks);

        // Closing the front menu brings the other forward with the highlight it was opened with.
        service.CloseOverlayMenu(front);
        Assert.Equal(hidden.GameObject.Name, service.CurrentUiState.MenuName);
        Assert.Same(hidden, service.CurrentSelection);
        Assert.True(hidden.Highlighted);
        Assert.False(shown.Highlighted);
        Assert.True(_ui.Log.Contains(Engine.Diagnostics.LogLevel.Info, "Menu: " + front + " => CloseOverlayMenu()"));
    }

    /// <summary>
    /// Popup at z -3 stays current when Panel opens behind it. Closing "panel" finds the menu in
    /// spite of its case and logs the name as passed. By the second close the menu is gone, so that
    /// call only logs and leaves Popup alone.
    /// </summary>
    [Fact]
    public void ClosingAMenuBehindLeavesTheFrontOneCurrentAndHighlighted()
    {
        var near = _ui.Make<PassiveButton>(name: "Near");
        near.Transform.Position = new Vector3(0f, 0f, -3f);
        var far = _ui.Make<PassiveButton>(name: "Far");
        var service = ControllerManager.Instance;
        service.OpenOverlayMenu("Popup", null, near, [near]);
        service.OpenOverlayMenu("Panel", null, far, [far]);
        Assert.Equal("Popup", service.CurrentUiState.MenuName);

        service.CloseOverlayMenu("panel");
        Assert.Equal(1, service.OpenMenuCount);
        Assert.Equal("Popup", service.CurrentUiState.MenuName);
        Assert.Same(near, service.CurrentSelection);
        Assert.True(near.Highlighted);
        Assert.True(_ui.Log.Contains(Engine.Diagnostics.LogLevel.Info, "Closed currently-inactive menu panel"));
        Assert.False(_ui.Log.Contains(Engine.Diagnostics.LogLevel.Info, "Attempting to close: panel, but menu was never opened."));

        service.CloseOverlayMenu("Panel");
        Assert.True(_ui.Log.Contains(Engine.Diagnostics.LogLevel.Info, "Attempting to close: Panel, but menu was never opened."));
        Assert.Equal("Popup", service.CurrentUiState.MenuName);
    }

    /// <summary>
    /// Both inputs take the control type away from Joystick, but only the click puts the highlight
    /// out. The selection is kept in both cases, so the menu still knows which element it stands
    /// on.
    /// </summary>
    [Theory]
    [InlineData("click", false)]
    [InlineData("key", true)]
    public void TheHighlightGoesOutWhenThePointerTakesOverFromThePadAndStaysForTheKeys(string input, bool lit)
    {
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        var button = _ui.Make<PassiveButton>(name: "Only");
        ControllerManager.Instance.OpenOverlayMenu("Menu", null, button, [button]);
        // Lets the rest after the switch to Joystick run out before the new input arrives.
        _ui.Host.RunFrames(4);
        Assert.True(button.Highlighted);

        if (input == "click")
        {
            _ui.Host.Input.ClickAt(new Vector2(5f, 5f));
        }
        else
        {
            _ui.Host.Input.Press(Key.F12);
        }

        _ui.Host.RunFrames(2);
        Assert.NotEqual(ActiveInputManager.InputType.Joystick, ActiveInputManager.CurrentControlType);
        Assert.Equal(lit, button.Highlighted);
        Assert.Same(button, ControllerManager.Instance.CurrentSelection);
    }

    /// <summary>
    /// The control type is assigned directly here, without a key press, and the highlight follows
    /// at once: there is no frame between the assignment and the check. Switching back to Joystick
    /// lights the kept selection again and starts the count of three.
    /// </summary>
    [Fact]
    public void AnInputSourceChangeMovesTheHighlightWithTheSourceAndPausesNavigationThreeFrames()
    {
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        var left = _ui.Make<PassiveButton>(name: "Left");
        left.Transform.Position = new Vector3(-1f, 0f, 0f);
        var right = _ui.Make<PassiveButton>(name: "Right");
        right.Transform.Position = new Vector3(1f, 0f, 0f);
        var service = ControllerManager.Instance;
        service.OpenOverlayMenu("Row", null, left, [left, right], gridNav: true);
        _ui.Host.RunFrames(4);
        Assert.True(left.Highlighted);

        // Off the pad the highlight goes out, though the menu keeps its selection for the pad's return.
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard;
        Assert.False(left.Highlighted);
        Assert.Same(left, service.CurrentSelection);

        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        Assert.True(left.Highlighted);
        Assert.Equal(3, service.FrameDelaySinceInputChanged);

        // Three frames rest: a d-pad press in the first moves nothing; one in the fourth moves.
        _ui.Host.Input.PressButton(0, GamepadButton.DpadRight);
        // The press falls in the first resting frame and is dropped, not held back: after the
        // third frame the count is 0 and the selection still has not moved. A fresh press is
        // needed to reach Right.
        _ui.Host.RunFrames(3);
        Assert.Same(left, service.CurrentSelection);
        Assert.Equal(0, service.FrameDelaySinceInputChanged);

        _ui.Host.Input.PressButton(0, GamepadButton.DpadRight);
        _ui.Host.Step();
        Assert.Same(right, service.CurrentSelection);
        Assert.True(right.Highlighted);
        Assert.False(left.Highlighted);
    }

    /// <summary>
    /// Null means no change for both setters, so neither can be used to clear the back button or
    /// the selection.
    /// </summary>
    [Fact]
    public void BackButtonAndDefaultSelectionChangeOnlyWhenAnElementIsGiven()
    {
        var service = ControllerManager.Instance;
        var back = _ui.Make<PassiveButton>(name: "Back");
        var up = _ui.Make<PassiveButton>(name: "Up");
        var file = _ui.Make<PassiveButton>(name: "File");
        service.OpenOverlayMenu("Folder", back, file, [file]);

        service.SetBackButton(null);
        service.SetDefaultSelection(null);
        Assert.Same(back, service.CurrentUiState.BackButton);
        Assert.Same(file, service.CurrentSelection);

        service.SetBackButton(up);
        service.SetDefaultSelection(up);
        Assert.Same(up, service.CurrentUiState.BackButton);
        Assert.Same(up, service.CurrentSelection);
    }

    /// <summary>
    /// The popup is recognised by its reserved menu name and its IDisconnectPopup component.
    /// NewScene puts it back above the scene's own menu, so the count is 2 and the popup is
    /// current, not MainMenu.
    /// </summary>
    [Fact]
    public void NewSceneRestoresAnOpenDisconnectPopupOnTop()
    {
        var service = ControllerManager.Instance;
        _ui.Log.Expect(Engine.Diagnostics.LogLevel.Warning, "DisconnectPopup menu found, restore after new scene.");
        // The component, the back button and OpenInOnEnable are set in the callback, and a frame
        // later the menu has opened by itself without a call to OpenMenu.
        var popup = _ui.Make<ControllerNavMenu>(m =>
        {
            m.GameObject.AddComponent<FakeDisconnectPopup>();
            m.BackButton = m.GameObject.AddComponent<PassiveButton>();
            m.OpenInOnEnable = true;
        }, ControllerManager.DISCONNECT_POPUP_MENUNAME);
        _ui.Host.Step();
        Assert.True(popup.IsOpen);

        // The scene change forgets every menu; the new scene's own menu goes under the popup's.
        service.CloseOverlayMenu(ControllerManager.DISCONNECT_POPUP_MENUNAME);
        service.NewScene("MainMenu", null, _ui.Make<PassiveButton>(name: "Play"));
        Assert.Equal(ControllerManager.DISCONNECT_POPUP_MENUNAME, service.CurrentUiState.MenuName);
        Assert.Equal(2, service.OpenMenuCount);
        Assert.True(_ui.Log.Contains(Engine.Diagnostics.LogLevel.Warning, "DisconnectPopup menu found"));
    }

    /// <summary>
    /// The two scenes differ on purpose: Menus registers its menu through NewScene, while Game only
    /// opens an overlay as it is built. The change to Game must drop MatchMaking without also
    /// dropping the Popup that the new scene has just opened, so the count is 1.
    /// </summary>
    [Fact]
    public void ASceneChangeForgetsTheLeftScenesMenusAndKeepsThoseTheNewSceneOpenedWhileItWoke()
    {
        var service = ControllerManager.Instance;
        var scenes = _ui.World.Scenes;
        scenes.Register("Menus", () =>
        {
            var back = new GameObject("Back").AddComponent<ButtonBehavior>();
            service.NewScene("MatchMaking", back, back);
        });
        scenes.Register("Game", () => service.OpenOverlayMenu("Popup", null, null));

        // The scene is built and its menu can be read after the next step.
        scenes.LoadScene("Menus");
        _ui.Host.Step();
        Assert.Equal("MatchMaking", service.CurrentUiState.MenuName);
        Assert.True(service.IsUiControllerActive);

        scenes.LoadScene("Game");
        _ui.Host.Step();
        Assert.Equal(1, service.OpenMenuCount);
        Assert.Equal("Popup", service.CurrentUiState.MenuName);

        // Once Popup is closed nothing may be active, which shows that MatchMaking was forgotten
        // and not just covered.
        service.CloseOverlayMenu("Popup");
        Assert.False(service.IsUiControllerActive);
    }

    /// <summary>
    /// Adds nothing but the IDisconnectPopup interface, so the popup's object can be told from an
    /// ordinary menu without the behaviour of a real popup.
    /// </summary>
    private sealed class FakeDisconnectPopup : Behaviour, IDisconnectPopup
    {
    }
}
