/*
 * Shows the saved settings as buttons and sliders and writes each change back to SaveManager. Open
 * refreshes the labels and controls while the object is still inactive, then activates it and
 * registers it with ControllerManager; Close undoes both. The handlers store the new value first
 * and then pass it to the HUD or the sound manager, and the control type and censoring handlers
 * redraw through UpdateButtons. Awake and OnDestroy add and remove the menu in the translation
 * controller's ActiveTexts, while Start links the closing animation to Close.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Seams;
using Quorvane.Services;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Options;

/// <summary>
/// The settings overlay of the main menu and the game: control type, joystick size, effects and music volumes,
/// chat censoring and the privacy and terms pages. Every change is saved at once and applied where it runs.
/// </summary>
public sealed class OptionsMenuBehaviour : Behaviour, IOptionsMenu, ITranslatedText
{
    /// <summary>The overlay menu's fixed name.</summary>
    public const string MenuName = "OptionsMenu";

    private bool _registered;

    // The release of the Escape press that opened the menu must not close it again.
    private bool _escapeHeldSinceOpen;

    public Renderer? JoystickButton { get; set; }

    public Renderer? TouchButton { get; set; }

    public TextRenderer? JoystickLabel { get; set; }

    public TextRenderer? TouchLabel { get; set; }

    /// <summary>The desktop's third choice: the arrow keys or WASD walk (with the HUD's key shortcuts).</summary>
    public Renderer? KeyboardButton { get; set; }

    public TextRenderer? KeyboardLabel { get; set; }

    public SlideBar? JoystickSizeSlider { get; set; }

    /// <summary>
    /// Sizes at the two ends of the joystick slider: position 0 gives 0.5, 0.5 gives 1 and 1 gives
    /// 1.5.
    /// </summary>
    public FloatRange JoystickSizes { get; set; } = new(0.5f, 1.5f);

    public SlideBar? SoundSlider { get; set; }

    public SlideBar? MusicSlider { get; set; }

    public ToggleButtonBehaviour? CensorChatButton { get; set; }

    /// <summary>The personalised-advertising entry; hidden while the game has no advertising-consent screen.</summary>
    public GameObject? PersonalizedAdButton { get; set; }

    /// <summary>Opening an open menu closes it.</summary>
    public bool Toggle { get; set; } = true;

    public List<TabGroup> Tabs { get; } = [];

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    /// <summary>Elements kept out of the navigation list.</summary>
    public List<UiElement> IgnoreControllerSelection { get; } = [];

    /// <summary>The menu's open and close animation.</summary>
    public TransitionOpen? Transition { get; set; }

    /// <summary>The addresses of the maker's pages.</summary>
    public OptionsMenuSettings Settings { get; set; } = new();

    public bool IsOpen => GameObject.ActiveSelf && Enabled;

    public void Open()
    {
        ResetText();
        if (!GameObject.ActiveSelf)
        {
            OpenTabGroup(0);
            UpdateButtons();
            // Read at the moment of opening: with Escape down, Update swallows the next release;
            // opened by a click, the flag is false and the first release closes the menu.
            _escapeHeldSinceOpen = World.Input.IsKeyDown(Key.Escape);
            GameObject.SetActive(true);
            if (World.GetService<IHudManager>() != null)
            {
                ConsoleJoystick.SetMode_MenuAdditive();
            }

            GrabControllerButtons();
            ControllerManager.Instance.OpenOverlayMenu(MenuName, BackButton, DefaultButtonSelected, ControllerSelectable, gridNav: true);
        }
        else if (Toggle)
        {
            // Only starts the animation; the object is hidden when OnClose calls Close, as hooked
            // up in Start.
            Transition?.Close();
        }
    }

    /// <summary>
    /// Reached directly from the Escape key and, for a toggle, by way of the transition. The
    /// overlay entry is removed under the same MenuName that Open used, so hiding and navigation
    /// stay in step.
    /// </summary>
    public void Close()
    {
        GameObject.SetActive(false);
        ControllerManager.Instance.CloseOverlayMenu(MenuName);
    }

    /// <summary>
    /// Closes every tab but the chosen one; an index outside the list therefore closes them all.
    /// </summary>
    public void OpenTabGroup(int index)
    {
        for (var i = 0; i < Tabs.Count; i++)
        {
            if (i == index)
            {
                Tabs[i].Open();
            }
            else
            {
                Tabs[i].Close();
            }
        }
    }

    /// <summary>
    /// Fetches the strings anew on each call, so a language changed while the menu was hidden shows
    /// on the next Open. Labels left null are skipped.
    /// </summary>
    public void ResetText()
    {
        var translation = TranslationController.Instance;
        if (JoystickLabel != null)
        {
            JoystickLabel.Text = translation.GetString(StringNames.SettingsJoystickMode);
        }

        if (TouchLabel != null)
        {
            TouchLabel.Text = translation.GetString(StringNames.SettingsTouchMode);
        }

        if (KeyboardLabel != null)
        {
            KeyboardLabel.Text = translation.GetString(StringNames.SettingsKeyboardMode);
        }
    }

    /// <summary>Redraws every control from the preferences.</summary>
    public void UpdateButtons()
    {
        var joystick = SaveManager.ControlMode == ControlTypes.VirtualJoystick;
        Paint(JoystickButton, joystick ? Palette.AcceptedGreen : Palette.White);
        // Keyboard counts only where its button exists. If the saved mode is Keyboard but
        // KeyboardButton is null, both flags are false and the touch button turns green, so one
        // choice is still marked.
        var keyboard = KeyboardButton != null && SaveManager.ControlMode == ControlTypes.Keyboard;
        Paint(TouchButton, joystick || keyboard ? Palette.White : Palette.AcceptedGreen);
        Paint(KeyboardButton, keyboard ? Palette.AcceptedGreen : Palette.White);
        if (JoystickSizeSlider != null)
        {
            JoystickSizeSlider.Enabled = joystick;
            if (joystick)
            {
                JoystickSizeSlider.HandleEnable();
            }
            else
            {
                JoystickSizeSlider.HandleDisable();
            }

            // Turns the stored size into a slider position, the inverse of UpdateJoystickSize:
            // 1.25 in the range 0.5 to 1.5 gives 0.75. It is set for a disabled slider too.
            JoystickSizeSlider.SetValue(JoystickSizes.ReverseLerp(SaveManager.JoystickSize));
        }

        SoundSlider?.SetValue(SaveManager.SfxVolume);
        MusicSlider?.SetValue(SaveManager.MusicVolume);
        CensorChatButton?.UpdateText(SaveManager.CensorChat);
    }

    /// <summary>
    /// The number is cast to ControlTypes without a check, so it must be one of that enum's values.
    /// Saving comes before UpdateButtons, which reads the mode back from SaveManager.
    /// </summary>
    public void SetControlType(int i)
    {
        SaveManager.ControlMode = (ControlTypes)i;
        UpdateButtons();
        World.GetService<IHudManager>()?.SetTouchType((ControlTypes)i);
    }

    public void UpdateJoystickSize()
    {
        if (JoystickSizeSlider == null)
        {
            return;
        }

        // A slider at 0.25 stores 0.75; the HUD gets this size, not the slider position.
        SaveManager.JoystickSize = JoystickSizes.Lerp(JoystickSizeSlider.Value);
        if (HudManager.InstanceExists)
        {
            HudManager.Instance.SetJoystickSize(SaveManager.JoystickSize);
        }
    }

    public void UpdateSfxVolume()
    {
        if (SoundSlider == null)
        {
            return;
        }

        SaveManager.SfxVolume = SoundSlider.Value;
        SoundManager.Instance.ChangeSfxVolume(SoundSlider.Value);
    }

    public void UpdateMusicVolume()
    {
        if (MusicSlider == null)
        {
            return;
        }

        SaveManager.MusicVolume = MusicSlider.Value;
        SoundManager.Instance.ChangeMusicVolume(MusicSlider.Value);
    }

    public void ToggleCensorChat()
    {
        SaveManager.CensorChat = !SaveManager.CensorChat;
        UpdateButtons();
    }

    public void OpenPrivacyPolicy() => OpenAddress(World, Settings.PrivacyPolicyUrl);

    public void OpenTermsOfUse() => OpenAddress(World, Settings.TermsOfUseUrl);

    /// <summary>Hands a web address to <paramref name="world"/>'s opener; anything but http and https is refused and logged.</summary>
    public static bool OpenAddress(World world, string url)
    {
        // Checked before the opener is fetched, so a refused address never reaches it; the caller
        // learns the outcome from the return value.
        if (!UrlOpener.IsWebAddress(url, out _))
        {
            Log.Warning($"OptionsMenu: not a web address, not opened: \"{url}\"");
            return false;
        }

        UrlOpener.Of(world).Open(url);
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        TranslationController.Instance.ActiveTexts.Add(this);
        _registered = true;
    }

    protected override void Start()
    {
        base.Start();
        if (Transition != null)
        {
            // Transition must be set before Start runs; one assigned later would animate without
            // hiding the menu.
            Transition.OnClose += Close;
        }

        PersonalizedAdButton?.SetActive(false);
    }

    protected override void Update()
    {
        // Reacts to the release, not the press. A set flag uses up one release; the next one
        // closes the menu without the animation.
        if (World.Input.WasKeyReleased(Key.Escape))
        {
            if (_escapeHeldSinceOpen)
            {
                _escapeHeldSinceOpen = false;
                return;
            }

            Close();
        }
    }

    protected override void OnDestroy()
    {
        // Nothing is removed when Awake never ran or the controller no longer exists.
        if (_registered && TranslationController.InstanceExists)
        {
            TranslationController.Instance.ActiveTexts.Remove(this);
        }

        base.OnDestroy();
    }

    private static void Paint(Renderer? renderer, Color color)
    {
        if (renderer != null)
        {
            renderer.Color = color;
        }
    }

    private void GrabControllerButtons()
    {
        // Filled once: a list set beforehand or built by an earlier Open is kept, so elements
        // added later are not picked up.
        if (ControllerSelectable.Count > 0)
        {
            return;
        }

        // Inactive elements count too, because the list is not rebuilt when another tab opens.
        foreach (var element in GetComponentsInChildren<UiElement>(includeInactive: true))
        {
            if (!IgnoreControllerSelection.Contains(element))
            {
                ControllerSelectable.Add(element);
            }
        }
    }
}
