/*
 * Holds one int per hardware family; constructing it with 5 makes Select return 5.
 */
namespace Quorvane.Core.Platform;

public sealed class ConditionalInt : PEW.ConditionalValue<int>
{
    public ConditionalInt()
    {
    }

    public ConditionalInt(int value)
        : base(value)
    {
    }
}
