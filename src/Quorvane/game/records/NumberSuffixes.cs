namespace Quorvane.Game.Records;

/// <summary>The unit after a number option's value: "x" for a multiplier, the seconds pattern for a time.</summary>
public enum NumberSuffixes
{
    None = 0,
    Multiplier = 1,
    Seconds = 2,
}
