/*
 * Builds one row of the door log in code and keeps its three renderers in properties, so that the
 * log screen can fill them after taking the row from its pool. SecurityLogGame passes Build to the
 * pool as the blueprint, and on each redraw sets the head's colours, the text, the background
 * colour and the row's position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Screens.Tasks.DoorLog;

/// <summary>One row of the door log: the passing player's head in its colours over its sensor's background, and the line of text.</summary>
public sealed class LogEntryBubble : PoolableBehavior
{
    public const float Width = 5.2f;

    /// <summary>
    /// Slightly less than SecurityLogGame's EntryHeight of 0.4, which leaves a gap of 0.04 between
    /// rows.
    /// </summary>
    public const float Height = 0.36f;

    public SpriteRenderer? HeadImage { get; set; }

    public ShapeRenderer? Background { get; set; }

    public TextRenderer? Text { get; set; }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(LogEntryBubble));
        var bubble = root.AddComponent<LogEntryBubble>();
        bubble.Background = ScreenKit.Shapes(root, "Background", Vector2.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(Width, Height), Color.White));
        // Pushed back in depth so that the head, at -0.05, is drawn in front of it.
        bubble.Background.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        var head = ScreenKit.Child(root, "HeadImage", new Vector2((-Width / 2f) + 0.25f, -0.02f), -0.05f);
        head.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        bubble.HeadImage = head.AddComponent<SpriteRenderer>();
        head.AddComponent<PlayerSpriteBaker>().Renderer = bubble.HeadImage;
        PlayerSprites.Show(bubble.HeadImage, FigureClips.Instance.Idle.Frames[0]);
        bubble.Text = ScreenKit.Text(root, "Text", new Vector2((-Width / 2f) + 0.55f, 0.09f), 0.2f, "", TextAlignment.Left);
        return root;
    }
}
