/*
 * Lets the host pick a chat language from a grid of pooled buttons, with activation of the node
 * driving the work. Build makes the node inactive; Open activates it, and OnEnable then fills the
 * grid from ChatLanguageSet and registers it as an overlay menu. A click runs ChooseOption, which
 * passes the flags to the parent and closes the picker, so that OnDisable returns the buttons and
 * unregisters the menu.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Pooling;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Chat;

/// <summary>
/// The picker in which the host chooses a game's chat language: one button per row of the language table, in columns
/// of ten, the current choice marked.
/// </summary>
public sealed class ChatLanguageMenu : Behaviour
{
    public const int RowsPerColumn = 10;
    public const float ColumnSpacing = 2.5f;
    public const float RowSpacing = 0.5f;

    public static readonly Vector2 BlockerSize = new(40f, 24f);

    public IChatLanguageParent? Parent { get; set; }

    public ObjectPoolBehavior? ButtonPool { get; set; }

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultButtonSelected { get; private set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    public void ChooseOption(uint language)
    {
        Parent?.SetLanguageFilter(language);
        Close();
    }

    /// <summary>Where the <paramref name="index"/>-th of <paramref name="count"/> buttons sits: columns of ten, centred.</summary>
    public static Vector3 ButtonPlace(int index, int count)
    {
        // Rounds up, so a part-filled column counts: 19 rows give 28 / 10 = 2 columns.
        var columns = (count + RowsPerColumn - 1) / RowsPerColumn;
        // The column comes from whole-number division, the centring from float division. Index 12
        // of 19 is in column 1, row 2: x = (1 - 0.5) * 2.5 = 1.25 and y = 2 - 2 * 0.5 = 1.
        return new Vector3(((index / RowsPerColumn) - ((columns - 1) / 2f)) * ColumnSpacing, 2f - ((index % RowsPerColumn) * RowSpacing), 0f);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (ButtonPool == null)
        {
            return;
        }

        // Without a parent this is 0, which no built-in row holds, so none of those is marked.
        var current = (uint)(Parent?.Keywords ?? 0);
        ControllerSelectable.Clear();
        // The table can change from the network thread; looping over a copy keeps the row count,
        // and so the centring, steady.
        var rows = ChatLanguageSet.Instance.Snapshot();
        for (var i = 0; i < rows.Count; i++)
        {
            var (name, value) = (rows[i].Key, rows[i].Value);
            var button = ButtonPool.Get<ChatLanguageButton>();
            if (button == null)
            {
                // The row is left out and its place stays empty, because places go by i.
                continue;
            }

            button.Transform.LocalPosition = ButtonPlace(i, rows.Count);
            if (button.Text != null)
            {
                button.Text.Text = name == ChatLanguageSet.OtherName
                    ? TranslationController.Instance.GetString(StringNames.OtherLanguage)
                    : Engine.Drawing.Text.RichText.Literal(name);
            }

            if (button.Button != null)
            {
                // A reused button still carries the action of its last opening, which would choose
                // a second language on the same click.
                button.Button.OnClick.Clear();
                button.Button.OnClick.Add(() => ChooseOption(value));
                ControllerSelectable.Add(button.Button);
            }

            // The flags must match exactly: a combined value such as 258 (256 + 2) marks neither
            // English nor the row holding 2.
            button.SetSelected(current == value);
            if (current == value)
            {
                DefaultButtonSelected = button.Button;
            }
        }

        // Comes after the loop, which collects the selectable buttons and finds the default one.
        ControllerManager.Instance.OpenOverlayMenu(Name, BackButton, DefaultButtonSelected, ControllerSelectable);
    }

    protected override void OnDisable()
    {
        // Hands the buttons back so that the next opening can take them again.
        ButtonPool?.ReclaimAll();
        ControllerManager.Instance.CloseOverlayMenu(Name);
        base.OnDisable();
    }

    /// <summary>A picker under <paramref name="parent"/>, hidden until opened.</summary>
    public static ChatLanguageMenu Build(Transform parent, IChatLanguageParent owner)
    {
        var node = new GameObject(parent.World, "ChatLanguageMenu");
        node.Transform.SetParent(parent, worldPositionStays: false);
        // Inactive before the menu component is added, so OnEnable first runs on opening, with
        // Parent and ButtonPool already set.
        node.SetActive(false);
        var back = node.AddComponent<SpriteRenderer>();
        back.Sprite = ChatArt.White;
        back.Color = ChatArt.PanelColor;
        back.DrawSize = new Vector2(5.6f, 5.6f);

        // A button with no action over the whole screen behind the picker, so a click beside or between its rows
        // reaches nothing of the screen that opened it.
        var blocker = ChatBuilder.Child(node, "Blocker", new Vector3(0f, 0f, 0.05f));
        blocker.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, BlockerSize, new Color(0f, 0f, 0f, 0.4f)));
        blocker.AddComponent<PointerArea>().Size = BlockerSize;
        blocker.AddComponent<PassiveButton>();
        var menu = node.AddComponent<ChatLanguageMenu>();
        menu.Parent = owner;
        var pool = ChatBuilder.Child(node, "ButtonPool", new Vector3(0f, 0f, -0.1f)).AddComponent<ObjectPoolBehavior>();
        // One more than the built-in rows, 19 + 1 = 20, which fills two columns of ten.
        pool.PoolSize = ChatLanguageSet.BuiltIn.Count + 1;
        pool.Blueprint = new Template(nameof(ChatLanguageButton), BuildButton);
        menu.ButtonPool = pool;
        var close = ChatBuilder.Child(node, "CloseButton", new Vector3(2.5f, 2.55f, -0.1f));
        close.AddComponent<SpriteRenderer>().Sprite = ChatArt.BanIcon;
        menu.BackButton = ChatBuilder.Clickable(close, new Vector2(0.5f), menu.Close);
        return menu;
    }

    private static GameObject BuildButton()
    {
        var root = new GameObject("ChatLanguageButton");
        var button = root.AddComponent<ChatLanguageButton>();
        button.Background = root.AddComponent<SpriteRenderer>();
        button.Background.Sprite = ChatArt.White;
        button.Background.DrawSize = new Vector2(2.3f, 0.42f);
        button.Text = ChatBuilder.Text(root, "Text", 0.2f, Color.White);
        button.Text.Alignment = TextAlignment.Center;
        button.Text.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.01f);
        // The empty action is only a placeholder; OnEnable puts the row's own choice in its place.
        button.Button = ChatBuilder.Clickable(root, new Vector2(2.3f, 0.42f), static () => { });
        button.Rollover = root.AddComponent<ButtonRolloverHandler>();
        button.Rollover.Target = button.Background;
        return root;
    }
}
