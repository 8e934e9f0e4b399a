using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Records;
using Quorvane.Ui.Hud;

namespace Quorvane.Benchmarks.Ui;

/// <summary>
/// A steady HUD over the spaceship: the three buttons fed on every fixed step as the player's physics step feeds
/// them, the task text rebuilt every quarter second, the room label, the task bar and the ping. The steady state
/// should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmarks
{
    private const double FrameSeconds = 1.0 / 30.0;

    private World? _world;
    private HudManager? _hud;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());

        // The engines' sounds play every few seconds; the default silent backend's record of them for tests would
        // grow all run, which a game without a sound card does not keep.
        _world.Audio = new SilentAudioBackend(recordRequests: false);
        using (_world.MakeCurrent())
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.OrthographicSize = 3f;
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2);
            var records = new GameObject("GameData").AddComponent<GameData>();
            var local = World.Current.Templates.Instantiate(new Template("Local", () => PlayerTemplate.Build(0))).GetComponent<PlayerControl>()!;
            local.PlayerId = 0;
            local.Transform.Position = new Vector3(0f, -3f, 0f);
            records.AddPlayer(local).IsImpostor = true;
            PlayerControl.LocalPlayer = local;
            var hud = _hud = QuorvaneGame.BuildHud(camera);
            hud.TaskStuff!.SetActive(true);
            hud.KillButton!.GameObject.SetActive(true);
            hud.GameObject.AddComponent<ButtonFeeder>();
        }

        for (var i = 0; i < 60; i++)
        {
            _world.Step(FrameSeconds);
        }

        using (_world.MakeCurrent())
        {
            if (HudManager.Instance.TaskText!.Text.Length == 0 || HudManager.Instance.RoomTracker!.LastRoom == null)
            {
                throw new InvalidOperationException("The HUD shows no task text or no room.");
            }
        }
    }

    /// <summary>A 30 fps frame: two fixed steps of buttons, room label and task bar, and the per-frame HUD work.</summary>
    [Benchmark]
    public float Frame()
    {
        _world!.Step(FrameSeconds);
        return _hud!.TaskDirtyTimer;
    }

    // What the local player's physics step pushes into the buttons on every fixed step.
    private sealed class ButtonFeeder : Behaviour
    {
        private readonly Usable _usable = new();
        private float _timer = 15f;

        protected override void FixedUpdate()
        {
            var hud = HudManager.Instance;
            _timer = _timer > 0f ? _timer - Time.FixedDeltaTime : 15f;
            hud.UseButton!.SetTarget(_usable);
            hud.KillButton!.SetTarget(null);
            hud.KillButton.SetCoolDown(_timer, 15f);
            hud.ReportButton!.SetActive(false);
        }
    }

    private sealed class Usable : IUsable
    {
        public ImageNames UseIcon => ImageNames.UseButton;

        public float PercentCool => 0f;

        public float UsableDistance => 1f;

        public void SetOutline(bool on, bool mainTarget)
        {
        }

        public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse)
        {
            canUse = couldUse = true;
            return 0f;
        }

        public void Use()
        {
        }
    }
}
