/*
 * Builds the sorted task type list once, at type initialisation, as a shared immutable array.
 */
using System.Collections.Immutable;

namespace Quorvane.Core.Vocabulary;

public static class TaskTypesHelpers
{
    /// <summary>Every value in ascending order.</summary>
    public static readonly ImmutableArray<TaskTypes> AllTypes = [.. Enum.GetValues<TaskTypes>().Order()];
}
