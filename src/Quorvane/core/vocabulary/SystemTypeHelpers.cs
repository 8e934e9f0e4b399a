using System.Collections.Immutable;

namespace Quorvane.Core.Vocabulary;

public static class SystemTypeHelpers
{
    /// <summary>Every value in ascending order: the order in which systems are stepped and serialised.</summary>
    public static readonly ImmutableArray<SystemTypes> AllTypes = [.. Enum.GetValues<SystemTypes>().Order()];
}
