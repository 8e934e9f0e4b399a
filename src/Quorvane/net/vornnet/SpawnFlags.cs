namespace VornNet;

/// <summary>Flags a networked object was spawned with; one byte on the wire.</summary>
[Flags]
public enum SpawnFlags : byte
{
    None = 0,

    /// <summary>The spawned object is its owner's character.</summary>
    IsClientCharacter = 1,
}
