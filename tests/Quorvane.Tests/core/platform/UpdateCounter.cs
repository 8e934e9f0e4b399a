using Engine.Core;

namespace Quorvane.Tests.Core.Platform;

/// <summary>Counts the frame calls its object receives, to tell a hidden object from one merely flagged.</summary>
internal sealed class UpdateCounter : Behaviour
{
    public int Updates { get; private set; }

    public int Enables { get; private set; }

    protected override void OnEnable() => Enables++;

    protected override void Update() => Updates++;
}
