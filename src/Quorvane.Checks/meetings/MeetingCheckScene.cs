using Quorvane.Game.Seams;
using Quorvane.Game.Players;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Records;
using Quorvane.Game.Players.Meetings;

namespace Quorvane.Checks.Meetings;

/// <summary>
/// Check scenes for the window: the meeting screen of six players in voting (one dead, one who has voted), and the
/// same meeting showing its result with the tokens beside their targets. No network runs; the local player is
/// alive, so its cards can be picked with the mouse, the keyboard or the pad. The full scene is the voting of
/// fifteen players, the most a match holds, in colours 0 to 14.
/// </summary>
public static class MeetingCheckScene
{
    public const string SceneName = "Meeting";
    public const string ResultsSceneName = "MeetingResults";
    public const string FullSceneName = "MeetingFull";

    /// <summary>The same two, seen by the dead player: no card to pick, the dead player's own card marked.</summary>
    public const string GhostSceneName = "MeetingAsGhost";
    public const string GhostResultsSceneName = "MeetingResultsAsGhost";

    public const float CameraSize = 3f;

    /// <summary>The players: ids 0 to 5 in colours 0 to 5; player 0 is the local player and the reporter.</summary>
    public const int PlayerCount = 6;

    public const int FullPlayerCount = 15;

    public const byte DeadId = 4;

    /// <summary>In voting, this player has voted (for player 2).</summary>
    public const byte VoterId = 1;

    /// <summary>The result's votes: voter and target.</summary>
    public static readonly (byte Voter, byte Target)[] ResultVotes = [(0, 2), (1, 2), (2, 3), (3, 2), (5, PlayerVoteArea.SkippedVote)];

    public static readonly Template Template = new(MeetingTemplate.ObjectName, static () => MeetingTemplate.Build(0));

    public static void Build() => Build(results: false, PlayerCount);

    public static void BuildResults() => Build(results: true, PlayerCount);

    public static void BuildFull() => Build(results: false, FullPlayerCount);

    public static void BuildAsGhost() => Build(results: false, PlayerCount, DeadId);

    public static void BuildResultsAsGhost() => Build(results: true, PlayerCount, DeadId);

    /// <summary>Where the card of the player at <paramref name="slot"/> (in sorted order) stands in world space, the camera at the origin.</summary>
    public static Vector2 CardCentre(int slot) => CardPoint(slot, Vector2.Zero);

    /// <summary>A point of the card at <paramref name="slot"/>, given in the card's own layout units, in world space.</summary>
    public static Vector2 CardPoint(int slot, Vector2 local)
    {
        var x = -3.6f + (slot % MeetingHud.NumColumns * 3.6f) + MeetingIntroAnimationRest.X + local.X;
        var y = 1.75f + (slot / MeetingHud.NumColumns * -0.91f) + MeetingIntroAnimationRest.Y + local.Y;
        return new Vector2(x, y) * MeetingTemplate.ScreenScale;
    }

    /// <summary>The sorted slot of each id: the living by id, then the dead.</summary>
    public static int SlotOf(byte id, int count = PlayerCount) => id == DeadId ? count - 1 : id < DeadId ? id : id - 1;

    private static Vector2 MeetingIntroAnimationRest => new(0.25f, 0f);

    private static void Build(bool results, int count, byte localId = 0)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var hud = QuorvaneGame.BuildHud(camera);

        var records = new GameObject("GameData").AddComponent<GameData>();
        PlayerControl? local = null;
        string[] names = ["Ann", "Bo", "Cy", "Di", "Ed", "Flo", "Gus", "Hal", "Ivy", "Jo", "Kit", "Lu", "Max", "Ned", "Oz"];
        for (byte id = 0; id < count; id++)
        {
            var player = World.Current.Templates.Instantiate(new Template("Player", () => PlayerTemplate.Build(0))).GetComponent<PlayerControl>()!;
            player.PlayerId = id;
            player.Transform.Position = new Vector3(50f + id, 50f, 0f);
            var record = records.AddPlayer(player);
            record.PlayerName = names[id];
            (record.ColorId, record.HatId, record.PetId, record.SkinId) = (id, 0, 0, 0);
            record.IsDead = id == DeadId;
            if (id == localId)
            {
                local = player;
            }
        }

        PlayerControl.LocalPlayer = local;
        PlayerControl.GameOptions.DiscussionTime = 0;
        PlayerControl.GameOptions.VotingTime = 120;
        hud.GameObject.AddComponent<CheckMeetingOpener>().Results = results;
    }

    // The meeting opens once the HUD has started, already past its intro, as if the cards had just slid in.
    private sealed class CheckMeetingOpener : Behaviour
    {
        private int _frames;
        private MeetingHud? _meeting;

        public bool Results { get; set; }

        protected override void Update()
        {
            base.Update();
            _frames++;

            // The frame after the screen started, its cards are in its selectable list: the keyboard and pad walk them.
            if (_frames == 4 && _meeting != null && !Results)
            {
                Ui.Input.ControllerManager.Instance.OpenOverlayMenu(_meeting.GameObject.Name, null, _meeting.DefaultButtonSelected, _meeting.ControllerSelectable);
            }

            if (_frames != 2 || PlayerControl.LocalPlayer is not { } local)
            {
                return;
            }

            var screen = MeetingHud.OpenFor(World, Template, local);
            var meeting = screen?.GetComponent<MeetingHud>();
            if (meeting == null)
            {
                return;
            }

            _meeting = meeting;
            meeting.Transform.LocalPosition = Vector3.Zero;
            meeting.ButtonParent!.Transform.LocalPosition = new Vector3(MeetingIntroAnimationRest, 0f);
            meeting.State = MeetingHud.VoteStates.NotVoted;
            World.GetService<IHudManager>()?.SetHudActive(false);
            if (meeting.TitleText != null)
            {
                meeting.TitleText.Text = "Who Is The Impostor?";
            }

            foreach (var area in meeting.PlayerStates)
            {
                if (area.TargetPlayerId == VoterId)
                {
                    area.SetVote(2);
                }
            }

            if (Results)
            {
                meeting.VotingComplete([.. ResultVotes.Select(static v => new MeetingHud.VoterState(v.Voter, v.Target))], null, false);
            }
        }
    }
}
