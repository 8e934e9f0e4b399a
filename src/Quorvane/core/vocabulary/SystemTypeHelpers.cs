namespace Quorvane.Core.Vocabulary;

public static class SystemTypeHelpers
{
    /// <summary>Every value in ascending order: the order in which systems are stepped and serialised.</summary>
    public static readonly SystemTypes[] AllTypes = [.. Enum.GetValues<SystemTypes>().Order()];
}
