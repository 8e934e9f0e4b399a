/*
 * Builds, from plain game objects and components, the parts of the menus through which a player
 * hosts or joins a game. BuildLocal and BuildOnline both make the hidden cover first, because the
 * connect buttons they create next hold a reference to it, and finish with a MatchMaker and the
 * popups. BuildLocal also gives its game list a row factory, so rows are made later, as games are
 * found, and share that same cover. Both append to the caller's selectable list, in the order the
 * elements are to be listed. BuildGameScene prepares the announcing side of local discovery.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Names;
using Quorvane.Frontend.Popups;
using Quorvane.Game.Records;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using VornNet;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Hosting;

/// <summary>The hosting and joining parts of the local and online menus, and the game scene's advertiser and popups.</summary>
public static class HostingMenus
{
    public const string NameBoxName = "NameBox";
    public const string HostButtonName = "HostGameButton";
    public const string JoinButtonName = "JoinGameButton";
    public const string CodeBoxName = "GameIdText";
    public const string GameListName = "LanGameList";
    public const string RowName = "LanGameRow";
    public const string FillScreenName = "FillScreen";
    public const string DiscoverName = "VornDiscover";

    /// <summary>
    /// The left column holds the name box and host button, the right one the game list or the code
    /// box and join button. A 3.6 wide row centred at 2.4 spans 0.6 to 4.2, clear of the left box,
    /// which ends at -1.3.
    /// </summary>
    public const float LeftColumnX = -2.6f;
    public const float RightColumnX = 2.4f;
    public const float BoxY = 0.45f;
    public const float ButtonY = -0.45f;

    public static readonly Vector2 BoxSize = new(2.6f, 0.55f);
    public static readonly Vector2 RowSize = new(3.6f, 0.58f);
    public static readonly Color BoxText = Color.FromBytes(0x10, 0x12, 0x1C);

    /// <summary>The local menu's name box, host button and game list; returns the list.</summary>
    public static LanGameList BuildLocal(List<UiElement> selectable)
    {
        var fill = FillScreen();
        var name = NameBox(new Vector2(LeftColumnX, BoxY));
        var host = HostButton(GameModes.LocalGame, new Vector2(LeftColumnX, ButtonY), fill);
        // NameBox sets NameSource before it returns, so the null-forgiving operator holds here.
        selectable.AddRange([KeyboardEntry(name.NameSource!), host]);

        var heading = new GameObject("LanGamesHeading");
        heading.Transform.Position = new Vector3(RightColumnX, 1.1f, -0.5f);
        var text = heading.AddComponent<TextRenderer>();
        text.Text = "Games on this network";
        text.FontSize = 0.22f;
        text.Alignment = TextAlignment.Center;
        text.Color = Color.FromBytes(0xB8, 0xC4, 0xE8);

        var root = new GameObject(GameListName);
        root.Transform.Position = new Vector3(RightColumnX, 0f, -1f);
        // No port is set here: LanGameList.Start assigns it and starts listening, so Discover must
        // be assigned before Start runs.
        var discover = root.AddComponent<VornDiscover>();
        var list = root.AddComponent<LanGameList>();
        list.Discover = discover;
        list.Content = root.Transform;
        // This is the caller's own list, not a copy. LanGameList.Update adds each row's button to
        // it and removes the button again when the game goes, so the menu must keep using this
        // instance.
        list.ControllerSelectable = selectable;
        // The lambda captures the cover, which lets rows created long after this method returns
        // fade the same screen as the host button.
        list.CreateRow = parent => Row(parent, fill);

        // GameIdText stays null on this menu, so MatchMaker.Start has no box to write a room code
        // into.
        new GameObject("MatchMaker").AddComponent<MatchMaker>();
        ScenePopups.Build();
        return list;
    }

    /// <summary>The online menu's name box, host button, code box and join button.</summary>
    public static void BuildOnline(List<UiElement> selectable)
    {
        var fill = FillScreen();
        var name = NameBox(new Vector2(LeftColumnX, BoxY));
        var host = HostButton(GameModes.OnlineGame, new Vector2(LeftColumnX, ButtonY), fill);

        var code = Box(CodeBoxName, new Vector2(RightColumnX, BoxY), 6);
        code.ForceUppercase = true;
        var hint = new GameObject("CodeHint");
        hint.Transform.SetParent(code.Transform, worldPositionStays: false);
        hint.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.1f);
        var hintText = hint.AddComponent<TextRenderer>();
        hintText.FontSize = 0.2f;
        hintText.Alignment = TextAlignment.Center;
        hintText.Color = Color.FromBytes(0xB8, 0xC4, 0xE8);
        // The translator must sit on the same object as hintText: JoinGameButton.OnClick looks it
        // up from GameNameText to reset the hint when the code box is blank.
        var translator = hint.AddComponent<TextTranslator>();
        translator.TargetText = StringNames.EnterCode;

        var joinButton = MenuButton.Create(JoinButtonName, "Join", new Vector2(RightColumnX, ButtonY));
        var join = joinButton.GameObject.AddComponent<JoinGameButton>();
        join.GameMode = GameModes.OnlineGame;
        // OnClick returns at once on a blank NetAddress, so the button needs some text here even
        // though the online path dials the address from ServerManager.
        join.NetAddress = JoinGameButton.OnlinePlaceholderAddress;
        join.GameIdText = code;
        join.GameNameText = hintText;
        join.FillScreen = fill;
        join.IntroMusic = MenuMusic.Clip;
        join.ConnectIcon = Icon(joinButton.Transform);
        joinButton.OnClick.Add(join.OnClick);
        // Enter in the box runs the same handler as the button. If both fire during one attempt,
        // MatchMaker.Connecting turns the second away, because this button already holds the slot.
        code.OnEnter.Add(join.OnClick);
        selectable.AddRange([KeyboardEntry(name.NameSource!), host, KeyboardEntry(code), joinButton]);

        // MatchMaker.Start writes the current client's room code into this box, so the box is
        // assigned as soon as the component exists.
        new GameObject("MatchMaker").AddComponent<MatchMaker>().GameIdText = code;
        ScenePopups.Build();
    }

    /// <summary>
    /// What the game scene adds to whatever builds it: the popups under the main camera, and the advertiser through
    /// which the host's client announces a local game.
    /// </summary>
    public static void BuildGameScene()
    {
        // With no main camera the popups are built with a null parent.
        ScenePopups.Build(Camera.Main?.Transform);
        var settings = LocalGameSettings.Current;
        var discover = new GameObject(DiscoverName).AddComponent<VornDiscover>();
        // This must match the DiscoveryPort on which LanGameList listens, or the menus of other
        // machines do not hear the adverts. Only the port and address are set here; nothing is
        // started.
        discover.Port = settings.DiscoveryPort;
        discover.BroadcastAddress = settings.AdvertAddress;
    }

    /// <summary>A host button of <paramref name="mode"/> for any scene (free play's map chooser makes its own).</summary>
    public static PassiveButton HostButton(GameModes mode, Vector2 position, Renderer? fillScreen, string targetScene = VornNetClient.OnlineSceneName)
    {
        var button = MenuButton.Create(HostButtonName, "Host", position);
        var host = button.GameObject.AddComponent<HostGameButton>();
        host.GameMode = mode;
        host.TargetScene = targetScene;
        host.FillScreen = fillScreen;
        host.IntroMusic = MenuMusic.Clip;
        host.ConnectIcon = Icon(button.Transform);
        // The handler is attached last, once mode, scene, cover, music and icon are all in place.
        button.OnClick.Add(host.OnClick);
        return button;
    }

    /// <summary>The black cover the connect buttons fade in; hidden until they do.</summary>
    public static Renderer FillScreen()
    {
        var cover = new GameObject(FillScreenName);
        // Smaller z is nearer the viewer in these menus, as the children at -0.1 on their boxes
        // show, so -15 puts the cover in front of the boxes and rows at about -1.
        cover.Transform.Position = new Vector3(0f, 0f, -15f);
        var shape = cover.AddComponent<ShapeRenderer>();
        shape.SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(40f, 24f), Color.White));
        // Black with zero alpha, so a fade starts from fully clear even once the object is active.
        shape.Color = new Color(0f, 0f, 0f, 0f);
        cover.SetActive(false);
        return shape;
    }

    /// <summary>
    /// Lets the keyboard and gamepad reach a text box: confirming it starts typing, and Enter ends typing, so the
    /// menu's keys work again. Returns the element for the menu's list.
    /// </summary>
    private static PassiveButton KeyboardEntry(TextBox box)
    {
        // The button shares the box's game object, and so its pointer area and position.
        var button = box.GameObject.AddComponent<PassiveButton>();

        // A frame later: the box would read the very Return that confirmed it as the end of its typing.
        button.OnClick.Add(() => box.StartCoroutine(GiveFocusNextFrame(box)));
        box.OnEnter.Add(box.LoseFocus);
        return button;
    }

    private static IEnumerator GiveFocusNextFrame(TextBox box)
    {
        yield return null;
        box.GiveFocus();
    }

    /// <summary>
    /// Binds a NameTextBehaviour to a ten-character box through NameSource. JoinGameButton.OnClick
    /// reaches that behaviour through NameTextBehaviour.Instance and gives up when it reports an
    /// invalid name.
    /// </summary>
    private static NameTextBehaviour NameBox(Vector2 position)
    {
        var box = Box(NameBoxName, position, 10);
        var label = new GameObject("NameLabel");
        label.Transform.SetParent(box.Transform, worldPositionStays: false);
        label.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.1f);
        var text = label.AddComponent<TextRenderer>();
        text.Text = "Your name";
        text.FontSize = 0.2f;
        text.Alignment = TextAlignment.Center;
        text.Color = Color.FromBytes(0xB8, 0xC4, 0xE8);
        var name = box.GameObject.AddComponent<NameTextBehaviour>();
        name.NameSource = box;
        return name;
    }

    /// <summary>
    /// Assembles the parts first and wires them into the TextBox at the end. Child names derive
    /// from the given name, so "NameBox" yields "NameBoxText" and "NameBoxPipe".
    /// </summary>
    private static TextBox Box(string name, Vector2 position, int limit)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = new Vector3(position, -1f);
        var background = gameObject.AddComponent<ShapeRenderer>();
        background.SetShape(Shape.Rectangle(Vector2.Zero, BoxSize, Color.White));
        // The clickable area equals the drawn rectangle; change both together.
        gameObject.AddComponent<PointerArea>().Size = BoxSize;
        // With a box 2.6 wide, the text starts at x = -1.3 + 0.15 = -1.15, a small margin inside
        // the left edge.
        var label = new GameObject(name + "Text");
        label.Transform.SetParent(gameObject.Transform, worldPositionStays: false);

        // Left-aligned: the caret is placed from the start of the line.
        label.Transform.LocalPosition = new Vector3((-BoxSize.X / 2f) + 0.15f, 0.14f, -0.1f);
        var text = label.AddComponent<TextRenderer>();
        text.FontSize = 0.26f;
        text.Color = BoxText;
        var pipe = new GameObject(name + "Pipe");
        // As a child of the label, the caret is measured from the start of the text rather than
        // from the middle of the box.
        pipe.Transform.SetParent(label.Transform, worldPositionStays: false);
        var caret = pipe.AddComponent<ShapeRenderer>();
        // The -0.14 cancels the label's 0.14 lift, so the caret is centred on the box's height;
        // its 0.26 height equals the font size.
        caret.SetShape(Shape.Rectangle(new Vector2(0.02f, -0.14f), new Vector2(0.03f, 0.26f), BoxText));
        var box = gameObject.AddComponent<TextBox>();
        box.OutputText = text;
        box.Background = background;
        box.Pipe = caret;
        box.CharacterLimit = limit;
        return box;
    }

    /// <summary>
    /// Called by LanGameList through CreateRow. NetAddress is left blank, which makes a press do
    /// nothing, until the list fills it in straight after this returns.
    /// </summary>
    private static JoinGameButton Row(Transform parent, Renderer fill)
    {
        var button = MenuButton.Create(RowName, "", Vector2.Zero, RowSize);
        button.Transform.SetParent(parent, worldPositionStays: false);
        // The list later replaces only y, so the x and z chosen here last for the row's life.
        button.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        var join = button.GameObject.AddComponent<JoinGameButton>();
        join.GameMode = GameModes.LocalGame;
        // Takes the first direct child that has a TextRenderer. If there is none the label stays
        // null and SetGameName skips the row's text.
        join.GameNameText = button.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<TextRenderer>()).FirstOrDefault(t => t != null);
        join.FillScreen = fill;
        join.IntroMusic = MenuMusic.Clip;
        join.ConnectIcon = Icon(button.Transform, RowSize.X);
        button.OnClick.Add(join.OnClick);
        return join;
    }

    /// <summary>The turning ring right of a connect button of <paramref name="width"/> (the standard width when 0).</summary>
    internal static ConnectingIcon Icon(Transform button, float width = 0f)
    {
        var icon = new GameObject("ConnectIcon");
        icon.Transform.SetParent(button, worldPositionStays: false);
        // A row 3.6 wide puts the ring at 1.8 + 0.3 = 2.1 from the button's centre, so it stays
        // 0.3 beyond the edge at any width.
        icon.Transform.LocalPosition = new Vector3(((width > 0f ? width : MenuButton.Size.X) / 2f) + 0.3f, 0f, -0.2f);
        icon.AddComponent<ShapeRenderer>().SetShape(Shape.Circle(Vector2.Zero, 0.15f, Color.FromBytes(0xFF, 0xD9, 0x66), filled: false, thickness: 0.05f));
        var dot = new GameObject("ConnectIconDot");
        dot.Transform.SetParent(icon.Transform, worldPositionStays: false);
        // The offset equals the ring's radius, so the dot rides on the ring. A plain circle looks
        // the same at every angle; the dot makes the turning visible.
        dot.Transform.LocalPosition = new Vector3(0.15f, 0f, -0.05f);
        dot.AddComponent<ShapeRenderer>().SetShape(Shape.Circle(Vector2.Zero, 0.06f, Color.White));
        var spinner = icon.AddComponent<ConnectingIcon>();
        return spinner;
    }
}
