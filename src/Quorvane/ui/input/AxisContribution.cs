namespace Quorvane.Ui.Input;

/// <summary>How a bound element feeds its action: as itself, or as the positive or negative half of an axis.</summary>
public enum AxisContribution
{
    Full = 0,
    Positive = 1,
    Negative = 2,
}
