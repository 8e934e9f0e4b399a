using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Records;
using Quorvane.Ui.Hud;

namespace Quorvane.Tests.Ui.Hud;

/// <summary>
/// A headless world at 10 frames a second with a main camera, the HUD as the game builds it, a local player with a
/// record, and the buttons' presses recorded instead of carried out. A ship is made on request.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    private readonly World.Scope _scope;

    public HudFixture(double frameDelta = 0.1)
    {
        Log = new LogCapture();
        Host = new HeadlessHost("hud", frameDelta: frameDelta);
        QuorvaneGame.RegisterSceneServices(Host.World);
        _scope = Host.Enter();
        Camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Camera.OrthographicSize = 3f;
        Camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Records = new GameObject("GameData").AddComponent<GameData>();
        Local = AddPlayer(0);
        LocalRecord = Local.Data!;
        PlayerControl.LocalPlayer = Local;
        Hud = QuorvaneGame.BuildHud(Camera);
        Hud.UseButton!.Actions = Actions;
        Hud.KillButton!.Actions = Actions;
        Hud.ReportButton!.Actions = Actions;
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public LogCapture Log { get; }

    public Camera Camera { get; }

    public GameData Records { get; }

    public PlayerControl Local { get; }

    public GameData.PlayerInfo LocalRecord { get; }

    public HudManager Hud { get; }

    public RecordingActions Actions { get; } = new();

    public ShipStatus? Ship { get; private set; }

    public PlayerControl AddPlayer(byte id)
    {
        var player = World.Templates.Instantiate(new Template("Player", () => PlayerTemplate.Build(0))).GetComponent<PlayerControl>()!;
        player.PlayerId = id;
        Records.AddPlayer(player);
        return player;
    }

    /// <summary>The map overlay that <see cref="MakeShip"/> gives its ship: the game's own unless a test sets another.</summary>
    public Template? MapBlueprint { get; set; } = Quorvane.Ui.Hud.Map.MapBehaviour.Blueprint();

    public ShipStatus MakeShip()
    {
        using (World.BeginBuild())
        {
            Ship = new GameObject("Ship").AddComponent<ShipStatus>();
            Ship.MapBlueprint = MapBlueprint;
        }

        return Ship;
    }

    public void Dispose()
    {
        _scope.Dispose();
        Host.Dispose();
        Log.Dispose();
    }

    internal sealed class RecordingActions : IHudPlayerActions
    {
        public List<string> Calls { get; } = [];

        public void UseClosest(PlayerControl player) => Calls.Add($"use {player.PlayerId}");

        public void ReportClosest(PlayerControl player) => Calls.Add($"report {player.PlayerId}");

        public void RpcMurderPlayer(PlayerControl player, PlayerControl target) => Calls.Add($"kill {player.PlayerId} {target.PlayerId}");
    }
}
