/*
 * Describes the game options as one table of static entries, so serialization, the lobby summary
 * and lookup by row title share the same definitions. Writing and reading both walk All, so its
 * order is the byte layout, while Lobby sets only the display order. Reading treats the entries
 * before the first one of version 2 or later as mandatory, so versions must not fall along All.
 * Static initialisers run from top to bottom: the entries must stand above the two arrays, and All
 * above the dictionary built from it.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;
using Quorvane.Core.Localisation;
using VornNet;

namespace Quorvane.Game.Records;

/// <summary>
/// Every field of the options record, each named once here: the record's defaults and recommendations, its bytes,
/// the lobby's rows and summary and the game-setup choices all read this table.
/// </summary>
public static class GameOptionFields
{
    /// <summary>The range is the player counts a game may be made for; the recommendations are for these too.</summary>
    public static readonly GameOptionField MaxPlayers = new("MaxPlayers", OptionWireKind.Byte, o => o.MaxPlayers, (o, v) => o.MaxPlayers = (int)v)
    {
        Default = 15, Recommendation = GameOptionField.Kept, Min = 4, Max = 15,
    };

    /// <summary>
    /// Passing through uint keeps the top flag bit positive, so bit 31 travels as 2147483648. With
    /// no TextId, the field gets no entry in the title lookup.
    /// </summary>
    public static readonly GameOptionField Keywords = new("Keywords", OptionWireKind.UInt32, o => (uint)o.Keywords, (o, v) => o.Keywords = (GameKeywords)(uint)v)
    {
        Recommendation = GameOptionField.Kept,
    };

    /// <summary>
    /// The setter keeps the low 8 bits, so 257 is stored as 1. No check against the known maps
    /// happens here; the summary deals with unknown ids when it shows the name.
    /// </summary>
    public static readonly GameOptionField MapId = new("MapId", OptionWireKind.Byte, o => o.MapId, (o, v) => o.MapId = unchecked((byte)(int)v))
    {
        TextId = StringNames.GameMapName, Editor = OptionEditor.Map, Default = 0, Recommendation = GameOptionField.Kept,
    };

    /// <summary>
    /// Single has already set the number editor and the float accessors, and the with expression
    /// copies them, private ones included. Building this entry with new instead would lose the
    /// float path on the wire. Format serves the lobby row, where 1.25 needs two decimals; the
    /// summary formats the value itself.
    /// </summary>
    public static readonly GameOptionField PlayerSpeedMod = GameOptionField.Single("PlayerSpeedMod", o => o.PlayerSpeedMod, (o, v) => o.PlayerSpeedMod = v) with
    {
        TextId = StringNames.GamePlayerSpeed, Default = 1, Min = 0.5f, Max = 3, Step = 0.25f, Format = "0.##", Unit = NumberSuffixes.Multiplier,
    };

    /// <summary>
    /// A step of 0.25 is exact in binary, so repeated stepping from 0.25 lands on 5 without
    /// rounding drift.
    /// </summary>
    public static readonly GameOptionField CrewLightMod = GameOptionField.Single("CrewLightMod", o => o.CrewLightMod, (o, v) => o.CrewLightMod = v) with
    {
        TextId = StringNames.GameCrewLight, Default = 1, Min = 0.25f, Max = 5, Step = 0.25f, Format = "0.##", Unit = NumberSuffixes.Multiplier,
    };

    /// <summary>
    /// With no Recommendation of its own, the default also serves as the recommended value, so
    /// taking the recommendations gives 1.5 here against 1 for the crew.
    /// </summary>
    public static readonly GameOptionField ImpostorLightMod = GameOptionField.Single("ImpostorLightMod", o => o.ImpostorLightMod, (o, v) => o.ImpostorLightMod = v) with
    {
        TextId = StringNames.GameImpostorLight, Default = 1.5, Min = 0.25f, Max = 5, Step = 0.25f, Format = "0.##", Unit = NumberSuffixes.Multiplier,
    };

    /// <summary>
    /// The recommendation indexes its table directly by player count, so the table needs an entry
    /// at every index from 4 to 15. The lookup runs when the recommendation is asked for, not while
    /// this class initialises. The default of 15 lies on the step grid: 10, 12.5, 15.
    /// </summary>
    public static readonly GameOptionField KillCooldown = GameOptionField.Single("KillCooldown", o => o.KillCooldown, (o, v) => o.KillCooldown = v) with
    {
        TextId = StringNames.GameKillCooldown, Default = 15, Recommendation = static (players, _, _) => GameOptionsData.RecommendedKillCooldown[players],
        Min = 10, Max = 60, Step = 2.5f, Format = "0.#", Unit = NumberSuffixes.Seconds,
    };

    /// <summary>
    /// Min and Max limit what an editor offers, not what is read: a received byte of 200 is stored
    /// as 200. The record holds an int but one byte is written, so 256 would be sent as 0.
    /// </summary>
    public static readonly GameOptionField NumCommonTasks = new("NumCommonTasks", OptionWireKind.Byte, o => o.NumCommonTasks, (o, v) => o.NumCommonTasks = (int)v)
    {
        TextId = StringNames.GameCommonTasks, Editor = OptionEditor.Number, Default = 1, Min = 0, Max = 2, Step = 1,
    };

    public static readonly GameOptionField NumLongTasks = new("NumLongTasks", OptionWireKind.Byte, o => o.NumLongTasks, (o, v) => o.NumLongTasks = (int)v)
    {
        TextId = StringNames.GameLongTasks, Editor = OptionEditor.Number, Default = 1, Min = 0, Max = 3, Step = 1,
    };

    public static readonly GameOptionField NumShortTasks = new("NumShortTasks", OptionWireKind.Byte, o => o.NumShortTasks, (o, v) => o.NumShortTasks = (int)v)
    {
        TextId = StringNames.GameShortTasks, Editor = OptionEditor.Number, Default = 2, Min = 0, Max = 5, Step = 1,
    };

    /// <summary>
    /// Takes four bytes, unlike the task counts before it. Changing the wire kind would shift every
    /// later field and break the 41-byte first form.
    /// </summary>
    public static readonly GameOptionField NumEmergencyMeetings = new("NumEmergencyMeetings", OptionWireKind.Int32, o => o.NumEmergencyMeetings, (o, v) => o.NumEmergencyMeetings = (int)v)
    {
        TextId = StringNames.GameNumMeetings, Editor = OptionEditor.Number, Default = 1, Min = 0, Max = 9, Step = 1,
    };

    /// <summary>Online the host's chosen count stays: it was picked when the game was made.</summary>
    public static readonly GameOptionField NumImpostors = new("NumImpostors", OptionWireKind.Byte, o => o.NumImpostors, (o, v) => o.NumImpostors = (int)v)
    {
        TextId = StringNames.GameNumImpostors, Editor = OptionEditor.Number, Default = 1,
        Recommendation = static (players, mode, _) => mode == GameModes.OnlineGame ? null : GameOptionsData.RecommendedImpostors[players],
        Min = 1, Max = 3, Step = 1,
    };

    /// <summary>
    /// The value is an index into Choices, so reordering the names would change what existing
    /// records mean. The default 1 is medium, and a received 7 is clamped to 2 and shown as long.
    /// </summary>
    public static readonly GameOptionField KillDistance = new("KillDistance", OptionWireKind.Byte, o => o.KillDistance, (o, v) => o.KillDistance = (int)v)
    {
        TextId = StringNames.GameKillDistance, Editor = OptionEditor.Choice, Default = 1,
        Choices = [StringNames.SettingShort, StringNames.SettingMedium, StringNames.SettingLong],
    };

    /// <summary>
    /// Zero is shown as a plain 0 with its unit, because ZeroIsInfinity is not set here as it is
    /// for the voting time.
    /// </summary>
    public static readonly GameOptionField DiscussionTime = new("DiscussionTime", OptionWireKind.Int32, o => o.DiscussionTime, (o, v) => o.DiscussionTime = (int)v)
    {
        TextId = StringNames.GameDiscussTime, Editor = OptionEditor.Number, Default = 15, Min = 0, Max = 120, Step = 15, Unit = NumberSuffixes.Seconds,
    };

    /// <summary>
    /// ZeroIsInfinity changes only the text: the record still holds 0, and code that uses the time
    /// must treat that as no limit. A negative value received also shows as "∞".
    /// </summary>
    public static readonly GameOptionField VotingTime = new("VotingTime", OptionWireKind.Int32, o => o.VotingTime, (o, v) => o.VotingTime = (int)v)
    {
        TextId = StringNames.GameVotingTime, Editor = OptionEditor.Number, Default = 120, Min = 0, Max = 300, Step = 15, Unit = NumberSuffixes.Seconds,
        ZeroIsInfinity = true,
    };

    /// <summary>The lobby's "recommended" box; the summary shows it as its heading.</summary>
    public static readonly GameOptionField IsDefaults = new("IsDefaults", OptionWireKind.Boolean, o => o.IsDefaults ? 1 : 0, (o, v) => o.IsDefaults = v != 0)
    {
        TextId = StringNames.GameRecommendedSettings, Editor = OptionEditor.Toggle, Default = 1,
    };

    /// <summary>Local games and free play recommend none.</summary>
    public static readonly GameOptionField EmergencyCooldown = new("EmergencyCooldown", OptionWireKind.Byte, o => o.EmergencyCooldown, (o, v) => o.EmergencyCooldown = (int)v)
    {
        Version = 2, TextId = StringNames.GameEmergencyCooldown, Editor = OptionEditor.Number, Default = 15,
        Recommendation = static (_, mode, defaultValue) => mode == GameModes.OnlineGame ? defaultValue : 0,
        Min = 0, Max = 60, Step = 5, Unit = NumberSuffixes.Seconds,
    };

    /// <summary>
    /// Absent from records of version 2 and below, which therefore read as on, the default.
    /// Together with VisualTasks it takes the record from 42 to 44 bytes.
    /// </summary>
    public static readonly GameOptionField ConfirmImpostor = new("ConfirmImpostor", OptionWireKind.Boolean, o => o.ConfirmImpostor ? 1 : 0, (o, v) => o.ConfirmImpostor = v != 0)
    {
        Version = 3, TextId = StringNames.GameConfirmImpostor, Editor = OptionEditor.Toggle, Default = 1,
    };

    /// <summary>
    /// Follows ConfirmImpostor in All, so a version 3 record cut after 43 bytes still yields that
    /// field while this one stays on.
    /// </summary>
    public static readonly GameOptionField VisualTasks = new("VisualTasks", OptionWireKind.Boolean, o => o.VisualTasks ? 1 : 0, (o, v) => o.VisualTasks = v != 0)
    {
        Version = 3, TextId = StringNames.GameVisualTasks, Editor = OptionEditor.Toggle, Default = 1,
    };

    /// <summary>
    /// Kept makes the recommendations leave this switch alone, unlike the two version 3 switches,
    /// which they turn on.
    /// </summary>
    public static readonly GameOptionField AnonymousVotes = new("AnonymousVotes", OptionWireKind.Boolean, o => o.AnonymousVotes ? 1 : 0, (o, v) => o.AnonymousVotes = v != 0)
    {
        Version = 4, TextId = StringNames.GameAnonymousVotes, Editor = OptionEditor.Toggle, Default = 0, Recommendation = GameOptionField.Kept,
    };

    /// <summary>
    /// The enum is written as Records.TaskBarMode because inside this class the plain name means
    /// this field. The setter stores any byte unchecked, so a received 9 stays 9 in the record and
    /// only its displayed name falls back to the first choice. The order of Choices must match the
    /// enum's numeric values.
    /// </summary>
    public static readonly GameOptionField TaskBarMode = new("TaskBarMode", OptionWireKind.Byte, o => (int)o.TaskBarMode, (o, v) => o.TaskBarMode = (Records.TaskBarMode)(int)v)
    {
        Version = 4, TextId = StringNames.GameTaskBarMode, Editor = OptionEditor.Choice, Default = (int)Records.TaskBarMode.Normal,
        Recommendation = GameOptionField.Kept,
        Choices = [StringNames.SettingNormalTaskMode, StringNames.SettingMeetingTaskMode, StringNames.SettingInvisibleTaskMode],
        UnknownChoiceIsFirst = true,
    };

    /// <summary>Every field in the order of its bytes.</summary>
    public static readonly ImmutableArray<GameOptionField> All =
    [
        MaxPlayers, Keywords, MapId, PlayerSpeedMod, CrewLightMod, ImpostorLightMod, KillCooldown, NumCommonTasks,
        NumLongTasks, NumShortTasks, NumEmergencyMeetings, NumImpostors, KillDistance, DiscussionTime, VotingTime,
        IsDefaults, EmergencyCooldown, ConfirmImpostor, VisualTasks, AnonymousVotes, TaskBarMode,
    ];

    /// <summary>The fields the lobby shows, in the order of its settings rows and of its summary's lines.</summary>
    public static readonly ImmutableArray<GameOptionField> Lobby =
    [
        IsDefaults, MapId, NumImpostors, ConfirmImpostor, NumEmergencyMeetings, AnonymousVotes, EmergencyCooldown,
        DiscussionTime, VotingTime, PlayerSpeedMod, CrewLightMod, ImpostorLightMod, KillCooldown, KillDistance,
        TaskBarMode, VisualTasks, NumCommonTasks, NumLongTasks, NumShortTasks,
    ];

    /// <summary>
    /// Leaves out MaxPlayers and Keywords, which have no TextId, so no title finds them. Text ids
    /// must stay unique across All, since a title can lead to only one field.
    /// </summary>
    private static readonly FrozenDictionary<StringNames, GameOptionField> ByTextId =
        All.Where(f => f.TextId is not null).ToFrozenDictionary(f => f.TextId!.Value);

    /// <summary>The field the lobby row titled <paramref name="title"/> edits, or null.</summary>
    public static GameOptionField? ForTitle(StringNames title) => ByTextId.GetValueOrDefault(title);
}
