using System.Numerics;
using Engine.Core;
using Quorvane.Ui.Widgets;

namespace Quorvane.Game.Minigames.Keypads;

/// <summary>Lays out a keypad's keys in a grid of labelled buttons, each passing its label to one handler.</summary>
public static class Keypad
{
    public static List<PassiveButton> Grid(GameObject parent, Vector2 topLeft, Vector2 pitch, int columns, IReadOnlyList<string> labels, Action<string> onKey)
    {
        var keys = new List<PassiveButton>(labels.Count);
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            var at = topLeft + new Vector2(i % columns * pitch.X, -(i / columns) * pitch.Y);
            keys.Add(TaskScreenArt.Button(parent, "Key" + label, label, at, pitch * 0.88f, () => onKey(label)));
        }

        return keys;
    }
}
