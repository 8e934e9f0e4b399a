using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Quorvane.Net.Game.Client;

/// <summary>The lobby's networked object; a new host takes it away when a ship already exists.</summary>
/// <remarks>Its one implementer registers itself as the world's service while enabled, so callers reach it through World.GetService and never search the scene.</remarks>
public interface ILobbyObject
{
    /// <summary>Where players appear in the lobby, one seat each.</summary>
    IReadOnlyList<Vector2> SpawnPositions { get; }

    /// <summary>Played when a player appears.</summary>
    AudioClip? SpawnSound { get; }

    /// <summary>The lobby's rooms.</summary>
    IReadOnlyList<GameObject> AllRooms { get; }

    /// <summary>Despawns the object on every client and destroys it.</summary>
    void Despawn();
}
