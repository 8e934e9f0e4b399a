using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players.Figure;
using Quorvane.Ui.Art;
using Quorvane.Ui.Widgets;

namespace Quorvane.Game.Players.Meetings;

/// <summary>The meeting's look, drawn in code: the cards, the tokens and the sounds.</summary>
public static class MeetingArt
{
    public static readonly Color CardColor = Color.FromBytes(0xC8, 0xD4, 0xE4);

    /// <summary>
    /// The dark band a card's name stands on: names are white (a fellow impostor's red), which the light card would
    /// wash out, while the portrait stays on the light card where dark colours still show.
    /// </summary>
    public static readonly Color NamePlateColor = Color.FromBytes(0x24, 0x2C, 0x3A);

    /// <summary>Where the name starts on a card, and the band under it (centre, size), clear of the megaphone and the vote tokens.</summary>
    public static readonly Vector2 NameSpot = new(-0.9f, 0.24f);
    public static readonly Vector2 NamePlateCentre = new(0.12f, 0.115f);
    public static readonly Vector2 NamePlateSize = new(2.3f, 0.25f);
    public static readonly Color OverlayColor = new(0.1f, 0.1f, 0.12f, 0.6f);
    public static readonly Color XMarkColor = Color.FromBytes(0xE0, 0x20, 0x20);
    public static readonly Color FlagColor = Color.FromBytes(0x2E, 0xB8, 0x4A);
    public static readonly Color MegaphoneColor = Color.FromBytes(0xF0, 0xB0, 0x20);
    public static readonly Color ConfirmColor = Color.FromBytes(0x30, 0xB0, 0x50);
    public static readonly Color CancelColor = Color.FromBytes(0xD0, 0x30, 0x30);
    public static readonly Color SkipColor = Color.FromBytes(0xB8, 0xC4, 0xD8);

    /// <summary>The highlight's ring: bright against both the light cards and the darker backdrop.</summary>
    public static readonly Color HighlightColor = Color.FromBytes(0xFF, 0xE0, 0x3A);
    public const float HighlightThickness = 0.07f;
    public const string HighlightName = "Highlight";

    /// <summary>Where the voted flag sits on a card: over the portrait's top left.</summary>
    public static readonly Vector2 FlagSpot = new(-1.45f, 0.22f);

    /// <summary>The portrait's place on a card; the dead cross is drawn over it.</summary>
    public static readonly Vector2 PortraitSpot = new(-1.25f, -0.02f);

    public const float PortraitScale = 0.32f;
    public const float TokenScale = 0.22f;

    public static readonly AudioClip VoteSound = SynthClips.Tone("meeting select", 900f, 1100f, 0.06f);
    public static readonly AudioClip VoteLockinSound = SynthClips.Tone("meeting lock in", 520f, 780f, 0.18f);
    public static readonly AudioClip VoteEndingSound = SynthClips.Tone("meeting tick", 1400f, 1400f, 0.05f);
    public static readonly AudioClip PlayerDeadSound = SynthClips.Tone("meeting dead", 220f, 90f, 0.5f);
    public static readonly AudioClip Stinger = SynthClips.Tone("meeting stinger", 660f, 330f, 0.8f);

    /// <summary>A player's card: the clip rectangle holds everything drawn, so each card stays inside its own frame.</summary>
    public static PlayerVoteArea CreateVoteArea(Transform parent)
    {
        var root = new GameObject("PlayerVoteArea");
        root.Transform.SetParent(parent, worldPositionStays: false);
        var area = root.AddComponent<PlayerVoteArea>();
        var size = PlayerVoteArea.CardSize;
        var mask = ScreenKit.Child(root, "Mask", Vector3.Zero);
        mask.AddComponent<MaskRenderer>().Area = Rect.FromCenter(Vector2.Zero, size);
        area.Background = ScreenKit.Shapes(mask, "Background", new Vector3(0f, 0f, 0.02f),
            Shape.Rectangle(Vector2.Zero, size, CardColor),
            Shape.Rectangle(Vector2.Zero, size, Color.FromBytes(0x50, 0x60, 0x78), filled: false, thickness: 0.04f),
            Shape.Rectangle(NamePlateCentre, NamePlateSize, NamePlateColor));

        var icon = PoolablePlayer.Create(mask.World, mask.Transform);
        icon.Transform.LocalPosition = new Vector3(PortraitSpot, -0.01f);
        icon.Transform.LocalScale = new Vector3(PortraitScale, PortraitScale, 1f);
        if (icon.NameText != null)
        {
            icon.NameText.Visible = false;
        }

        area.PlayerIcon = icon;
        area.NameText = ScreenKit.Text(mask, "NameText", new Vector3(NameSpot, -0.02f), "", 0.24f, TextAlignment.Left);
        area.NameText.Color = Color.White;
        area.Flag = ScreenKit.Shapes(mask, "Flag", new Vector3(FlagSpot, -0.03f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.34f, 0.2f), FlagColor),
            Shape.Line(new Vector2(-0.1f, 0f), new Vector2(-0.02f, -0.07f), Color.White, 0.04f),
            Shape.Line(new Vector2(-0.02f, -0.07f), new Vector2(0.11f, 0.07f), Color.White, 0.04f));
        area.Flag.Visible = false;
        area.Megaphone = ScreenKit.Shapes(mask, "Megaphone", new Vector3(1.45f, 0.2f, -0.03f),
            Shape.Polygon([new Vector2(-0.12f, -0.05f), new Vector2(0.12f, -0.14f), new Vector2(0.12f, 0.14f), new Vector2(-0.12f, 0.05f)], MegaphoneColor));
        area.Megaphone.Visible = false;
        area.Overlay = ScreenKit.Shapes(mask, "Overlay", new Vector3(0f, 0f, -0.05f), Shape.Rectangle(Vector2.Zero, size, OverlayColor));
        area.Overlay.Visible = false;
        area.XMark = ScreenKit.Shapes(mask, "XMark", new Vector3(PortraitSpot, -0.06f),
            Shape.Line(new Vector2(-0.25f, -0.25f), new Vector2(0.25f, 0.25f), XMarkColor, 0.09f),
            Shape.Line(new Vector2(-0.25f, 0.25f), new Vector2(0.25f, -0.25f), XMarkColor, 0.09f));
        area.XMark.Visible = false;

        area.PlayerButton = Button(root, size, area.Select);
        AddButtons(area, mask);
        root.AddComponent<VoteSpreader>();
        return area;
    }

    /// <summary>The skip area: no portrait and no overlay, so a disabled skip is hidden rather than greyed.</summary>
    public static PlayerVoteArea CreateSkipArea(Transform parent, Vector3 at)
    {
        var root = new GameObject("SkipVoteButton");
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.LocalPosition = at;
        var area = root.AddComponent<PlayerVoteArea>();
        var size = new Vector2(1.5f, 0.45f);
        area.Size = size;
        area.AnimateButtonsFromLeft = true;
        area.Background = ScreenKit.Shapes(root, "Background", new Vector3(0f, 0f, 0.02f), Shape.Rectangle(Vector2.Zero, size, SkipColor));
        area.SkipVoteText = ScreenKit.Text(root, "SkipVoteText", new Vector3(0f, 0f, -0.02f), "SKIP VOTE", 0.22f);
        area.SkipVoteText.Color = Color.FromBytes(0x20, 0x28, 0x38);
        area.Flag = ScreenKit.Shapes(root, "Flag", new Vector3(-0.6f, 0.12f, -0.03f), Shape.Rectangle(Vector2.Zero, new Vector2(0.2f, 0.14f), FlagColor));
        area.Flag.Visible = false;
        area.PlayerButton = Button(root, size, area.Select);
        AddButtons(area, root);
        area.SetMaskLayer(PlayerVoteArea.SkipMaskLayer - 2);
        return area;
    }

    /// <summary>One vote token: a small figure that takes the voter's colours.</summary>
    public static Renderer CreateToken(Transform parent)
    {
        var token = new GameObject("Vote");
        token.Transform.SetParent(parent, worldPositionStays: false);
        var sprite = token.AddComponent<SpriteRenderer>();
        var frame = FigureClips.Instance.Idle.Frames[0];
        PlayerSprites.Show(sprite, frame);
        sprite.DrawSize = frame.Size * TokenScale;
        return sprite;
    }

    /// <summary>A figure sprite in colour 0, for the viewer's emblem and the host's icon.</summary>
    public static SpriteRenderer CreateFigureIcon(GameObject parent, string name, Vector3 at, float scale)
    {
        var sprite = ScreenKit.Child(parent, name, at).AddComponent<SpriteRenderer>();
        var frame = FigureClips.Instance.Idle.Frames[0];
        PlayerControl.SetPlayerMaterialColors(0, sprite);
        PlayerSprites.Show(sprite, frame);
        sprite.DrawSize = frame.Size * scale;
        return sprite;
    }

    public static PassiveButton Button(GameObject node, Vector2 size, Action onClick)
    {
        ScreenKit.Area(node, size);
        var button = node.AddComponent<PassiveButton>();
        button.OnClick.Add(onClick);
        var ring = ScreenKit.Shapes(node, HighlightName, new Vector3(0f, 0f, -0.09f),
            Shape.Rectangle(Vector2.Zero, size + new Vector2(HighlightThickness), HighlightColor, filled: false, thickness: HighlightThickness));
        ring.Visible = false;
        button.OnMouseOver += () => ring.Visible = true;
        button.OnMouseOut += () => ring.Visible = false;
        return button;
    }

    /// <summary>The ring around a button while it holds the highlight: the one the keys, the pad or the pointer acts on next.</summary>
    public static Renderer? HighlightOf(PassiveButton? button) =>
        button?.GameObject.Transform.Find(HighlightName)?.GameObject.GetComponent<Renderer>();

    // The confirm and cancel buttons wait at their slide's start, hidden until the card is picked.
    private static void AddButtons(PlayerVoteArea area, GameObject holder)
    {
        var buttons = ScreenKit.Child(holder, "Buttons", new Vector3(0f, 0f, -0.08f));
        var start = area.AnimateButtonsFromLeft ? 0.2f : 1.95f;
        var confirm = ScreenKit.Child(buttons, "ConfirmButton", new Vector3(start, 0f, 0f));
        confirm.AddComponent<ShapeRenderer>().Shapes.AddRange([
            Shape.Circle(Vector2.Zero, 0.25f, ConfirmColor),
            Shape.Line(new Vector2(-0.12f, 0f), new Vector2(-0.03f, -0.1f), Color.White, 0.06f),
            Shape.Line(new Vector2(-0.03f, -0.1f), new Vector2(0.13f, 0.1f), Color.White, 0.06f)]);
        area.ConfirmButton = Button(confirm, new Vector2(0.5f), area.VoteForMe);
        var cancel = ScreenKit.Child(buttons, "CancelButton", new Vector3(start, 0f, 0f));
        cancel.AddComponent<ShapeRenderer>().Shapes.AddRange([
            Shape.Circle(Vector2.Zero, 0.25f, CancelColor),
            Shape.Line(new Vector2(-0.1f, -0.1f), new Vector2(0.1f, 0.1f), Color.White, 0.06f),
            Shape.Line(new Vector2(-0.1f, 0.1f), new Vector2(0.1f, -0.1f), Color.White, 0.06f)]);
        area.CancelButton = Button(cancel, new Vector2(0.5f), area.Cancel);
        area.Buttons = buttons;
    }
}
