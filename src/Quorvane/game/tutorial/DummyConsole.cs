using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Ship.Objects.Consoles;

namespace Quorvane.Game.Tutorial;

/// <summary>
/// The glowing console of the how-to-play scenes: each physics step it tells every scripted figure whether it is in
/// reach, and outlines itself yellow when one comes near, brighter once one is in reach.
/// </summary>
public sealed class DummyConsole : Behaviour
{
    /// <summary>The outline's yellow.</summary>
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>How far below a figure's position the point measured from lies.</summary>
    public const float FootOffset = 0.3636f;

    /// <summary>Selects this console's bit (modulo 32) in the figures' masks.</summary>
    public int ConsoleId { get; set; }

    public List<IPracticeFigure> Players { get; } = [];

    public float UseDistance { get; set; } = 1f;

    public SpriteRenderer? Rend { get; set; }

    protected override void Awake()
    {
        base.Awake();
        Rend ??= GetComponent<SpriteRenderer>();
    }

    protected override void FixedUpdate()
    {
        Rend?.Properties.SetColor(ConsoleOutline.OutlineColorProperty, Yellow);
        var here = new Vector2(Transform.Position.X, Transform.Position.Y);
        var bit = 1u << (ConsoleId % 32);
        var nearest = float.MaxValue;
        foreach (var figure in Players)
        {
            var d = Vector2.Distance(here, figure.Position - new Vector2(0f, FootOffset));
            figure.NearbyConsoles = d < UseDistance ? figure.NearbyConsoles | bit : figure.NearbyConsoles & ~bit;
            nearest = MathF.Min(nearest, d);
        }

        if (Rend == null)
        {
            return;
        }

        var near = nearest < 2f * UseDistance;
        Rend.Properties.SetFloat(ConsoleOutline.OutlineProperty, near ? 1f : 0f);
        Rend.Properties.SetColor(ConsoleOutline.AddColorProperty, near && nearest < UseDistance ? Yellow : Color.Clear);
    }
}
