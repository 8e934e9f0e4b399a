using Engine.Core;
using Quorvane.Game.Seams;

namespace Quorvane.Tests.Game.Players;

/// <summary>Marks the world as running free play while it lives, as the free-play scene does.</summary>
internal sealed class FreePlayMarker : Behaviour, ITutorialScene
{
    protected override void Awake()
    {
        base.Awake();
        World.SetService<ITutorialScene>(this);
    }

    protected override void OnDestroy()
    {
        World.RemoveService<ITutorialScene>();
        base.OnDestroy();
    }
}
