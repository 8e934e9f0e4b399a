using Engine.Audio;
using Engine.Core;

namespace Quorvane.Game.Ship.Objects;

/// <summary>One end of a ladder: the climb walks to it, then to the other end.</summary>
/// <remarks>TODO: using it from the HUD, its cool-down and the airship's list of ladders come with the ladders work.</remarks>
public sealed class Ladder : Behaviour
{
    /// <summary>Unique on the map; it travels as one byte.</summary>
    public byte Id { get; set; }

    /// <summary>The upper end: a climb from here goes down, at twice the speed.</summary>
    public bool IsTop { get; set; }

    /// <summary>The other end of the same ladder.</summary>
    public Ladder? Destination { get; set; }

    /// <summary>Loops under the local climber's steps.</summary>
    public AudioClip? UseSound { get; set; }
}
