using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Weather;

/// <summary>
/// The weather node's maze: random barriers on a 19 × 7 cell grid around a guaranteed path, and a line drawn
/// from the start cell to the goal cell without crossing barriers, solid cells or itself. Moves go straight
/// along a row or column (a free stretch in one move); letting go sends the line back to the start.
/// </summary>
public sealed class Weather1Game : Minigame
{
    public const int MinX = -10;
    public const int MaxX = 8;
    public const int MinY = -3;
    public const int MaxY = 3;
    public const int MaxSolution = 50;
    public const float MoveCooldownTime = 0.15f;

    public static readonly (int X, int Y) StartCell = (-9, 3);
    public static readonly (int X, int Y) GoalCell = (7, -3);
    public static readonly (int X, int Y)[] Directions = [(0, 1), (0, -1), (-1, 0), (1, 0)];

    private static readonly AudioClip NodeMove = SynthClips.Tone("WeatherNodeMove", 700f, 900f, 0.06f, 0.3f);

    private readonly Controller _control = new();
    private bool _inControl;
    private float _moveCooldown;
    private bool _started;

    public MazeTileMap BarrierMap { get; private set; } = null!;

    public ShapeRenderer PulseCircle1 { get; private set; } = null!;

    public ShapeRenderer PulseCircle2 { get; private set; } = null!;

    public (int X, int Y) ControlTilePos { get; private set; } = StartCell;

    /// <summary>The path the set-up reserved, from the start to the goal; just the start when the search failed.</summary>
    public List<(int X, int Y)> Solution { get; } = [];

    public bool InControl => _inControl;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(Weather1Game));
        var screen = root.AddComponent<Weather1Game>();
        MinigameArt.Panel(root, new Vector2(7f, 4f));
        var map = ScreenKit.Child(root, "BarrierMap", Vector2.Zero, -0.1f);
        screen.BarrierMap = map.AddComponent<MazeTileMap>();
        screen.BarrierMap.MinX = MinX;
        screen.BarrierMap.MaxX = MaxX;
        screen.BarrierMap.MinY = MinY;
        screen.BarrierMap.MaxY = MaxY;
        screen.BarrierMap.IsSolid = (x, y) => !PointIsValid((x, y));
        screen.BarrierMap.Renderer = map.AddComponent<ShapeRenderer>();

        // The grid's corner cells sit at ±the half extents, so the map's origin moves to centre the grid on the screen.
        var s = screen.BarrierMap.CellSize;
        map.Transform.LocalPosition = new Vector3(-((MinX + MaxX + 1) * s / 2f), -((MinY + MaxY + 1) * s / 2f), -0.1f);
        screen.PulseCircle1 = ScreenKit.Shapes(root, "PulseCircle1", Vector2.Zero, Shape.Circle(Vector2.Zero, 0.2f, new Color(1f, 1f, 1f, 0.5f), filled: false, thickness: 0.04f));
        screen.PulseCircle2 = ScreenKit.Shapes(screen.PulseCircle1.GameObject, "PulseCircle2", Vector2.Zero, Shape.Circle(Vector2.Zero, 0.28f, new Color(1f, 1f, 1f, 0.3f), filled: false, thickness: 0.03f));
        screen.PulseCircle1.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        ScreenKit.Shapes(root, "GoalMark", Vector2.Zero).Transform.LocalPosition = new Vector3(0f, 0f, -0.25f);
        ScreenKit.Text(root, "Hint", new Vector2(0f, 1.75f), 0.2f,
            $"Draw from the top left to the bottom right (hold {InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)} and steer)");
        return root;
    }

    /// <summary>Inside the grid and not solid: solid cells are those with an even column and an odd row.</summary>
    public static bool PointIsValid((int X, int Y) cell) =>
        cell.X >= MinX && cell.X <= MaxX && cell.Y >= MinY && cell.Y <= MaxY && (Even(cell.Y) || !Even(cell.X));

    /// <summary>A random depth-first search from <paramref name="cell"/> to the goal that keeps its path in <paramref name="solution"/>.</summary>
    public static bool SolveMaze((int X, int Y) cell, List<(int X, int Y)> solution)
    {
        if (solution.Count > MaxSolution)
        {
            return false;
        }

        var tried = new bool[Directions.Length];
        for (var left = Directions.Length; left > 0; left--)
        {
            var index = Directions.RandomIdx();
            while (tried[index])
            {
                index = (index + 1) % Directions.Length;
            }

            tried[index] = true;
            var next = (cell.X + Directions[index].X, cell.Y + Directions[index].Y);
            if (!PointIsValid(next) || solution.Contains(next))
            {
                continue;
            }

            solution.Add(next);
            if (next == GoalCell || SolveMaze(next, solution))
            {
                return true;
            }

            solution.RemoveAt(solution.Count - 1);
        }

        return false;
    }

    /// <summary>True when a cell strictly between the two holds a tile or is solid, or when they share neither row nor column.</summary>
    public bool AnythingBetween((int X, int Y) from, (int X, int Y) to)
    {
        if (from.X != to.X && from.Y != to.Y)
        {
            return true;
        }

        var step = (Math.Sign(to.X - from.X), Math.Sign(to.Y - from.Y));
        for (var c = (X: from.X + step.Item1, Y: from.Y + step.Item2); c != to; c = (c.X + step.Item1, c.Y + step.Item2))
        {
            if (BarrierMap.GetTile(c.X, c.Y) != MazeTile.None || !PointIsValid(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fills <paramref name="from"/> and every cell strictly between it and <paramref name="to"/>.</summary>
    public void FillLine((int X, int Y) from, (int X, int Y) to)
    {
        var step = (Math.Sign(to.X - from.X), Math.Sign(to.Y - from.Y));
        for (var c = from; c != to; c = (c.X + step.Item1, c.Y + step.Item2))
        {
            BarrierMap.SetTile(c.X, c.Y, MazeTile.Fill);
            if (step == (0, 0))
            {
                break;
            }
        }
    }

    /// <summary>Moves the line's head to <paramref name="target"/> when the straight way there is free; true when it moved.</summary>
    public bool TryMoveHead((int X, int Y) target)
    {
        if (target == ControlTilePos || BarrierMap.GetTile(target.X, target.Y) != MazeTile.None || !PointIsValid(target) || AnythingBetween(ControlTilePos, target))
        {
            return false;
        }

        FillLine(ControlTilePos, target);
        ControlTilePos = target;
        BarrierMap.SetTile(target.X, target.Y, MazeTile.Control);
        if (ScreenKit.Sfx)
        {
            Core.Audio.SoundManager.Instance.PlaySoundImmediate(NodeMove, false, 1f, 1f);
        }

        return true;
    }

    /// <summary>Clears the drawn line and puts the head back on the start cell.</summary>
    public void ResetLine()
    {
        for (var x = MinX; x <= MaxX; x++)
        {
            for (var y = MinY; y <= MaxY; y++)
            {
                if (BarrierMap.GetTile(x, y) == MazeTile.Fill)
                {
                    BarrierMap.ClearTile(x, y);
                }
            }
        }

        BarrierMap.ClearTile(ControlTilePos.X, ControlTilePos.Y);
        ControlTilePos = StartCell;
        BarrierMap.SetTile(StartCell.X, StartCell.Y, MazeTile.Control);
    }

    /// <summary>Builds a fresh maze: the searched path stays open, and each other corridor or joint cell may get a barrier.</summary>
    public void BuildMaze()
    {
        BarrierMap.ClearAll();
        Solution.Clear();
        Solution.Add(StartCell);
        if (!SolveMaze(StartCell, Solution))
        {
            Solution.Clear();
            Solution.Add(StartCell);
        }

        for (var x = MinX; x <= MaxX; x++)
        {
            for (var y = MinY; y <= MaxY; y++)
            {
                var cell = (x, y);
                if (PointIsValid(cell) && Even(x) == Even(y) && !Solution.Contains(cell) && UniformRandom.Range(0f, 1f) < 0.75f)
                {
                    BarrierMap.SetTile(x, y, MazeTile.Barrier, Even(x) ? 90f : 0f);
                }
            }
        }

        ControlTilePos = StartCell;
        BarrierMap.SetTile(StartCell.X, StartCell.Y, MazeTile.Control);
    }

    protected override void Start()
    {
        BuildMaze();
        BarrierMap.Redraw();
        var goal = BarrierMap.CellCentre(GoalCell.X, GoalCell.Y);
        var mark = Transform.Find("GoalMark")!.GetComponent<ShapeRenderer>()!;
        var local = Transform.InverseTransformPoint(goal);
        mark.Shapes.Add(Shape.Circle(local, 0.2f, new Color(0.3f, 1f, 0.4f), filled: false, thickness: 0.05f));
        SetupInput(disableCursor: true);
        _started = true;
    }

    protected override void Update()
    {
        if (!_started || AmClosing != CloseState.None)
        {
            return;
        }

        _control.Update();
        if (BarrierMap.GetTile(GoalCell.X, GoalCell.Y) == MazeTile.Control)
        {
            PulseCircle1.Visible = false;
            PulseCircle2.Visible = false;
            MyNormTask?.NextStep();
            StartCoroutine(CoStartClose(0.75f));
            return;
        }

        if (!ActiveInputManager.UsesGamepadPath)
        {
            UpdatePointer();
        }
        else
        {
            UpdateGamepad();
        }

        var corner = BarrierMap.CellToWorld(ControlTilePos.X, ControlTilePos.Y);
        var z = PulseCircle1.Transform.Position.Z;
        PulseCircle1.Transform.Position = new Vector3(corner.X + 0.16f, corner.Y + 0.16f, z);
        var pulse = 1f + (0.15f * MathF.Sin(Time.CurrentTime * 6f));
        PulseCircle1.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
    }

    private void UpdatePointer()
    {
        if (_control.AnyTouch)
        {
            for (var i = 0; i < 4; i++)
            {
                var touch = _control.GetTouch(i);
                if (!touch.IsDown)
                {
                    continue;
                }

                var cell = BarrierMap.WorldToCell(touch.Position);
                if (touch.TouchStart)
                {
                    if (BarrierMap.GetTile(cell.X, cell.Y) == MazeTile.Control)
                    {
                        _inControl = true;
                        ControlTilePos = cell;
                    }
                }
                else if (_inControl)
                {
                    TryMoveHead(cell);
                }
            }
        }
        else if (_control.AnyTouchUp)
        {
            if (_inControl)
            {
                ResetLine();
            }
        }
        else
        {
            _inControl = false;
        }
    }

    private void UpdateGamepad()
    {
        if (!InputPlayer.GetButton(InputConsts.Action.MenuConfirm))
        {
            _moveCooldown = 0f;
            if (_inControl)
            {
                _inControl = false;
                ResetLine();
            }

            return;
        }

        _inControl = true;
        if (_moveCooldown > 0f)
        {
            _moveCooldown -= Time.DeltaTime;
        }

        var s = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        var big = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        var small = MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (big <= 0.7f || small >= 0.2f)
        {
            _moveCooldown = 0f;
            return;
        }

        var step = MathF.Abs(s.X) > MathF.Abs(s.Y) ? (Math.Sign(s.X), 0) : (0, Math.Sign(s.Y));
        if (_moveCooldown <= 0f)
        {
            _moveCooldown = MoveCooldownTime;
            TryMoveHead((ControlTilePos.X + step.Item1, ControlTilePos.Y + step.Item2));
        }
    }

    private static bool Even(int v) => (v & 1) == 0;
}
