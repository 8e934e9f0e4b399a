using Engine.Core;

namespace Quorvane.Services;

/// <summary>The main menu's account tab, which the account service refreshes as the login, the name or the guardian's answers change.</summary>
/// <remarks>The front end builds the tab and hands it to the service, which never names the menus.</remarks>
public interface IAccountTab
{
    GameObject GameObject { get; }

    void UpdateVisuals();

    void SetDLLErrorMode();

    void UpdateNameDisplay();

    void UpdateGuardianEmailText();

    void UpdateKidAccountCanChangeName();
}
