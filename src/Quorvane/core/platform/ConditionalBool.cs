/*
 * Holds one bool per hardware family; entries left unset read as false.
 */
namespace Quorvane.Core.Platform;

public sealed class ConditionalBool : PEW.ConditionalValue<bool>
{
    public ConditionalBool()
    {
    }

    public ConditionalBool(bool value)
        : base(value)
    {
    }
}
