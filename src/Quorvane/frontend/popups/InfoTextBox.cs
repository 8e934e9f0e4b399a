/*
 * Fills, shows and hides a message box whose layout holds one or two buttons. Awake sets the
 * one-button layout and links the closing transition to hiding the object; ShowOneButton writes
 * the texts, activates the object and rewires the first button. Gamepad registration is not part
 * of showing: Update adds the box to ControllerManager when it finds its Name missing, and
 * OnDisable takes it out again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Services;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Popups;

/// <summary>
/// A titled message box with one or two buttons; the account flow shows its results in it. It keeps itself
/// reachable from a gamepad: when its menu is missing from the navigation service it opens it again.
/// </summary>
public sealed class InfoTextBox : Behaviour, IInfoBox
{
    public static readonly Color ConfirmColor = new(0f, 1f, 0f, 1f);

    public SpriteRenderer? Background { get; set; }

    /// <summary>A confirmation box has a green background.</summary>
    public bool IsConfirmWindow { get; set; }

    public TextRenderer? TitleTexxt { get; set; }

    public TextRenderer? BodyText { get; set; }

    public TextRenderer? Button1Text { get; set; }

    public TextRenderer? Button2Text { get; set; }

    public PassiveButton? Button1 { get; set; }

    public PassiveButton? Button2 { get; set; }

    public Transform? Button1Trans { get; set; }

    public Transform? Button2Trans { get; set; }

    /// <summary>
    /// Centres the first button at X 0 and keeps its height, since SetTwoButtons may have moved it
    /// aside.
    /// </summary>
    public void SetOneButton()
    {
        Button2Trans?.GameObject.SetActive(false);
        if (Button1Trans != null)
        {
            Button1Trans.LocalPosition = new Vector3(0f, Button1Trans.LocalPosition.Y, 0f);
        }
    }

    public void ShowOneButton(string title, string body, string buttonText, Action continuation)
    {
        SetOneButton();
        if (TitleTexxt != null)
        {
            TitleTexxt.Text = title;
        }

        if (BodyText != null)
        {
            BodyText.Text = body;
        }

        if (Button1Text != null)
        {
            Button1Text.Text = buttonText;
        }

        GameObject.SetActive(true);
        if (Button1 != null)
        {
            // A dialog shown over another replaces its action: one press runs one continuation.
            Button1.OnClick.Clear();
            Button1.OnClick.Add(Close);
            Button1.OnClick.Add(continuation);
        }
    }

    /// <summary>
    /// Places the buttons four units apart, the first at X 2 and the second at X -2. Only the
    /// layout changes: the caller supplies the second button's text and action.
    /// </summary>
    public void SetTwoButtons()
    {
        Button2Trans?.GameObject.SetActive(true);
        if (Button1Trans != null)
        {
            Button1Trans.LocalPosition = new Vector3(2f, Button1Trans.LocalPosition.Y, 0f);
        }

        if (Button2Trans != null)
        {
            Button2Trans.LocalPosition = new Vector3(-2f, Button2Trans.LocalPosition.Y, 0f);
        }
    }

    public void SetConfirmWindow()
    {
        if (Background != null)
        {
            Background.Color = ConfirmColor;
        }
    }

    /// <summary>Shrinks the box away; its transition's close handler hides it.</summary>
    public void Close()
    {
        var transition = GetComponent<TransitionOpen>();
        if (transition != null)
        {
            // The object stays active until the transition raises OnClose, whose handler was added
            // in Awake.
            transition.Close();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        SetOneButton();
        // Read only here, so setting IsConfirmWindow later does not change the background; call
        // SetConfirmWindow then.
        if (IsConfirmWindow)
        {
            SetConfirmWindow();
        }

        var transition = GetComponent<TransitionOpen>();
        if (transition != null)
        {
            transition.OnClose += () => GameObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        // Uses the same Name key as Update; with the entry gone, the next Update after re-enabling
        // registers the box afresh.
        ControllerManager.Instance.CloseOverlayMenu(Name);
        base.OnDisable();
    }

    protected override void Update()
    {
        var navigation = ControllerManager.Instance;
        if (navigation.IsMenuActiveAtAll(Name))
        {
            return;
        }

        Log.Info("EOS: InfoTextBox overlay menu wasn't active, opening it...");
        var buttons = new List<UiElement>();
        if (Button1 != null && Button1.IsActiveAndEnabled)
        {
            buttons.Add(Button1);
        }

        if (Button2 != null && Button2.IsActiveAndEnabled)
        {
            buttons.Add(Button2);
        }

        // The last usable button serves as back and the first as default: with both, Button2 and
        // Button1; with one, that button is both; with none, both are null.
        navigation.OpenOverlayMenu(Name, buttons.Count > 0 ? buttons[^1] : null, buttons.Count > 0 ? buttons[0] : null, buttons);
    }
}
