namespace Quorvane.Net.Game.Client;

/// <summary>The lobby's customisation menu; the match start closes it when it is open.</summary>
public interface ICustomPlayerMenu
{
    void Close(bool canMove);
}
