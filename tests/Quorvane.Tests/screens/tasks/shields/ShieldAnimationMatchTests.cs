using Engine.Core;
using Engine.Drawing.Animation;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Shields;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Testing.Net;
using Quorvane.Tests.Game.Ship;
using Xunit.Abstractions;

namespace Quorvane.Tests.Screens.Tasks.Shields;

// A non-host client finishes the shields in a match over the local game server; the host's ship shows them.
public sealed class ShieldAnimationMatchTests : IDisposable
{
    private readonly StartedMatch _match;
    private readonly GameClientHost _host;
    private readonly GameClientHost _client;
    private readonly SpriteAnimationPlayer _hostShield;
    private readonly SpriteAnimationPlayer _clientShield;

    public ShieldAnimationMatchTests(ITestOutputHelper output)
    {
        _match = new StartedMatch(output, () => TestSystem.RegisterEverywhere(ShipSystemFactory.Current));
        _host = _match.Host;
        _client = _match.Client;
        _hostShield = _host.In(() => ShieldImage(_host));
        _clientShield = _client.In(() => ShieldImage(_client));
    }

    public void Dispose() => _match.Dispose();

    [Fact]
    public void WithVisualTasksOnTheLastCellLightsTheShieldsOnBothClients()
    {
        FinishShields(visualTasks: true);

        GameClientHost.StepAllUntil(() => _host.In(() => _hostShield.IsPlaying), "the host's ship raising the shields", _host, _client);
        Assert.True(_client.In(() => _clientShield.IsPlaying));
    }

    [Fact]
    public void WithVisualTasksOffOnlyTheFinishingClientSeesTheShields()
    {
        FinishShields(visualTasks: false);
        Assert.True(_client.In(() => _clientShield.IsPlaying));

        for (var i = 0; i < 30; i++)
        {
            _host.Step();
            _client.Step();
        }

        Assert.False(_host.In(() => _hostShield.IsPlaying));
    }

    // The map's own panels, built from its anchors; they rest until the shields are primed.
    private static SpriteAnimationPlayer ShieldImage(GameClientHost side)
    {
        var images = side.Ship!.ShieldsImages;
        Assert.NotEmpty(images);
        Assert.All(images, i => Assert.False(i.IsPlaying));
        return images[0];
    }

    private void FinishShields(bool visualTasks)
    {
        // The records hold the shields task for the client, as the host's deal would: the effect comes only from its holder.
        GameClientHost.DealEverywhere(_client, TaskTypes.PrimeShields, _host, _client);
        _client.In(() => Finish(visualTasks));
    }

    private static void Finish(bool visualTasks)
    {
        PlayerControl.GameOptions.VisualTasks = visualTasks;
        var task = new GameObject("Shields").AddComponent<NormalPlayerTask>();
        task.TaskType = TaskTypes.PrimeShields;
        task.MinigameName = nameof(ShieldMinigame);
        task.Data = [0x7E];

        // A task of two steps, so finishing the cells sends no completion for a task the server never dealt.
        task.MaxStep = 2;
        var screen = (ShieldMinigame)MinigameOpener.OpenForTask(task, null)!;
        screen.ToggleShield(0);
        Assert.Equal(1, task.TaskStep);
    }
}
