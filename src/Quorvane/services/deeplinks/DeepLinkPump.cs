using Engine.Core;

namespace Quorvane.Services.DeepLinks;

/// <summary>Delivers the command line's links after each frame's updates, so every listener has started first.</summary>
public sealed class DeepLinkPump : Behaviour
{
    protected override void LateUpdate()
    {
        base.LateUpdate();
        (World.GetService<IDeepLinkReceiver>() as CommandLineDeepLinkReceiver)?.DeliverPending();
    }
}
