namespace Quorvane.Core.Platform;

/// <summary>Groups the hardware facts and the per-hardware-family values.</summary>
public static partial class PEW
{
}
