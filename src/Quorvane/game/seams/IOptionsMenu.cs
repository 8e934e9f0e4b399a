namespace Quorvane.Game.Seams;

/// <summary>The in-game options overlay.</summary>
public interface IOptionsMenu
{
    /// <summary>The overlay is active and enabled.</summary>
    bool IsOpen { get; }

    /// <summary>Opens it on its first tab, or closes it when it is open and set to toggle.</summary>
    void Open();

    /// <summary>Hides it and closes its menu state.</summary>
    void Close();
}
