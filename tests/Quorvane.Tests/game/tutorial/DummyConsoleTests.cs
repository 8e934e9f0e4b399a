/*
 * Steps one DummyConsole beside two stub figures and checks what it writes: a bit in each figure's
 * NearbyConsoles, and outline values on its sprite. Figure holds plain settable state, so the
 * results come from the console alone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Tutorial;
using Quorvane.Testing;

namespace Quorvane.Tests.Game.Tutorial;

public sealed class DummyConsoleTests
{
    /// <summary>
    /// UseDistance is 1, so 0.5 is in reach and lit. At 1.5 the figure is out of reach but the
    /// outline still shows, and at 2.5 that is gone too.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 1f, true)]
    [InlineData(1.5f, false, 1f, false)]
    [InlineData(2.5f, false, 0f, false)]
    public void FiguresInReachGetTheConsolesBitAndTheOutlineFollowsTheNearest(float distance, bool inReach, float outline, bool lit)
    {
        using var world = new SeededWorld(1);
        var holder = new GameObject("Console");
        var rend = holder.AddComponent<SpriteRenderer>();
        var console = holder.AddComponent<DummyConsole>();
        // Id 33 is past the mask's 32 bits. A C# uint shift takes its count modulo 32, so 1u << 33
        // is 2u, the bit expected below.
        console.ConsoleId = 33;
        console.UseDistance = 1f;

        // The figure is measured from a point 0.3636 below its position.
        var figure = new Figure { Position = new Vector2(distance, DummyConsole.FootOffset), NearbyConsoles = 1u << 5 };
        var far = new Figure { Position = new Vector2(40f, 0f), NearbyConsoles = 2u };
        console.Players.AddRange([figure, far]);
        world.World.Step(1.0 / 30.0);
        world.World.Step(1.0 / 30.0);

        // Bit 5 stands for another console and must survive in both outcomes, while the far figure
        // must lose the 2u it began with.
        Assert.Equal(inReach ? (1u << 5) | 2u : 1u << 5, figure.NearbyConsoles);
        Assert.Equal(0u, far.NearbyConsoles);
        Assert.Equal(outline, rend.Properties.GetFloat(ConsoleOutline.OutlineProperty));
        Assert.Equal(lit ? DummyConsole.Yellow : Color.Clear, rend.Properties.GetColor(ConsoleOutline.AddColorProperty));
        Assert.Equal(DummyConsole.Yellow, rend.Properties.GetColor(ConsoleOutline.OutlineColorProperty));
    }

    private sealed class Figure : IPracticeFigure
    {
        public Vector2 Position { get; set; }

        public uint NearbyConsoles { get; set; }
    }
}
