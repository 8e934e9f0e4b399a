using System.Collections.Frozen;
using System.Collections.Immutable;
using Quorvane.Core.Localisation;
using VornNet;

namespace Quorvane.Game.Records;

/// <summary>
/// Every field of the options record, in the order of its bytes. The serializer and the lobby's editors read
/// this table, so a field is named once here.
/// </summary>
public static class GameOptionFields
{
    public static readonly ImmutableArray<GameOptionField> All =
    [
        new("MaxPlayers", OptionWireKind.Byte, 0, null, OptionEditor.None, o => o.MaxPlayers, (o, v) => o.MaxPlayers = (int)v),
        new("Keywords", OptionWireKind.UInt32, 0, null, OptionEditor.None, o => (uint)o.Keywords, (o, v) => o.Keywords = (GameKeywords)(uint)v),
        new("MapId", OptionWireKind.Byte, 0, StringNames.GameMapName, OptionEditor.Choice, o => o.MapId, (o, v) => o.MapId = unchecked((byte)(int)v)),
        GameOptionField.Single("PlayerSpeedMod", StringNames.GamePlayerSpeed, o => o.PlayerSpeedMod, (o, v) => o.PlayerSpeedMod = v),
        GameOptionField.Single("CrewLightMod", StringNames.GameCrewLight, o => o.CrewLightMod, (o, v) => o.CrewLightMod = v),
        GameOptionField.Single("ImpostorLightMod", StringNames.GameImpostorLight, o => o.ImpostorLightMod, (o, v) => o.ImpostorLightMod = v),
        GameOptionField.Single("KillCooldown", StringNames.GameKillCooldown, o => o.KillCooldown, (o, v) => o.KillCooldown = v),
        new("NumCommonTasks", OptionWireKind.Byte, 0, StringNames.GameCommonTasks, OptionEditor.Number, o => o.NumCommonTasks, (o, v) => o.NumCommonTasks = (int)v),
        new("NumLongTasks", OptionWireKind.Byte, 0, StringNames.GameLongTasks, OptionEditor.Number, o => o.NumLongTasks, (o, v) => o.NumLongTasks = (int)v),
        new("NumShortTasks", OptionWireKind.Byte, 0, StringNames.GameShortTasks, OptionEditor.Number, o => o.NumShortTasks, (o, v) => o.NumShortTasks = (int)v),
        new("NumEmergencyMeetings", OptionWireKind.Int32, 0, StringNames.GameNumMeetings, OptionEditor.Number, o => o.NumEmergencyMeetings, (o, v) => o.NumEmergencyMeetings = (int)v),
        new("NumImpostors", OptionWireKind.Byte, 0, StringNames.GameNumImpostors, OptionEditor.Number, o => o.NumImpostors, (o, v) => o.NumImpostors = (int)v),
        new("KillDistance", OptionWireKind.Byte, 0, StringNames.GameKillDistance, OptionEditor.Choice, o => o.KillDistance, (o, v) => o.KillDistance = (int)v),
        new("DiscussionTime", OptionWireKind.Int32, 0, StringNames.GameDiscussTime, OptionEditor.Number, o => o.DiscussionTime, (o, v) => o.DiscussionTime = (int)v),
        new("VotingTime", OptionWireKind.Int32, 0, StringNames.GameVotingTime, OptionEditor.Number, o => o.VotingTime, (o, v) => o.VotingTime = (int)v),
        new("IsDefaults", OptionWireKind.Boolean, 0, null, OptionEditor.None, o => o.IsDefaults ? 1 : 0, (o, v) => o.IsDefaults = v != 0),
        new("EmergencyCooldown", OptionWireKind.Byte, 2, StringNames.GameEmergencyCooldown, OptionEditor.Number, o => o.EmergencyCooldown, (o, v) => o.EmergencyCooldown = (int)v),
        new("ConfirmImpostor", OptionWireKind.Boolean, 3, StringNames.GameConfirmImpostor, OptionEditor.Toggle, o => o.ConfirmImpostor ? 1 : 0, (o, v) => o.ConfirmImpostor = v != 0),
        new("VisualTasks", OptionWireKind.Boolean, 3, StringNames.GameVisualTasks, OptionEditor.Toggle, o => o.VisualTasks ? 1 : 0, (o, v) => o.VisualTasks = v != 0),
        new("AnonymousVotes", OptionWireKind.Boolean, 4, StringNames.GameAnonymousVotes, OptionEditor.Toggle, o => o.AnonymousVotes ? 1 : 0, (o, v) => o.AnonymousVotes = v != 0),
        new("TaskBarMode", OptionWireKind.Byte, 4, StringNames.GameTaskBarMode, OptionEditor.Choice, o => (int)o.TaskBarMode, (o, v) => o.TaskBarMode = (TaskBarMode)(int)v),
    ];

    private static readonly FrozenDictionary<StringNames, GameOptionField> ByTextId =
        All.Where(f => f.TextId is not null).ToFrozenDictionary(f => f.TextId!.Value);

    /// <summary>The field the lobby row titled <paramref name="title"/> edits, or null.</summary>
    public static GameOptionField? ForTitle(StringNames title) => ByTextId.GetValueOrDefault(title);
}
