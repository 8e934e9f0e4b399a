/*
 * Checks the maze screen of the weather task: that its generated mazes can be solved, where the
 * head of the line may move, and how pointer and keys drive it. Maze generation is judged by
 * Reachable, a search of its own that reads the tiles and not the screen's stored solution. The
 * movement tests use OpenEmpty to remove the random barriers, then call TryMoveHead or send input
 * from the start cell (-9, 3), so their expected cells hold for any maze.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Weather;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Weather;

public sealed class Weather1GameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void OverManySeedsTheSearchFindsItsPathAndEveryMazeIsSolvable()
    {
        var screen = Open();
        for (var seed = 1; seed <= 60; seed++)
        {
            _harness.In(() =>
            {
                // Fixed seeds make a failure repeatable, and the message below names the seed to
                // try.
                UniformRandom.Seed(seed);
                screen.BuildMaze();
            });

            Assert.Equal(Weather1Game.StartCell, screen.Solution[0]);
            Assert.Equal(Weather1Game.GoalCell, screen.Solution[^1]);
            // The list includes the start cell, so a path of MaxSolution moves has one more entry
            // than that.
            Assert.True(screen.Solution.Count <= Weather1Game.MaxSolution + 1);
            Assert.True(Reachable(screen), $"seed {seed}: the goal cannot be reached");
        }
    }

    [Fact]
    public void AStraightMoveAlongAFreeColumnJumpsSeveralCellsAndCornersOrOffLineCellsDoNothing()
    {
        var screen = OpenEmpty();

        // (-7, 2) differs from the head's (-9, 3) in both row and column, so it is no straight
        // move. (-8, 3) lies in the same row and is refused all the same.
        Assert.False(_harness.In(() => screen.TryMoveHead((-7, 2))));
        Assert.False(_harness.In(() => screen.TryMoveHead((-8, 3))));
        Assert.True(_harness.In(() => screen.TryMoveHead((-9, -2))));

        Assert.Equal((-9, -2), screen.ControlTilePos);
        // The jump went from y = 3 to y = -2, so the cells at 3, 2, 1, 0 and -1 must be filled,
        // the start included, while the head's own cell holds the control tile.
        for (var y = 3; y > -2; y--)
        {
            Assert.Equal(MazeTile.Fill, screen.BarrierMap.GetTile(-9, y));
        }

        Assert.Equal(MazeTile.Control, screen.BarrierMap.GetTile(-9, -2));
    }

    [Fact]
    public void TheLineCannotCrossABarrierASolidCellOrItself()
    {
        var screen = OpenEmpty();
        _harness.In(() => screen.BarrierMap.SetTile(-9, 1, MazeTile.Barrier));

        // The target itself is free, but the barrier at (-9, 1) lies on the way; stopping short of
        // it at (-9, 2) is allowed.
        Assert.False(_harness.In(() => screen.TryMoveHead((-9, 0))));
        Assert.True(_harness.In(() => screen.TryMoveHead((-9, 2))));
        Assert.True(_harness.In(() => screen.TryMoveHead((-7, 2))));
        // The way from (-7, 2) runs over (-9, 2), which the line already fills.
        Assert.False(_harness.In(() => screen.TryMoveHead((-10, 2)))); // back across its own line
        Assert.True(_harness.In(() => screen.TryMoveHead((-7, 1))));
        Assert.False(_harness.In(() => screen.TryMoveHead((-5, 1)))); // through the solid cell (-6, 1)
        Assert.False(_harness.In(() => screen.TryMoveHead((-6, 1)))); // onto it
        // These two cells share neither row nor column; the barrier at (-9, 1) lies within the
        // rectangle they span.
        Assert.True(_harness.In(() => screen.AnythingBetween((-10, 0), (-6, 2))));
        Assert.Equal((-7, 1), screen.ControlTilePos);
    }

    [Fact]
    public void LettingGoOfThePointerSendsTheLineBackToTheStart()
    {
        var screen = OpenEmpty();
        var start = CentreOf(screen, Weather1Game.StartCell);
        var below = CentreOf(screen, (-9, 0));

        _harness.Host.Input.MoveTo(_harness.PixelAt(start));
        _harness.Host.Input.HoldMouse();
        // The press needs a frame of its own on the start cell, so that the head is picked up
        // before the pointer moves on.
        _harness.Step();
        _harness.Host.Input.MoveTo(_harness.PixelAt(below));
        _harness.Step(2);
        Assert.Equal((-9, 0), screen.ControlTilePos);

        _harness.Host.Input.ReleaseMouse();
        _harness.Step(2);

        Assert.Equal(Weather1Game.StartCell, screen.ControlTilePos);
        // The drag down to (-9, 0) passed this cell, so an empty tile shows that the trail was
        // wiped and not just the head moved.
        Assert.Equal(MazeTile.None, screen.BarrierMap.GetTile(-9, 1));
        Assert.Equal(MazeTile.Control, screen.BarrierMap.GetTile(-9, 3));
    }

    [Fact]
    public void TheGamepadHeadMovesOneCellPerCooldownAndReachingTheGoalCompletes()
    {
        var screen = OpenEmpty();
        _harness.Host.Input.Hold(Key.Space);
        _harness.Host.Input.Hold(Key.S);

        _harness.Step(15);
        // Fifteen frames give three cells, from y = 3 to 0. A head moving on each frame would have
        // run far past that.
        Assert.Equal((-9, 0), screen.ControlTilePos);

        _harness.In(() =>
        {
            // Jumps the rest of the way: down the column, along row -2, then into the goal at (7,
            // -3). The results aren't checked here, since one refused move would leave the step
            // count below at 0.
            screen.TryMoveHead((-9, -2));
            screen.TryMoveHead((7, -2));
            screen.TryMoveHead((7, -3));
        });
        _harness.Step();
        Assert.Equal(1, _harness.Task!.NextStepCalls);
        _harness.Host.Input.Release(Key.Space);
        _harness.Host.Input.Release(Key.S);
        _harness.RunFor(1.2);
        Assert.Null(_harness.Screen);
    }

    /// <summary>
    /// Breadth-first search from the start cell over neighbouring cells without a barrier. It
    /// returns true on taking the goal from the queue and false once the queue runs dry.
    /// </summary>
    private static bool Reachable(Weather1Game screen)
    {
        var seen = new HashSet<(int X, int Y)> { Weather1Game.StartCell };
        var queue = new Queue<(int X, int Y)>(seen);
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            if (cell == Weather1Game.GoalCell)
            {
                return true;
            }

            foreach (var (dx, dy) in Weather1Game.Directions)
            {
                var next = (cell.X + dx, cell.Y + dy);
                // The order of the tests matters: the map is read only for valid cells, and Add
                // comes last so that only open cells are marked. Add returns false for a cell seen
                // before, which keeps the search from circling forever.
                if (Weather1Game.PointIsValid(next) && screen.BarrierMap.GetTile(next.Item1, next.Item2) != MazeTile.Barrier && seen.Add(next))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return false;
    }

    private Vector2 CentreOf(Weather1Game screen, (int X, int Y) cell) => _harness.In(() => screen.BarrierMap.CellCentre(cell.X, cell.Y));

    private Weather1Game Open()
    {
        var screen = (Weather1Game)_harness.OpenTask(nameof(Weather1Game), TaskTypes.ActivateWeatherNodes)!;
        _harness.RunFor(0.4);
        return screen;
    }

    private Weather1Game OpenEmpty()
    {
        var screen = Open();
        _harness.In(() =>
        {
            // Clears first and resets the line second, so that the head's tile stands on the
            // emptied map.
            screen.BarrierMap.ClearAll();
            screen.ResetLine();
        });
        return screen;
    }
}
