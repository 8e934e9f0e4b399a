/*
 * Runs enumerators as coroutines for behaviours, one step at a time, and works out after each step
 * what must happen before the next. Start takes the first step at once; from then on
 * AfterFixedStep and RunFrame scan _running and hand routines whose wait is over to Advance, which
 * moves the innermost enumerator and gives what it yielded to SetWait. A started routine that
 * ends, fails or is stopped goes through Finish, which marks it done and drops it from its owner's
 * list, while its entry in _running stays until Compact runs after a pass.
 */
using System.Collections;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>Advances the routines of one world: after each fixed step, and once per frame before Update.</summary>
internal sealed class RoutineScheduler
{
    // Timed waits end at the first frame whose clock is within this of the target, so that three frames of
    // 1/30 s end a 0.1 s wait even though the float sum falls a hair short.
    private const double TimeTolerance = 1e-6;

    private readonly World _world;
    private readonly List<Coroutine> _running = [];
    /// <summary>
    /// Keyed by reference, so two behaviours never share an entry whatever their Equals says.
    /// Finish removes an owner's entry together with its last routine.
    /// </summary>
    private readonly Dictionary<Behaviour, List<Coroutine>> _byOwner = new(ReferenceEqualityComparer.Instance);

    // Passes walk _running by index up to the count they began with: routines started meanwhile are appended and
    // wait for the next pass, and finished ones are only removed once no pass is walking the list.
    private int _passDepth;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>The routines that have not finished, in start order.</summary>
    internal int RunningCount
    {
        get
        {
            // Finished routines can linger in _running until the next Compact, so the list's own
            // Count may be too high.
            var count = 0;
            foreach (var coroutine in _running)
            {
                if (!coroutine.IsDone)
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(owner, routine);
        // A refused start still returns a handle, already done and stopped and in neither
        // collection, so a routine that yields it is not left waiting forever.
        if (owner.IsDestroyRequested || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routines: {owner.GetType().Name} on '{owner.GameObject.Name}' cannot start a routine: its object is inactive or destroyed");
            coroutine.IsDone = true;
            coroutine.WasStopped = true;
            return coroutine;
        }

        coroutine.Stack.Push(routine);
        // Both collections must know the routine before Advance runs its first step, because that
        // step may already stop it through its owner. The step can also finish it, so the caller
        // may get back a handle that is done.
        _running.Add(coroutine);
        if (!_byOwner.TryGetValue(owner, out var owned))
        {
            owned = [];
            _byOwner[owner] = owned;
        }

        owned.Add(coroutine);
        Advance(coroutine);
        return coroutine;
    }

    internal void Stop(Coroutine coroutine)
    {
        if (coroutine.IsDone)
        {
            return;
        }

        // Waiters are not resumed from here, as they are after a normal end; they see IsDone in a
        // later RunFrame.
        coroutine.WasStopped = true;
        Finish(coroutine);
    }

    internal void Stop(Behaviour owner, IEnumerator routine)
    {
        if (!_byOwner.TryGetValue(owner, out var owned))
        {
            return;
        }

        // Iterates over a copy because Finish removes each stopped routine from this same list.
        foreach (var coroutine in owned.ToArray())
        {
            // Only the enumerator given to Start matches; one nested inside a running routine does
            // not.
            if (ReferenceEquals(coroutine.Root, routine))
            {
                Stop(coroutine);
            }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        if (!_byOwner.TryGetValue(owner, out var owned))
        {
            return;
        }

        foreach (var coroutine in owned.ToArray())
        {
            Stop(coroutine);
        }
    }

    /// <summary>Resumes the routines whose fixed-step wait ended with the step just run.</summary>
    internal void AfterFixedStep()
    {
        var step = _world.Time.FixedStepCount;
        _passDepth++;
        try
        {
            var count = _running.Count;
            for (var i = 0; i < count; i++)
            {
                var coroutine = _running[i];
                // A routine that yielded at step count 7 has target 8, so it resumes once the
                // count has reached 8.
                if (!coroutine.IsDone && coroutine.Wait == Coroutine.WaitKind.FixedStep && step >= coroutine.WaitFixedStep)
                {
                    Advance(coroutine);
                }
            }
        }
        finally
        {
            _passDepth--;
        }

        Compact();
    }

    /// <summary>Resumes the routines whose wait has ended by this frame.</summary>
    internal void RunFrame()
    {
        var frame = _world.Time.FrameCount;
        _passDepth++;
        try
        {
            var count = _running.Count;
            for (var i = 0; i < count; i++)
            {
                var coroutine = _running[i];
                // The frame test makes a yield last until a later frame: after a yield in frame
                // 10, even a zero-second wait resumes in frame 11 at the earliest. IsWaitOver
                // comes last because a custom wait runs outside code.
                if (!coroutine.IsDone && coroutine.Wait != Coroutine.WaitKind.FixedStep && frame > coroutine.WaitFrame && IsWaitOver(coroutine))
                {
                    Advance(coroutine);
                }
            }
        }
        finally
        {
            _passDepth--;
        }

        Compact();
    }

    private bool IsWaitOver(Coroutine coroutine)
    {
        switch (coroutine.Wait)
        {
            case Coroutine.WaitKind.NextFrame:
                return true;
            case Coroutine.WaitKind.ScaledTime:
                return _world.Time.TimeAsDouble >= coroutine.WaitUntilTime - TimeTolerance;
            case Coroutine.WaitKind.RealTime:
                return _world.Time.RealtimeSinceStartup >= coroutine.WaitUntilTime - TimeTolerance;
            case Coroutine.WaitKind.Routine:
                return ((Coroutine)coroutine.WaitObject!).IsDone;
            case Coroutine.WaitKind.Custom:
                try
                {
                    return !((CustomYieldInstruction)coroutine.WaitObject!).KeepWaiting;
                }
                catch (Exception ex)
                {
                    Log.Error($"Routines: a wait of {Describe(coroutine)} failed: {ex}");
                    Stop(coroutine);
                    // Stop has emptied the stack, so answering true would send Advance to peek at
                    // nothing.
                    return false;
                }

            default:
                return false;
        }
    }

    /// <summary>
    /// Moves the routine to its next yield or its end. When a nested enumerator ends, the loop goes
    /// straight on with the one below it: with A waiting on B, B's last step and A's next one
    /// happen in the same call.
    /// </summary>
    private void Advance(Coroutine coroutine)
    {
        while (true)
        {
            var top = coroutine.Stack.Peek();
            bool moved;
            // While this is set, Finish leaves the stack alone, since an enumerator cannot be
            // disposed in the middle of its own MoveNext.
            coroutine.InStep = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                coroutine.InStep = false;
                Log.Error($"Routines: {Describe(coroutine)} failed: {ex}");
                // A failure in a nested enumerator ends the whole routine; the enumerators below
                // it are disposed and never see the exception.
                Finish(coroutine);
                return;
            }

            coroutine.InStep = false;
            if (coroutine.IsDone)
            {
                // Stopped from inside its own step: the enumerators could not be disposed while running.
                DisposeStack(coroutine);
                return;
            }

            if (moved)
            {
                SetWait(coroutine, top.Current);
                return;
            }

            coroutine.Stack.Pop();
            (top as IDisposable)?.Dispose();
            if (coroutine.Stack.Count == 0)
            {
                // Must come before the waiters resume, so that they find this routine already
                // done.
                Finish(coroutine);
                ResumeWaitersOf(coroutine);
                return;
            }
        }
    }

    /// <summary>A routine that yielded <paramref name="finished"/> carries on in the step where it ends, as with a nested enumerator.</summary>
    private void ResumeWaitersOf(Coroutine finished)
    {
        var frame = _world.Time.FrameCount;
        _passDepth++;
        try
        {
            var count = _running.Count;
            for (var i = 0; i < count; i++)
            {
                var waiter = _running[i];
                // A waiter that yielded in this same frame is passed over here and picked up by
                // RunFrame in a later one.
                if (!waiter.IsDone && waiter.Wait == Coroutine.WaitKind.Routine && ReferenceEquals(waiter.WaitObject, finished) && frame > waiter.WaitFrame)
                {
                    Advance(waiter);
                }
            }
        }
        finally
        {
            _passDepth--;
        }
    }

    private void SetWait(Coroutine coroutine, object? yielded)
    {
        var time = _world.Time;
        coroutine.WaitFrame = time.FrameCount;
        coroutine.WaitObject = null;
        switch (yielded)
        {
            case WaitForFixedUpdate:
                coroutine.Wait = Coroutine.WaitKind.FixedStep;
                coroutine.WaitFixedStep = time.FixedStepCount + 1;
                break;
            case WaitForSeconds seconds:
                coroutine.Wait = Coroutine.WaitKind.ScaledTime;
                // The target is fixed at the yield: 0.5 seconds asked for at clock 2.0 ends at
                // 2.5.
                coroutine.WaitUntilTime = time.TimeAsDouble + seconds.Seconds;
                break;
            case WaitForSecondsRealtime seconds:
                coroutine.Wait = Coroutine.WaitKind.RealTime;
                coroutine.WaitUntilTime = time.RealtimeSinceStartup + seconds.Seconds;
                break;
            case Coroutine other:
                coroutine.Wait = Coroutine.WaitKind.Routine;
                coroutine.WaitObject = other;
                break;
            case CustomYieldInstruction custom:
                coroutine.Wait = Coroutine.WaitKind.Custom;
                coroutine.WaitObject = custom;
                break;
            case IEnumerator nested:
                // The nested routine's first step comes on the next frame, like any other yield.
                coroutine.Stack.Push(nested);
                coroutine.Wait = Coroutine.WaitKind.NextFrame;
                break;
            default:
                // Null and any object not matched above simply wait for the next frame.
                coroutine.Wait = Coroutine.WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>
    /// Can run twice for one routine, when it stops itself and then throws in the same step: the
    /// first call skips disposal, the second does it, and the owner lookup then finds nothing left
    /// to remove.
    /// </summary>
    private void Finish(Coroutine coroutine)
    {
        coroutine.IsDone = true;
        if (!coroutine.InStep)
        {
            DisposeStack(coroutine);
        }

        if (_byOwner.TryGetValue(coroutine.Owner, out var owned))
        {
            owned.Remove(coroutine);
            if (owned.Count == 0)
            {
                _byOwner.Remove(coroutine.Owner);
            }
        }
    }

    /// <summary>
    /// Disposes from the innermost enumerator outwards, which runs their pending finally blocks; a
    /// failure is logged so that the rest are still disposed.
    /// </summary>
    private static void DisposeStack(Coroutine coroutine)
    {
        while (coroutine.Stack.Count > 0)
        {
            var enumerator = coroutine.Stack.Pop();
            try
            {
                (enumerator as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                Log.Error($"Routines: disposing {Describe(coroutine)} failed: {ex}");
            }
        }
    }

    private static string Describe(Coroutine coroutine) =>
        $"routine {coroutine.Root.GetType().Name} of {coroutine.Owner.GetType().Name} on '{coroutine.Owner.GameObject.Name}'";

    private void Compact()
    {
        // Removing entries during a pass would shift the indices it walks, so an inner call leaves
        // the work to the outermost pass.
        if (_passDepth == 0)
        {
            _running.RemoveAll(static r => r.IsDone);
        }
    }
}
