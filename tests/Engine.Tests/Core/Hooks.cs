using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Runs test code from inside a chosen frame phase.</summary>
public sealed class Hooks : Behaviour
{
    public Action? OnFixed { get; set; }

    public Action? OnUpdate { get; set; }

    public Action? OnLate { get; set; }

    protected override void FixedUpdate() => OnFixed?.Invoke();

    protected override void Update() => OnUpdate?.Invoke();

    protected override void LateUpdate() => OnLate?.Invoke();
}
