using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Doors;

/// <summary>
/// The breaker box of a shut door: four switches chosen at random light up, and flipping the last of them down
/// opens the door here at once and asks the host to open it for everyone.
/// </summary>
public sealed class DoorBreakerGame : Minigame, IDoorMinigame
{
    public const int SwitchesToFlip = 4;
    public const int Columns = 4;

    public static readonly Color Idle = new(0.5f, 0.5f, 0.5f, 1f);

    private readonly List<ShapeRenderer> _buttons = [];
    private readonly List<PassiveButton> _clickables = [];
    private PassiveButton _back = null!;

    public PlainDoor? MyDoor { get; private set; }

    public IReadOnlyList<ShapeRenderer> Buttons => _buttons;

    public AudioClip FlipSound => TaskSounds.Lever;

    public static GameObject Build() => Build(8);

    /// <summary>A breaker box with <paramref name="switches"/> switches, four to a row.</summary>
    public static GameObject Build(int switches)
    {
        var root = new GameObject(nameof(DoorBreakerGame));
        var screen = root.AddComponent<DoorBreakerGame>();
        MinigameArt.Panel(root, new Vector2(6f, 5f));
        ScreenKit.Shapes(root, "Box", Vector2.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(5.2f, 4f), ScreenKit.DarkSteel));
        var rows = (switches + Columns - 1) / Columns;
        for (var i = 0; i < switches; i++)
        {
            var at = new Vector2(((i % Columns) - ((Columns - 1) / 2f)) * 1.15f, (((rows - 1) / 2f) - (i / Columns)) * 1.8f);
            ScreenKit.Shapes(root, "Slot" + i, at, Shape.Rectangle(Vector2.Zero, new Vector2(0.7f, 1.4f), ScreenKit.Ink));
            var lever = ScreenKit.Shapes(root, "Switch" + i, at,
                Shape.Rectangle(new Vector2(0f, 0.3f), new Vector2(0.5f, 0.6f), Color.White),
                Shape.Rectangle(new Vector2(0.12f, 0.3f), new Vector2(0.16f, 0.5f), new Color(0.9f, 0.3f, 0.2f)));
            lever.Transform.LocalPosition = new Vector3(at, -0.15f);
            lever.Color = Idle;
            screen._buttons.Add(lever);
            var button = TaskScreenArt.Clickable(lever.GameObject, new Vector2(0.8f, 1.5f), () => screen.FlipSwitch(lever));
            button.Enabled = false;
            screen._clickables.Add(button);
        }

        screen._back = ScreenKit.Button(root, "CloseButton", "X", new Vector2(2.7f, 2.2f), new Vector2(0.45f, 0.45f), () => screen.Close());
        return root;
    }

    public void SetDoor(PlainDoor door) => MyDoor = door;

    /// <summary>A lit switch still to be flipped: mirrored, in its white face.</summary>
    public static bool IsLit(ShapeRenderer button) => button.Transform.LocalScale.X < 0f;

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, _back, _clickables.Count > 0 ? _clickables[0] : null, [.. _clickables]);
    }

    public void FlipSwitch(ShapeRenderer button)
    {
        if (!IsLit(button) || AmClosing != CloseState.None)
        {
            return;
        }

        TaskSounds.Play(FlipSound);
        SetLit(button, false);
        if (SelectFirstLit())
        {
            return;
        }

        if (MyDoor != null)
        {
            ShipStatus.Instance?.RpcRepairSystem(SystemTypes.Doors, DoorsSystemType.OpenDoor | (MyDoor.Id & DoorsSystemType.IdMask));
            MyDoor.SetDoorway(true);
        }

        StartCoroutine(CoStartClose(0.4f));
    }

    protected override void Start()
    {
        foreach (var button in _buttons)
        {
            SetLit(button, false);
        }

        // A box with fewer switches than asked for lights every one it has, instead of drawing forever.
        var wanted = Math.Min(SwitchesToFlip, _buttons.Count);
        if (wanted < SwitchesToFlip)
        {
            Log.Warning($"DoorBreakerGame: the box has {_buttons.Count} switches; lighting {wanted} instead of {SwitchesToFlip}");
        }

        for (var chosen = 0; chosen < wanted;)
        {
            var button = _buttons[IntRange.Next(0, _buttons.Count)];
            if (!IsLit(button))
            {
                SetLit(button, true);
                chosen++;
            }
        }

        SelectFirstLit();
    }

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDisable();
    }

    private void SetLit(ShapeRenderer button, bool lit)
    {
        button.Color = lit ? Color.White : Idle;
        var scale = button.Transform.LocalScale;
        button.Transform.LocalScale = scale with { X = MathF.Abs(scale.X) * (lit ? -1f : 1f) };
        _clickables[_buttons.IndexOf(button)].Enabled = lit;
    }

    /// <summary>Puts the menu navigation on the first switch still lit, so the keys and the pad go straight to work; false when none is.</summary>
    private bool SelectFirstLit()
    {
        for (var i = 0; i < _buttons.Count; i++)
        {
            if (IsLit(_buttons[i]))
            {
                ControllerManager.Instance.SetCurrentSelected(_clickables[i]);
                return true;
            }
        }

        return false;
    }
}
