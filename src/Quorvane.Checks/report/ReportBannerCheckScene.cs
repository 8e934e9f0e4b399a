using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Records;
using Quorvane.Ui.Hud;

namespace Quorvane.Checks.Report;

/// <summary>
/// A check scene for the report splash: a black screen whose HUD shows the "DEAD BODY REPORTED" banner for a red
/// reporter, from the first frame. No ship and no network run.
/// </summary>
public static class ReportBannerCheckScene
{
    public const string SceneName = "ReportBanner";

    public const float CameraSize = 3f;

    /// <summary>Frames into the scene at which the banner holds near the centre of its slide.</summary>
    public const int HoldFrame = 40;

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);

        var records = new GameObject("GameData").AddComponent<GameData>();
        var player = World.Current.Templates.Instantiate(new Template("Local", () => PlayerTemplate.Build(0))).GetComponent<PlayerControl>()!;
        player.PlayerId = 0;
        player.Transform.Position = new System.Numerics.Vector3(0f, -20f, 0f);
        var record = records.AddPlayer(player);
        record.PlayerName = "Check";
        (record.ColorId, record.HatId, record.PetId, record.SkinId) = (0, 0, 0, 0);
        PlayerControl.LocalPlayer = player;

        var hud = QuorvaneGame.BuildHud(camera);
        hud.GameObject.AddComponent<ReportOnStart>().Reporter = record;
    }

    // Queued once the HUD has started, so the overlay's own start does not clear it.
    private sealed class ReportOnStart : Behaviour
    {
        public GameData.PlayerInfo? Reporter { get; set; }

        protected override void Start()
        {
            base.Start();
            GameObject.GetComponent<HudManager>()?.KillOverlay?.ShowMeeting(MeetingCalledTemplate.Report, Reporter);
        }
    }
}
