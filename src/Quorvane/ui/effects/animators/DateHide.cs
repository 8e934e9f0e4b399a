using Engine.Core;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>
/// Keeps its object only within a window of dates of the current UTC year, from the start day's first instant to
/// the end day's first instant. A window that crosses the new year never shows, and a date that cannot be formed
/// hides the object.
/// </summary>
public sealed class DateHide : Behaviour
{
    public int MonthStart { get; set; } = 1;

    public int DayStart { get; set; } = 1;

    public int MonthEnd { get; set; } = 12;

    public int DayEnd { get; set; } = 31;

    protected override void Awake()
    {
        base.Awake();
        if (!Shows(Constants.Calendar.Value.GetUtcNow().UtcDateTime))
        {
            GameObject.SetActive(false);
        }
    }

    private bool Shows(DateTime now)
    {
        try
        {
            var start = new DateTime(now.Year, MonthStart, DayStart, 0, 0, 0, DateTimeKind.Utc);
            var end = new DateTime(now.Year, MonthEnd, DayEnd, 0, 0, 0, DateTimeKind.Utc);
            return start <= now && now <= end;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }
}
