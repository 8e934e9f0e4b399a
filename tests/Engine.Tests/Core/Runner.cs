using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A behaviour that only owns routines.</summary>
public sealed class Runner : Behaviour
{
}
