using Engine.Diagnostics;
using Quorvane.Core.Localisation;
using Quorvane.Game.Records;

namespace Quorvane.Frontend.Lobby.Options;

/// <summary>The option table: which field of the options record each row title edits.</summary>
public static class OptionFields
{
    public const string UnrecognisedLine = "Ono, unrecognized setting: ";

    public static void LogUnrecognised(StringNames title) => Log.Error(UnrecognisedLine + title);

    /// <summary>The number field of <paramref name="title"/> as a float; false (and a log line) for a title without one.</summary>
    public static bool TryReadNumber(GameOptionsData o, StringNames title, out float value)
    {
        switch (title)
        {
            case StringNames.GameNumImpostors: value = o.NumImpostors; return true;
            case StringNames.GameNumMeetings: value = o.NumEmergencyMeetings; return true;
            case StringNames.GameEmergencyCooldown: value = o.EmergencyCooldown; return true;
            case StringNames.GameDiscussTime: value = o.DiscussionTime; return true;
            case StringNames.GameVotingTime: value = o.VotingTime; return true;
            case StringNames.GamePlayerSpeed: value = o.PlayerSpeedMod; return true;
            case StringNames.GameCrewLight: value = o.CrewLightMod; return true;
            case StringNames.GameImpostorLight: value = o.ImpostorLightMod; return true;
            case StringNames.GameKillCooldown: value = o.KillCooldown; return true;
            case StringNames.GameCommonTasks: value = o.NumCommonTasks; return true;
            case StringNames.GameLongTasks: value = o.NumLongTasks; return true;
            case StringNames.GameShortTasks: value = o.NumShortTasks; return true;
            default:
                LogUnrecognised(title);
                value = 0f;
                return false;
        }
    }

    /// <summary>Writes the row's value into the field of its title; false (and a log line) for a title without one.</summary>
    public static bool TryWrite(GameOptionsData o, OptionBehaviour row)
    {
        switch (row.Title)
        {
            case StringNames.GameMapName: o.MapId = (byte)row.GetInt(); break;
            case StringNames.GameNumImpostors: o.NumImpostors = row.GetInt(); break;
            case StringNames.GameNumMeetings: o.NumEmergencyMeetings = row.GetInt(); break;
            case StringNames.GameEmergencyCooldown: o.EmergencyCooldown = row.GetInt(); break;
            case StringNames.GameDiscussTime: o.DiscussionTime = row.GetInt(); break;
            case StringNames.GameVotingTime: o.VotingTime = row.GetInt(); break;
            case StringNames.GamePlayerSpeed: o.PlayerSpeedMod = row.GetFloat(); break;
            case StringNames.GameCrewLight: o.CrewLightMod = row.GetFloat(); break;
            case StringNames.GameImpostorLight: o.ImpostorLightMod = row.GetFloat(); break;
            case StringNames.GameKillCooldown: o.KillCooldown = row.GetFloat(); break;
            case StringNames.GameKillDistance: o.KillDistance = row.GetInt(); break;
            case StringNames.GameCommonTasks: o.NumCommonTasks = row.GetInt(); break;
            case StringNames.GameLongTasks: o.NumLongTasks = row.GetInt(); break;
            case StringNames.GameShortTasks: o.NumShortTasks = row.GetInt(); break;
            case StringNames.GameConfirmImpostor: o.ConfirmImpostor = row.GetBool(); break;
            case StringNames.GameVisualTasks: o.VisualTasks = row.GetBool(); break;
            case StringNames.GameAnonymousVotes: o.AnonymousVotes = row.GetBool(); break;
            case StringNames.GameTaskBarMode: o.TaskBarMode = (TaskBarMode)row.GetInt(); break;
            default:
                LogUnrecognised(row.Title);
                return false;
        }

        return true;
    }
}
