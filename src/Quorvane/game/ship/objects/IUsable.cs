using Quorvane.Core.Localisation;
using Quorvane.Game.Records;

namespace Quorvane.Game.Ship.Objects;

/// <summary>
/// Something the local player can use from close by: the player's scan asks each one in reach whether it may be
/// used, outlines the candidates and hands the nearest usable one to the use button.
/// </summary>
public interface IUsable
{
    /// <summary>The greatest distance from the player's true position at which it can be used.</summary>
    float UsableDistance { get; }

    /// <summary>Share of its cooldown still to run, 0..1; 0 when it can be used.</summary>
    float PercentCool { get; }

    /// <summary>The use button's icon for this object.</summary>
    ImageNames UseIcon { get; }

    /// <summary>Draws or removes the outline; <paramref name="mainTarget"/> marks the one the use button will use.</summary>
    void SetOutline(bool on, bool mainTarget);

    /// <summary>
    /// The distance from the player's true position; <paramref name="couldUse"/>: it is offered (outlined),
    /// <paramref name="canUse"/>: it can be used now. Refused outright, both are false and the distance is
    /// <see cref="float.MaxValue"/>.
    /// </summary>
    float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse);

    /// <summary>The local player uses it.</summary>
    void Use();
}
