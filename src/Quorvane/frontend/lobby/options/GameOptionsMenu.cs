using Engine.Core;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Client;
using Quorvane.Game.Records;

namespace Quorvane.Frontend.Lobby.Options;

/// <summary>
/// Connects the rows to the options record and the network: the host's changes go into
/// <see cref="PlayerControl.GameOptions"/> and out to every client; every client's rows re-read the record when the
/// host's next one arrives.
/// </summary>
public sealed class GameOptionsMenu : Behaviour
{
    /// <summary>The record the rows were last read from.</summary>
    public GameOptionsData? CachedData { get; private set; }

    public List<OptionBehaviour> Children { get; } = [];

    public void ValueChanged(OptionBehaviour option)
    {
        if (QuorvaneClient.Instance is not { AmHost: true })
        {
            return;
        }

        var options = PlayerControl.GameOptions;
        if (option.Title == StringNames.GameRecommendedSettings)
        {
            var data = CachedData ?? options;
            if (data.IsDefaults)
            {
                data.IsDefaults = false;
            }
            else
            {
                data.SetRecommendations(GameData.Instance?.PlayerCount ?? 0, QuorvaneClient.Instance.GameMode);
            }

            RefreshChildren();
        }
        else
        {
            OptionFields.TryWrite(options, option);
            if (options.IsDefaults && option.Title != StringNames.GameMapName)
            {
                options.IsDefaults = false;
                RefreshChildren();
            }
        }

        PlayerControl.LocalPlayer?.RpcSyncSettings(PlayerControl.GameOptions);
    }

    /// <summary>Disables and enables every row again, so that each re-reads its option.</summary>
    public void RefreshChildren()
    {
        foreach (var child in Children)
        {
            if (Exists(child) && child.GameObject.ActiveSelf)
            {
                child.Reload();
            }
        }
    }

    protected override void Start()
    {
        base.Start();
        Children.Clear();
        foreach (var row in GetComponentsInChildren<OptionBehaviour>())
        {
            Children.Add(row);
        }

        CachedData = PlayerControl.GameOptions;
        var client = QuorvaneClient.Instance;
        foreach (var row in Children)
        {
            row.OnValueChanged = ValueChanged;
            if (client != null && !client.AmHost)
            {
                row.SetAsPlayer();
            }
        }
    }

    protected override void Update()
    {
        base.Update();
        var options = PlayerControl.GameOptions;
        if (!ReferenceEquals(options, CachedData))
        {
            CachedData = options;
            RefreshChildren();
        }
    }
}
