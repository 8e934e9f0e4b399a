namespace Quorvane.Core.Platform;

/// <summary>A release counter stamped by the build; nothing reads it.</summary>
public static class ReleaseVersionNumber_Generated
{
    public const int ReleaseVersion = 12;
}
