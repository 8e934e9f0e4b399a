namespace Quorvane.Core.Platform;

/// <summary>Decides whether an object is shown on the running platform.</summary>
public sealed class ConditionalHideRule
{
    /// <summary>Platforms on which the object is hidden; by default the desktop Windows player.</summary>
    public int[] HideForPlatforms { get; set; } = [RuntimePlatformIds.WindowsPlayer];

    /// <summary>When not empty, the object is shown exactly on the platforms listed.</summary>
    public int[] OnlyShowForPlatforms { get; set; } = [];

    /// <summary>The active state of an object that was <paramref name="active"/> when it was created.</summary>
    public bool Resolve(bool active, int platform = RuntimePlatformIds.Running)
    {
        foreach (var hidden in HideForPlatforms)
        {
            if (hidden == platform)
            {
                active = false;
            }
        }

        foreach (var shown in OnlyShowForPlatforms)
        {
            if (shown == platform)
            {
                return true;
            }

            active = false;
        }

        return active;
    }
}
