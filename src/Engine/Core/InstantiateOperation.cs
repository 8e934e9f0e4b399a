namespace Engine.Core;

/// <summary>
/// A template being built asynchronously. The build happens at the start of the next frame (after the frame
/// hooks); a routine can yield this handle to wait for it. If the requested parent is gone by then, nothing is
/// built and <see cref="Result"/> stays null.
/// </summary>
public sealed class InstantiateOperation : CustomYieldInstruction
{
    internal InstantiateOperation(Template template, Transform? parent)
    {
        Template = template;
        Parent = parent;
        HasParent = parent is not null;
    }

    public Template Template { get; }

    public bool IsDone { get; private set; }

    public GameObject? Result { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised on the main thread once the build is done (or abandoned).</summary>
    public event Action<InstantiateOperation>? Completed;

    internal Transform? Parent { get; }

    internal bool HasParent { get; }

    internal void Complete(GameObject? result)
    {
        Result = result;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
