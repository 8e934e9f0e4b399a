using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Shields;

/// <summary>
/// Seven shield cells, each on or off; the player switches them until all are on. The mask lives in the task's
/// first data byte, rewritten on every toggle, so a reopened screen shows the cells as they were left.
/// </summary>
public sealed class ShieldMinigame : Minigame
{
    public const int CellCount = 7;
    public const byte AllOn = 127;

    /// <summary>A mask as a dealt task may start: every cell on but the centre and cell 3.</summary>
    public const byte DealtMask = 0x76;

    /// <summary>The stick counts as pushed once its squared length passes this.</summary>
    public const float StickDeadZoneSquared = 0.5f;

    private const float CellRadius = 0.72f;
    private const float Ring = 1.3f;
    private static readonly Vector2 ClusterCentre = new(-1f, 0f);

    private readonly ShapeRenderer[] _shields = new ShapeRenderer[CellCount];
    private byte _shields0;
    private int _oldSelectedIndex = -1;

    public Color OnColor { get; set; } = Color.White;

    public Color OffColor { get; set; } = Color.Red;

    public IReadOnlyList<ShapeRenderer> Shields => _shields;

    public ShapeRenderer Gauge { get; private set; } = null!;

    public Transform SelectedButtonHighlight { get; private set; } = null!;

    public byte ShieldMask => _shields0;

    public int SelectedIndex { get; private set; }

    /// <summary>The gauge's level: 0.1 with no cell on up to 0.5 with six, 1 once all are on.</summary>
    public float GaugeLevel { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(ShieldMinigame));
        var screen = root.AddComponent<ShieldMinigame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.6f, ScreenFrame.HalfHeight * 1.7f));
        ScreenKit.Text(root, "Title", new Vector3(0f, 2.25f, -0.1f), "Prime the shields", 0.35f);
        var hexagon = TaskScreenArt.Regular(6, CellRadius * 0.95f, 30f);
        for (var i = 0; i < CellCount; i++)
        {
            var index = i;
            var position = ClusterCentre + CellOffset(i);
            var cell = ScreenKit.Shapes(root, $"Shield{i}", new Vector3(position, -0.1f),
                Shape.Polygon(hexagon, Color.White),
                Shape.Polygon(hexagon, MinigameArt.PanelFrame, filled: false, thickness: 0.06f));
            TaskScreenArt.Clickable(cell.GameObject, new Vector2(CellRadius * 1.5f), () => screen.ToggleShield(index));
            screen._shields[i] = cell;
        }

        var highlight = ScreenKit.Shapes(root, "Highlight", new Vector3(ClusterCentre, -0.2f),
            Shape.Polygon(TaskScreenArt.Regular(6, CellRadius, 30f), Color.Yellow, filled: false, thickness: 0.08f));
        screen.SelectedButtonHighlight = highlight.Transform;
        ScreenKit.Shapes(root, "GaugeDial", new Vector3(2.8f, 0f, -0.05f),
            Shape.Circle(Vector2.Zero, 1.05f, new Color(0.12f, 0.14f, 0.18f)),
            Shape.Circle(Vector2.Zero, 1.05f, MinigameArt.PanelFrame, filled: false, thickness: 0.08f));
        screen.Gauge = ScreenKit.Shapes(root, "Gauge", new Vector3(2.8f, 0f, -0.1f),
            Shape.Polygon(TaskScreenArt.Regular(8, 0.9f, 22.5f), Color.White, filled: false, thickness: 0.18f),
            Shape.Line(Vector2.Zero, new Vector2(0f, 0.85f), Color.White, 0.12f));
        ScreenKit.Text(root, "Hint", new Vector3(0f, -2.3f, -0.1f), $"Click the cells, or {InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)}+{InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)} and {InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)}", 0.22f);
        return root;
    }

    /// <summary>Where cell <paramref name="i"/> sits relative to the centre cell: 0 is the centre, 1..6 go round from the top.</summary>
    public static Vector2 CellOffset(int i)
    {
        if (i == 0)
        {
            return Vector2.Zero;
        }

        var angle = (90f + ((i - 1) * 60f)) * MathF.PI / 180f;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Ring;
    }

    /// <summary>
    /// The cell a stick direction picks: the centre while the stick rests, else the outer cell whose direction
    /// from the centre is closest (the lower index on a tie).
    /// </summary>
    public static int SelectByStick(Vector2 stick)
    {
        if (stick.LengthSquared() <= StickDeadZoneSquared)
        {
            return 0;
        }

        var direction = Vector2.Normalize(stick);
        var best = 0;
        var bestDot = float.NegativeInfinity;
        for (var i = 1; i < CellCount; i++)
        {
            var dot = Vector2.Dot(direction, Vector2.Normalize(CellOffset(i)));
            if (dot > bestDot)
            {
                bestDot = dot;
                best = i;
            }
        }

        return best;
    }

    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask { Data.Length: >= 1 } ? null : "it needs a task with a data byte";

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        _shields0 = MyNormTask!.Data[0];
        UpdateButtons(0f);
        SetupInput(disableCursor: true);
    }

    public void ToggleShield(int i)
    {
        var task = MyNormTask;
        if (task == null || task.IsComplete)
        {
            return;
        }

        _shields0 ^= (byte)(1 << i);
        task.Data[0] = _shields0;
        TaskSounds.Play((_shields0 & (1 << i)) != 0 ? TaskSounds.On : TaskSounds.Off);
        UpdateButtons(0f);
        if (_shields0 == AllOn)
        {
            task.NextStep();
            StartCoroutine(CoStartClose(0.75f));
            ShipAnimation.PlayUnlessPlaying(World, ShipAnimation.Shields);
        }
    }

    protected override void FixedUpdate() => UpdateButtons(Time.FixedDeltaTime);

    protected override void Update()
    {
        if (MyNormTask == null || !ActiveInputManager.UsesGamepadPath)
        {
            return;
        }

        SelectedIndex = SelectByStick(InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical));
        if (SelectedIndex != _oldSelectedIndex)
        {
            var at = _shields[SelectedIndex].Transform.LocalPosition;
            var z = SelectedButtonHighlight.LocalPosition.Z;
            SelectedButtonHighlight.LocalPosition = new Vector3(at.X, at.Y, z);
            _oldSelectedIndex = SelectedIndex;
        }

        if (InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm))
        {
            ToggleShield(SelectedIndex);
        }
    }

    private void UpdateButtons(float dt)
    {
        var on = 0;
        for (var i = 0; i < CellCount; i++)
        {
            var lit = (_shields0 & (1 << i)) != 0;
            _shields[i].Color = lit ? OnColor : OffColor;
            on += lit ? 1 : 0;
        }

        if (_shields0 == AllOn)
        {
            Gauge.Transform.LocalRotation += dt * 45f;
            GaugeLevel = 1f;
        }
        else
        {
            GaugeLevel = 0.1f + ((0.5f - 0.1f) * (on / 6f));
        }

        Gauge.Color = new Color(1f, GaugeLevel, GaugeLevel);
    }
}
