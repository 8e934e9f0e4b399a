using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Systems;

// The sabotage map and the door systems know this contract by this name, so it keeps it without the usual I.
#pragma warning disable IDE1006
/// <summary>A door system's wait before a room's doors may be closed again.</summary>
public interface RunTimer
#pragma warning restore IDE1006
{
    /// <summary>Seconds left before the doors of <paramref name="room"/> can be closed again; 0 when none.</summary>
    float GetTimer(SystemTypes room);
}
