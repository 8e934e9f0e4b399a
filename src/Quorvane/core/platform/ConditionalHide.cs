using Engine.Core;

namespace Quorvane.Core.Platform;

/// <summary>Hides its object, when it is created, on the platforms its lists name.</summary>
public sealed class ConditionalHide : Behaviour
{
    private readonly ConditionalHideRule _rule = new();

    /// <summary>Platforms on which the object is hidden; by default the desktop Windows player.</summary>
    public int[] HideForPlatforms
    {
        get => _rule.HideForPlatforms;
        set => _rule.HideForPlatforms = value;
    }

    /// <summary>When not empty, the object is shown exactly on the platforms listed.</summary>
    public int[] OnlyShowForPlatforms
    {
        get => _rule.OnlyShowForPlatforms;
        set => _rule.OnlyShowForPlatforms = value;
    }

    protected override void Awake()
    {
        base.Awake();
        GameObject.SetActive(_rule.Resolve(GameObject.ActiveSelf));
    }
}
