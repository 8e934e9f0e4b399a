using System.Collections;
using System.Globalization;
using Quorvane.Core.Storage;
using Quorvane.Net.Discovery;
using Quorvane.Game.Records;

namespace Quorvane.Client;

public sealed partial class QuorvaneClient
{
    public const string AdvertFormat = "{0}~Open~{1}~";

    /// <summary>
    /// The local-network advert of a hosted local game: it changes only when the player count does, and stops
    /// within a frame of <see cref="DiscoverState"/> going Off.
    /// </summary>
    public IEnumerator CoBroadcastManager()
    {
        while (GameData.Instance == null)
        {
            yield return null;
        }

        var lastPlayerCount = 0;
        DiscoverState = DiscoveryState.Broadcast;
        while (true)
        {
            if (DiscoverState != DiscoveryState.Broadcast)
            {
                StopAdvertising();
                yield break;
            }

            var records = GameData.Instance;
            var discovery = Discovery;
            if (records != null && records.PlayerCount != lastPlayerCount)
            {
                lastPlayerCount = records.PlayerCount;
                if (discovery != null)
                {
                    discovery.Interval = 1;
                    discovery.StartAsServer(string.Format(CultureInfo.InvariantCulture, AdvertFormat, SaveManager.PlayerName, lastPlayerCount));
                }
            }

            yield return null;
        }
    }

    private void StopAdvertising() => Discovery?.StopServer();
}
