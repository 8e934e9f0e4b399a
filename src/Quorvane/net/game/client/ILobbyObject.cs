namespace Quorvane.Net.Game.Client;

/// <summary>The lobby's networked object; a new host takes it away when a ship already exists.</summary>
public interface ILobbyObject
{
    /// <summary>Despawns the object on every client and destroys it.</summary>
    void Despawn();
}
