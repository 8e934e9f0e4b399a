namespace Engine.Core;

/// <summary>Resumes the routine in the first later frame where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    public override bool KeepWaiting => !condition();
}
