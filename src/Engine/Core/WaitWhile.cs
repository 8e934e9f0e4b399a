namespace Engine.Core;

/// <summary>Resumes the routine in the first later frame where the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomYieldInstruction
{
    public override bool KeepWaiting => condition();
}
