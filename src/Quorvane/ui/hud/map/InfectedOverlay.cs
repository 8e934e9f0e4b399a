using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Systems;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Hud.Map;

/// <summary>
/// The impostor's sabotage map: per room a door button and for some rooms a sabotage button, each showing its
/// cooldown as a radial wipe. On a gamepad the right stick moves a green selection between the buttons and
/// confirm presses the selected one.
/// </summary>
public sealed class InfectedOverlay : Behaviour
{
    /// <summary>Seconds between two stick moves of the selection.</summary>
    public const float SelectCooldown = 0.5f;

    /// <summary>The sabotage and door cooldowns' full length in seconds.</summary>
    public const float FullCooldown = 30f;

    /// <summary>Cosine a button must reach with the stick direction to be chosen (about 45.6°).</summary>
    public const float ConeCosine = 0.7f;

    public static readonly Color Selected = new(0f, 1f, 0f, 1f);

    private readonly List<ButtonBehavior> _allButtons = [];

    public List<MapRoom> Rooms { get; } = [];

    /// <summary>The map's door system, when it has one.</summary>
    public ISystemType? Doors { get; set; }

    public ISystemType? SabSystem { get; set; }

    /// <summary>Seconds of the shared sabotage cooldown left.</summary>
    public float SabotageTimer => SabSystem is SabotageSystemType sabotage ? sabotage.Timer : 0f;

    public IReadOnlyList<ButtonBehavior> AllButtons => _allButtons;

    public ButtonBehavior? SelectedButton { get; private set; }

    public float CurrentCooldown { get; private set; }

    /// <summary>True on the map of type Pb, elsewhere only while no sabotage runs.</summary>
    public bool CanUseDoors => ShipStatus.Instance?.Type == MapType.Pb || !AnyActive;

    /// <summary>The cooldown has run out, no door is closed and no sabotage runs.</summary>
    public bool CanUseSpecial => SabotageTimer <= 0f && !DoorsActive && !AnyActive;

    /// <summary>Any sabotage is running.</summary>
    public bool AnyActive => SabSystem is SabotageSystemType { AnyActive: true };

    private bool DoorsActive => Doors is IActivatable { IsActive: true };

    public float DoorTimer(SystemTypes room) => Doors is RunTimer timer ? timer.GetTimer(room) : 0f;

    public void SelectClosestButton(Vector2 anchorSpot)
    {
        ButtonBehavior? best = null;
        var bestDistance = float.MaxValue;
        foreach (var button in _allButtons)
        {
            var p = button.Transform.Position;
            var d = Vector2.DistanceSquared(new Vector2(p.X, p.Y), anchorSpot);
            if (best == null || d < bestDistance)
            {
                best = button;
                bestDistance = d;
            }
        }

        if (best != null)
        {
            Select(best);
        }
    }

    public void Select(ButtonBehavior button)
    {
        if (!ActiveInputManager.UsesGamepadPath)
        {
            return;
        }

        DeselectCurrent();
        SelectedButton = button;
        if (button.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = Selected;
        }
    }

    public void DeselectCurrent()
    {
        if (SelectedButton != null && SelectedButton.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = Color.White;
            SelectedButton = null;
        }
    }

    protected override void Start()
    {
        var ship = ShipStatus.Instance;
        foreach (var room in Rooms)
        {
            room.Parent = this;
        }

        if (ship?.Systems is { } systems)
        {
            SabSystem = systems.GetValueOrDefault(SystemTypes.Sabotage);
            Doors = systems.GetValueOrDefault(SystemTypes.Doors);
        }
    }

    protected override void OnEnable()
    {
        foreach (var room in Rooms)
        {
            room.Parent = this;
        }

        _allButtons.Clear();
        _allButtons.AddRange(GetComponentsInChildren<ButtonBehavior>(includeInactive: true));
        if (SelectedButton == null)
        {
            var p = Transform.Position;
            SelectClosestButton(new Vector2(p.X, p.Y));
        }
    }

    protected override void FixedUpdate()
    {
        var perc = DoorsActive ? 1f : Math.Clamp(SabotageTimer / FullCooldown, 0f, 1f);
        foreach (var room in Rooms)
        {
            room.SetSpecialActive(perc);
            room.OOBUpdate();
        }
    }

    protected override void Update()
    {
        // The task keys drive the selection as the gamepad does; the pointer drops it.
        if (!ActiveInputManager.UsesGamepadPath)
        {
            DeselectCurrent();
        }

        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskRHorizontal, InputConsts.Action.TaskRVertical);
        var m = stick.Length();
        if (m > 0.9f)
        {
            if (CurrentCooldown > 0f)
            {
                CurrentCooldown -= Time.DeltaTime;
            }
            else if (SelectedButton != null && Pick(stick / m) is { } next)
            {
                DeselectCurrent();
                Select(next);
                CurrentCooldown = SelectCooldown;
            }
        }
        else
        {
            CurrentCooldown = 0f;
        }

        if (SelectedButton != null && InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm))
        {
            SelectedButton.ReceiveClick();
        }
    }

    // The button best along the stick from the selected one: within the cone, the largest cosine over distance.
    private ButtonBehavior? Pick(Vector2 direction)
    {
        var from = SelectedButton!.Transform.Position;
        ButtonBehavior? best = null;
        var bestScore = float.MinValue;
        foreach (var button in _allButtons)
        {
            if (ReferenceEquals(button, SelectedButton))
            {
                continue;
            }

            var p = button.Transform.Position;
            var v = new Vector2(p.X - from.X, p.Y - from.Y);
            var r = v.Length();
            if (r < 1e-5f)
            {
                continue;
            }

            var c = Vector2.Dot(direction, v / r);
            if (c > ConeCosine && c / r > bestScore)
            {
                best = button;
                bestScore = c / r;
            }
        }

        return best;
    }
}
