using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Art;
using Quorvane.Ui.Widgets;

namespace Quorvane.Game.Players.Meetings;

/// <summary>The two meeting splashes of a ship: a banner and a figure that slide across a red band.</summary>
public static class MeetingCalledTemplate
{
    public static readonly Template Report = new("ReportOverlay", () => Build("DEAD BODY REPORTED"));

    public static readonly Template Emergency = new("EmergencyOverlay", () => Build("EMERGENCY MEETING"));

    private static GameObject Build(string banner)
    {
        var root = new GameObject("MeetingCalled");
        var splash = root.AddComponent<MeetingCalledAnimation>();
        ScreenKit.Shapes(root, "Band", new Vector3(0f, 0f, 0.1f), Shape.Rectangle(Vector2.Zero, new Vector2(40f, 2.2f), Color.FromBytes(0x90, 0x10, 0x18)));
        var text = ScreenKit.Child(root, "EmergencyText", new Vector3(0f, 0.6f, 0f));
        ScreenKit.Text(text, "Label", Vector3.Zero, banner, 0.5f);
        // Slid from the left edge across to the right: placed from the left, the banner passes the centre while it
        // holds, whole on the screen (from no edge, the centre of the slide was the right edge).
        splash.EmergencyText = text.AddComponent<AspectPosition>();
        splash.EmergencyText.Alignment = AspectPosition.EdgeAlignments.Left;
        splash.EmergencyText.DistanceFromEdge = new Vector3(0f, 0.6f, 0f);
        var figure = PoolablePlayer.Create(root.World, root.Transform);
        figure.Transform.LocalPosition = new Vector3(0f, -0.4f, -0.1f);
        figure.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        if (figure.NameText != null)
        {
            figure.NameText.Visible = false;
        }

        splash.PlayerParts = figure;
        splash.PlayerPlacement = figure.GameObject.AddComponent<AspectPosition>();
        splash.PlayerPlacement.Alignment = AspectPosition.EdgeAlignments.Left;
        splash.PlayerPlacement.DistanceFromEdge = figure.Transform.LocalPosition;
        splash.Stinger = MeetingArt.Stinger;
        return root;
    }
}
