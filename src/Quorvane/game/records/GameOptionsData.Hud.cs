using System.Globalization;
using Engine.Diagnostics;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;

namespace Quorvane.Game.Records;

public sealed partial class GameOptionsData
{
    /// <summary>The lobby's summary of these options, one line per setting, for <paramref name="numPlayers"/> players.</summary>
    /// <remarks>Reuses one buffer, so the lobby may refresh it every frame.</remarks>
    public string ToHudString(int numPlayers)
    {
        _settings.Clear();
        try
        {
            var tc = TranslationController.Instance;
            Line(tc.GetString(IsDefaults ? StringNames.GameRecommendedSettings : StringNames.GameCustomSettings));

            // Received options are not range-checked, so indexes are clamped for display.
            var mapName = MapId == 0 && Constants.ShouldFlipRirad()
                ? "Rerud"
                : MapNames[Math.Min(MapId, MapNames.Length - 1)];
            Line(tc, StringNames.GameMapName, mapName);

            var limit = MaxImpostors[Math.Clamp(numPlayers, 0, MaxImpostors.Length - 1)];
            _settings.AppendFormat(CultureInfo.InvariantCulture, "{0}: {1}", tc.GetString(StringNames.GameNumImpostors), NumImpostors);
            if (NumImpostors > limit)
            {
                _settings.AppendFormat(CultureInfo.InvariantCulture, " ({0}: {1})", tc.GetString(StringNames.Limit), limit);
            }

            _settings.Append('\n');
            Line(tc, StringNames.GameConfirmImpostor, OnOff(tc, ConfirmImpostor));
            Line(tc, StringNames.GameNumMeetings, Number(NumEmergencyMeetings));
            Line(tc, StringNames.GameAnonymousVotes, OnOff(tc, AnonymousVotes));
            Line(tc, StringNames.GameEmergencyCooldown, Seconds(tc, Number(EmergencyCooldown)));
            Line(tc, StringNames.GameDiscussTime, Seconds(tc, Number(DiscussionTime)));
            Line(tc, StringNames.GameVotingTime, Seconds(tc, VotingTime < 1 ? "∞" : Number(VotingTime)));
            Line(tc, StringNames.GamePlayerSpeed, Number(PlayerSpeedMod) + "x");
            Line(tc, StringNames.GameCrewLight, Number(CrewLightMod) + "x");
            Line(tc, StringNames.GameImpostorLight, Number(ImpostorLightMod) + "x");
            Line(tc, StringNames.GameKillCooldown, Seconds(tc, Number(KillCooldown)));
            var distance = Math.Clamp(KillDistance, 0, 2) switch
            {
                0 => StringNames.SettingShort,
                1 => StringNames.SettingMedium,
                _ => StringNames.SettingLong,
            };
            Line(tc, StringNames.GameKillDistance, tc.GetString(distance));
            var taskBar = TaskBarMode switch
            {
                TaskBarMode.MeetingOnly => StringNames.SettingMeetingTaskMode,
                TaskBarMode.Invisible => StringNames.SettingInvisibleTaskMode,
                _ => StringNames.SettingNormalTaskMode,
            };
            Line(tc, StringNames.GameTaskBarMode, tc.GetString(taskBar));
            Line(tc, StringNames.GameVisualTasks, OnOff(tc, VisualTasks));
            Line(tc, StringNames.GameCommonTasks, Number(NumCommonTasks));
            Line(tc, StringNames.GameLongTasks, Number(NumLongTasks));
            Line(tc, StringNames.GameShortTasks, Number(NumShortTasks));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("GameOptionsData: summary stopped early: " + ex.Message);
        }

        return _settings.ToString();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string OnOff(TranslationController tc, bool value) =>
        tc.GetString(value ? StringNames.SettingsOn : StringNames.SettingsOff);

    private static string Seconds(TranslationController tc, string value) => tc.GetString(StringNames.GameSecondsAbbrev, value);

    private void Line(string text) => _settings.Append(text).Append('\n');

    private void Line(TranslationController tc, StringNames label, string value) =>
        _settings.Append(tc.GetString(label)).Append(": ").Append(value).Append('\n');
}
