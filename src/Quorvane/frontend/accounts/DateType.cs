namespace Quorvane.Frontend.Accounts;

/// <summary>Which date part a <see cref="NumberSetter"/> lists.</summary>
public enum DateType
{
    DAYS = 0,
    YEARS = 1,
    MONTHS = 2,
}
