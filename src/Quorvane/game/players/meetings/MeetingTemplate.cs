using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Widgets;

namespace Quorvane.Game.Players.Meetings;

/// <summary>Builds the meeting screen: panel, glass, title and timer, the skip row, the proceed button and the intro panel.</summary>
public static class MeetingTemplate
{
    public const string ObjectName = "MeetingHub";

    public static readonly Vector2 PanelSize = new(12.4f, 6.8f);

    /// <summary>
    /// The screen is drawn a little smaller than its layout so that three columns of cards fit a 16:9 view of the
    /// following camera, and well in front of the HUD's buttons, which it covers.
    /// </summary>
    public const float ScreenScale = 0.92f;

    public const float ScreenZ = -20f;
    public static readonly Color PanelColor = Color.FromBytes(0x8E, 0xA2, 0xBE);
    public static readonly Color GlassColor = new(0.85f, 0.95f, 1f, 0.12f);
    public static readonly Vector3 SkipPlace = new(-4.3f, -2.62f, -0.9f);
    public static readonly Vector3 SkippedVotingPlace = new(-2.6f, -2.62f, -0.9f);
    public static readonly Vector3 ProceedPlace = new(4.3f, -2.62f, -0.9f);
    public static readonly Vector3 HostIconPlace = new(3.35f, -2.62f, -0.92f);

    public static GameObject Build(uint spawnId)
    {
        var root = new GameObject(ObjectName);
        var meeting = root.AddComponent<MeetingHud>();
        meeting.SpawnId = spawnId;
        var rootObject = root;
        root = ScreenKit.Child(rootObject, "Screen", new Vector3(0f, 0f, ScreenZ));
        root.Transform.LocalScale = new Vector3(ScreenScale, ScreenScale, 1f);
        meeting.PlayerButtonBlueprint = MeetingArt.CreateVoteArea;
        meeting.PlayerVoteBlueprint = MeetingArt.CreateToken;
        meeting.VoteSound = MeetingArt.VoteSound;
        meeting.VoteLockinSound = MeetingArt.VoteLockinSound;
        meeting.VoteEndingSound = MeetingArt.VoteEndingSound;

        ScreenKit.Shapes(root, "Background", new Vector3(0f, 0f, 0.5f),
            Shape.Rectangle(Vector2.Zero, PanelSize, PanelColor),
            Shape.Rectangle(new Vector2(0f, 2.6f), new Vector2(PanelSize.X, 1.6f), Color.FromBytes(0x5A, 0x6E, 0x8C)));
        meeting.Glass = ScreenKit.Shapes(root, "Glass", new Vector3(0f, 0f, -1.5f), Glass());
        meeting.CrackedGlass = CrackedGlass();
        meeting.PlayerColoredParts.Add(MeetingArt.CreateFigureIcon(root, "ViewerEmblem", new Vector3(-5f, 2.6f, -0.5f), 0.35f));

        meeting.TitleText = ScreenKit.Text(root, "TitleText", new Vector3(0f, 2.6f, -0.5f), "", 0.4f);
        meeting.TimerText = ScreenKit.Text(root, "TimerText", new Vector3(1.6f, -2.62f, -0.5f), "", 0.26f);

        var buttons = ScreenKit.Child(root, "VoteButtons", Vector3.Zero);
        meeting.ButtonParent = buttons;

        meeting.SkipVoteButton = MeetingArt.CreateSkipArea(root.Transform, SkipPlace);
        var skipped = ScreenKit.Child(root, "SkippedVoting", SkippedVotingPlace);
        ScreenKit.Text(skipped, "Label", new Vector3(-0.55f, 0.22f, 0f), "Skipped", 0.18f, TextAlignment.Left).Color = Color.FromBytes(0x20, 0x28, 0x38);
        var spreader = skipped.AddComponent<VoteSpreader>();
        spreader.CounterY = -0.1f;
        skipped.SetActive(false);
        meeting.SkippedVoting = skipped;

        var proceed = ScreenKit.Child(root, "ProceedButton", ProceedPlace);
        ScreenKit.Shapes(proceed, "Face", Vector3.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(1.4f, 0.45f), MeetingArt.ConfirmColor));
        // A label's position is its top edge: raised by half a line it stands in the middle of the face.
        ScreenKit.Text(proceed, "Label", new Vector3(0f, 0.13f, -0.01f), "PROCEED", 0.22f);
        meeting.ProceedButton = MeetingArt.Button(proceed, new Vector2(1.4f, 0.45f), meeting.HandleProceed);
        meeting.ProceedButtonUi = meeting.ProceedButton;
        proceed.SetActive(false);
        var hostIcon = MeetingArt.CreateFigureIcon(root, "HostIcon", HostIconPlace, 0.3f);
        hostIcon.GameObject.SetActive(false);
        meeting.HostIcon = hostIcon;

        meeting.DefaultButtonSelected = meeting.SkipVoteButton.PlayerButton;
        AddSelectable(meeting, meeting.SkipVoteButton.PlayerButton);
        AddSelectable(meeting, meeting.ProceedButton);

        meeting.MeetingIntro = BuildIntro(root, buttons);
        return rootObject;
    }

    private static void AddSelectable(MeetingHud meeting, UiElement? element)
    {
        if (element != null)
        {
            meeting.ControllerSelectable.Add(element);
        }
    }

    private static MeetingIntroAnimation BuildIntro(GameObject root, GameObject voteButtons)
    {
        var panel = ScreenKit.Child(root, "MeetingIntro", new Vector3(0f, 0f, -2f));
        var intro = panel.AddComponent<MeetingIntroAnimation>();
        intro.VoteButtonParent = voteButtons;
        intro.OverlayParent = ScreenKit.Child(panel, "OverlayParent", Vector3.Zero);
        intro.DeadParent = ScreenKit.Child(panel, "DeadParent", Vector3.Zero);
        intro.BloodSplat = ScreenKit.Shapes(intro.DeadParent, "BloodSplat", new Vector3(0f, 0f, 0.1f),
            Shape.Circle(Vector2.Zero, 1.2f, Color.FromBytes(0x90, 0x10, 0x10, 0xC0)),
            Shape.Circle(new Vector2(1.1f, 0.6f), 0.4f, Color.FromBytes(0x90, 0x10, 0x10, 0xC0)),
            Shape.Circle(new Vector2(-1.2f, -0.5f), 0.3f, Color.FromBytes(0x90, 0x10, 0x10, 0xC0)));
        intro.DeadBodiesText = ScreenKit.Text(panel, "DeadBodiesText", Vector3.Zero, "", 0.35f);
        intro.DeadBodiesText.GameObject.SetActive(false);
        intro.VoteAreaBlueprint = MeetingArt.CreateVoteArea;
        intro.PlayerDeadSound = MeetingArt.PlayerDeadSound;
        intro.OutsideMasks.Add(intro.BloodSplat);
        intro.PlaceOffScreen();
        panel.SetActive(false);
        return intro;
    }

    private static Shape[] Glass() =>
    [
        // The sheen stays off the cards, so each card shows its colours unchanged.
        Shape.Polygon([new Vector2(-6.2f, 3.4f), new Vector2(-3.6f, 3.4f), new Vector2(-6.2f, 2.25f)], GlassColor),
        Shape.Polygon([new Vector2(5.2f, -3.4f), new Vector2(6.2f, -3.4f), new Vector2(6.2f, -2.2f)], GlassColor),
    ];

    /// <summary>
    /// Where the dead viewer's crack starts: the glass's top right corner, above the last column of cards and right
    /// of the chat button, the one stretch of glass that no card covers with a full meeting, so the crack crosses no
    /// card, name or button.
    /// </summary>
    public static readonly Vector2 CrackCentre = new(5.05f, 2.75f);

    private static Shape[] CrackedGlass()
    {
        var crack = new Color(1f, 1f, 1f, 0.55f);
        var centre = CrackCentre;
        return
        [
            .. Glass(),
            Shape.Line(centre, new Vector2(5.75f, 3.2f), crack, 0.03f),
            Shape.Line(centre, new Vector2(5.75f, 2.45f), crack, 0.03f),
            Shape.Line(centre, new Vector2(4.1f, 3.15f), crack, 0.03f),
            Shape.Line(centre, new Vector2(4.25f, 2.3f), crack, 0.03f),
            Shape.Line(centre, new Vector2(5.3f, 2.25f), crack, 0.03f),
            Shape.Circle(centre, 0.15f, crack, filled: false, thickness: 0.03f),
        ];
    }
}
