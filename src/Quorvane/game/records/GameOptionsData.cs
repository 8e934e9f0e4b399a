using System.Collections.Immutable;
using System.Text;
using Engine.Core;
using Quorvane.Core.Util;
using VornNet;

namespace Quorvane.Game.Records;

/// <summary>
/// The settings of one game. The lobby's copy is sent to every client; the host's saved copy and the game-list
/// search filter are kept as files. Each field's default, recommendation and range is in <see cref="GameOptionFields"/>.
/// </summary>
public sealed partial class GameOptionsData
{
    public const byte RiradBit = 1;
    public const byte VizoBit = 2;
    public const byte VazizBit = 4;
    public const byte DuzezizBit = 16;

    /// <summary>The four maps a filter may hold; bit 3, the mirrored first map, is never part of a filter.</summary>
    public const byte MapMask = 23;

    /// <summary>The format the matchmaking server reads.</summary>
    public const byte ServerVersion = 2;

    /// <summary>The format clients exchange and save.</summary>
    public const byte NewestVersion = 4;

    /// <summary>Shown for the first map on the days it is mirrored.</summary>
    public const string FlippedFirstMapName = "Rerud";

    public static readonly ImmutableArray<string> MapNames = ["Zor Adaru", "ZIDE RU", "Vaziz", "reruD voZ", "Vezived"];

    /// <summary>Kill reach in world units, by <see cref="KillDistance"/>.</summary>
    public static readonly ImmutableArray<float> KillDistances = [1.0f, 1.8f, 2.5f];

    public static readonly ImmutableArray<int> RecommendedKillCooldown = [0, 0, 0, 0, 45, 30, 15, 35, 30, 25, 20, 20, 20, 20, 20, 20];
    public static readonly ImmutableArray<int> RecommendedImpostors = [0, 0, 0, 0, 1, 1, 1, 2, 2, 2, 2, 2, 3, 3, 3, 3];
    public static readonly ImmutableArray<int> MaxImpostors = [0, 0, 0, 0, 1, 1, 1, 2, 2, 3, 3, 3, 3, 3, 3, 3];

    /// <summary>The fewest players a game may be created for, by impostor count.</summary>
    public static readonly ImmutableArray<int> MinPlayers = [4, 4, 7, 9];

    private readonly StringBuilder _settings = new(2048);

    public GameOptionsData()
    {
        foreach (var field in GameOptionFields.All)
        {
            if (field.Default is { } value)
            {
                field.Set(this, value);
            }
        }

        Keywords = KeywordsFor(World.Current.Platform.SystemLanguage);
    }

    public int MaxPlayers { get; set; }

    public GameKeywords Keywords { get; set; }

    /// <summary>In game options the map id; in the search filter a set of map bits (1 shifted left by the map id).</summary>
    public byte MapId { get; set; }

    public float PlayerSpeedMod { get; set; }

    public float CrewLightMod { get; set; }

    public float ImpostorLightMod { get; set; }

    public float KillCooldown { get; set; }

    public int NumCommonTasks { get; set; }

    public int NumLongTasks { get; set; }

    public int NumShortTasks { get; set; }

    public int NumEmergencyMeetings { get; set; }

    public int EmergencyCooldown { get; set; }

    /// <summary>The wanted count; limited by the player count where used (<see cref="GetAdjustedNumImpostors"/>).</summary>
    public int NumImpostors { get; set; }

    /// <summary>Not part of the byte format; always true.</summary>
    public bool GhostsDoTasks { get; set; } = true;

    /// <summary>0 short, 1 medium, 2 long; not range-checked when read, so clamp before indexing.</summary>
    public int KillDistance { get; set; }

    public int DiscussionTime { get; set; }

    /// <summary>Seconds; 0 or less means no limit.</summary>
    public int VotingTime { get; set; }

    public bool ConfirmImpostor { get; set; }

    public bool VisualTasks { get; set; }

    public bool AnonymousVotes { get; set; }

    public TaskBarMode TaskBarMode { get; set; }

    /// <summary>The options are the recommended ones for the player count.</summary>
    public bool IsDefaults { get; set; }

    /// <summary>Puts the recommended value for <paramref name="numPlayers"/> (taken as 4 to 15) in every field that has one.</summary>
    public void SetRecommendations(int numPlayers, GameModes mode)
    {
        numPlayers = Math.Clamp(numPlayers, (int)GameOptionFields.MaxPlayers.Min, (int)GameOptionFields.MaxPlayers.Max);
        foreach (var field in GameOptionFields.All)
        {
            var value = field.Recommendation is { } recommend ? recommend(numPlayers, mode, field.Default) : field.Default;
            if (value is { } v)
            {
                field.Set(this, v);
            }
        }
    }

    /// <summary>The impostor count for <paramref name="playerCount"/> players: at least 1 asked, at most the table allows.</summary>
    public int GetAdjustedNumImpostors(int playerCount)
    {
        var max = playerCount < MaxImpostors.Length ? MaxImpostors[Math.Max(playerCount, 0)] : 3;
        return NumImpostors < 1 ? 1 : Math.Min(NumImpostors, max);
    }

    /// <summary>Flips one map in the search filter, refusing to leave the filter empty.</summary>
    public void ToggleMapFilter(byte mapId)
    {
        var toggled = (MapId ^ (1 << mapId)) & MapMask;
        if (toggled != 0)
        {
            MapId = (byte)toggled;
        }
    }

    /// <summary>The name shown for map <paramref name="mapId"/> in the lobby: ids past the list show the last map.</summary>
    public static string ShownMapName(int mapId) => mapId == 0 && Constants.ShouldFlipRirad()
        ? FlippedFirstMapName
        : MapNames[Math.Clamp(mapId, 0, MapNames.Length - 1)];

    /// <summary>The label of map <paramref name="mapId"/> on a choice button: its name, or "Map" and its number past the list.</summary>
    public static string MapLabel(int mapId) =>
        mapId >= 0 && mapId < MapNames.Length ? MapNames[mapId] : "Map " + mapId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool FilterContainsMap(byte mapId) => mapId < 8 && (MapId & (1 << mapId)) != 0;

    public override string ToString() => ToHudString(15);

    private static GameKeywords KeywordsFor(string? systemLanguage) => systemLanguage switch
    {
        "Arabic" => GameKeywords.Arabic,
        "Dutch" => GameKeywords.Dutch,
        "French" => GameKeywords.French,
        "German" => GameKeywords.German,
        "Italian" => GameKeywords.Italian,
        "Japanese" => GameKeywords.Japanese,
        "Korean" => GameKeywords.Korean,
        "Polish" => GameKeywords.Polish,
        "Portuguese" => GameKeywords.Portuguese,
        "Russian" => GameKeywords.Russian,
        "Spanish" => GameKeywords.SpanishLA,
        _ => GameKeywords.Other,
    };
}
