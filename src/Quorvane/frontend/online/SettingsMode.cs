namespace Quorvane.Frontend.Online;

/// <summary>Which saved record a create-options picker edits.</summary>
public enum SettingsMode
{
    /// <summary>The saved host options of the create-game screen.</summary>
    Host = 0,

    /// <summary>The saved search filter of the public game list.</summary>
    Search = 1,
}
