/*
 * Offers a minimal usable for player tests, where distance from the player alone decides whether
 * it can be used.
 */
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Localisation;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Records;

namespace Quorvane.Tests.Game.Players;

/// <summary>A usable that always offers itself and can be used within a unit, whatever the player's state.</summary>
internal sealed class TestUsable : Behaviour, IUsable
{
    public float UsableDistance => 1f;

    public float PercentCool => 0f;

    public ImageNames UseIcon => ImageNames.UseButton;

    public bool Outlined { get; private set; }

    public void SetOutline(bool on, bool mainTarget) => Outlined = on;

    public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse)
    {
        var position = Transform.Position;
        // Measured from the player's true position, with Z left out; the record must have a player
        // object.
        var distance = Vector2.Distance(pc.Object!.GetTruePosition(), new Vector2(position.X, position.Y));
        couldUse = true;
        // The limit is inclusive: at exactly 1 unit it can be used, at 1.1 it cannot, while
        // couldUse stays true.
        canUse = distance <= UsableDistance;
        return distance;
    }

    public void Use()
    {
    }
}
