using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Variants;
using Quorvane.Game.Records;
using Quorvane.Ui.Hud;

namespace Quorvane.Checks.Hud;

/// <summary>
/// A check scene for the HUD: the spaceship's Cafeteria with a local impostor standing in it, the task panel opening
/// with the impostor's lines (open and filled after a third of a second), half the kill cooldown left, and a blue
/// crewmate beside them outlined as the kill target. No network runs; the HUD reads what it is given.
/// </summary>
public static class HudCheckScene
{
    public const string SceneName = "Hud";

    public static readonly Vector2 PlayerSpot = new(0f, -3f);

    /// <summary>A blue crewmate in kill reach, outlined as the kill target.</summary>
    public static readonly Vector2 TargetSpot = new(1.6f, -3f);

    public const int TargetColorId = 1;

    public const float CameraSize = 3f;

    public const float KillCooldown = 20f;

    /// <summary>The same scene, where the blue impostor kills the local player at once, who then walks on as a ghost.</summary>
    public const string GhostSceneName = "HudAsGhost";

    public static void Build() => Build(asGhost: false);

    public static void BuildAsGhost() => Build(asGhost: true);

    private static void Build(bool asGhost)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = new Vector3(PlayerSpot, -10f);
        ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2).GetComponent<ShipStatus>()!.MapBlueprint = Ui.Hud.Map.MapBehaviour.Blueprint();

        var records = new GameObject("GameData").AddComponent<GameData>();
        var player = World.Current.Templates.Instantiate(new Template("Local", () => PlayerTemplate.Build(0))).GetComponent<PlayerControl>()!;
        player.PlayerId = 0;
        player.Transform.Position = new Vector3(PlayerSpot, PlayerSpot.Y / 1000f);
        var record = records.AddPlayer(player);
        record.IsImpostor = true;
        record.PlayerName = "Check";
        (record.ColorId, record.HatId, record.PetId, record.SkinId) = (0, 0, 0, 0);
        PlayerControl.LocalPlayer = player;

        var target = World.Current.Templates.Instantiate(new Template("Target", () => PlayerTemplate.Build(0))).GetComponent<PlayerControl>()!;
        target.PlayerId = 1;
        target.Transform.Position = new Vector3(TargetSpot, TargetSpot.Y / 1000f);
        var targetRecord = records.AddPlayer(target);
        targetRecord.PlayerName = "Blue";
        (targetRecord.ColorId, targetRecord.HatId, targetRecord.PetId, targetRecord.SkinId) = (TargetColorId, 0, 0, 0);
        PlayerControl.GameOptions.KillCooldown = KillCooldown;
        AddLine(player, "Sabotage and kill everyone.\r\n<color=#FFFFFFFF>Fake Tasks:</color>");
        AddLine(player, "<color=#FFFFFFFF>Admin: Swipe Card</color>");
        AddLine(player, "<color=#FFFFFFFF>Electrical: Fix Wiring (0/3)</color>");

        if (asGhost)
        {
            (record.IsImpostor, targetRecord.IsImpostor) = (false, true);
        }

        var hud = QuorvaneGame.BuildHud(camera);
        hud.TaskStuff!.SetActive(true);
        hud.KillButton!.GameObject.SetActive(true);
        hud.GameObject.AddComponent<HalfCooldown>().KillsLocal = asGhost;
        hud.TaskText!.GetComponentInParent<TaskPanelBehaviour>()!.Open = true;
    }

    private static void AddLine(PlayerControl player, string text)
    {
        var holder = new GameObject("Line");
        holder.Transform.SetParent(player.Transform, worldPositionStays: false);
        var line = holder.AddComponent<ImportantTextTask>();
        line.Text = text;
        line.Owner = player;
        player.MyTasks.Add(line);
    }

    // The kill timer is set once the buttons have started, so their own start does not reset the ring.
    private sealed class HalfCooldown : Behaviour
    {
        private int _frames;

        public bool KillsLocal { get; set; }

        // Once the kill scene is over, the ghost stands left of its body and its killer, so it shows on its own.
        protected override void Update()
        {
            base.Update();
            if (KillsLocal && ++_frames == 90 && PlayerControl.LocalPlayer is { } local)
            {
                var at = PlayerSpot - new Vector2(TargetSpot.X, 0f);
                local.Transform.Position = new Vector3(at, at.Y / 1000f);
            }
        }

        protected override void Start()
        {
            base.Start();
            if (KillsLocal && PlayerControl.LocalPlayer is { } local)
            {
                PlayerControl.AllPlayerControls.Find(p => p.PlayerId == 1)?.MurderPlayer(local);
                return;
            }

            PlayerControl.LocalPlayer?.SetKillTimer(KillCooldown / 2f);
            HudManager.Instance.UseButton?.SetTarget(null);
            var target = PlayerControl.AllPlayerControls.Find(p => p.PlayerId == 1);
            HudManager.Instance.KillButton?.SetTarget(target);
        }
    }
}
