using Engine.Core;
using Quorvane.Game.Players;
using VornNet;

namespace Quorvane.Client;

public static class InAppServer
{
    /// <summary>Makes the in-app game server of local games and practice, with the game's rules of who may send each call.</summary>
    public static VornNetServer Create(World world)
    {
        var server = new GameObject(world, "LocalServer").AddComponent<VornNetServer>();
        server.RpcSenderRules = RpcSenderRules.For;
        return server;
    }
}
