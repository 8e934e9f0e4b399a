using Engine.Core;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Services;

namespace Quorvane.Frontend.Accounts;

/// <summary>
/// Keeps its object shown only for adults who are online (and not guests, unless <see cref="HideIfGuest"/> is off).
/// The object itself carries the subscription, so a status change can show it again while it is hidden.
/// </summary>
public sealed class HideObjectIfMinor : Behaviour
{
    private AccountManager? _subscribed;

    public bool HideIfGuest { get; set; } = true;

    public void UpdateVisual()
    {
        var status = SaveManager.AccountLoginStatus;
        GameObject.SetActive(!EOSManager.Instance.IsMinor()
            && status != AccountLoginStatus.Offline
            && !(HideIfGuest && status == AccountLoginStatus.Guest));
    }

    protected override void Awake()
    {
        base.Awake();
        _subscribed = AccountManager.Instance;
        _subscribed.OnLoggedInStatusChange += UpdateVisual;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisual();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.OnLoggedInStatusChange -= UpdateVisual;
        }

        base.OnDestroy();
    }
}
