using Engine.Core;
using Quorvane.Client;
using Quorvane.Frontend.Hosting;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Records;
using Quorvane.Game.Ship;
using Quorvane.Ui.Hud;

namespace Quorvane.Checks.Ghost;

/// <summary>
/// A check scene that starts free play on the spaceship and, once its intro is over, has a dummy kill the local
/// player, so a window run shows the match as its ghost sees it, with the real light, shadow and HUD
/// (`dotnet run --project src/App -- --scene FreePlayGhost`). The object "GhostCheckKilled" appears once the kill
/// has been made, and "GhostCheckSettled" once its scene and the kill overlay are over and the body lies there.
/// </summary>
public static class FreePlayGhostScene
{
    public const string SceneName = "FreePlayGhost";

    public const string KilledMarkerName = "GhostCheckKilled";

    public const string SettledMarkerName = "GhostCheckSettled";

    public static void Build()
    {
        var root = new GameObject("FreePlayGhostHost");
        EngineObject.DontDestroyOnLoad(root);
        var host = root.AddComponent<HostGameButton>();
        host.GameMode = GameModes.FreePlay;
        host.TargetScene = QuorvaneClient.TutorialSceneName;
        root.AddComponent<Killer>().Host = host;
    }

    private sealed class Killer : Behaviour
    {
        // The HUD and the dummies settle for a moment after the intro.
        private const int SettleFrames = 30;

        private int _settled;
        private bool _hosted;
        private bool _done;
        private bool _settledMarked;

        public HostGameButton? Host { get; set; }

        protected override void Update()
        {
            if (!_hosted)
            {
                _hosted = true;
                Host?.OnClick();
                return;
            }

            if (_done)
            {
                MarkSettled();
                return;
            }

            if (World.Scenes.ActiveSceneName != QuorvaneClient.TutorialSceneName || ShipStatus.InstanceIn(World) == null
                || PlayerControl.LocalPlayer is not { Data: { } } local || !HudManager.InstanceExists || HudManager.Instance.IsIntroDisplayed)
            {
                return;
            }

            var dummy = PlayerControl.AllPlayerControls.Find(p => !ReferenceEquals(p, local) && p.Data != null);
            if (dummy == null || ++_settled < SettleFrames)
            {
                return;
            }

            _done = true;
            dummy.Data!.IsImpostor = true;
            dummy.MurderPlayer(local);
            DontDestroyOnLoad(new GameObject(KilledMarkerName));
        }

        private void MarkSettled()
        {
            if (_settledMarked || !HudManager.InstanceExists || HudManager.Instance.KillOverlay is { IsOpen: true }
                || World.FindObjectOfType<DeadBody>() is not { } body || !body.GameObject.ActiveInHierarchy)
            {
                return;
            }

            _settledMarked = true;
            DontDestroyOnLoad(new GameObject(SettledMarkerName));
        }
    }
}
