/*
 * Serves three kinds of console with one screen, linked by the task's data bytes. Build creates
 * the cabinet, drawer and shelf contents, and Begin shows the one that ConsoleId selects. At the
 * cabinet, GrabFolder writes a target console into a folder's byte; at the drawer or shelf,
 * FileDocument or PlaceBook calls MarkConsoleFinished to turn carried bytes into Filed, then
 * advances the task and plays a closing animation. Clicks and the gamepad branch in Update lead to
 * the same methods, so their guards cover both.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Records;

/// <summary>
/// The records task across nine consoles: a folder is taken at the cabinet (console 0) and filed at the drawer
/// (1..4) or shelf (5..8) its data byte names. Per folder the byte is 0 in the cabinet, the target console
/// while carried and 255 once filed; the task itself only accepts the console the carried folder names.
/// </summary>
public sealed class RecordsMinigame : Minigame
{
    public const int FolderCount = 4;
    public const int BookCount = 6;
    /// <summary>
    /// Any byte other than 0 and this value counts as carried, so neither may be used as a target
    /// console.
    /// </summary>
    public const byte Filed = 255;

    /// <summary>
    /// Where the drawer waits before opening and returns on closing, 7 units above its resting
    /// place at zero.
    /// </summary>
    private static readonly Vector2 DrawerOut = new(0f, 7f);
    /// <summary>
    /// Relative to the drawer, not the screen, because the folder is the drawer's child and travels
    /// with it.
    /// </summary>
    private static readonly Vector2 FolderAbove = new(0f, 5f);
    private static readonly AudioClip RecordFilePlace = SynthClips.Click("RecordFilePlace", 0.08f, 0.5f);
    private static readonly AudioClip RecordBookPlace = SynthClips.Click("RecordBookPlace", 0.1f, 0.45f);
    private static readonly AudioClip GrabDocument = SynthClips.Hiss("RecordGrab", 0.15f, 0.3f);
    private static readonly AudioClip DrawerOpen = SynthClips.Hiss("RecordDrawerOpen", 0.4f, 0.25f, 0.05f);
    private static readonly AudioClip DrawerClose = SynthClips.Hiss("RecordDrawerClose", 0.3f, 0.3f, 0.05f);
    private static readonly Color[] CoverColors = [new(0.7f, 0.2f, 0.2f), new(0.2f, 0.4f, 0.7f), new(0.25f, 0.6f, 0.3f), new(0.75f, 0.6f, 0.2f), new(0.5f, 0.3f, 0.6f)];

    private readonly List<ShapeRenderer> _folders = [];
    private readonly List<ShapeRenderer> _books = [];
    private readonly List<PassiveButton> _bookButtons = [];
    /// <summary>
    /// Lets the gamepad file at a drawer console; cleared after the first successful filing so that
    /// confirm does nothing more there.
    /// </summary>
    private bool _slideFolderHotkey = true;

    public GameObject FoldersContent { get; private set; } = null!;

    public GameObject DrawerContent { get; private set; } = null!;

    public GameObject ShelfContent { get; private set; } = null!;

    public IReadOnlyList<ShapeRenderer> Folders => _folders;

    public IReadOnlyList<ShapeRenderer> Books => _books;

    public Transform Drawer { get; private set; } = null!;

    public ShapeRenderer DrawerFolder { get; private set; } = null!;

    /// <summary>
    /// Index of the gap in the row of books, or -1 until Begin picks one at a shelf console.
    /// </summary>
    public int TargetBook { get; private set; } = -1;

    public GameObject BookInputPrompt { get; private set; } = null!;

    public ActionMapGlyphDisplay BookPromptGlyph { get; private set; } = null!;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(RecordsMinigame));
        var screen = root.AddComponent<RecordsMinigame>();
        MinigameArt.Panel(root, new Vector2(7f, 5.6f));
        var paper = new Color(0.92f, 0.82f, 0.55f);

        screen.FoldersContent = ScreenKit.Child(root, "FoldersContent", Vector2.Zero);
        ScreenKit.Shapes(screen.FoldersContent, "Cabinet", new Vector2(0f, -0.3f), Shape.Rectangle(Vector2.Zero, new Vector2(5.6f, 4f), new Color(0.4f, 0.42f, 0.45f)));
        for (var i = 0; i < FolderCount; i++)
        {
            // A for loop has one variable for all its passes, so without this copy each handler
            // would see the final value 4 and index past the list.
            var index = i;
            var folder = ScreenKit.Shapes(screen.FoldersContent, "Folder" + i, new Vector2(-2f + (1.33f * i), -0.2f),
                Shape.Rectangle(Vector2.Zero, new Vector2(1f, 2.6f), paper),
                Shape.Rectangle(new Vector2(0f, 1.4f), new Vector2(0.5f, 0.25f), paper),
                Shape.Line(new Vector2(-0.3f, 0.6f), new Vector2(0.3f, 0.6f), ScreenKit.DarkSteel, 0.05f));
            // Set again to add the depth of -0.1, which puts the folder in front of the cabinet.
            // The four stand at x -2, -0.67, 0.66 and 1.99.
            folder.Transform.LocalPosition = new Vector3(-2f + (1.33f * i), -0.2f, -0.1f);
            TaskScreenArt.Clickable(folder.GameObject, new Vector2(1f, 2.8f), () => screen.GrabFolder(screen._folders[index]));
            screen._folders.Add(folder);
        }

        screen.DrawerContent = ScreenKit.Child(root, "DrawerContent", Vector2.Zero);
        var drawer = ScreenKit.Shapes(screen.DrawerContent, "Drawer", Vector2.Zero,
            Shape.Rectangle(Vector2.Zero, new Vector2(5f, 4.2f), new Color(0.45f, 0.47f, 0.5f)),
            Shape.Rectangle(new Vector2(0f, -1.7f), new Vector2(1.4f, 0.3f), ScreenKit.DarkSteel));
        screen.Drawer = drawer.Transform;
        TaskScreenArt.Clickable(drawer.GameObject, new Vector2(5f, 4.2f), screen.FileDocument);
        screen.DrawerFolder = ScreenKit.Shapes(drawer.GameObject, "DrawerFolder", Vector2.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(3f, 2.2f), paper));
        screen.DrawerFolder.Transform.LocalPosition = new Vector3(FolderAbove, -0.1f);
        // Hidden until CoSlideFolder drops it into the drawer.
        screen.DrawerFolder.Visible = false;
        ScreenKit.Text(screen.DrawerContent, "Hint", new Vector2(0f, 2.45f), 0.22f, $"File the folder ({InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)})");

        screen.ShelfContent = ScreenKit.Child(root, "ShelfContent", Vector2.Zero);
        ScreenKit.Shapes(screen.ShelfContent, "Shelf", new Vector2(0f, -1.6f), Shape.Rectangle(Vector2.Zero, new Vector2(6f, 0.25f), new Color(0.45f, 0.3f, 0.2f)));
        for (var i = 0; i < BookCount; i++)
        {
            var index = i;
            // The cover is white so that the colour chosen in Begin tints it.
            var book = ScreenKit.Shapes(screen.ShelfContent, "Book" + i, new Vector2(-2.5f + i, -0.2f),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.8f, 2.6f), Color.White),
                Shape.Rectangle(new Vector2(0f, 0.8f), new Vector2(0.8f, 0.1f), paper));
            var button = TaskScreenArt.Clickable(book.GameObject, new Vector2(0.8f, 2.6f), () => screen.PlaceBook(index));
            // All book buttons start disabled; Begin enables just the one at the gap.
            button.Enabled = false;
            screen._books.Add(book);
            screen._bookButtons.Add(button);
        }

        screen.BookInputPrompt = ScreenKit.Child(screen.ShelfContent, "BookInputPrompt", new Vector2(0f, 1.6f), -0.3f);
        ScreenKit.Text(screen.BookInputPrompt, "Key", Vector2.Zero, 0.25f, InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm));
        var glyph = ScreenKit.Child(screen.BookInputPrompt, "Glyph", new Vector2(0f, 0.4f));
        glyph.AddComponent<SpriteRenderer>();
        screen.BookPromptGlyph = glyph.AddComponent<ActionMapGlyphDisplay>();
        screen.BookInputPrompt.SetActive(false);
        return root;
    }

    /// <summary>
    /// A null task fails the pattern as well. The length check matters because Begin and GrabFolder
    /// index the data by folder number.
    /// </summary>
    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask { Data.Length: >= FolderCount } ? null : "it needs a task with a data byte per folder";

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        // All three are hidden first, so a console id outside 0 to 8 shows just the bare panel.
        FoldersContent.SetActive(false);
        DrawerContent.SetActive(false);
        ShelfContent.SetActive(false);
        SetupInput(disableCursor: true);
        var data = MyNormTask!.Data;
        switch (ConsoleId)
        {
            case 0:
                FoldersContent.SetActive(true);
                for (var i = 0; i < _folders.Count; i++)
                {
                    // Folders that are carried or filed stay out of the cabinet, so they cannot be
                    // taken twice.
                    _folders[i].GameObject.SetActive(data[i] == 0);
                }

                break;
            case >= 1 and <= 4:
                DrawerContent.SetActive(true);
                break;
            case >= 5 and <= 8:
                ShelfContent.SetActive(true);
                foreach (var book in _books)
                {
                    book.Color = CoverColors[UniformRandom.Range(0, CoverColors.Length)];
                }

                TargetBook = UniformRandom.Range(0, _books.Count);
                // Only the drawing is switched off. The object stays active, so the empty gap can
                // still be clicked.
                _books[TargetBook].Visible = false;
                _bookButtons[TargetBook].Enabled = true;
                var p = BookInputPrompt.Transform.LocalPosition;
                // Moves the prompt above the gap: book 4 stands at -2.5 + 4 = 1.5, so the prompt
                // goes to x = 1.5 at its own height and depth.
                BookInputPrompt.Transform.LocalPosition = new Vector3(_books[TargetBook].Transform.LocalPosition.X, p.Y, p.Z);
                BookPromptGlyph.ActionToDisplayMappedGlyphFor = InputConsts.Action.MenuConfirm;
                BookInputPrompt.SetActive(true);
                // Refreshed last, once the action is set and the prompt is active.
                BookPromptGlyph.UpdateGlyphDisplay();
                break;
        }
    }

    /// <summary>
    /// Expects a folder from _folders, since IndexOf gives -1 for any other and the write would
    /// throw. Taking a folder does not advance the step; that happens when it is filed.
    /// </summary>
    public void GrabFolder(ShapeRenderer folder)
    {
        if (AmClosing != CloseState.None || MyNormTask == null)
        {
            return;
        }

        folder.GameObject.SetActive(false);
        // Written into the task's own array, so the choice outlasts the screen. The range starts
        // at 1 because 0 means still in the cabinet.
        MyNormTask.Data[_folders.IndexOf(folder)] = IntRange.NextByte(1, 9);
        MyNormTask.UpdateArrow();
        TaskSounds.Play(GrabDocument);
        StartCoroutine(CoStartClose(0.75f));
    }

    public void FileDocument()
    {
        // Filing comes first and acts as the guard: with nothing carried, or while closing,
        // neither the step nor the sound nor the animation happens.
        if (!MarkConsoleFinished())
        {
            return;
        }

        MyNormTask!.NextStep();
        _slideFolderHotkey = false;
        TaskSounds.Play(RecordFilePlace);
        StartCoroutine(CoSlideFolder());
    }

    public void PlaceBook(int book)
    {
        // The book is compared first, so a wrong book returns before MarkConsoleFinished can
        // change any data.
        if (book != TargetBook || !MarkConsoleFinished())
        {
            return;
        }

        MyNormTask!.NextStep();
        TaskSounds.Play(RecordBookPlace);
        StartCoroutine(CoSlideBook());
    }

    /// <summary>Files every carried folder; false when none was carried, so a second press does nothing.</summary>
    public bool MarkConsoleFinished()
    {
        if (MyNormTask == null || AmClosing != CloseState.None)
        {
            return false;
        }

        var any = false;
        var data = MyNormTask.Data;
        for (var i = 0; i < data.Length; i++)
        {
            // The bytes 0, 3, 255, 0 become 0, 255, 255, 0 and the result is true; a second call
            // finds nothing carried and returns false. The target is not compared with ConsoleId
            // here.
            if (data[i] is not 0 and not Filed)
            {
                data[i] = Filed;
                any = true;
            }
        }

        return any;
    }

    protected override void Update()
    {
        // GetButtonDown reacts to the press itself, so a button held since before the screen
        // opened does not act once opening ends.
        if (AmOpening || AmClosing != CloseState.None || !ActiveInputManager.UsesGamepadPath || !InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm))
        {
            return;
        }

        // The gamepad takes the first folder still in the cabinet, slides the folder into the drawer, or places the book.
        switch (ConsoleId)
        {
            case 0:
                // Taken folders are inactive, so this finds the leftmost one remaining, or null
                // when the cabinet is empty.
                var folder = _folders.FirstOrDefault(f => f.GameObject.ActiveSelf);
                if (folder != null)
                {
                    GrabFolder(folder);
                }

                break;
            case >= 1 and <= 4 when _slideFolderHotkey:
                FileDocument();
                break;
            case >= 5 and <= 8:
                PlaceBook(TargetBook);
                break;
        }
    }

    protected override IEnumerator CoAnimateOpen()
    {
        // The drawer slides in before the base animation runs, and TransType must be set before
        // that call for the base to see it.
        if (ConsoleId is >= 1 and <= 4)
        {
            // The drawer's own slide is the drawer consoles' transition.
            TransType = TransitionType.None;
            yield return CoOpenDrawer();
        }
        else
        {
            TransType = TransitionType.SlideBottom;
        }

        yield return base.CoAnimateOpen();
    }

    protected override IEnumerator CoDestroySelf()
    {
        // Mirrors the opening: the drawer slides back up before the base method destroys the
        // screen.
        if (ConsoleId is >= 1 and <= 4)
        {
            TaskSounds.Play(DrawerClose);
            yield return Effects.Slide2D(Drawer, Vector2.Zero, DrawerOut, 0.3f);
        }

        yield return base.CoDestroySelf();
    }

    private IEnumerator CoOpenDrawer()
    {
        TaskSounds.Play(DrawerOpen);
        yield return Effects.Slide2D(Drawer, DrawerOut, Vector2.Zero, 0.5f);
    }

    private IEnumerator CoSlideBook()
    {
        var book = _books[TargetBook];
        // Stops further clicks on the gap while the book fades in.
        _bookButtons[TargetBook].Enabled = false;
        book.Visible = true;
        // Saved because the fade overwrites book.Color on each step; reading it inside the lambda
        // would blend towards an already faded colour.
        var cover = book.Color;
        yield return Effects.Lerp(0.4f, t => book.Color = Color.Lerp(Palette.ClearWhite, cover, t));
        yield return CoStartClose(0.35f);
    }

    private IEnumerator CoSlideFolder()
    {
        // Made visible while still 5 units above the drawer's centre, then slid down into it;
        // closing starts only after the slide ends.
        DrawerFolder.Visible = true;
        yield return Effects.Slide2D(DrawerFolder.Transform, FolderAbove, Vector2.Zero, 0.4f);
        yield return CoStartClose(0.35f);
    }
}
