using Engine.Core;

namespace Quorvane.Game.Ship.Objects.Doors;

/// <summary>Any door the ship's systems open and shut: the sabotage doors and the chambers' doors.</summary>
public abstract class SomeKindaDoor : Behaviour
{
    /// <summary>The rumble a door asks for when it moves.</summary>
    public const float VibrationIntensity = 2.5f;

    public abstract void SetDoorway(bool open);
}
