using System.Numerics;
using Engine.Core;
using Quorvane.Frontend.Popups;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Frontend.Hosting;

/// <summary>
/// The local-network game list: listens for adverts through the scene's <see cref="VornDiscover"/>, keeps them in a
/// <see cref="GameDiscovery"/> and shows one <see cref="JoinGameButton"/> row per advertising host.
/// </summary>
public sealed class LanGameList : Behaviour
{
    private readonly Dictionary<GameDiscoveryRow, JoinGameButton> _buttons = [];
    private readonly List<GameDiscoveryRow> _gone = [];
    private GameDiscovery? _games;

    public VornDiscover? Discover { get; set; }

    /// <summary>The node the rows are placed under, each at its row's local y.</summary>
    public Transform? Content { get; set; }

    /// <summary>The menu's gamepad list, which the rows join while they are shown.</summary>
    public List<UiElement>? ControllerSelectable { get; set; }

    /// <summary>Makes a row's button under <see cref="Content"/>; the list places and labels it.</summary>
    public Func<Transform, JoinGameButton>? CreateRow { get; set; }

    public IReadOnlyList<GameDiscoveryRow> Rows => _games?.Rows ?? [];

    /// <summary>The row button of each listed game, in list order.</summary>
    public IReadOnlyList<JoinGameButton> Buttons => [.. Rows.Where(_buttons.ContainsKey).Select(r => _buttons[r])];

    protected override void Start()
    {
        _games = new GameDiscovery(() => Time.CurrentTime);
        if (Discover == null)
        {
            return;
        }

        Discover.Port = LocalGameSettings.Of(World).DiscoveryPort;
        Discover.OnPacketGet += _games.HandlePacket;
        if (!Discover.StartAsClient() && DisconnectPopup.InstanceExists)
        {
            DisconnectPopup.Instance.ShowCustom(VornDiscover.ListenerFailedText);
        }
    }

    protected override void Update()
    {
        if (_games == null)
        {
            return;
        }

        _games.Update();
        var rows = _games.Rows;
        _gone.Clear();
        foreach (var row in _buttons.Keys)
        {
            if (!rows.Contains(row))
            {
                _gone.Add(row);
            }
        }

        foreach (var row in _gone)
        {
            var button = _buttons[row];
            _buttons.Remove(row);
            if (button.GetComponent<PassiveButton>() is { } passive)
            {
                ControllerSelectable?.Remove(passive);
            }

            Destroy(button.GameObject);
        }

        foreach (var row in rows)
        {
            if (!_buttons.TryGetValue(row, out var button))
            {
                if (CreateRow == null || Content == null)
                {
                    continue;
                }

                button = CreateRow(Content);
                button.NetAddress = row.NetAddress;
                _buttons.Add(row, button);
                if (button.GetComponent<PassiveButton>() is { } passive)
                {
                    ControllerSelectable?.Add(passive);
                }
            }

            button.TimeRecieved = row.TimeRecieved;
            button.SetGameName(row.Parts);
            var position = button.Transform.LocalPosition;
            button.Transform.LocalPosition = new Vector3(position.X, row.LocalY, position.Z);
        }
    }

    protected override void OnDestroy()
    {
        if (Discover != null && _games != null)
        {
            Discover.OnPacketGet -= _games.HandlePacket;
        }
    }
}
