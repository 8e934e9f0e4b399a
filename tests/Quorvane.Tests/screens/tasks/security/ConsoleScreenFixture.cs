using Engine.Core;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Hud;

namespace Quorvane.Tests.Screens.Tasks.Security;

/// <summary>
/// The screen harness on a shipped map (or on the harness's bare ship), with a record for the local player and a
/// following camera on the main camera, as the console screens find them in a match.
/// </summary>
internal sealed class ConsoleScreenFixture : IDisposable
{
    public const byte LocalId = 3;

    public ConsoleScreenFixture(byte? mapId, int seed = 1)
    {
        Harness = new MinigameHarness(seed);
        Harness.In(() =>
        {
            Records = new GameObject("GameData").AddComponent<GameData>();
            Harness.Player.PlayerId = LocalId;
            Records.AddPlayer(Harness.Player).PlayerName = "Ada";
            Follower = Harness.Camera.GameObject.AddComponent<FollowerCamera>();
            Ship = Harness.Ship;
            if (mapId is { } id)
            {
                EngineObject.DestroyImmediate(Harness.Ship.GameObject);
                using (World.BeginBuild())
                {
                    Ship = ShipBuilder.Build(ShipMapLoader.Load(id), 2).GetComponent<ShipStatus>()!;
                }
            }
        });
        Harness.Step();
    }

    public MinigameHarness Harness { get; }

    public World World => Harness.World;

    public GameData Records { get; private set; } = null!;

    public ShipStatus Ship { get; private set; } = null!;

    public FollowerCamera Follower { get; private set; } = null!;

    public GameData.PlayerInfo Local => Harness.In(() => Records.GetPlayerById(LocalId)!);

    public T Open<T>(string name)
        where T : Minigame
    {
        var screen = Harness.OpenSystem(name);
        Assert.IsType<T>(screen);
        return (T)screen!;
    }

    /// <summary>Another player's record, with an object of its own.</summary>
    public GameData.PlayerInfo AddPlayer(byte id, int color) => Harness.In(() =>
    {
        var other = new GameObject("Player" + id).AddComponent<PlayerControl>();
        other.PlayerId = id;
        var record = Records.AddPlayer(other);
        record.ColorId = color;
        return record;
    });

    /// <summary>Turns the simple comms sabotage on or off on the map's ship; the repair task comes and goes with it.</summary>
    public void Comms(bool sabotaged)
    {
        Harness.In(() =>
        {
            Ship.RepairSystem(SystemTypes.Comms, null, sabotaged ? HudOverrideSystemType.DamageBit : (byte)0);

            // Without a client the ship does not step its systems; this is the step that deals the repair task.
            Ship.Systems![SystemTypes.Comms].Detoriorate(0.02f);
        });
        Harness.Step(3);
        Assert.Equal(sabotaged, Harness.In(() => PlayerTask.PlayerHasTaskOfType<HudOverrideTask>(Harness.Player)));
    }

    /// <summary>A comms repair that is not the simple one (the headquarters' kind), held by the local player.</summary>
    public PlayerTask HoldOtherCommsRepair() => Harness.In(() =>
    {
        var task = new GameObject("OtherComms").AddComponent<OtherCommsRepair>();
        task.Owner = Harness.Player;
        Harness.Player.MyTasks.Add(task);
        return (PlayerTask)task;
    });

    public void Drop(PlayerTask task) => Harness.In(() =>
    {
        Harness.Player.MyTasks.Remove(task);
        EngineObject.Destroy(task.GameObject);
    });

    public void Dispose() => Harness.Dispose();
}
