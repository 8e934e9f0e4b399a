using Engine.Core;

namespace Quorvane.Core.Platform;

/// <summary>Keeps its object active only in builds where the flag it depends on is set.</summary>
public sealed class BuildDefineConditionalObject : Behaviour
{
    /// <summary>Whether the build flag this object depends on is set.</summary>
    public bool IsDefined { get; set; }

    protected override void Awake()
    {
        base.Awake();
        GameObject.SetActive(IsDefined);
    }

    // Other code may switch the object back on; an undefined one must stay off all the same.
    protected override void OnEnable()
    {
        base.OnEnable();
        if (!IsDefined)
        {
            GameObject.SetActive(false);
        }
    }
}
