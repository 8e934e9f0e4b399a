using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Vitals;

/// <summary>
/// The vitals console: a panel per player record, three to a row, with a beating trace for the living, a flat red
/// line for the dead and a grey panel for the disconnected and for the dead whose body is gone (the ejected).
/// A panel only moves on from alive while the screen is open; the simple comms sabotage hides them all.
/// </summary>
public sealed class VitalsMinigame : Minigame
{
    /// <summary>The caption over the hidden panels during the comms sabotage.</summary>
    public const string SabotageCaption = "[ COMMS SABOTAGED ]";

    public static readonly Vector2 PanelArea = new(6.6f, 4.5f);

    /// <summary>Where the panels' parent sits, so that the three columns are centred under the title.</summary>
    public static readonly Vector3 PanelOrigin = new(-1.15f, -1.0f, 0f);

    private readonly List<VitalsPanel> _vitals = [];
    private readonly List<DeadBody> _bodies = [];

    public TextRenderer? SabText { get; set; }

    public float XStart { get; set; } = -0.8f;

    public float YStart { get; set; } = 2.15f;

    public float XOffset { get; set; } = 1.95f;

    public float YOffset { get; set; } = -0.65f;

    /// <summary>The panels' parent, shifted so that the three columns sit in the middle of the screen.</summary>
    public GameObject? PanelParent { get; set; }

    /// <summary>One panel per player record, in the records' order.</summary>
    public IReadOnlyList<VitalsPanel> Vitals => _vitals;

    public PassiveButton? BackButton { get; set; }

    public static GameObject Build() => Build(nameof(VitalsMinigame));

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<VitalsMinigame>();
        MinigameArt.Panel(root, PanelArea);
        ScreenKit.Text(root, "Title", new Vector2(0f, 1.95f), 0.3f, "VITALS");
        screen.PanelParent = ScreenKit.Child(root, "Panels", PanelOrigin);
        screen.SabText = ScreenKit.Text(root, "SabText", new Vector2(0f, 0.2f), 0.4f, SabotageCaption);
        screen.SabText.Color = new Color(1f, 0.25f, 0.2f);
        screen.SabText.GameObject.SetActive(false);
        screen.BackButton = ScreenKit.Button(root, "CloseButton", "X", new Vector2((PanelArea.X / 2f) - 0.3f, (PanelArea.Y / 2f) - 0.3f), new Vector2(0.45f, 0.45f));
        screen.BackButton.OnClick.Add(screen.Close);
        return root;
    }

    /// <summary>The local position of panel <paramref name="index"/>: three columns, as many rows as needed.</summary>
    public Vector3 PanelPosition(int index) =>
        new(XStart + (XOffset * (index % 3)), YStart + (YOffset * (index / 3)), -1f);

    /// <summary>The place of panel <paramref name="index"/> with the screen's own steps.</summary>
    public static Vector3 DefaultPanelPosition(int index) =>
        new(-0.8f + (1.95f * (index % 3)), 2.15f + (-0.65f * (index / 3)), -1f);

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        _bodies.Clear();
        _bodies.AddRange(World.FindObjectsOfType<DeadBody>());
        if (GameData.Instance is { } records)
        {
            var players = records.AllPlayers;
            for (var i = 0; i < players.Count; i++)
            {
                var record = players[i];
                var panel = VitalsPanel.Create(PanelParent ?? GameObject, "Panel" + i.ToString(CultureInfo.InvariantCulture), PanelPosition(i));
                panel.SetPlayer(i, record);
                if (!HasBody(record.PlayerId) && (record.Disconnected || record.IsDead))
                {
                    panel.SetDisconnected();
                }
                else if (record.IsDead)
                {
                    panel.SetDead();
                }
                else
                {
                    panel.SetAlive();
                }

                _vitals.Add(panel);
            }
        }

        _bodies.Clear();
        SetupInput(disableCursor: true);
    }

    public override void Close()
    {
        base.Close();
    }

    protected override void Update()
    {
        base.Update();
        var local = PlayerControl.LocalPlayer;
        if (SabText != null)
        {
            if (SabText.GameObject.ActiveSelf)
            {
                if (!PlayerTask.PlayerHasTaskOfType<IHudOverrideTask>(local))
                {
                    SabText.GameObject.SetActive(false);
                    ShowPanels(true);
                }
            }
            else if (PlayerTask.PlayerHasTaskOfType<HudOverrideTask>(local))
            {
                SabText.GameObject.SetActive(true);
                ShowPanels(false);
            }
        }

        for (var i = 0; i < _vitals.Count; i++)
        {
            var panel = _vitals[i];
            if (panel.PlayerInfo is not { } record)
            {
                continue;
            }

            if (!record.IsDead && record.Disconnected && !panel.IsDiscon)
            {
                panel.SetDisconnected();
            }
            else if (record.IsDead && !panel.IsDead && !panel.IsDiscon)
            {
                panel.SetDead();
            }
        }
    }

    private bool HasBody(byte playerId)
    {
        foreach (var body in _bodies)
        {
            if (body.ParentId == playerId)
            {
                return true;
            }
        }

        return false;
    }

    private void ShowPanels(bool shown)
    {
        for (var i = 0; i < _vitals.Count; i++)
        {
            _vitals[i].GameObject.SetActive(shown);
        }
    }
}
