using Engine.Core;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using VornNet;

namespace Quorvane.Tests.Client;

/// <summary>A disconnect handler that is a scene component, so its destruction drops it from the game client's list.</summary>
public sealed class LeaveComponent : Behaviour, IDisconnectHandler
{
    public int Told { get; private set; }

    public void HandleDisconnect(PlayerControl player, DisconnectReasons reason) => Told++;

    public void HandleDisconnect() => Told++;
}
