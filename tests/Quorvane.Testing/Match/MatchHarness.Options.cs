using Quorvane.Core.Localisation;
using Quorvane.Frontend.Lobby;
using Quorvane.Frontend.Lobby.Options;
using Quorvane.Game.Players;
using Quorvane.Game.Records;

namespace Quorvane.Testing.Match;

public sealed partial class MatchHarness
{
    /// <summary>
    /// The lobby options every scripted match plays with: one impostor, the shortest cooldowns, no discussion and
    /// a short vote, the fewest tasks (one short task each) and the long kill reach, so the impostor reaches a
    /// target on the spawn ring.
    /// </summary>
    public static readonly (StringNames Row, float Value)[] QuickMatch =
    [
        (StringNames.GameNumImpostors, 1f),
        (StringNames.GameEmergencyCooldown, 0f),
        (StringNames.GameDiscussTime, 0f),
        (StringNames.GameVotingTime, 30f),
        (StringNames.GameKillCooldown, 10f),
        (StringNames.GameKillDistance, 2f),
        (StringNames.GameCommonTasks, 0f),
        (StringNames.GameLongTasks, 0f),
        (StringNames.GameShortTasks, 0f),
    ];

    /// <summary>
    /// The host opens the lobby's game settings, presses each row's minus or plus with the pointer until the row
    /// shows the wanted value, and closes the menu; returns once every app holds the host's options.
    /// </summary>
    public void SetLobbyOptions(IEnumerable<(StringNames Row, float Value)> rows)
    {
        var host = HostClient;
        Click(host, GameSettingsMenuBuilder.OpenButtonName);
        StepUntil(() => host.Find(GameSettingsMenuBuilder.MenuName) != null, "the host's game settings menu opened");
        foreach (var (title, value) in rows)
        {
            // The map row goes by a name of its own; every other row by its title.
            var row = title == StringNames.GameMapName ? GameSettingMenu.MapRowName : title.ToString();
            var option = host.In(() => host.FindPath($"{GameSettingsMenuBuilder.MenuName}/Inner/{row}")?.GetComponent<OptionBehaviour>())
                ?? throw new InvalidOperationException($"the host's settings menu has no row {row}");
            float Read() => host.In(() => option is NumberOption number ? number.Value : option.GetInt());
            for (var presses = 0; Read() != value; presses++)
            {
                Assert(presses < 40, $"the host's row {row} reached {value} (it shows {Read()})");
                var button = host.FindPath($"{GameSettingsMenuBuilder.MenuName}/Inner/{row}/{(Read() > value ? "Minus" : "Plus")}")!;
                host.PointerClick(button);
                Step(2);
            }
        }

        Click(host, GameSettingsMenuBuilder.OpenButtonName);
        var wanted = host.In(() => PlayerControl.GameOptions.ToBytes(GameOptionsData.ServerVersion));
        StepUntil(() => Clients.All(c => c.In(() => PlayerControl.GameOptions.ToBytes(GameOptionsData.ServerVersion).AsSpan().SequenceEqual(wanted))), "every app holds the host's options");
    }
}
