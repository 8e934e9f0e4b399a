using System.Collections;
using Engine.Core;
using Quorvane.Services;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Names;

/// <summary>
/// The name-editing popup of the account screen: a name box, a confirm button that stores a valid name, and a button
/// that puts a random name in the box without storing it.
/// </summary>
public sealed class EditName : Behaviour
{
    public NameTextBehaviour? NameText { get; set; }

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultSelection { get; set; }

    public List<UiElement> SelectableObjects { get; } = [];

    /// <summary>Runs after a confirmed name is stored, so the account's displays can show it.</summary>
    public Action? OnNameStored { get; set; }

    /// <summary>Opens the popup; a caller can wait on the routine until the popup is gone.</summary>
    public IEnumerator Show()
    {
        GameObject.SetActive(true);
        while (GameObject.ActiveSelf)
        {
            yield return null;
        }
    }

    /// <summary>Plays the closing animation, which ends by hiding the popup.</summary>
    public void Close()
    {
        var transition = GetComponent<TransitionOpen>();
        if (transition == null)
        {
            GameObject.SetActive(false);
            return;
        }

        transition.Close();
    }

    /// <summary>The confirm button: an invalid name sways the box and keeps the popup open.</summary>
    public void UpdateName()
    {
        if (NameText == null || NameText.ShakeIfInvalid())
        {
            return;
        }

        NameText.UpdateName();
        AccountManager.Instance.UpdateAccountInfoDisplays();
        OnNameStored?.Invoke();
        Close();
    }

    public void RandomizeName() => NameText?.NameSource?.SetText(AccountManager.Instance.GetRandomName(), "");

    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<TransitionOpen>() is { } transition)
        {
            transition.OnClose += () => GameObject.SetActive(false);
        }
    }

    protected override void OnEnable() =>
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, DefaultSelection, SelectableObjects);

    protected override void OnDisable() => ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
}
