using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Chat.QuickChat;

/// <summary>
/// The favourites editor, a tab of the options menu: 20 rows in a scrolling list, one text box each. A row's text
/// is stored when its box loses focus, and shows on the favourites page the next time a chat window is made.
/// </summary>
public sealed class QuickChatFavoritesMenu : Behaviour
{
    public const int Slots = SaveManager.QuickChatFavoriteSlots;

    /// <summary>Makes one row: a button with a text box on its object.</summary>
    public Template? ButtonBlueprint { get; set; }

    public Scroller? ButtonParent { get; set; }

    public float ButtonStart { get; set; } = 0.5f;

    public float ButtonHeight { get; set; } = 0.5f;

    public PassiveButton[] AllButtons { get; private set; } = [];

    public TextBox[] AllTextBoxes { get; private set; } = [];

    /// <summary>Copies row <paramref name="which"/> into its favourite and stores all twenty.</summary>
    public void UpdateQuickChatFavorite(int which)
    {
        Log.Info("Updating quick chat favorite #" + which.ToString(CultureInfo.InvariantCulture));
        var favourites = SaveManager.QuickChatFavorites;
        favourites[which] = AllTextBoxes[which].Text;
        SaveManager.QuickChatFavorites = favourites;
    }

    /// <summary>A row: a white bar with a text box on it, clicked (or confirmed on the pad) to type.</summary>
    public static GameObject BuildRow()
    {
        var size = new Vector2(4.6f, 0.42f);
        var row = new GameObject("FavoriteRow");
        row.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, size, Color.White));
        row.AddComponent<PointerArea>().Size = size;
        var text = new GameObject("Text").AddComponent<TextRenderer>();
        text.Transform.SetParent(row.Transform, worldPositionStays: false);
        text.Transform.LocalPosition = new Vector3((-size.X / 2f) + 0.1f, 0.11f, -0.01f);
        text.FontSize = 0.2f;
        text.Color = Color.FromBytes(0x10, 0x12, 0x1C);
        text.MaxWidth = size.X - 0.2f;
        var box = row.AddComponent<TextBox>();
        box.OutputText = text;
        box.AllowSymbols = true;
        box.CharacterLimit = ChatController.CharacterLimit;
        var button = row.AddComponent<PassiveButton>();
        button.OnClick.Add(box.GiveFocus);
        return row;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var hadRows = AllButtons.Length > 0;
        if (!hadRows)
        {
            MakeRows();
        }

        // The rows join the menu in front for the pad and the keys; rows already there are not added twice.
        var controller = ControllerManager.Instance;
        controller.ClearDestroyedSelectableUiElements();
        foreach (var button in AllButtons)
        {
            controller.AddSelectableUiElement(button);
        }
    }

    private void MakeRows()
    {
        var content = ButtonParent?.Inner ?? Transform;
        var favourites = SaveManager.QuickChatFavorites;
        AllButtons = new PassiveButton[Slots];
        AllTextBoxes = new TextBox[Slots];
        for (var i = 0; i < Slots; i++)
        {
            var row = ButtonBlueprint != null ? Instantiate(ButtonBlueprint, content) : BuildRow();
            row.Transform.SetParent(content, worldPositionStays: false);
            row.Transform.LocalPosition = new Vector3(0f, ButtonStart - (i * ButtonHeight), -0.5f);
            row.Name = "FavoriteRow" + i.ToString(CultureInfo.InvariantCulture);
            var button = row.GetComponent<PassiveButton>()!;
            button.ClickMask = ButtonParent?.Hitbox;
            var box = row.GetComponent<TextBox>()!;
            box.SetText(favourites[i]);
            var which = i;
            box.OnFocusLost.Add(() => UpdateQuickChatFavorite(which));
            AllButtons[i] = button;
            AllTextBoxes[i] = box;
        }

        if (ButtonParent != null)
        {
            ButtonParent.YBounds = new FloatRange(0f, (Slots * ButtonHeight) - (2f * ButtonStart) - 0.1f);
        }
    }
}
