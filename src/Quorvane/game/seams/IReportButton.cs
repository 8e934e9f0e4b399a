namespace Quorvane.Game.Seams;

/// <summary>The HUD's report button.</summary>
public interface IReportButton
{
    /// <summary>Reports the closest body while the button is active and enabled.</summary>
    void DoClick();

    /// <summary>Shows the button enabled or dimmed.</summary>
    void SetActive(bool active);
}
