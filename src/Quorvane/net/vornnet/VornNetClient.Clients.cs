using Engine.Core;
using Pellux;
using Quorvane.Core.Platform;
using Quorvane.Core.Util;

namespace VornNet;

public abstract partial class VornNetClient
{
    private readonly List<ClientData> _allClients = [];
    private readonly CircleBuffer<ClientData> _recentClients = new(MaxRecentClients);

    /// <summary>A snapshot of the participants, in order of creation.</summary>
    public IReadOnlyList<ClientData> AllClients
    {
        get
        {
            lock (_allClients)
            {
                return [.. _allClients];
            }
        }
    }

    /// <summary>The participant with that id, created when absent; from any thread.</summary>
    public ClientData GetOrCreateClient(int clientId)
    {
        ClientData? client;
        lock (_allClients)
        {
            client = _allClients.Find(c => c.Id == clientId);
            if (client == null)
            {
                client = new ClientData(clientId);
                if (clientId == ClientId)
                {
                    client.PlatformId = RuntimePlatformIds.Running;
                }

                _allClients.Add(client);
            }
        }

        lock (_recentClients)
        {
            if (!_recentClients.Any(c => c.Id == clientId))
            {
                _recentClients.Add(client);
            }
        }

        return client;
    }

    public ClientData? GetClient(int clientId)
    {
        lock (_allClients)
        {
            return _allClients.Find(c => c.Id == clientId);
        }
    }

    public ClientData? FindClientById(int id) => id < 0 ? null : GetClient(id);

    public ClientData? GetHost() => GetClient(HostId);

    /// <summary>The participant whose character is <paramref name="character"/>; null for an absent object.</summary>
    public ClientData? GetClientFromCharacter(VornNetObject? character)
    {
        if (!EngineObject.Exists(character))
        {
            return null;
        }

        lock (_allClients)
        {
            return _allClients.Find(c => ReferenceEquals(c.Character, character));
        }
    }

    /// <summary>The id of the participant whose character is <paramref name="character"/>, or -1.</summary>
    public int GetClientIdFromCharacter(VornNetObject? character) => GetClientFromCharacter(character)?.Id ?? NoClientId;

    public ClientData? GetRecentClient(int clientId)
    {
        lock (_recentClients)
        {
            return _recentClients.FirstOrDefault(c => c.Id == clientId);
        }
    }

    /// <summary>Empties <paramref name="buffer"/> and fills it with the recent participants, in storage order.</summary>
    public void GetRecentClients(List<ClientData> buffer)
    {
        lock (_recentClients)
        {
            buffer.Clear();
            buffer.AddRange(_recentClients);
        }
    }

    /// <summary>Removes a participant the server reported gone and queues <see cref="OnPlayerLeft"/>; from any thread.</summary>
    public void RemovePlayer(int playerIdThatLeft, DisconnectReasons reason)
    {
        ClientData? removed = null;
        lock (_allClients)
        {
            var index = _allClients.FindIndex(c => c.Id == playerIdThatLeft);
            if (index >= 0)
            {
                removed = _allClients[index];
                _allClients.RemoveAt(index);
            }
        }

        if (removed != null)
        {
            Enqueue(() => OnPlayerLeft(removed, reason));
        }
    }

    /// <summary>Reports the local client ready for the match start.</summary>
    public void SendClientReady()
    {
        if (!AmHost)
        {
            var writer = MessageWriter.Get(SendOption.Reliable);
            writer.StartMessage(Tags.GameData);
            writer.Write(GameId);
            writer.StartMessage(ReadyFlag);
            writer.WritePacked(ClientId);
            writer.EndMessage();
            writer.EndMessage();
            SendAndRecycle(writer);
            return;
        }

        var self = GetClient(ClientId);
        if (self == null)
        {
            HandleDisconnect(DisconnectReasons.Error, "Couldn't find self as host");
            return;
        }

        self.IsReady = true;
    }

    /// <summary>Hands the objects of owners that are gone to the local client and destroys them, which despawns them.</summary>
    public void RemoveUnownedObjects()
    {
        var owners = new HashSet<int> { HostInherit };
        lock (_allClients)
        {
            foreach (var client in _allClients)
            {
                if (client.Character != null)
                {
                    owners.Add(client.Id);
                }
            }
        }

        lock (_allObjects)
        {
            for (var i = _allObjects.Count - 1; i >= 0; i--)
            {
                var obj = _allObjects[i];
                if (obj == null)
                {
                    _allObjects.RemoveAt(i);
                }
                else if (!owners.Contains(obj.OwnerId))
                {
                    obj.OwnerId = ClientId;
                    EngineObject.Destroy(obj.GameObject);
                }
            }
        }
    }
}
