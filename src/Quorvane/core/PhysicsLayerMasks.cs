namespace Quorvane.Core;

/// <summary>
/// The layer masks the physics queries of the game pass. They belong with the other tables of
/// <c>Constants</c> and move there once it exists; until then game code takes them from here.
/// </summary>
internal static class PhysicsLayerMasks
{
    public static readonly int ShipOnlyMask = Layers.GetMask("Ship");
    public static readonly int ShipAndObjectsMask = Layers.GetMask("Ship", "Objects");
    public static readonly int ShipAndAllObjectsMask = Layers.GetMask("Ship", "Objects", "ShortObjects");
    public static readonly int NotShipMask = ~Layers.GetMask("Ship");
    public static readonly int Usables = ~Layers.GetMask("Ship", "UI");
    public static readonly int PlayersOnlyMask = Layers.GetMask("Players", "Ghost");
    public static readonly int ShadowMask = Layers.GetMask("Shadow", "Objects", "IlluminatedBlocking");
}
