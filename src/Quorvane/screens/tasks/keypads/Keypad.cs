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
