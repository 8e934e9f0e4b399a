namespace Quorvane.Core.Platform;

/// <summary>Decides which sprite a renderer shows for a per-platform sprite.</summary>
public static class ConditionalSpriteRule
{
    /// <summary>
    /// The sprite a renderer that shows <paramref name="current"/> ends with: the selected entry when the
    /// <c>Misc</c> entry is set or <paramref name="ignoreIfNoSpriteForPlatform"/> is false, else
    /// <paramref name="current"/> unchanged.
    /// </summary>
    public static T? Resolve<T>(PEW.ConditionalValue<T?>? sprite, bool ignoreIfNoSpriteForPlatform, T? current)
        where T : class
    {
        if (sprite?.Misc != null || !ignoreIfNoSpriteForPlatform)
        {
            return sprite?.Select();
        }

        return current;
    }
}
