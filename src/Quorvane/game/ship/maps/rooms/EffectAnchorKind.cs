namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>The drawn effect a map anchors at a place of its own.</summary>
public enum EffectAnchorKind
{
    /// <summary>An engine with its electric shocks and steam bursts.</summary>
    Engine,

    Shields,

    Weapons,

    GarbageHatch,
}
