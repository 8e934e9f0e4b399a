/*
 * Builds the lobby's text summary by walking GameOptionFields.Lobby and appending one line per
 * field to the shared _settings buffer. SummaryLine picks the wording by the field's editor and
 * leaves plain numbers to NumberText. Because each call clears that buffer first, calls on one
 * record must not overlap.
 */
using System.Globalization;
using Engine.Diagnostics;
using Quorvane.Core.Localisation;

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
            foreach (var field in GameOptionFields.Lobby)
            {
                SummaryLine(tc, field, numPlayers);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The lines finished before the failure are still returned, so one bad field shortens
            // the summary instead of breaking the caller.
            Log.Error("GameOptionsData: summary stopped early: " + ex.Message);
        }

        return _settings.ToString();
    }

    // Received options are not range-checked, so the map and the choices are clamped for display.
    private void SummaryLine(TranslationController tc, GameOptionField field, int numPlayers)
    {
        if (ReferenceEquals(field, GameOptionFields.IsDefaults))
        {
            _settings.Append(tc.GetString(IsDefaults ? StringNames.GameRecommendedSettings : StringNames.GameCustomSettings)).Append('\n');
            return;
        }

        // Every field listed in Lobby needs a TextId; one without it would throw here and end the
        // summary at that point.
        var label = tc.GetString(field.TextId!.Value);
        var value = field.Editor switch
        {
            OptionEditor.Map => ShownMapName(MapId),
            OptionEditor.Toggle => tc.GetString(field.Get(this) != 0 ? StringNames.SettingsOn : StringNames.SettingsOff),
            OptionEditor.Choice => tc.GetString(field.ChoiceName((int)field.Get(this))),
            _ => NumberText(tc, field),
        };
        // Label and value are both worked out before anything is appended, so a failed lookup
        // leaves no half-written line.
        _settings.Append(label).Append(": ").Append(value);
        if (ReferenceEquals(field, GameOptionFields.NumImpostors))
        {
            // The table is indexed by player count, and clamping lets a count of -1 use entry 0
            // and one past the end use the last.
            var limit = MaxImpostors[Math.Clamp(numPlayers, 0, MaxImpostors.Length - 1)];
            if (NumImpostors > limit)
            {
                // Only a note: NumImpostors itself is not lowered. With 3 chosen and a limit of 2,
                // the line ends in the translated limit label and 2.
                _settings.AppendFormat(CultureInfo.InvariantCulture, " ({0}: {1})", tc.GetString(StringNames.Limit), limit);
            }
        }

        _settings.Append('\n');
    }

    private string NumberText(TranslationController tc, GameOptionField field)
    {
        // The unit is added to whichever text results: a speed of 1.25 gives "1.25x", and a voting
        // time of 0 puts "∞" into the translated seconds text.
        var number = field.ZeroIsInfinity && field.Get(this) < 1 ? "∞" : field.ToInvariantString(this);
        return field.Unit switch
        {
            NumberSuffixes.Multiplier => number + "x",
            NumberSuffixes.Seconds => tc.GetString(StringNames.GameSecondsAbbrev, number),
            _ => number,
        };
    }
}
