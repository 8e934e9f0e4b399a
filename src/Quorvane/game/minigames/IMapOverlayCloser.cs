namespace Quorvane.Game.Minigames;

/// <summary>Closes the map overlay when a screen opens; a world service, absent (nothing to close) until the map overlay exists.</summary>
/// <remarks>TODO: the map overlay issue closes its map directly and deletes this service.</remarks>
public interface IMapOverlayCloser
{
    void CloseMap();
}
