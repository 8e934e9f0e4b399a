/*
 * Assembles the end-of-match screen's objects and hands them to an EndGameManager, which does the
 * counting, the animation and the button handling. Build makes the camera, then the manager, then
 * the parts, storing what the manager drives on its properties. These must be set before the
 * manager's Start runs, because it picks the title, stinger and line-up through them. A smaller z
 * lies nearer the viewer, so the depths decide what hides what.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Frontend.MainMenu;
using Quorvane.Game.Players.Figure;
using Quorvane.Client;
using Quorvane.Ui.Cutins;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.EndGame;

/// <summary>The "EndGame" scene built in code: a camera, the title, the band, the line-up, the spotlight and cover, and the two buttons.</summary>
public static class EndGameScene
{
    public const string SceneName = QuorvaneClient.EndGameSceneName;
    public const string PlayAgainName = "PlayAgainButton";
    public const string ExitName = "ExitButton";
    public const string TitleName = "WinText";

    /// <summary>
    /// The band keeps this colour on a defeat or a disconnect; the manager recolours it when the
    /// local player wins.
    /// </summary>
    public static readonly Color BandColor = Color.FromBytes(0x50, 0x50, 0x58);
    public static readonly Vector2 PlayAgainPlace = new(-1.6f, -2.35f);
    public static readonly Vector2 ExitPlace = new(1.6f, -2.35f);

    public static EndGameManager Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        MainMenuScene.KeyboardControls();

        var root = new GameObject("EndGameManager");
        var manager = root.AddComponent<EndGameManager>();

        var band = Child(root, "BackgroundBar", new Vector3(0f, -0.4f, 5f)).AddComponent<SpriteRenderer>();
        band.Sprite = CutinArt.Square("end band", Color.White);
        band.DrawSize = new Vector2(30f, 2.6f);
        band.Color = BandColor;
        manager.BackgroundBar = band;

        manager.LineUp = Child(root, "LineUp", new Vector3(0f, 0f, 0f)).Transform;

        // CoBegin lowers the title by 0.3 over the opening, so it comes to rest at y 2.4.
        var title = Child(root, TitleName, new Vector3(0f, EndGameManager.TitleY, -20f)).AddComponent<TextRenderer>();
        title.FontSize = 0.7f;
        title.Alignment = TextAlignment.Center;
        manager.WinText = title;

        // Starts at the range's minimum radius, 0.5, from which CoBegin widens it.
        manager.Foreground = SpotlightCover.Create(root, "Foreground", new Vector3(0f, -0.4f, -25f), manager.ForegroundRadius.Min);

        // At z -40 the cover hides even the buttons at -30. It fades three times as fast as the 3
        // s opening runs, so it is clear after 1 s, just before the buttons appear at 1.1 s.
        var cover = Child(root, "FrontMost", new Vector3(0f, 0f, -40f)).AddComponent<SpriteRenderer>();
        cover.Sprite = band.Sprite;
        cover.DrawSize = new Vector2(40f, 40f);
        cover.Color = Color.Black;
        manager.FrontMost = cover;

        manager.GhostSprite = FigureClips.Instance.GhostIdle.Frames[0];
        manager.CrewStinger = CutinSounds.CrewStinger;
        manager.ImpostorStinger = CutinSounds.ImpostorStinger;
        manager.DisconnectStinger = CutinSounds.DisconnectStinger;

        var tr = Core.Localisation.TranslationController.Instance;
        manager.PlayAgainButton = MenuButton.Create(PlayAgainName, tr.GetString(Core.Localisation.StringNames.PlayAgain), PlayAgainPlace);
        manager.PlayAgainButton.OnClick.Add(manager.NextGame);
        // The depth puts the button in front of the spotlight at -25, which may still be opening
        // when the button appears.
        manager.PlayAgainButton.Transform.Position = new Vector3(PlayAgainPlace, -30f);
        manager.PlayAgainButton.GameObject.SetActive(false);
        manager.ExitButton = MenuButton.Create(ExitName, tr.GetString(Core.Localisation.StringNames.ExitGame), ExitPlace);
        manager.ExitButton.OnClick.Add(manager.Exit);
        manager.ExitButton.Transform.Position = new Vector3(ExitPlace, -30f);
        // While the exit button is inactive the manager also ignores Escape, so neither way out
        // works before ShowButtons.
        manager.ExitButton.GameObject.SetActive(false);
        return manager;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = local;
        return child;
    }
}
