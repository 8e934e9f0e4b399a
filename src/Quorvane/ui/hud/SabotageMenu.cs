using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Systems;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Hud;

/// <summary>
/// The impostor's sabotage panel, opened by the use button with nothing in reach while the ship has no map overlay
/// to show its sabotage layer: one button per sabotage the map offers, one per room with doors, each dimmed while
/// it cannot be used, with its wait in seconds. Mouse clicks a button; the keyboard moves the highlight with the
/// arrows, picks with Return, Space or E and closes with Escape; the gamepad navigates as any menu, South picks
/// and East closes.
/// </summary>
public sealed class SabotageMenu : Behaviour
{
    public const string MenuName = "SabotageMenu";
    public const float ButtonWidth = 2.2f;
    public const float ButtonHeight = 0.42f;
    public const float RowSpacing = 0.5f;

    public static readonly Color ReadyColor = new(1f, 1f, 1f, 1f);
    public static readonly Color WaitingColor = new(1f, 1f, 1f, 0.35f);
    public static readonly Color HighlightColor = Color.FromBytes(0xFF, 0xE0, 0x40);

    private readonly List<Entry> _entries = [];
    private ShipStatus? _builtFor;
    private int _openedFrame = -1;
    private int _closedFrame = -1;

    /// <summary>The close button in the panel's corner, for the mouse.</summary>
    public PassiveButton? CloseButton { get; set; }

    /// <summary>The menu's way back for the gamepad's cancel, which has no place on screen.</summary>
    public PassiveButton? BackButton { get; set; }

    /// <summary>The node the buttons are built under.</summary>
    public GameObject? Content { get; set; }

    /// <summary>The frame around the keyboard's highlighted button.</summary>
    public ShapeRenderer? Highlight { get; set; }

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The highlighted button, by its place in <see cref="Entries"/>.</summary>
    public int Selected { get; private set; }

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>True in the frame the menu opened or closed, so the press that did it is not read twice.</summary>
    public bool ToggledThisFrame => Time.FrameCount == _openedFrame || Time.FrameCount == _closedFrame;

    /// <summary>Whether a sabotage can start now, as this client sees it.</summary>
    public static bool CanSabotage(ShipStatus ship)
    {
        if (ship.Systems is not { } systems || systems.GetValueOrDefault(SystemTypes.Sabotage) is not SabotageSystemType sabotage)
        {
            return false;
        }

        // A shut door on the spaceship blocks every sabotage until it reopens; the other door systems never do.
        return sabotage.Timer <= 0f && systems.GetValueOrDefault(SystemTypes.Doors) is not IActivatable { IsActive: true };
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        var ship = ShipStatus.Instance;
        var local = PlayerControl.LocalPlayer;
        if (ship == null || local?.Data is not { IsImpostor: true } || IsOpen)
        {
            return;
        }

        if (_builtFor != ship)
        {
            Build(ship);
        }

        _openedFrame = Time.FrameCount;
        Selected = 0;
        GameObject.SetActive(true);
        local.Moveable = false;
        var selectable = new List<UiElement>();
        foreach (var entry in _entries)
        {
            selectable.Add(entry.Button);
        }

        ControllerManager.Instance.OpenOverlayMenu(MenuName, BackButton, _entries.Count > 0 ? _entries[0].Button : BackButton, selectable, gridNav: true);
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        _closedFrame = Time.FrameCount;
        ControllerManager.Instance.CloseOverlayMenu(MenuName);
        GameObject.SetActive(false);
        if (PlayerControl.LocalPlayer is { } local && !local.InVent)
        {
            local.Moveable = true;
        }
    }

    /// <summary>Starts the sabotage or shuts the doors of an entry, when it is ready.</summary>
    public void Pick(Entry entry)
    {
        var ship = ShipStatus.Instance;
        if (ship == null || Time.FrameCount == _openedFrame || !IsReady(ship, entry))
        {
            return;
        }

        if (entry.Door is { } room)
        {
            ship.RpcCloseDoorsOfType(room);
        }
        else
        {
            ship.RpcRepairSystem(SystemTypes.Sabotage, entry.Amount);
        }

        Refresh();
    }

    protected override void Update()
    {
        base.Update();
        // A meeting takes the screen, and sabotages wait for it to end.
        if (ShipStatus.Instance == null || PlayerControl.LocalPlayer?.Data is not { IsImpostor: true }
            || Game.Players.Meetings.MeetingHud.Instance != null)
        {
            Close();
            return;
        }

        if (Time.FrameCount != _openedFrame)
        {
            ReadKeyboard(World.Input);
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(MenuName);
        base.OnDisable();
    }

    private static bool IsReady(ShipStatus ship, Entry entry) =>
        entry.Door is { } room ? ship.CanCloseDoors(room) : CanSabotage(ship);

    private static float WaitOf(ShipStatus ship, Entry entry)
    {
        if (ship.Systems is not { } systems)
        {
            return 0f;
        }

        if (entry.Door is { } room)
        {
            return systems.GetValueOrDefault(SystemTypes.Doors) is RunTimer timers ? timers.GetTimer(room) : 0f;
        }

        return systems.GetValueOrDefault(SystemTypes.Sabotage) is SabotageSystemType sabotage ? sabotage.Timer : 0f;
    }

    /// <summary>
    /// Escape always closes. The arrows and the pick keys are read here only while the menu navigation does not
    /// drive the panel (it takes over once the arrow keys put the input on the gamepad path).
    /// </summary>
    private void ReadKeyboard(InputState input)
    {
        if (input.WasKeyPressed(Key.Escape))
        {
            Close();
            return;
        }

        if (_entries.Count == 0 || ActiveInputManager.UsesGamepadPath)
        {
            return;
        }

        var (column, row) = (_entries[Selected].Column, _entries[Selected].Row);
        if (input.WasKeyPressed(Key.Down))
        {
            Move(column, row + 1);
        }
        else if (input.WasKeyPressed(Key.Up))
        {
            Move(column, row - 1);
        }
        else if (input.WasKeyPressed(Key.Right))
        {
            Move(column + 1, row);
        }
        else if (input.WasKeyPressed(Key.Left))
        {
            Move(column - 1, row);
        }

        if (input.WasKeyPressed(Key.Return) || input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.E))
        {
            Pick(_entries[Selected]);
        }
    }

    /// <summary>Moves to the entry at that place, or the last one of that column above it.</summary>
    private void Move(int column, int row)
    {
        var best = -1;
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Column == column && entry.Row <= Math.Max(row, 0) && (best < 0 || entry.Row > _entries[best].Row))
            {
                best = i;
            }
        }

        if (best >= 0)
        {
            Selected = best;
        }
    }

    private void Refresh()
    {
        var ship = ShipStatus.Instance;
        if (ship == null)
        {
            return;
        }

        foreach (var entry in _entries)
        {
            var ready = IsReady(ship, entry);
            entry.Face.Color = ready ? ReadyColor : WaitingColor;
            var wait = WaitOf(ship, entry);
            entry.Wait.Text = wait > 0f ? ((int)MathF.Ceiling(wait)).ToString(CultureInfo.InvariantCulture) : "";
        }

        // On the gamepad path the menu navigation holds the selection; the frame follows whichever drives the panel.
        if (ActiveInputManager.UsesGamepadPath && ControllerManager.Instance.CurrentSelection is { } selection)
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                if (ReferenceEquals(_entries[i].Button, selection))
                {
                    Selected = i;
                    break;
                }
            }
        }

        if (Highlight != null && _entries.Count > 0)
        {
            Highlight.Visible = true;
            var at = _entries[Selected].Button.Transform.LocalPosition;
            Highlight.Transform.LocalPosition = new System.Numerics.Vector3(at.X, at.Y, -0.03f);
        }
    }

    private void Build(ShipStatus ship)
    {
        foreach (var entry in _entries)
        {
            Destroy(entry.Button.GameObject);
        }

        _entries.Clear();
        _builtFor = ship;
        var systems = ship.Systems ?? [];
        var translation = TranslationController.Instance;
        var specials = new (SystemTypes Key, byte Amount)[]
        {
            (SystemTypes.Reactor, SabotageSystemType.ReactorAmount),
            (SystemTypes.Laboratory, SabotageSystemType.SeismicAmount),
            (SystemTypes.LifeSupp, SabotageSystemType.OxygenAmount),
            (SystemTypes.Electrical, SabotageSystemType.LightsAmount),
            (SystemTypes.Comms, SabotageSystemType.CommsAmount),
        };
        var row = 0;
        foreach (var (key, amount) in specials)
        {
            if (systems.GetValueOrDefault(key) is IActivatable)
            {
                AddEntry(translation.GetString(key), 0, row++, amount, null, HudArt.SabotageFace);
            }
        }

        row = 0;
        if (systems.GetValueOrDefault(SystemTypes.Doors) is IDoorSystem)
        {
            var rooms = new List<SystemTypes>();
            foreach (var door in ship.AllDoors)
            {
                if (!rooms.Contains(door.Room))
                {
                    rooms.Add(door.Room);
                }
            }

            foreach (var room in rooms)
            {
                AddEntry(translation.GetString(room), 1, row++, 0, room, Color.FromBytes(0x5D, 0x6B, 0x73));
            }
        }
    }

    private void AddEntry(string label, int column, int row, byte amount, SystemTypes? door, Color face)
    {
        var parent = Content ?? GameObject;
        var node = new GameObject(World, (door is { } room ? "Doors " + room : "Sabotage " + label));
        node.Transform.SetParent(parent.Transform, worldPositionStays: false);
        node.Transform.LocalPosition = new Vector3((column * (ButtonWidth + 0.3f)) - ((ButtonWidth + 0.3f) / 2f), 1.3f - (row * RowSpacing), -0.01f);
        var sprite = node.AddComponent<SpriteRenderer>();
        sprite.Sprite = HudArt.Square("hud sabotage entry", face);
        sprite.DrawSize = new Vector2(ButtonWidth, ButtonHeight);
        var area = node.AddComponent<PointerArea>();
        area.Size = new Vector2(ButtonWidth, ButtonHeight);
        var button = node.AddComponent<PassiveButton>();
        var text = new GameObject(World, "Label");
        text.Transform.SetParent(node.Transform, worldPositionStays: false);
        text.Transform.LocalPosition = new Vector3(-(ButtonWidth / 2f) + 0.12f, 0.1f, -0.01f);
        var labelText = text.AddComponent<TextRenderer>();
        labelText.Text = label;
        labelText.FontSize = 0.2f;
        var waitNode = new GameObject(World, "Wait");
        waitNode.Transform.SetParent(node.Transform, worldPositionStays: false);
        waitNode.Transform.LocalPosition = new Vector3((ButtonWidth / 2f) - 0.12f, 0.1f, -0.01f);
        var wait = waitNode.AddComponent<TextRenderer>();
        wait.FontSize = 0.2f;
        wait.Alignment = TextAlignment.Right;
        var entry = new Entry(button, sprite, wait, amount, door, column, row);
        button.OnClick.Add(() => Pick(entry));
        _entries.Add(entry);
    }

    /// <summary>One button of the panel: a sabotage by its amount, or the doors of a room.</summary>
    public sealed record Entry(PassiveButton Button, SpriteRenderer Face, TextRenderer Wait, byte Amount, SystemTypes? Door, int Column, int Row);
}
