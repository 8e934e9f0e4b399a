using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Storage;

namespace Quorvane.Core.Localisation;

/// <summary>
/// The language menu: a row per selectable language, the current one in green; pressing a row switches the
/// language, which refreshes every registered text, and closes the menu. The rows are made once, when the menu
/// first starts, and reused whenever it is opened again.
/// </summary>
public sealed class LanguageSetter : Behaviour
{
    /// <summary>The row template; a plain text row is made when none is given.</summary>
    public Template? ButtonBlueprint { get; set; }

    /// <summary>The object the rows are placed under; the menu's own object when none is given.</summary>
    public Transform? ButtonParent { get; set; }

    /// <summary>The local y of the first row.</summary>
    public float ButtonStart { get; set; } = 0.5f;

    /// <summary>The distance between rows.</summary>
    public float ButtonHeight { get; set; } = 0.5f;

    /// <summary>The rows in language order; null until the menu first starts.</summary>
    public LanguageButton[]? AllButtons { get; private set; }

    /// <summary>The label of the button that opened the menu; shows the current language's name.</summary>
    public TextRenderer? ParentLangButton { get; set; }

    /// <summary>The world area in which rows take presses (the visible part of the list).</summary>
    public Rect? ClickArea { get; set; }

    /// <summary>How far the list scrolls up: room for every row, less the margins at both ends.</summary>
    public float ScrollUpperBound { get; private set; }

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    /// <summary>A row's press: marks it, shows its name on the opening button, switches the language and closes.</summary>
    public void SetLanguage(LanguageButton selected)
    {
        foreach (var button in AllButtons ?? [])
        {
            SetTitleColor(button, Color.White);
        }

        SetTitleColor(selected, Color.Green);
        if (selected.Language != null)
        {
            if (ParentLangButton != null)
            {
                ParentLangButton.Text = selected.Language.Name;
            }

            TranslationController.Instance.SetLanguage(selected.Language);
        }

        Close();
    }

    protected override void Start()
    {
        var languages = TranslationController.Instance.Languages;
        var parent = ButtonParent ?? Transform;
        var current = SaveManager.LastLanguage;
        AllButtons = new LanguageButton[languages.Count];
        var y = ButtonStart;
        for (var i = 0; i < languages.Count; i++)
        {
            var language = languages[i];
            var button = MakeButton(parent);
            AllButtons[i] = button;
            button.Language = language;
            if (button.Title != null)
            {
                button.Title.Text = language.Name;
            }

            if (i == current)
            {
                SetTitleColor(button, Color.Green);
                if (ParentLangButton != null)
                {
                    ParentLangButton.Text = language.Name;
                }
            }

            button.OnClick = () => SetLanguage(button);
            button.ClickArea = ClickArea;
            button.Transform.LocalPosition = new Vector3(0f, y, -0.5f);
            y -= ButtonHeight;
        }

        ScrollUpperBound = (ButtonHeight * languages.Count) - (2f * ButtonStart) - 0.1f;
    }

    private static void SetTitleColor(LanguageButton button, Color color)
    {
        if (button.Title != null)
        {
            button.Title.Color = color;
        }
    }

    private LanguageButton MakeButton(Transform parent)
    {
        if (ButtonBlueprint != null)
        {
            return World.Templates.Instantiate<LanguageButton>(ButtonBlueprint, parent);
        }

        var row = new GameObject(World, "LanguageButton");
        row.Transform.SetParent(parent, worldPositionStays: false);
        var label = new GameObject(World, "Title");
        label.Transform.SetParent(row.Transform, worldPositionStays: false);

        // Text hangs down from its origin; lift it by half a line so it sits centred in the row.
        var title = label.AddComponent<TextRenderer>();
        title.Alignment = TextAlignment.Center;
        title.FontSize = 0.3f;
        label.Transform.LocalPosition = new Vector3(0f, title.FontSize / 2f, 0f);
        var button = row.AddComponent<LanguageButton>();
        button.Title = title;
        return button;
    }
}
