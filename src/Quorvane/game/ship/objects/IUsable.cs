using Quorvane.Core.Localisation;

namespace Quorvane.Game.Ship.Objects;

/// <summary>Something the local player can use from close by; the use button shows its icon and cooldown.</summary>
public interface IUsable
{
    /// <summary>The use button's icon for this object.</summary>
    ImageNames UseIcon { get; }

    /// <summary>Share of its cooldown still to run, 0..1; 0 when it can be used.</summary>
    float PercentCool { get; }

    void Use();
}
