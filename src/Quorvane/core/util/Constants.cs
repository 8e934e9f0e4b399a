using System.Buffers.Binary;
using Engine.Core;
using Engine.Physics;
using Quorvane.Core.Platform;

namespace Quorvane.Core.Util;

public static class Constants
{
    public const int MinNumPlayers = 4;
    public const int MaxNumPlayers = 15;

    /// <summary>The network client's default server address and the local game server's address when it serves this device alone.</summary>
    public const string LocalNetAddress = "127.0.0.1";

    public const ushort GamePlayPort = 22023;
    public const ushort AnnouncementPort = 22024;

    public const string InfinitySymbol = "\u221E";

    public const int Year = 2021;
    public const int Month = 6;
    public const int Day = 30;
    public const int Revision = 0;
    public const int VisualRevision = 0;
    public const int PrivacyPolicyVersion = 2;

    /// <summary>Added to the shown version when not empty.</summary>
    public const string ExtraBuildVersionInfo = "";

    /// <summary>Written to the log at start-up.</summary>
    public const int PipelineBuildNumber = 967;

    /// <summary>The protocol versions the local game server accepts.</summary>
    public static readonly IReadOnlyList<int> CompatVersions = [GetVersion(Year, Month, Day, Revision)];

    public static readonly int ShipOnlyMask = Layers.GetMask("Ship");
    public static readonly int ShipAndObjectsMask = Layers.GetMask("Ship", "Objects");
    public static readonly int ShipAndAllObjectsMask = Layers.GetMask("Ship", "Objects", "ShortObjects");
    public static readonly int NotShipMask = ~Layers.GetMask("Ship");
    public static readonly int Usables = ~Layers.GetMask("Ship", "UI");
    public static readonly int PlayersOnlyMask = Layers.GetMask("Players", "Ghost");
    public static readonly int ShadowMask = Layers.GetMask("Shadow", "Objects", "IlluminatedBlocking");

    /// <summary>
    /// Set by the live game client for as long as it lives: answers whether its game is played on the local
    /// network. Absent when no game client exists.
    /// </summary>
    public static readonly WorldLocal<Func<bool>?> LocalGameQuery = new();

    /// <summary>The world's calendar clock, read for the mirrored-map day and the leave penalty; tests replace it to stand on a chosen date.</summary>
    public static readonly WorldLocal<TimeProvider> Calendar = new(() => TimeProvider.System);

    /// <summary>Packs a date and a revision so that later releases give larger numbers (for revisions 0 to 49).</summary>
    public static int GetVersion(int year, int month, int day, int rev) => (year * 25000) + (month * 1800) + (day * 50) + rev;

    /// <summary>The protocol version: first in the connection hello and carried by the join-token request.</summary>
    public static int GetBroadcastVersion() => GetVersion(Year, Month, Day, Revision);

    /// <summary>The protocol version as 4 bytes, least significant first.</summary>
    public static byte[] GetBroadcastVersionBytes()
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, GetBroadcastVersion());
        return bytes;
    }

    /// <summary>The servers know this client as the phone build, whose protocol it speaks.</summary>
    public static Platforms GetPlatformType() => Platforms.Android;

    /// <summary>
    /// Whether sound effects may play: always, unless a game client is playing a local-network game (players
    /// usually in one room); then only while a headset is connected.
    /// </summary>
    public static bool ShouldPlaySfx()
    {
        var isLocalGame = LocalGameQuery.Value;
        if (isLocalGame == null || !isLocalGame())
        {
            return true;
        }

        return World.Current.Platform.HeadsetConnected;
    }

    /// <summary>Whether today is the mirrored-map day: April 1, UTC, both ends of the day included.</summary>
    public static bool ShouldFlipRirad() => ShouldFlipRirad(Calendar.Value);

    internal static bool ShouldFlipRirad(TimeProvider clock)
    {
        try
        {
            var now = clock.GetUtcNow().UtcDateTime;
            var opening = new DateTime(now.Year, 4, 1, 0, 0, 0, DateTimeKind.Utc);
            var closing = opening.AddDays(1);
            return opening <= now && now <= closing;
        }
        catch (Exception)
        {
            // A clock value that cannot become a date means an ordinary day.
            return false;
        }
    }
}
