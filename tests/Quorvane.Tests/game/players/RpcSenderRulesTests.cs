/*
 * Checks that the sender rules cover the whole RpcCalls enum and that the in-app server hands out
 * those very rule objects.
 */
using Quorvane.Client;
using Quorvane.Game.Players;

namespace Quorvane.Tests.Game.Players;

public sealed class RpcSenderRulesTests
{
    [Fact]
    public void EveryCallHasARowOfItsOwn()
    {
        // Whatever enum values remain after removing the rule table's calls lack a row, and the
        // failure message lists them by name.
        var missing = Enum.GetValues<RpcCalls>().Except(RpcSenderRules.Calls).ToList();

        Assert.True(missing.Count == 0, "Calls without a sender rule: " + string.Join(", ", missing));
    }

    [Fact]
    public void TheLocalServerIsHandedTheGamesRules()
    {
        using var host = new Engine.Hosting.HeadlessHost("server");
        using (host.Enter())
        {
            var server = InAppServer.Create(host.World);

            Assert.Same(RpcSenderRules.For((byte)RpcCalls.SetTasks), server.RpcSenderRules((byte)RpcCalls.SetTasks));
            Assert.Same(RpcSenderRules.For((byte)RpcCalls.AddVote), server.RpcSenderRules((byte)RpcCalls.AddVote));
        }
    }
}
