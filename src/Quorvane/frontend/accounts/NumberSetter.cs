/*
 * Fills a scrolling list with the days, months or years of a birth date and writes the picked one
 * to SaveManager, which the three kinds of list share. Start builds the rows once; each later
 * enabling only reopens gamepad navigation over them. A click runs SetData, which updates the
 * parent field, recolours the rows and stores the value. Picking a month or year also calls
 * UpdateDays on the linked day list, because the number of valid days may have changed.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Services;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Accounts;

/// <summary>The scrolling list of one date part's values; picking one stores it and closes the list.</summary>
public sealed class NumberSetter : Behaviour
{
    /// <summary>The earliest birth year offered.</summary>
    public const int FirstYear = 1901;

    /// <summary>
    /// Marks the row of the stored value; SetData turns the other rows white.
    /// </summary>
    public static readonly Color StoredColor = Color.Green;

    /// <summary>
    /// True once Build has run, even if it made no rows, so OnEnable knows whether navigation can
    /// be opened or must wait for Start.
    /// </summary>
    private bool _built;

    /// <summary>Makes one value's button.</summary>
    public Func<NumberButton>? ButtonBlueprint { get; set; }

    public Scroller? ButtonParent { get; set; }

    /// <summary>
    /// Local height of the first row; later rows go down from it by ButtonHeight.
    /// </summary>
    public float ButtonStart { get; set; } = 0.5f;

    public float ButtonHeight { get; set; } = 0.5f;

    public NumberButton[] AllButtons { get; private set; } = [];

    public NumberMenu? Parent { get; set; }

    /// <summary>The day list, rebuilt when a month or year is picked.</summary>
    public NumberSetter? DayNumberSetter { get; set; }

    public DateType DateType { get; set; } = DateType.MONTHS;

    public List<UiElement> SelectableObjects { get; } = [];

    public UiElement? BackButton { get; set; }

    /// <summary>The days of the stored month in the stored year, leap years included.</summary>
    public static int DaysOfStoredMonth()
    {
        // DateTime.DaysInMonth throws outside years 1 to 9999 and months 1 to 12, so unset values
        // are clamped first: month 0 counts as January and gives 31, while February 2024 gives 29.
        var year = Math.Clamp(SaveManager.BirthDateYear, 1, 9999);
        var month = Math.Clamp(SaveManager.BirthDateMonth, 1, 12);
        return DateTime.DaysInMonth(year, month);
    }

    /// <summary>The values the list holds, in order.</summary>
    public IReadOnlyList<string> Values()
    {
        switch (DateType)
        {
            case DateType.DAYS:
                return [.. Enumerable.Range(1, DaysOfStoredMonth()).Select(d => d.ToString(CultureInfo.InvariantCulture))];
            case DateType.YEARS:
                var current = EOSManager.UtcNow.UtcDateTime.Year;
                // Newest year first, both ends included: with 2024 as the current year this gives
                // 124 entries, 2024 down to 1901. Build works out each row's year with the same
                // current year minus index, so the two must change together.
                return [.. Enumerable.Range(0, current - FirstYear + 1).Select(i => (current - i).ToString(CultureInfo.InvariantCulture))];
            default:
                var tr = TranslationController.Instance;
                return [.. Enumerable.Range(1, 12).Select(tr.GetMonthStringViaNumber)];
        }
    }

    public void SetData(NumberButton selected)
    {
        var text = selected.Text?.Text ?? string.Empty;
        // SetValue also closes the parent's list, but this method runs on and still stores the
        // value.
        Parent?.SetValue(text);
        foreach (var button in AllButtons)
        {
            if (button.Text != null)
            {
                button.Text.Color = Color.White;
            }
        }

        if (selected.Text != null)
        {
            selected.Text.Color = StoredColor;
        }

        switch (DateType)
        {
            case DateType.DAYS:
                // NumberStyles.None accepts plain digits only, so an empty or non-numeric text
                // leaves the stored day as it was.
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var day))
                {
                    SaveManager.BirthDateDay = day;
                }

                break;
            case DateType.YEARS:
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var year))
                {
                    SaveManager.BirthDateYear = year;
                }

                DayNumberSetter?.UpdateDays();
                break;
            default:
                // Month rows show a translated name that can't be parsed, so the number comes from
                // the MonthNum that Build put on the button.
                SaveManager.BirthDateMonth = selected.MonthNum;
                DayNumberSetter?.UpdateDays();
                break;
        }

        Parent?.Close();
    }

    /// <summary>Rebuilds the day list for the stored month and year and clamps the stored day into it.</summary>
    public void UpdateDays()
    {
        // A list that has no rows yet is not built here; Start builds it later from the month and
        // year stored by then.
        if (AllButtons.Length > 0)
        {
            foreach (var button in AllButtons)
            {
                Destroy(button.GameObject);
            }

            AllButtons = [];
            Build();
        }

        // With 31 stored, a change to April stores and shows 30; a stored 0 becomes 1. The field's
        // text is written even when the day did not change.
        var clamped = Math.Clamp(SaveManager.BirthDateDay, 1, DaysOfStoredMonth());
        if (clamped != SaveManager.BirthDateDay)
        {
            SaveManager.BirthDateDay = clamped;
        }

        if (Parent?.Text != null)
        {
            Parent.Text.Text = clamped.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (!_built)
        {
            Build();
            OpenNavigation();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Before the first build there are no rows to navigate, so Start opens the navigation that
        // time. Later openings refill it here, which also picks up day rows that UpdateDays
        // replaced.
        if (_built)
        {
            OpenNavigation();
        }
    }

    protected override void OnDisable()
    {
        // Uses the same Name that OpenNavigation opened the overlay under, so the object must not
        // be renamed while its list is open.
        ControllerManager.Instance.CloseOverlayMenu(Name);
        base.OnDisable();
    }

    private void Build()
    {
        // Set before the blueprint check, so without a blueprint the list stays empty and Start
        // does not build again.
        _built = true;
        if (ButtonBlueprint == null)
        {
            return;
        }

        var values = Values();
        var stored = DateType switch
        {
            DateType.DAYS => SaveManager.BirthDateDay,
            DateType.YEARS => SaveManager.BirthDateYear,
            _ => SaveManager.BirthDateMonth,
        };
        var content = ButtonParent?.Inner;
        var buttons = new NumberButton[values.Count];
        for (var i = 0; i < values.Count; i++)
        {
            var button = ButtonBlueprint();
            if (content != null)
            {
                button.Transform.SetParent(content, worldPositionStays: false);
            }

            // With the default sizes the rows sit at 0.5, 0, -0.5 and so on, relative to the
            // scroller's content.
            button.Transform.LocalPosition = new Vector3(0f, ButtonStart - (i * ButtonHeight), -0.5f);
            if (button.Text != null)
            {
                button.Text.Text = values[i];
            }

            // Index 0 is day 1 or January; for years the value is replaced below, since that list
            // counts down from the current year.
            var value = i + 1;
            if (DateType == DateType.MONTHS)
            {
                button.MonthNum = value;
            }
            else if (DateType == DateType.YEARS)
            {
                value = EOSManager.UtcNow.UtcDateTime.Year - i;
            }

            if (value == stored && button.Text != null)
            {
                button.Text.Color = StoredColor;
            }

            if (button.Button != null)
            {
                button.Button.ClickMask = ButtonParent?.Hitbox;
                var picked = button;
                button.Button.OnClick.Add(() => SetData(picked));
            }

            buttons[i] = button;
        }

        AllButtons = buttons;
        if (ButtonParent != null)
        {
            // Twelve rows at the default sizes give 6 - 1 - 0.1 = 4.9 units of scrolling. Two rows
            // would give -0.1, which the Max turns into 0 so the range never runs backwards.
            ButtonParent.YBounds = new Core.Util.FloatRange(0f, Math.Max(0f, (ButtonHeight * values.Count) - (2f * ButtonStart) - 0.1f));
        }
    }

    private void OpenNavigation()
    {
        SelectableObjects.Clear();
        // Rows without a PassiveButton are dropped, so the first entry, used as the default
        // selection, is a real button.
        SelectableObjects.AddRange(AllButtons.Select(b => (UiElement?)b.Button).OfType<UiElement>());
        if (IsActiveAndEnabled)
        {
            ControllerManager.Instance.OpenOverlayMenu(Name, BackButton, SelectableObjects.Count > 0 ? SelectableObjects[0] : null, SelectableObjects);
        }
    }
}
