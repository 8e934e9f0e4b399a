/*
 * Builds the settings overlay as a tree of nodes and wires its controls to one
 * OptionsMenuBehaviour, which Build returns with its root inactive. Build first makes the root,
 * the menu component and the panel, then a content node and a tab button for each of the three
 * tabs, then the controls inside them. Box, Slider and Tab each assemble one kind of control, and
 * all of them place nodes through Child. The click and value handlers are methods of the menu, so
 * the menu component has to exist before the controls. No state is kept here between calls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Frontend.MainMenu;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Options;

/// <summary>
/// Draws the settings overlay in code: a panel with two tabs (controls; sound and chat), the choice buttons,
/// three sliders, the censor toggle, the two page buttons and, inside a game, the leave button.
/// </summary>
public static class OptionsMenuArt
{
    /// <summary>
    /// Node names of buttons; Box names each label after its button, so this one's label is
    /// "OptionsJoystickButtonLabel".
    /// </summary>
    public const string JoystickButtonName = "OptionsJoystickButton";
    public const string TouchButtonName = "OptionsTouchButton";
    public const string KeyboardButtonName = "OptionsKeyboardButton";
    public const string CloseButtonName = "OptionsCloseButton";
    public const string LeaveButtonName = "OptionsLeaveButton";
    public const string FavoritesCaption = "Favourites";

    /// <summary>
    /// The overlay's local place in front of its camera: nearer than the HUD, the customisation menu and the chat
    /// window with its ban panel and report screens (which stand well in front of the HUD, in a meeting too), and
    /// farther than the HUD's full-screen fades.
    /// </summary>
    public static readonly Vector3 Place = new(0f, 0f, -150f);

    /// <summary>
    /// The panel is centred on the root, so its content has to stay within x ±3.2 and y ±2.45.
    /// </summary>
    public static readonly Vector2 PanelSize = new(6.4f, 4.9f);

    private static readonly Color PanelFill = Color.FromBytes(0x18, 0x1E, 0x36);
    /// <summary>
    /// Label colour, dark because the faces made by Box are white.
    /// </summary>
    private static readonly Color Ink = Color.FromBytes(0x10, 0x12, 0x1C);
    private static readonly Color BarColor = Color.FromBytes(0xA0, 0xA4, 0xB0);
    private static readonly Color HandleColor = Color.FromBytes(0xE8, 0x4C, 0x4C);

    /// <summary>Builds the overlay, hidden, under <paramref name="parent"/> (the camera, or none for the world's origin).</summary>
    public static OptionsMenuBehaviour Build(Transform? parent)
    {
        var root = new GameObject(OptionsMenuBehaviour.MenuName);
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        // Set after parenting, so it counts from the camera; without a parent the same numbers are
        // a world position.
        root.Transform.LocalPosition = Place;
        var menu = root.AddComponent<OptionsMenuBehaviour>();
        menu.Transition = root.AddComponent<TransitionOpen>();
        var panel = Child(root.Transform, "Panel", Vector3.Zero);
        panel.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, PanelSize, PanelFill));
        // The panel takes pointer input over its whole area through a button with no action, so a
        // click between the controls stops here. Having nothing to do, that button is also kept
        // out of controller selection.
        panel.AddComponent<PointerArea>().Size = PanelSize;
        var blocker = panel.AddComponent<PassiveButton>();
        menu.IgnoreControllerSelection.Add(blocker);

        // Smaller z is nearer: contents at -0.2 lie in front of the panel at 0, and the tab, close
        // and leave buttons at -0.3 lie in front of the contents.
        var controls = Child(root.Transform, "ControlsContent", new Vector3(0f, 0f, -0.2f));
        var sound = Child(root.Transform, "SoundContent", new Vector3(0f, 0f, -0.2f));
        var tabControls = Tab(root.Transform, "ControlsTab", StringNames.SettingsControls, new Vector3(-1.6f, 2.05f, -0.3f), controls);
        var tabSound = Tab(root.Transform, "SoundTab", StringNames.SettingsSound, new Vector3(0.2f, 2.05f, -0.3f), sound);
        var favourites = Child(root.Transform, "FavoritesContent", new Vector3(0f, 0f, -0.2f));
        // Tab requires a StringNames, so ExitButton only fills the parameter and its text is
        // replaced just below. The narrower size fits the gap: 1.85 ± 0.65 spans 1.2 to 2.5,
        // between the sound tab's edge at 1.05 and the close button's at 2.625. The default width
        // of 1.7 would overlap both.
        var tabFavourites = Tab(root.Transform, "FavoritesTab", StringNames.ExitButton, new Vector3(1.85f, 2.05f, -0.3f), favourites, new Vector2(1.3f, 0.45f));

        // No text of the language files names the favourites; the tab's caption is the editor's own.
        tabFavourites.GetComponentInChildren<TextRenderer>()!.Text = FavoritesCaption;
        // The indices 0, 1 and 2 in the handlers below are positions in this list, so reordering
        // or inserting a tab means changing them too.
        menu.Tabs.AddRange([tabControls, tabSound, tabFavourites]);
        tabControls.GetComponent<PassiveButton>()!.OnClick.Add(() => menu.OpenTabGroup(0));
        tabSound.GetComponent<PassiveButton>()!.OnClick.Add(() => menu.OpenTabGroup(1));
        tabFavourites.GetComponent<PassiveButton>()!.OnClick.Add(() => menu.OpenTabGroup(2));
        BuildFavorites(favourites);

        // Three boxes 1.95 wide at steps of 2.05 leave gaps of 0.1 and end at x ±3.025, just
        // inside the panel. Their labels get no text here; the menu is handed the labels and faces
        // instead.
        var joystick = Box(controls.Transform, JoystickButtonName, new Vector3(-2.05f, 1.0f, -0.1f), new Vector2(1.95f, 0.55f), out var joystickLabel);
        joystick.OnClick.Add(() => menu.SetControlType((int)Core.Vocabulary.ControlTypes.VirtualJoystick));
        var touch = Box(controls.Transform, TouchButtonName, new Vector3(0f, 1.0f, -0.1f), new Vector2(1.95f, 0.55f), out var touchLabel);
        touch.OnClick.Add(() => menu.SetControlType((int)Core.Vocabulary.ControlTypes.ScreenJoystick));
        var keyboard = Box(controls.Transform, KeyboardButtonName, new Vector3(2.05f, 1.0f, -0.1f), new Vector2(1.95f, 0.55f), out var keyboardLabel);
        keyboard.OnClick.Add(() => menu.SetControlType((int)Core.Vocabulary.ControlTypes.Keyboard));
        menu.KeyboardButton = keyboard.GetComponent<ShapeRenderer>();
        menu.KeyboardLabel = keyboardLabel;
        menu.JoystickButton = joystick.GetComponent<ShapeRenderer>();
        menu.TouchButton = touch.GetComponent<ShapeRenderer>();
        menu.JoystickLabel = joystickLabel;
        menu.TouchLabel = touchLabel;
        menu.JoystickSizeSlider = Slider(controls.Transform, "JoystickSizeSlider", StringNames.SettingsJoystickSize, new Vector3(0f, -0.2f, -0.1f));
        menu.JoystickSizeSlider.OnValueChange.Add(menu.UpdateJoystickSize);

        // Only the handlers are attached here; no slider is given a starting value.
        menu.SoundSlider = Slider(sound.Transform, "SfxSlider", StringNames.SettingsSFX, new Vector3(0f, 1.1f, -0.1f));
        menu.SoundSlider.OnValueChange.Add(menu.UpdateSfxVolume);
        menu.MusicSlider = Slider(sound.Transform, "MusicSlider", StringNames.SettingsMusic, new Vector3(0f, 0.2f, -0.1f));
        menu.MusicSlider.OnValueChange.Add(menu.UpdateMusicVolume);
        var censor = Box(sound.Transform, "CensorChatButton", new Vector3(0f, -0.6f, -0.1f), new Vector2(3.2f, 0.5f), out var censorLabel);
        // The toggle sits on the button's own node and shares its face and label, while the click
        // goes to the menu.
        var toggle = censor.GameObject.AddComponent<ToggleButtonBehaviour>();
        toggle.BaseText = StringNames.SettingsCensorChat;
        toggle.Text = censorLabel;
        toggle.Background = censor.GetComponent<ShapeRenderer>();
        censor.OnClick.Add(menu.ToggleCensorChat);
        menu.CensorChatButton = toggle;
        var privacy = Box(sound.Transform, "PrivacyPolicyButton", new Vector3(-1.3f, -1.35f, -0.1f), new Vector2(2.2f, 0.45f), out var privacyLabel);
        privacyLabel.Text = TranslationController.Instance.GetString(StringNames.PrivacyPolicyTitle);
        privacy.OnClick.Add(menu.OpenPrivacyPolicy);
        var terms = Box(sound.Transform, "TermsOfUseButton", new Vector3(1.3f, -1.35f, -0.1f), new Vector2(2.2f, 0.45f), out var termsLabel);
        termsLabel.Text = TranslationController.Instance.GetString(StringNames.TermsOfUseTitle);
        terms.OnClick.Add(menu.OpenTermsOfUse);
        var ads = Box(sound.Transform, "PersonalizedAdButton", new Vector3(0f, -1.9f, -0.1f), new Vector2(3.2f, 0.4f), out var adsLabel);
        adsLabel.Text = TranslationController.Instance.GetString(StringNames.SettingsPersonalizeAds);
        // A click on this button does nothing but close the menu.
        ads.OnClick.Add(menu.Close);
        menu.PersonalizedAdButton = ads.GameObject;
        menu.IgnoreControllerSelection.Add(ads);

        var close = Box(root.Transform, CloseButtonName, new Vector3(2.85f, 2.05f, -0.3f), new Vector2(0.45f, 0.45f), out var closeLabel);
        closeLabel.Text = "X";
        close.OnClick.Add(menu.Close);
        menu.BackButton = close;
        // Controller navigation is given the joystick button to start on, which lies in the first
        // tab's content.
        menu.DefaultButtonSelected = joystick;

        // Parented to the root rather than to a tab's content, so switching tabs does not hide it.
        // No click handler is added here; ExitGameButton is placed on the same node for that.
        var leave = Box(root.Transform, LeaveButtonName, new Vector3(0f, -2.05f, -0.3f), new Vector2(2.6f, 0.45f), out var leaveLabel);
        leaveLabel.Text = TranslationController.Instance.GetString(StringNames.QuitLabel);
        leave.GameObject.AddComponent<ExitGameButton>();

        // Deactivated on its own, so it stays hidden when the root is activated, until something
        // activates it through PersonalizedAdButton.
        ads.GameObject.SetActive(false);
        root.SetActive(false);
        return menu;
    }

    /// <summary>The favourites editor's tab: the twenty rows in a list that scrolls inside the panel.</summary>
    private static void BuildFavorites(GameObject content)
    {
        // The list's area, from y -1.25 to 1.95 in the content, is used three times: as the
        // scroller's collider, as its click mask and as the drawn mask. All take viewSize, so the
        // visible part and the part that reacts stay equal.
        var view = Child(content.Transform, "FavoritesList", new Vector3(0f, 0.35f, -0.1f));
        var viewSize = new Vector2(5f, 3.2f);
        var area = view.AddComponent<PointerArea>();
        area.Size = viewSize;
        var scroller = view.AddComponent<Scroller>();
        scroller.Colliders.Add(area);
        scroller.ClickMask = area;
        scroller.AllowY = true;
        var mask = Child(view.Transform, "Mask", new Vector3(0f, 0f, -0.01f));
        mask.AddComponent<MaskRenderer>().Area = Rect.FromCenter(Vector2.Zero, viewSize);
        // Inner must be a child of the mask for its rows to be clipped. It starts 0.75 below the
        // top edge: 1.6 - 0.75 = 0.85 above the view's centre.
        scroller.Inner = Child(mask.Transform, "Inner", new Vector3(0f, (viewSize.Y / 2f) - 0.75f, 0f)).Transform;
        var editor = content.AddComponent<Chat.QuickChat.QuickChatFavoritesMenu>();
        editor.ButtonParent = scroller;
    }

    /// <summary>
    /// Makes a tab from a Box and links it to the content it stands for; a null size means 1.7 by
    /// 0.45. The click is left to the caller, which knows the tab's index. The caption is
    /// translated once, at build time.
    /// </summary>
    private static TabGroup Tab(Transform parent, string name, StringNames label, Vector3 position, GameObject content, Vector2? size = null)
    {
        var button = Box(parent, name, position, size ?? new Vector2(1.7f, 0.45f), out var text);
        text.Text = TranslationController.Instance.GetString(label);
        var tab = button.GameObject.AddComponent<TabGroup>();
        tab.Button = button.GetComponent<ShapeRenderer>();
        tab.Rollover = button.GetComponent<ButtonRolloverHandler>();
        tab.Content = content;
        return tab;
    }

    /// <summary>
    /// Makes a titled horizontal slider whose bar, pointer area and SlideBar share one node, with
    /// the handle and title as children. The caller attaches the value handler.
    /// </summary>
    private static SlideBar Slider(Transform parent, string name, StringNames title, Vector3 position)
    {
        const float Length = 3.6f;
        var holder = Child(parent, name, position);
        var bar = holder.AddComponent<ShapeRenderer>();
        bar.SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(Length, 0.12f), BarColor));
        // Wider than the bar by 0.2 at each end and much taller, so the thin bar is easy to hit. A
        // handle at the very end reaches 1.8 + 0.17 = 1.97, still inside the area's 2.0.
        holder.AddComponent<PointerArea>().Size = new Vector2(Length + 0.4f, 0.5f);
        var handle = Child(holder.Transform, "Handle", new Vector3(0f, 0f, -0.1f)).AddComponent<ShapeRenderer>();
        handle.SetShape(Shape.Circle(Vector2.Zero, 0.17f, HandleColor));
        var heading = Child(holder.Transform, "Title", new Vector3(0f, 0.45f, -0.1f)).AddComponent<TextRenderer>();
        heading.Text = TranslationController.Instance.GetString(title);
        heading.FontSize = 0.22f;
        heading.Alignment = TextAlignment.Center;
        heading.Color = Color.White;
        var slider = holder.AddComponent<SlideBar>();
        slider.Bar = bar;
        slider.Dot = handle;
        slider.Title = heading;
        // Handle travel in the holder's local x, -1.8 to 1.8, which matches the bar's ends because
        // both derive from Length.
        slider.Range = new FloatRange(-Length / 2f, Length / 2f);
        return slider;
    }

    /// <summary>
    /// Makes a white button with a hover colour and returns its label without text, so the caller
    /// has to fill it or pass it on. Face and pointer area take the same size, which keeps the
    /// clickable part equal to the drawn one.
    /// </summary>
    private static PassiveButton Box(Transform parent, string name, Vector3 position, Vector2 size, out TextRenderer label)
    {
        var holder = Child(parent, name, position);
        var face = holder.AddComponent<ShapeRenderer>();
        face.SetShape(Shape.Rectangle(Vector2.Zero, size, Color.White));
        holder.AddComponent<PointerArea>().Size = size;
        var button = holder.AddComponent<PassiveButton>();
        var rollover = holder.AddComponent<ButtonRolloverHandler>();
        rollover.Target = face;
        // Equal to the face's drawn colour, so the button looks the same before the first hover
        // and after it.
        rollover.OutColor = Color.White;
        rollover.OverColor = MenuButton.HoverFill;
        label = Child(holder.Transform, name + "Label", new Vector3(0f, 0.13f, -0.1f)).AddComponent<TextRenderer>();
        label.FontSize = 0.2f;
        label.Alignment = TextAlignment.Center;
        label.Color = Ink;
        return button;
    }

    /// <summary>
    /// Positions count from the parent, so depths add up: a label at -0.1 on a box at -0.1 in a
    /// content node at -0.2 lies at -0.4 from the root.
    /// </summary>
    private static GameObject Child(Transform parent, string name, Vector3 position)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = position;
        return child;
    }
}
