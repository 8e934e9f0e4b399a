using System.Numerics;
using Engine.Core;

namespace Quorvane.Ui.Widgets;

/// <summary>Lays the active children of an object out in an even row about its centre.</summary>
public sealed class DotAligner : Behaviour
{
    public float Width { get; set; } = 2f;

    /// <summary>Set: dots <see cref="Width"/> apart; unset: the row spans <see cref="Width"/> whatever the count.</summary>
    public bool Even { get; set; }

    public static void Align(Transform target, float width, bool even)
    {
        var count = 0;
        foreach (var child in target.Children)
        {
            if (child.GameObject.ActiveSelf)
            {
                count++;
            }
        }

        float start;
        float step;
        if (even)
        {
            start = -(count - 1) * width / 2f;
            step = width;
        }
        else if (count > 1)
        {
            start = -width / 2f;
            step = width / (count - 1);
        }
        else
        {
            start = 0f;
            step = 0f;
        }

        var index = 0;
        foreach (var child in target.Children)
        {
            if (!child.GameObject.ActiveSelf)
            {
                continue;
            }

            child.LocalPosition = new Vector3(start + (index * step), 0f, 0f);
            index++;
        }
    }

    protected override void Start()
    {
        base.Start();
        Align(Transform, Width, Even);
    }
}
