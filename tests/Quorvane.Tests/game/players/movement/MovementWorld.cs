using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Tests.Game.Players.Movement;

/// <summary>
/// A headless world with game records, a network client that takes id 1 without a game (so players it owns
/// count as its own), a camera and a fake HUD whose movement control the test steers.
/// </summary>
internal sealed class MovementWorld : IDisposable
{
    public const int OwnId = 1;

    private static readonly Template Template = new("Player", () => PlayerTemplate.Build(1));

    private readonly WorldLogLines _log;
    private uint _netIds = 100;

    public MovementWorld()
    {
        Host = new HeadlessHost("movement");
        _log = new WorldLogLines(Host.World);
        RecordingNetClient client = null!;
        In(() =>
        {
            client = new GameObject("Client").AddComponent<RecordingNetClient>();
            Records = new GameObject("GameData").AddComponent<GameData>();
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            Hud = new GameObject("Hud").AddComponent<FakeHud>();
            Hud.Joystick = Stick;
            Host.World.SetService<IGamepadMode>(new GamepadMode());
        });

        // The client forgets any id when it starts.
        Host.Step();
        In(() => client.AssumeClientId(OwnId));
    }

    public HeadlessHost Host { get; }

    public GameData Records { get; private set; } = null!;

    public FakeHud Hud { get; private set; } = null!;

    public SteeredStick Stick { get; } = new();

    public IReadOnlyList<(Engine.Diagnostics.LogLevel Level, string Message)> Lines => _log.Lines;

    /// <summary>A player with a record, owned here unless <paramref name="owner"/> says otherwise, standing at <paramref name="at"/>.</summary>
    public PlayerControl AddPlayer(byte id, Vector2 at = default, int owner = OwnId) => In(() =>
    {
        var root = Host.World.Templates.Instantiate(Template);
        var player = root.GetComponent<PlayerControl>()!;
        player.PlayerId = id;
        player.IsNew = false;
        foreach (var part in root.GetComponents<VornNet.VornNetObject>())
        {
            part.OwnerId = owner;
            part.NetId = ++_netIds;
        }

        var record = Records.AddPlayer(player);
        (record.PlayerName, record.ColorId, record.HatId, record.SkinId, record.PetId) = ("P" + id, id % 12, 0, 0, 0);
        root.Transform.Position = new Vector3(at, 0f);
        return player;
    });

    public T In<T>(Func<T> action)
    {
        using (Host.Enter())
        {
            return action();
        }
    }

    public void In(Action action)
    {
        using (Host.Enter())
        {
            action();
        }
    }

    public void Dispose()
    {
        _log.Dispose();
        Host.Dispose();
    }

    public sealed class SteeredStick : IVirtualJoystick
    {
        public Vector2 Delta { get; set; }
    }
}
