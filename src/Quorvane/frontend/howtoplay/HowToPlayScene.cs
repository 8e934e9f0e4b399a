/*
 * Builds the how-to-play screen's object tree and wires it to the controllers that run it
 * afterwards. Build lays down the backdrop, then a root with three pages, whose order in the
 * controller's Scenes list is also the order of the dots. The crew page hands hidden figures to a
 * Scene0Controller, and the walking page hands waypoints, two walkers and two practice consoles to
 * a Scene1Controller. Order counts on the walking page: the sticks come before the walkers that
 * point at them, and the walkers before the consoles that list them. The arrows and the close
 * button call the HowToPlayController.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Core.Platform;
using Quorvane.Frontend.MainMenu;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Tutorial;
using Quorvane.Ui.Input.Sticks;

namespace Quorvane.Frontend.HowToPlay;

/// <summary>
/// The how-to-play screen's content: three pages (the crew, walking and using, the impostor), page dots along the
/// bottom, an arrow at each side and a close button. Everything is drawn by code.
/// </summary>
public static class HowToPlayScene
{
    public const string LeftArrowName = "LeftArrow";
    public const string RightArrowName = "RightArrow";
    public const string CloseButtonName = "CloseButton";

    public static readonly Vector2 LeftArrowAt = new(-4.6f, 0f);
    public static readonly Vector2 RightArrowAt = new(4.6f, 0f);
    public static readonly Vector2 ArrowSize = new(0.7f, 1.1f);
    public static readonly Color Floor = Color.FromBytes(0x3A, 0x44, 0x5C);
    public static readonly Color DotColor = Color.FromBytes(0xB8, 0xC4, 0xE8);

    /// <summary>The walking loop, starting at the first crewmate's place.</summary>
    public static readonly Vector2[] WayPoints =
    [
        new(-2.4f, -1.6f), new(-0.8f, -1.0f), new(0.6f, -0.9f), new(2.2f, -1.3f), new(1.4f, -2.0f), new(-0.6f, -2.1f),
    ];

    /// <summary>
    /// The top edges of a page's heading and of its first line: under the game's name, which fills the screen's
    /// top down to 1.7, and above the page's figures.
    /// </summary>
    public const float PageTitleTop = 1.6f;
    /// <summary>
    /// Used by the two pages that show figures. The text page has none and starts its body at 0.6
    /// instead.
    /// </summary>
    public const float PageLineTop = 1.05f;

    /// <summary>
    /// Pages go into Scenes before the dots are made, because both the number of dots and their
    /// spacing are read from Scenes.Count.
    /// </summary>
    public static void Build()
    {
        MenuBackdrop.Build(withTagline: false);
        MainMenuScene.KeyboardControls();
        var root = new GameObject("HowToPlay");
        var controller = root.AddComponent<HowToPlayController>();
        controller.Scenes.Add(PopPage(root.Transform));
        controller.Scenes.Add(WalkPage(root.Transform));
        controller.Scenes.Add(TextPage(root.Transform, "ImpostorPage", "The Impostor", "One of you is not crew. Sabotage, vent and\nstay hidden; crew win by tasks or by the vote."));

        var dots = new GameObject("Dots");
        dots.Transform.SetParent(root.Transform, worldPositionStays: false);
        dots.Transform.LocalPosition = new Vector3(0f, -2.7f, -1f);
        for (var i = 0; i < controller.Scenes.Count; i++)
        {
            var dot = new GameObject("Dot" + i);
            dot.Transform.SetParent(dots.Transform, worldPositionStays: false);
            // Centres the row on the parent for any number of pages. Three pages give offsets of
            // -1, 0 and 1 steps, so x is -0.4, 0 and 0.4; two would give -0.2 and 0.2.
            dot.Transform.LocalPosition = new Vector3((i - ((controller.Scenes.Count - 1) / 2f)) * 0.4f, 0f, 0f);
            dot.AddComponent<ShapeRenderer>().SetShape(Shape.Circle(Vector2.Zero, 0.08f, DotColor));
        }

        controller.DotParent = dots.Transform;
        var left = MenuButton.Create(LeftArrowName, "<", LeftArrowAt, ArrowSize);
        left.OnClick.Add(controller.PreviousScene);
        var right = MenuButton.Create(RightArrowName, ">", RightArrowAt, ArrowSize);
        right.OnClick.Add(controller.NextScene);
        var close = MenuButton.Create(CloseButtonName, "Close", new Vector2(-4.2f, 2.55f), new Vector2(1.4f, 0.5f));
        close.OnClick.Add(controller.Close);
        // The arrows are handed over as renderers and the close button as the button itself, so
        // MenuButton.Create has to leave a ShapeRenderer on the same object as the button.
        controller.LeftButton = left.GetComponent<ShapeRenderer>();
        controller.RightButton = right.GetComponent<ShapeRenderer>();
        controller.CloseButton = close;
        // Gamepad selection begins on the right arrow, the way forward from the first page; it
        // must also be in the selectable list below.
        controller.DefaultButtonSelected = right;
        controller.ControllerSelectable.AddRange([left, right, close]);
    }

    private static SceneController TextPage(Transform parent, string name, string title, string body)
    {
        var page = Page(parent, name);
        Text(page.Transform, title, new Vector2(0f, PageTitleTop), 0.45f);
        Text(page.Transform, body, new Vector2(0f, 0.6f), 0.28f);
        return page.AddComponent<SceneController>();
    }

    /// <summary>
    /// Lays out ten crewmates in two rows of five. Their order in ExtraBoys is the order in which
    /// they pop in, left to right and upper row first.
    /// </summary>
    private static Scene0Controller PopPage(Transform parent)
    {
        var page = Page(parent, "CrewPage");
        Text(page.Transform, "The Crew", new Vector2(0f, PageTitleTop), 0.45f);
        Text(page.Transform, "Up to fifteen crewmates share a ship.\nFinish your tasks and find the impostor.", new Vector2(0f, PageLineTop), 0.26f);
        var controller = page.AddComponent<Scene0Controller>();
        for (var i = 0; i < 10; i++)
        {
            var row = i / 5;
            // Column i % 5 and row i / 5 set the place: figure 0 stands at (-2.6, -0.4), figure 7
            // at (0, -1.7). The remainder keeps the colour id inside the palette even if it holds
            // fewer than ten colours.
            var figure = Figure(page.Transform, "ExtraBoy" + i, new Vector2(((i % 5) - 2f) * 1.3f, -0.4f - (row * 1.3f)), i % Palette.PlayerColors.Count, 0.45f);
            // Starts hidden; the page's controller activates a figure when its turn in the wave
            // comes.
            figure.GameObject.SetActive(false);
            controller.ExtraBoys.Add(figure);
        }

        return controller;
    }

    /// <summary>
    /// The waypoints serve here as local positions under the page, but WalkPlayerTo reads them as
    /// world positions. The two agree only while the page and its root stay unmoved and unscaled.
    /// </summary>
    private static Scene1Controller WalkPage(Transform parent)
    {
        var page = Page(parent, "WalkPage");
        Text(page.Transform, "Walking and Using", new Vector2(0f, PageTitleTop), 0.45f);
        Text(page.Transform, "Steer with the stick or the keys; press Use near a console.", new Vector2(0f, PageLineTop), 0.26f);
        var floor = new GameObject("Floor");
        floor.Transform.SetParent(page.Transform, worldPositionStays: false);
        // Depths step from the floor at 1 through the consoles at 0.5 to the walkers at 0, with
        // the texts, sticks and use buttons at -1.
        floor.Transform.LocalPosition = new Vector3(0f, -1.4f, 1f);
        floor.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(6.4f, 2.4f), Floor));
        var controller = page.AddComponent<Scene1Controller>();
        controller.WayPoints.AddRange(WayPoints);

        var stickObject = new GameObject("Joystick");
        stickObject.Transform.SetParent(page.Transform, worldPositionStays: false);
        stickObject.Transform.LocalPosition = new Vector3(-3.6f, 0.4f, -1f);
        stickObject.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var stick = VirtualJoystick.Build<VirtualJoystick>(stickObject);
        var keysObject = new GameObject("Keys");
        keysObject.Transform.SetParent(page.Transform, worldPositionStays: false);
        keysObject.Transform.LocalPosition = new Vector3(3.6f, 0.4f, -1f);
        var keys = DemoKeyboardStick.BuildKeys(keysObject);

        // The first walker is steered by the drawn joystick and the second by the drawn keys. The
        // second stands at waypoint 3 at first, yet its route also begins with waypoint 0, so the
        // two set out from different places.
        controller.Players.Add(Walker(page.Transform, "Walker0", WayPoints[0], stick, new Vector2(3.4f, -2.3f)));
        controller.Players.Add(Walker(page.Transform, "Walker1", WayPoints[3], keys, new Vector2(3.4f, -2.3f)));
        for (var i = 0; i < 2; i++)
        {
            // Consoles sit beside the two waypoints where Scene1Controller stops: console 0 at
            // (0.6, -0.3) above waypoint 2, console 1 at (-0.6, -2.5) below waypoint 5. Moving or
            // reordering waypoints means checking the stop indices there as well.
            var at = i == 0 ? WayPoints[2] + new Vector2(0f, 0.6f) : WayPoints[5] + new Vector2(0f, -0.4f);
            var console = new GameObject("Console" + i);
            console.Transform.SetParent(page.Transform, worldPositionStays: false);
            console.Transform.LocalPosition = new Vector3(at, 0.5f);
            console.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(0.5f, 0.35f), Color.FromBytes(0x7C, 0x8A, 0xA8)));
            var dummy = console.AddComponent<DummyConsole>();
            dummy.ConsoleId = i;
            // Copies the list as it stands now, so a walker added after this loop would be unknown
            // to the consoles.
            dummy.Players.AddRange(controller.Players);
            controller.Consoles.Add(dummy);
        }

        return controller;
    }

    /// <summary>
    /// Assembles one walker with its use button and its finger. The button and the finger are
    /// siblings of the body, not children, so they do not move along when it walks.
    /// </summary>
    private static PlayerAnimator Walker(Transform parent, string name, Vector2 at, VirtualJoystick stick, Vector2 useAt)
    {
        // Raises the body so that its feet, not its centre, are on the given point. WalkPlayerTo
        // adds the same raise to its targets, so a walker placed on waypoint 0 has already arrived
        // there.
        var body = Figure(parent, name, at + new Vector2(0f, PlayerAnimator.FootRaise), 0, 0.5f);
        // Has to be on the object, like the sprite renderer from Figure, before PlayerAnimator
        // wakes, since Awake looks both up just once.
        body.GameObject.AddComponent<SpriteAnimationPlayer>();
        var animator = body.GameObject.AddComponent<PlayerAnimator>();
        animator.RunAnim = FigureClips.Instance.Run;
        animator.IdleAnim = FigureClips.Instance.Idle;
        animator.Joystick = stick;

        var use = new GameObject(name + "Use");
        use.Transform.SetParent(parent, worldPositionStays: false);
        use.Transform.LocalPosition = new Vector3(useAt, -1f);
        var useArt = use.AddComponent<ShapeRenderer>();
        useArt.SetShape(Shape.Circle(Vector2.Zero, 0.35f, Color.FromBytes(0xE8, 0xC0, 0x30)));
        // Hidden until PlayerAnimator.FixedUpdate finds a console nearby.
        use.SetActive(false);
        animator.UseButton = useArt;

        var fingerObject = new GameObject(name + "Finger");
        fingerObject.Transform.SetParent(parent, worldPositionStays: false);
        // The finger starts on the stick's world position, so the stick must already be in its
        // final place when this method is called.
        var stickAt = stick.Transform.Position;
        fingerObject.Transform.Position = new Vector3(stickAt.X, stickAt.Y, -26f);
        var finger = fingerObject.AddComponent<FingerBehaviour>();
        var art = new GameObject("FingerArt");
        art.Transform.SetParent(fingerObject.Transform, worldPositionStays: false);
        var shape = art.AddComponent<ShapeRenderer>();
        var skin = Color.FromBytes(0xF2, 0xC9, 0xA0);
        // The hand hangs below the object's origin: the finger spans y -0.6 to -0.1 and the circle
        // rounds it off at about -0.02. Moving the object to a point therefore puts the fingertip
        // on it.
        shape.Shapes.Add(Shape.Rectangle(new Vector2(0.05f, -0.35f), new Vector2(0.16f, 0.5f), skin));
        shape.Shapes.Add(Shape.Circle(new Vector2(0.05f, -0.1f), 0.08f, skin));
        shape.Shapes.Add(Shape.Rectangle(new Vector2(0.1f, -0.7f), new Vector2(0.4f, 0.35f), skin));
        finger.Finger = shape;
        var mark = new GameObject("PressMark");
        mark.Transform.SetParent(fingerObject.Transform, worldPositionStays: false);
        var markArt = mark.AddComponent<ShapeRenderer>();
        // An unfilled ring around the origin, and so around the fingertip.
        markArt.SetShape(Shape.Circle(Vector2.Zero, 0.22f, new Color(1f, 1f, 1f, 0.8f), filled: false, thickness: 0.05f));
        finger.Click = markArt;
        // Comes after both renderers are assigned, so that the finger begins in its released
        // state.
        finger.ClickOff();
        animator.Finger = finger;

        return animator;
    }

    private static SpriteRenderer Figure(Transform parent, string name, Vector2 at, int colorId, float scale)
    {
        var figure = new GameObject(name);
        figure.Transform.SetParent(parent, worldPositionStays: false);
        figure.Transform.LocalPosition = new Vector3(at, 0f);
        figure.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var renderer = figure.AddComponent<SpriteRenderer>();
        PlayerMaterial.SetColors(colorId, renderer);
        // Shows the first idle frame at once, so the figure has a picture even where no animation
        // player is attached, as on the crew page.
        PlayerSprites.Show(renderer, FigureClips.Instance.Idle.Frames[0]);
        return renderer;
    }

    private static GameObject Page(Transform parent, string name)
    {
        var page = new GameObject(name);
        page.Transform.SetParent(parent, worldPositionStays: false);
        return page;
    }

    private static void Text(Transform parent, string text, Vector2 at, float size)
    {
        var label = new GameObject("Text");
        label.Transform.SetParent(parent, worldPositionStays: false);
        label.Transform.LocalPosition = new Vector3(at, -1f);
        var renderer = label.AddComponent<TextRenderer>();
        renderer.Text = text;
        renderer.FontSize = size;
        renderer.Alignment = TextAlignment.Center;
        renderer.Color = Color.White;
    }
}
