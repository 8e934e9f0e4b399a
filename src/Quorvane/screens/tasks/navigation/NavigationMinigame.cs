using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Screens.Tasks.Navigation;

/// <summary>
/// The two-axis navigation display: the crosshair starts off centre and is dragged onto the centre. Outside the
/// round display only the stored fraction follows the pointer, so a release there is judged from outside and fails.
/// </summary>
public sealed class NavigationMinigame : Minigame
{
    /// <summary>The display's width and height in local units.</summary>
    public const float ImageSize = 4.4f;

    /// <summary>How fast the stick moves the gamepad cursor while the confirm button is held, units per second.</summary>
    public const float CursorSpeed = 3f;

    public static readonly Color Yellow = new(1f, 202f / 255f, 0f, 1f);
    public static readonly Color Green = new(0f, 0.8f, 0f, 1f);

    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private readonly Controller _controller = new();
    private bool _prevHadInput;
    private bool _completed;

    /// <summary>The crosshair in fractions of the display, 0..1 on each axis.</summary>
    public Vector2 CrossHair { get; private set; }

    public ShapeRenderer? TwoAxisImage { get; private set; }

    public ShapeRenderer? CrossHairImage { get; private set; }

    public PointerArea? Hitbox { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject("NavigationMinigame");
        var game = root.AddComponent<NavigationMinigame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.3f, ScreenFrame.HalfHeight * 1.8f));
        var grid = new Color(0.2f, 0.6f, 0.35f);
        var display = ScreenKit.Shapes(root, "TwoAxisImage", new Vector3(0f, 0f, 0.2f),
            Shape.Circle(Vector2.Zero, ImageSize * 0.47f, new Color(0.02f, 0.12f, 0.06f)),
            Shape.Circle(Vector2.Zero, ImageSize * 0.47f, grid, filled: false, thickness: 0.06f),
            Shape.Circle(Vector2.Zero, ImageSize * 0.3f, grid, filled: false, thickness: 0.03f),
            Shape.Circle(Vector2.Zero, ImageSize * 0.15f, grid, filled: false, thickness: 0.03f),
            Shape.Circle(Vector2.Zero, ImageSize * 0.05f, grid, filled: false, thickness: 0.03f));
        game.TwoAxisImage = display;
        game.Hitbox = ScreenKit.Area(display.GameObject, new Vector2(ImageSize));
        game.CrossHairImage = ScreenKit.Shapes(root, "CrossHairImage", new Vector3(0f, 0f, -2f));
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        var u = RandomPoints.InsideUnitCircle();
        u = u.LengthSquared() > 0f ? Vector2.Normalize(u) : Vector2.UnitX;
        SetCross(new Vector2(0.3f * u.X * ImageSize, 0.3f * u.Y * ImageSize), Half + (0.3f * u));
        SetupInput(disableCursor: true);
    }

    /// <summary>The fraction of the display a world point lies at.</summary>
    public Vector2 FractionOf(Vector2 world)
    {
        var o = TwoAxisImage!.Transform.Position;
        return new Vector2((world.X - (o.X - (ImageSize / 2f))) / ImageSize, (world.Y - (o.Y - (ImageSize / 2f))) / ImageSize);
    }

    /// <summary>Snaps the crosshair to the centre and blinks it yellow and white before it turns green; then closes.</summary>
    public IEnumerator CompleteGame()
    {
        SetCross(Vector2.Zero, Half);
        Color[] blinks = [Yellow, Color.White, Yellow, Color.White];
        foreach (var color in blinks)
        {
            Tint(color);
            yield return Effects.Wait(0.1f);
        }

        Tint(Green);
        yield return CoStartClose(0.75f);
    }

    protected override void Start()
    {
        base.Start();
        Tint(Color.White);
    }

    protected override void FixedUpdate()
    {
        if (MyNormTask is { IsComplete: true } || AmClosing != CloseState.None || _completed)
        {
            return;
        }

        _controller.Update();
        if (!ActiveInputManager.UsesGamepadPath)
        {
            switch (_controller.CheckDrag(Hitbox!))
            {
                case DragState.TouchStart:
                case DragState.Dragging:
                    MoveCross(_controller.DragPosition);
                    break;
                case DragState.Released:
                    Judge();
                    break;
            }

            return;
        }

        var held = InputPlayer.GetButton(InputConsts.Action.MenuConfirm);
        if (held)
        {
            if (!_prevHadInput)
            {
                InputHandler!.DisableVirtualCursor = false;
                var at = CrossHairImage!.Transform.Position;
                VirtualCursor.SetWorldPosition(at.X, at.Y);
            }

            // No other part moves the gamepad cursor yet, so the held stick steers it here.
            var stick = new Vector2(InputPlayer.GetAxis(InputConsts.Action.TaskLHorizontal), InputPlayer.GetAxis(InputConsts.Action.TaskLVertical));
            var cursor = VirtualCursor.CurrentPosition + (stick * Engine.Core.Time.FixedDeltaTime * CursorSpeed);
            VirtualCursor.SetWorldPosition(cursor.X, cursor.Y);
            MoveCross(cursor);
        }
        else if (_prevHadInput)
        {
            InputHandler!.DisableVirtualCursor = true;
            Judge();
        }

        _prevHadInput = held;
    }

    private void MoveCross(Vector2 world)
    {
        CrossHair = FractionOf(world);
        if (Vector2.Distance(CrossHair, Half) < 0.45f)
        {
            SetCross(ScreenKit.Local(this, world), CrossHair);
        }
    }

    private void Judge()
    {
        if (Vector2.Distance(CrossHair, Half) < 0.05f)
        {
            // The close begins only after the blink; until then a second release must not finish the step again.
            _completed = true;
            StartCoroutine(CompleteGame());
            MyNormTask?.NextStep();
        }
    }

    private void SetCross(Vector2 local, Vector2 fraction)
    {
        CrossHair = fraction;
        CrossHairImage!.Transform.LocalPosition = new Vector3(local, -2f);
        TwoAxisImage!.Properties.SetVector("_CrossHair", new Vector4(fraction, 0f, 0f));
        DrawLines(local);
    }

    // The display's own two axis lines meet at the crosshair, drawn across the whole round display.
    private void DrawLines(Vector2 local)
    {
        var cross = CrossHairImage!;
        cross.Shapes.Clear();
        var r = ImageSize * 0.47f;
        var dx = MathF.Sqrt(Math.Max(0f, (r * r) - (local.Y * local.Y)));
        var dy = MathF.Sqrt(Math.Max(0f, (r * r) - (local.X * local.X)));
        cross.Shapes.Add(Shape.Line(new Vector2(-dx - local.X, 0f), new Vector2(dx - local.X, 0f), Color.White, 0.04f));
        cross.Shapes.Add(Shape.Line(new Vector2(0f, -dy - local.Y), new Vector2(0f, dy - local.Y), Color.White, 0.04f));
        cross.Shapes.Add(Shape.Circle(Vector2.Zero, 0.18f, Color.White, filled: false, thickness: 0.05f));
    }

    private void Tint(Color color)
    {
        CrossHairImage!.Color = color;
        TwoAxisImage!.Properties.SetColor("_CrossColor", color);
    }
}
