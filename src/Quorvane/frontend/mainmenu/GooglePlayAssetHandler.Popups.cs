/*
 * Builds the download prompt entirely in code: a root object that carries the handler, and under
 * it one panel for consent, one for progress and one for errors. Create stores the parts it makes
 * in the handler's members, and the button callbacks lead back to that same handler with true for
 * going on and false for declining. The private helpers make the panels, labels, buttons, gauge
 * and folders, and the sprites are composed from shapes. Positions below the root are local to the
 * parent, so moving the root moves the whole prompt.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.MainMenu;

public sealed partial class GooglePlayAssetHandler
{
    /// <summary>Frames per second of the folder clips; three frames each make them a quarter of a second long.</summary>
    public const float FolderFrameRate = 12f;

    /// <summary>
    /// Children are placed by hand around the panel's centre, so they must stay within 2.6 to
    /// either side and 1.3 up or down. Changing this size moves none of them; only the label width
    /// follows.
    /// </summary>
    private static readonly Vector2 PopupSize = new(5.2f, 2.6f);
    /// <summary>
    /// With centres at -1.1 and 1.1, two buttons of width 1.7 leave a gap of 0.5 between them and
    /// end 1.95 from the middle.
    /// </summary>
    private static readonly Vector2 PopupButtonSize = new(1.7f, 0.5f);
    private static readonly Color PanelColor = Color.FromBytes(0x12, 0x18, 0x36);
    private static readonly Color PanelEdge = Color.FromBytes(0xB8, 0xC4, 0xE8);
    private static readonly Color FolderColor = Color.FromBytes(0xE8, 0xB8, 0x4A);

    /// <summary>Makes the prompt with its three popups, all hidden, under an object named "AssetPackPrompt".</summary>
    public static GooglePlayAssetHandler Create()
    {
        var root = new GameObject("AssetPackPrompt");
        root.Transform.Position = new Vector3(0f, 0f, -5f);
        var handler = root.AddComponent<GooglePlayAssetHandler>();

        var confirm = Panel("AssetPackConfirm", root.Transform);
        handler.ConfirmPopUp = confirm;
        handler.DownloadSizeText = Label(confirm.Transform, "DownloadSize", new Vector2(0f, 0.75f));
        // The callback captures this handler, so the answer reaches the prompt the button belongs
        // to.
        handler.AcceptButton = PopupButton(confirm.Transform, "AcceptDownload", "Download", new Vector2(-1.1f, -0.7f), () => handler.ClickDownloadButton(true));
        handler.DeclineButton = PopupButton(confirm.Transform, "DeclineDownload", "Not now", new Vector2(1.1f, -0.7f), () => handler.ClickDownloadButton(false));

        var progress = Panel("AssetPackProgress", root.Transform);
        handler.Popup = progress;
        handler.Text = Label(progress.Transform, "DownloadStatus", new Vector2(0f, 1f));
        handler.Gauge = MakeGauge(progress.Transform);
        // Both clips use the same three lid positions in opposite order, so one ends on the frame
        // the other starts with.
        handler.FolderOpen = new SpriteAnimationClip("FolderOpen", [Folder(0f), Folder(0.5f), Folder(1f)], FolderFrameRate);
        handler.FolderClose = new SpriteAnimationClip("FolderClose", [Folder(1f), Folder(0.5f), Folder(0f)], FolderFrameRate);
        handler.LeftFolder = FolderObject(progress.Transform, "LeftFolder", -1.6f);
        handler.RightFolder = FolderObject(progress.Transform, "RightFolder", 1.6f);
        var runner = new GameObject("Runner");
        runner.Transform.SetParent(progress.Transform, worldPositionStays: false);
        // The runner has a z of -0.3 and the folders -0.2, which keeps them on separate planes
        // where their paths overlap.
        runner.Transform.LocalPosition = new Vector3(RunnerStartX, 0.05f, -0.3f);
        handler.Runner = runner.AddComponent<SpriteRenderer>();
        handler.Runner.Sprite = RunnerSprite();

        var error = Panel("AssetPackError", root.Transform);
        handler.ErrorPopUp = error;
        handler.ErrorText = Label(error.Transform, "DownloadError", new Vector2(0f, 0.75f));
        handler.RetryButton = PopupButton(error.Transform, "RetryDownload", "Retry", new Vector2(-1.1f, -0.7f), () => handler.CloseErrorPopUp(true));
        handler.ErrorDeclineButton = PopupButton(error.Transform, "DeclineRetry", "Decline", new Vector2(1.1f, -0.7f), () => handler.CloseErrorPopUp(false));

        // The panels stay active while their children are added and are switched off only here. A
        // further panel needs its own line, or it would show as soon as the prompt is made.
        confirm.SetActive(false);
        progress.SetActive(false);
        error.SetActive(false);
        return handler;
    }

    private static GameObject Panel(string name, Transform parent)
    {
        var panel = new GameObject(name);
        // Passing false keeps the local position of zero, so the panel lands on its parent at z -5
        // and not at the world origin.
        panel.Transform.SetParent(parent, worldPositionStays: false);
        var shapes = panel.AddComponent<ShapeRenderer>();
        // The filled rectangle comes first and the outline of the same size second, so the edge is
        // not covered by the fill.
        shapes.Shapes.Add(Shape.Rectangle(Vector2.Zero, PopupSize, PanelColor));
        shapes.Shapes.Add(Shape.Rectangle(Vector2.Zero, PopupSize, PanelEdge, filled: false, thickness: 0.04f));
        return panel;
    }

    private static TextRenderer Label(Transform parent, string name, Vector2 top)
    {
        var label = new GameObject(name);
        label.Transform.SetParent(parent, worldPositionStays: false);
        label.Transform.LocalPosition = new Vector3(top, -0.2f);
        var text = label.AddComponent<TextRenderer>();
        text.FontSize = 0.28f;
        text.Alignment = TextAlignment.Center;
        // This gives 5.2 - 0.4 = 4.8, which leaves a margin of 0.2 on both sides of a centred
        // label.
        text.MaxWidth = PopupSize.X - 0.4f;
        text.Color = Color.White;
        return text;
    }

    private static PassiveButton PopupButton(Transform parent, string name, string label, Vector2 position, Action click)
    {
        var button = MenuButton.Create(name, label, position, PopupButtonSize);
        button.Transform.SetParent(parent, worldPositionStays: false);
        // The position already given to Create is set again after the change of parent, this time
        // relative to the panel and with the z offset.
        button.Transform.LocalPosition = new Vector3(position, -0.2f);
        button.OnClick.Add(click);
        return button;
    }

    private static HorizontalGauge MakeGauge(Transform parent)
    {
        // Track, mask and fill share this one size, so the fill lies exactly over the track. At 4
        // wide the bar ends 0.6 short of the panel's edges.
        var size = new Vector2(4f, 0.22f);
        var gauge = new GameObject("DownloadGauge");
        gauge.Transform.SetParent(parent, worldPositionStays: false);
        gauge.Transform.LocalPosition = new Vector3(0f, -0.8f, -0.2f);
        gauge.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, size, Color.FromBytes(0x2A, 0x33, 0x5A)));
        var fill = new GameObject("DownloadGaugeFill");
        fill.Transform.SetParent(gauge.Transform, worldPositionStays: false);
        fill.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f);
        var mask = fill.AddComponent<MaskRenderer>();
        mask.Area = Rect.FromCenter(Vector2.Zero, size);
        fill.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, size, MenuButton.HoverFill));
        var component = gauge.AddComponent<HorizontalGauge>();
        // The gauge is handed the mask, not the fill: the fill shape itself is made at full
        // length.
        component.Mask = mask;
        component.Value = 0f;
        return component;
    }

    private static SpriteAnimationPlayer FolderObject(Transform parent, string name, float x)
    {
        var folder = new GameObject(name);
        folder.Transform.SetParent(parent, worldPositionStays: false);
        folder.Transform.LocalPosition = new Vector3(x, 0f, -0.2f);
        // The shut folder is set at once, so there is a picture before a clip is played.
        folder.AddComponent<SpriteRenderer>().Sprite = Folder(0f);
        return folder.AddComponent<SpriteAnimationPlayer>();
    }

    /// <summary>A folder whose lid is lifted by <paramref name="open"/> (0 shut, 1 wide open).</summary>
    private static ProceduralSprite Folder(float open)
    {
        // The last shape is the lid, whose upper edge rises and narrows with the opening. At 0 it
        // lies on the lower edge at y 0.45 and has no height; at 0.5 it runs from x 0.075 to 0.725
        // at y 0.6; at 1 it runs from 0.15 to 0.65 at y 0.75, still inside the 0.8 square.
        Shape[] shapes =
        [
            Shape.Rectangle(new Vector2(0.4f, 0.25f), new Vector2(0.8f, 0.5f), FolderColor),
            Shape.Rectangle(new Vector2(0.2f, 0.52f), new Vector2(0.35f, 0.08f), FolderColor),
            Shape.Polygon([new(0f, 0.45f), new(0.8f, 0.45f), new(0.8f - (0.15f * open), 0.45f + (0.3f * open)), new(0.15f * open, 0.45f + (0.3f * open))], Color.FromBytes(0xC8, 0x98, 0x30)),
        ];
        // The openings used here give the names Folder0, Folder5 and Folder10. The cast cuts off
        // the rest, so 0.51 and 0.55 would both be Folder5.
        return new ProceduralSprite("Folder" + (int)(open * 10f), new Vector2(0.8f, 0.8f), shapes, new Vector2(0.5f, 0.4f), pixelsPerUnit: 120f);
    }

    /// <summary>
    /// The circle spans y 0.23 to 0.53 and overlaps the block, which ends at 0.35, so the two read
    /// as one body. The light rectangle is centred at x 0.27 against the body's 0.2, which makes
    /// the figure face right.
    /// </summary>
    private static ProceduralSprite RunnerSprite()
    {
        var body = Color.FromBytes(0x13, 0x2E, 0xD1);
        Shape[] shapes =
        [
            Shape.Rectangle(new Vector2(0.2f, 0.2f), new Vector2(0.3f, 0.3f), body),
            Shape.Circle(new Vector2(0.2f, 0.38f), 0.15f, body),
            Shape.Rectangle(new Vector2(0.27f, 0.38f), new Vector2(0.16f, 0.1f), Color.FromBytes(0x95, 0xCA, 0xDC)),
        ];
        return new ProceduralSprite("AssetPackRunner", new Vector2(0.4f, 0.55f), shapes, new Vector2(0.5f, 0f), pixelsPerUnit: 120f);
    }
}
