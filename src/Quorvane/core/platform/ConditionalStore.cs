using Engine.Core;

namespace Quorvane.Core.Platform;

/// <summary>Marks an object that differs between the console stores; the phone build leaves it as it is.</summary>
public sealed class ConditionalStore : Behaviour
{
}
