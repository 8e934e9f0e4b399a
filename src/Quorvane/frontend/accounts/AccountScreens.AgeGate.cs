/*
 * Builds the date-of-birth screen as a hidden panel with a month, a day and a year field above one
 * submit button. BuildAgeGate calls Field once per date part; Field makes the button that shows
 * the value and has BuildList make the list that opens from it. NumberMenu and NumberSetter hold
 * references to each other, which ties a field to its list. The rows come from
 * NumberButtonBlueprint through a delegate given to the setter, so building the screen makes no
 * rows itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Frontend.MainMenu;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Accounts;

// The date-of-birth screen: three fields, each opening its scrolling list beside it.
public static partial class AccountScreens
{
    /// <summary>
    /// Other object names grow from these: AgeGateMonth also gives AgeGateMonthCaption,
    /// AgeGateMonthList, AgeGateMonthListBack and AgeGateMonthListValue, so renaming one renames
    /// its whole group.
    /// </summary>
    public const string MonthFieldName = "AgeGateMonth";
    public const string DayFieldName = "AgeGateDay";
    public const string YearFieldName = "AgeGateYear";

    private static readonly Vector2 ListWindow = new(1.6f, 2.6f);

    /// <summary>
    /// A list value's highlight: blue, not the menus' green, since the stored value's text is green and must stay
    /// readable under the pointer or the pad's selection (as white text does too).
    /// </summary>
    public static readonly Color ListHoverFill = Color.FromBytes(0x3A, 0x4F, 0xA8);

    private static AgeGateScreen BuildAgeGate(Transform root, TranslationController tr)
    {
        var panel = Panel(root, AgeGateName, new Vector2(5.6f, 3.4f), new Vector3(0f, 0f, -0.3f));
        var screen = panel.AddComponent<AgeGateScreen>();
        Label(panel.Transform, "AgeGateTitle", tr.GetString(StringNames.DateOfBirth), new Vector2(0f, 1.5f), 0.32f);
        Label(panel.Transform, "AgeGateText", tr.GetString(StringNames.DateOfBirthEnter), new Vector2(0f, 1.0f), 0.2f, 5f);

        var month = Field(panel.Transform, MonthFieldName, tr.GetString(StringNames.Month), new Vector2(-1.7f, 0f), DateType.MONTHS, out var monthMenu, out var monthSetter);
        var day = Field(panel.Transform, DayFieldName, tr.GetString(StringNames.Day), new Vector2(0f, 0f), DateType.DAYS, out var dayMenu, out var daySetter);
        var year = Field(panel.Transform, YearFieldName, tr.GetString(StringNames.Year), new Vector2(1.7f, 0f), DateType.YEARS, out var yearMenu, out var yearSetter);
        // The month and year setters both get the day setter, because the number of days depends
        // on both: February has 29 in a leap year and 28 otherwise. This has to wait until all
        // three fields exist.
        monthSetter.DayNumberSetter = daySetter;
        yearSetter.DayNumberSetter = daySetter;
        screen.MonthText = monthMenu.Text;
        screen.DayText = dayMenu.Text;
        screen.YearText = yearMenu.Text;

        var confirm = Button(panel.Transform, AgeGateConfirmName, tr.GetString(StringNames.Submit), new Vector2(0f, -1.1f), screen.Close);
        screen.DefaultSelection = month;
        // Submit doubles as the back button, so going back runs the same Close as submitting.
        screen.BackButton = confirm;
        screen.SelectableObjects.AddRange([month, day, year, confirm]);
        panel.SetActive(false);
        return screen;
    }

    private static PassiveButton Field(Transform parent, string name, string caption, Vector2 local, DateType type, out NumberMenu menu, out NumberSetter setter)
    {
        Label(parent, name + "Caption", caption, local + new Vector2(0f, 0.55f), 0.2f);
        var size = new Vector2(1.5f, 0.5f);
        // The menu component lives on the button's own object, so the button is made first with an
        // empty click, and Open replaces that click once the list is wired.
        var field = Button(parent, name, "", local, static () => { }, size);
        menu = field.GameObject.AddComponent<NumberMenu>();
        menu.Text = field.GetComponentInChildren<TextRenderer>();
        setter = BuildList(parent, name + "List", new Vector2(local.X, -0.3f), type, menu);
        menu.NumberSetter = setter;
        var opened = menu;
        field.OnClick.Clear();
        field.OnClick.Add(opened.Open);
        return field;
    }

    /// <summary>A hidden scrolling list of one date part's values, in front of the screen.</summary>
    private static NumberSetter BuildList(Transform parent, string name, Vector2 local, DateType type, NumberMenu menu)
    {
        var list = Child(parent, name, new Vector3(local, -1f));
        list.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, ListWindow, Color.FromBytes(0x0C, 0x14, 0x30)));
        var area = list.AddComponent<PointerArea>();
        area.Size = ListWindow;
        var scroller = list.AddComponent<Scroller>();
        scroller.ClickMask = area;
        scroller.Colliders.Add(area);
        scroller.AllowY = true;
        // Only what hangs under the mask is clipped to the window. The back button is a child of
        // the list itself, because at x 1.1 it lies outside the window's right edge at 0.8 and
        // would be cut away.
        var mask = Child(list.Transform, "Mask", new Vector3(0f, 0f, -0.1f));
        mask.AddComponent<MaskRenderer>().Area = Rect.FromCenter(Vector2.Zero, ListWindow);
        // The content starts at y 0.5, which is 0.8 below the window's top edge at 1.3.
        var inner = Child(mask.Transform, "Inner", new Vector3(0f, (ListWindow.Y / 2f) - 0.8f, 0f));
        scroller.Inner = inner.Transform;
        list.AddComponent<ScrollToSelection>();
        list.AddComponent<ManualScrollHelper>();

        var setter = list.AddComponent<NumberSetter>();
        setter.DateType = type;
        setter.Parent = menu;
        setter.ButtonParent = scroller;
        setter.ButtonBlueprint = () => NumberButtonBlueprint(name);
        var back = Button(list.Transform, name + "Back", "X", new Vector2((ListWindow.X / 2f) + 0.3f, (ListWindow.Y / 2f) - 0.3f), menu.Close, new Vector2(0.45f, 0.45f));
        setter.BackButton = back;
        list.SetActive(false);
        return setter;
    }

    private static NumberButton NumberButtonBlueprint(string listName)
    {
        // With the window 1.6 wide a row is 1.4, leaving 0.1 free on each side.
        var size = new Vector2(ListWindow.X - 0.2f, 0.45f);
        // The list puts the button under its scrolling content.
        var button = MenuButton.Create(listName + "Value", "", Vector2.Zero, size);
        var number = button.GameObject.AddComponent<NumberButton>();
        number.Button = button;
        number.Text = button.GetComponentInChildren<TextRenderer>();
        number.Background = button.GetComponent<ShapeRenderer>();
        button.GetComponent<ButtonRolloverHandler>()!.OverColor = ListHoverFill;
        button.GameObject.AddComponent<UIScrollbarHelper>();
        return number;
    }
}
