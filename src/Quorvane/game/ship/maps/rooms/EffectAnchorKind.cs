namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>The drawn effect a map anchors at a place of its own.</summary>
public enum EffectAnchorKind
{
    /// <summary>An engine with its electric shocks and steam bursts.</summary>
    Engine,

    Shields,

    Weapons,

    GarbageHatch,

    /// <summary>The airship's shower head, whose spray runs while the wash screen is open.</summary>
    Shower,
}
