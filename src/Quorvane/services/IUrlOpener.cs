namespace Quorvane.Services;

/// <summary>Opens a web address outside the game, in the platform's browser.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
