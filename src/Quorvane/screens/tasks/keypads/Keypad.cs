using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Keypads;

/// <summary>
/// Lays out a keypad's keys in a grid of labelled buttons, each passing its label to one handler, and flashes the
/// answers on its display.
/// </summary>
public static class Keypad
{
    public const string ClearKey = "C";
    public const string AcceptKey = "OK";

    /// <summary>How many digits a code keypad's display holds.</summary>
    public const int CodeDigits = 5;

    /// <summary>The twelve keys of a code keypad, in rows of three: the digits, clear and accept.</summary>
    public static readonly string[] CodeLabels = ["1", "2", "3", "4", "5", "6", "7", "8", "9", ClearKey, "0", AcceptKey];

    public static List<PassiveButton> Grid(GameObject parent, Vector2 topLeft, Vector2 pitch, int columns, IReadOnlyList<string> labels, Action<string> onKey)
    {
        var keys = new List<PassiveButton>(labels.Count);
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            var at = topLeft + new Vector2(i % columns * pitch.X, -(i / columns) * pitch.Y);
            keys.Add(ScreenKit.Button(parent, "Key" + label, label, at, pitch * 0.88f, () => onKey(label)));
        }

        return keys;
    }

    /// <summary>
    /// Lays out a code screen's display (a dark panel with the digits in green at <paramref name="numberAt"/>) and its
    /// twelve <see cref="CodeLabels"/> keys in three columns from <paramref name="keysTopLeft"/>.
    /// </summary>
    public static (TextRenderer Number, List<PassiveButton> Keys) CodePad(GameObject root, Vector3 displayAt, Vector2 displaySize,
        Vector3 numberAt, float numberSize, Vector2 keysTopLeft, Action<string> onKey)
    {
        ScreenKit.Shapes(root, "Display", displayAt, Shape.Rectangle(Vector2.Zero, displaySize, new Color(0.08f, 0.16f, 0.1f)));
        var number = ScreenKit.Text(root, "Number", numberAt, "", numberSize);
        number.Color = new Color(0.4f, 1f, 0.5f);
        return (number, Grid(root, keysTopLeft, new Vector2(1f, 0.8f), 3, CodeLabels, onKey));
    }

    /// <summary>Hands a pressed key's label to the clear or the accept handler, and any other label to the entry handler.</summary>
    public static void Press(string label, Action clear, Action accept, Action<string> enter)
    {
        switch (label)
        {
            case ClearKey:
                clear();
                break;
            case AcceptKey:
                accept();
                break;
            default:
                enter(label);
                break;
        }
    }

    /// <summary>
    /// Flashes <paramref name="message"/> on the display: on, off and on, a tenth of a second each. The steps are
    /// yielded one by one from the screen's own routine (not nested as a routine of their own, which would start a
    /// frame late), so the timing is as if written there.
    /// </summary>
    public static IEnumerable<object?> Flash(TextRenderer display, string message)
    {
        display.Text = message;
        yield return Effects.Wait(0.1f);
        display.Text = "";
        yield return Effects.Wait(0.1f);
        display.Text = message;
        yield return Effects.Wait(0.1f);
    }
}
