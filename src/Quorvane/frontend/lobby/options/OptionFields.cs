using Engine.Diagnostics;
using Quorvane.Core.Localisation;
using Quorvane.Game.Records;

namespace Quorvane.Frontend.Lobby.Options;

/// <summary>The rows' way into the option table: which field of the options record each row title edits.</summary>
public static class OptionFields
{
    public const string UnrecognisedLine = "Ono, unrecognized setting: ";

    public static void LogUnrecognised(StringNames title) => Log.Error(UnrecognisedLine + title);

    /// <summary>
    /// The value of the field <paramref name="title"/> names, when a row of kind <paramref name="editor"/> edits it;
    /// false (and a log line) for a title without one.
    /// </summary>
    public static bool TryRead(GameOptionsData o, StringNames title, OptionEditor editor, out double value)
    {
        if (GameOptionFields.ForTitle(title) is { } field && field.Editor == editor)
        {
            value = field.Get(o);
            return true;
        }

        LogUnrecognised(title);
        value = 0;
        return false;
    }

    /// <summary>Writes the row's value into the field of its title; false (and a log line) for a title without one.</summary>
    public static bool TryWrite(GameOptionsData o, OptionBehaviour row)
    {
        var field = GameOptionFields.ForTitle(row.Title);
        switch (field?.Editor)
        {
            case OptionEditor.Number when field.Wire == OptionWireKind.Single: field.Set(o, row.GetFloat()); break;
            case OptionEditor.Number or OptionEditor.Choice or OptionEditor.Map: field!.Set(o, row.GetInt()); break;
            case OptionEditor.Toggle: field!.Set(o, row.GetBool() ? 1 : 0); break;
            default:
                LogUnrecognised(row.Title);
                return false;
        }

        return true;
    }
}
