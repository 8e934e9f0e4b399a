using Quorvane.Screens.Tasks;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Records;
using Quorvane.Screens.Tasks.Vitals;

namespace Quorvane.Checks.Vitals;

/// <summary>
/// A check scene for the window: ten player records, of whom one was killed (a body lies on the map) and one left,
/// with the local player the first of them; the vitals screen opens over it in its first frame. No network runs.
/// The full scene holds fifteen records, the most a match holds, the same two among them.
/// </summary>
public static class VitalsCheckScene
{
    public const string SceneName = "VitalsCheck";

    public const string FullSceneName = "VitalsCheckFull";

    public const int PlayerCount = 10;

    public const int FullPlayerCount = 15;

    /// <summary>The record whose player was killed, its body still on the map.</summary>
    public const int DeadIndex = 4;

    /// <summary>The record whose player left the match alive.</summary>
    public const int DisconnectedIndex = 7;

    /// <summary>Colours with no white or red body, so that the panels' lines are the only white and red there.</summary>
    public static readonly int[] ColorIds = [1, 2, 3, 4, 5, 6, 8, 9, 10, 11, 12, 13, 14, 15, 16];

    public static void Build() => Build(PlayerCount);

    public static void BuildFull() => Build(FullPlayerCount);

    private static void Build(int count)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = ScreenFrame.HalfHeight;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var records = new GameObject("GameData").AddComponent<GameData>();
        for (var i = 0; i < count; i++)
        {
            var player = new GameObject("Player" + i).AddComponent<PlayerControl>();
            player.PlayerId = (byte)i;
            var record = records.AddPlayer(player);
            record.PlayerName = "Crew " + (i + 1);
            record.ColorId = ColorIds[i];
            if (i == 0)
            {
                PlayerControl.LocalPlayer = player;
            }
        }

        records.AllPlayers[DeadIndex].IsDead = true;
        records.AllPlayers[DisconnectedIndex].Disconnected = true;
        var body = World.Current.Templates.Instantiate(DeadBodyTemplate.Template);
        body.GetComponent<DeadBody>()!.ParentId = (byte)DeadIndex;
        body.Transform.Position = new Vector3(40f, 40f, 0f);
        IDisposable? hook = null;
        hook = World.Current.AddFrameHook(() =>
        {
            hook?.Dispose();
            MinigameOpener.Open(nameof(VitalsMinigame), null, null, null);
        });
    }

    /// <summary>The area panel <paramref name="index"/> covers, in units from the screen's centre.</summary>
    public static Rect PanelRect(int index)
    {
        var at = VitalsMinigame.PanelOrigin + VitalsMinigame.DefaultPanelPosition(index);
        var size = VitalsPanel.Size;
        return new Rect(at.X - (size.X / 2f), at.Y - (size.Y / 2f), size.X, size.Y);
    }
}
