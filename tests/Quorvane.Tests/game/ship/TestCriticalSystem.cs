/*
 * Gives tests a critical sabotage whose Countdown alone decides whether it is active, while
 * stepping, repairs, updates and state transfer do nothing to it.
 */
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;

namespace Quorvane.Tests.Game.Ship;

/// <summary>A critical sabotage whose countdown the test sets; it counts its clears.</summary>
internal sealed class TestCriticalSystem : ISystemType, ICriticalSabotage
{
    public bool IsDirty => false;

    /// <summary>
    /// 10000 means idle: 9999 is active, 10000 is not.
    /// </summary>
    public bool IsActive => Countdown < 10000f;

    public float Countdown { get; set; } = 10000f;

    public int UserCount => 0;

    public int Clears { get; private set; }

    public void ClearSabotage()
    {
        // Counts even when the sabotage was already idle.
        Clears++;
        Countdown = 10000f;
    }

    public void Detoriorate(float deltaTime)
    {
    }

    public void RepairDamage(PlayerControl? player, byte amount)
    {
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
    }

    public void Deserialize(MessageReader reader, bool initialState)
    {
    }
}
