namespace Quorvane.Services;

/// <summary>Shows whether the player may play online, as the login flow decides it; the menus fill it.</summary>
public interface IOnlineAllowance
{
    void SetAllowedOnline(bool canOnline);
}
