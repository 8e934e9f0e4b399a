using Engine.Core;
using Quorvane.Services;

namespace Quorvane.Frontend.Accounts;

/// <summary>The full-account panel: the edit-name button for those allowed a custom name, else the random-name button.</summary>
public sealed class FullAccount : Behaviour
{
    public GameObject? RandomizeNameButton { get; set; }

    public GameObject? EditNameButton { get; set; }

    public void CanSetCustomName(bool canSetName)
    {
        if (!canSetName)
        {
            AccountManager.Instance.CheckAndRegenerateName();
        }

        RandomizeNameButton?.SetActive(!canSetName);
        EditNameButton?.SetActive(canSetName);
    }

    public void UpdateLoggedInAccountVisuals() =>
        CanSetCustomName(!EOSManager.Instance.IsMinor() || AccountManager.Instance.CanMinorSetCustomDisplayName());
}
