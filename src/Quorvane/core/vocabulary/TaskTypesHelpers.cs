namespace Quorvane.Core.Vocabulary;

public static class TaskTypesHelpers
{
    /// <summary>Every value in ascending order.</summary>
    public static readonly TaskTypes[] AllTypes = [.. Enum.GetValues<TaskTypes>().Order()];
}
