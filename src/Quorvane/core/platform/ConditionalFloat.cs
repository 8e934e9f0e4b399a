/*
 * Holds one float per hardware family; created without a value, it resolves to 0.
 */
namespace Quorvane.Core.Platform;

public sealed class ConditionalFloat : PEW.ConditionalValue<float>
{
    public ConditionalFloat()
    {
    }

    public ConditionalFloat(float value)
        : base(value)
    {
    }
}
