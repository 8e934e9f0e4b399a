using System.Collections.Immutable;
using System.Text;
using Engine.Core;
using VornNet;

namespace Quorvane.Game.Records;

/// <summary>
/// The settings of one game. The lobby's copy is sent to every client; the host's saved copy and the game-list
/// search filter are kept as files.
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
        Keywords = KeywordsFor(World.Current.Platform.SystemLanguage);
    }

    public int MaxPlayers { get; set; } = 15;

    public GameKeywords Keywords { get; set; }

    /// <summary>In game options the map id; in the search filter a set of map bits (1 shifted left by the map id).</summary>
    public byte MapId { get; set; }

    public float PlayerSpeedMod { get; set; } = 1f;

    public float CrewLightMod { get; set; } = 1f;

    public float ImpostorLightMod { get; set; } = 1.5f;

    public float KillCooldown { get; set; } = 15f;

    public int NumCommonTasks { get; set; } = 1;

    public int NumLongTasks { get; set; } = 1;

    public int NumShortTasks { get; set; } = 2;

    public int NumEmergencyMeetings { get; set; } = 1;

    public int EmergencyCooldown { get; set; } = 15;

    /// <summary>The wanted count; limited by the player count where used (<see cref="GetAdjustedNumImpostors"/>).</summary>
    public int NumImpostors { get; set; } = 1;

    /// <summary>Not part of the byte format; always true.</summary>
    public bool GhostsDoTasks { get; set; } = true;

    /// <summary>0 short, 1 medium, 2 long; not range-checked when read, so clamp before indexing.</summary>
    public int KillDistance { get; set; } = 1;

    public int DiscussionTime { get; set; } = 15;

    /// <summary>Seconds; 0 or less means no limit.</summary>
    public int VotingTime { get; set; } = 120;

    public bool ConfirmImpostor { get; set; } = true;

    public bool VisualTasks { get; set; } = true;

    public bool AnonymousVotes { get; set; }

    public TaskBarMode TaskBarMode { get; set; } = TaskBarMode.Normal;

    /// <summary>The options are the recommended ones for the player count.</summary>
    public bool IsDefaults { get; set; } = true;

    public void SetRecommendations(int numPlayers, GameModes mode)
    {
        numPlayers = Math.Clamp(numPlayers, 4, 15);
        PlayerSpeedMod = 1f;
        CrewLightMod = 1f;
        ImpostorLightMod = 1.5f;
        KillCooldown = RecommendedKillCooldown[numPlayers];
        NumCommonTasks = 1;
        NumLongTasks = 1;
        NumShortTasks = 2;
        NumEmergencyMeetings = 1;

        // Online the host's chosen impostor count stays.
        if (mode != GameModes.OnlineGame)
        {
            NumImpostors = RecommendedImpostors[numPlayers];
        }

        KillDistance = 1;
        DiscussionTime = 15;
        VotingTime = 120;
        IsDefaults = true;
        ConfirmImpostor = true;
        VisualTasks = true;
        EmergencyCooldown = mode == GameModes.OnlineGame ? 15 : 0;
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
