/*
 * Runs iterator routines and delayed operations through three entry points: RunFrameStep,
 * RunFixedStep and RunEndOfFrame. Start takes a routine's first step at once, and Advance drives
 * it until a yielded value sets a wait; the entry point that handles that kind of wait resumes it
 * later. Routines and owned invocations sit both in the runner's lists, which give the running
 * order, and in lists on their owner, through which a component's work is stopped. Ending one only
 * marks it in the runner's lists, which RunFrameStep sweeps after its passes, so user code can
 * start and stop work during a pass without shifting indexes.
 */
using System.Collections;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Logging;

namespace Cubeyard.Engine.Timing;

internal enum WaitKind { NextFrame, Seconds, FixedStep, EndOfFrame, Until, While, Routine }

/// <summary>The state of one running routine: a stack of iterators (nested iterators run inline) and what it waits for.</summary>
internal sealed class Routine
{
    public readonly Behaviour owner;
    public readonly Stack<IEnumerator> stack = new(2);
    public readonly IEnumerator root;
    public WaitKind wait;
    /// <summary>
    /// The earliest frame in which the routine may go on, except for a FixedStep wait, where it
    /// holds a physics step number.
    /// </summary>
    public long resumeFrame;
    public double resumeTime;
    public Func<bool>? condition;
    public Coroutine? awaited;
    public bool done;

    public Routine(Behaviour owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Push(root);
    }
}

/// <summary>An operation scheduled by Invoke or InvokeRepeating, or a delayed destroy.</summary>
internal sealed class Invocation
{
    public Behaviour? owner;
    public Action operation = null!;
    public double fireTime;
    public long minFrame;
    /// <summary>
    /// Only a rate above zero repeats; zero or a negative rate fires once.
    /// </summary>
    public float repeatRate = -1f;
    public bool cancelled;
}

/// <summary>Resumes routines and fires delayed operations at their points of the frame.</summary>
internal sealed class RoutineRunner
{
    private readonly EngineTime clock;
    private readonly List<Routine> routines = new();
    private readonly List<Invocation> invocations = new();
    private static readonly Func<Invocation, bool> isFinished = i => i.cancelled;

    public RoutineRunner(EngineTime clock) { this.clock = clock; }

    /// <summary>
    /// Includes routines that have finished but are not yet swept by RunFrameStep.
    /// </summary>
    public int runningCount => routines.Count;

    /// <summary>
    /// A refused start returns a handle without a routine, which counts as done, so a routine that
    /// yields it is not held up forever.
    /// </summary>
    public Coroutine Start(Behaviour owner, IEnumerator enumerator)
    {
        var handle = new Coroutine();
        if (owner.stage == LifeStage.Destroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"A routine cannot start on \"{owner.name}\" because the object is inactive or destroyed.");
            return handle;
        }
        var r = new Routine(owner, enumerator);
        handle.routine = r;
        (owner.routines ??= new List<Routine>()).Add(r);
        // Both lists and the handle are filled before the first step, so code inside that step can
        // already stop the routine.
        routines.Add(r);
        Advance(r);
        return handle;
    }

    public void Stop(Behaviour owner, Coroutine? handle)
    {
        if (handle?.routine is { } r && r.owner == owner) Finish(r);
    }

    public void Stop(Behaviour owner, IEnumerator enumerator)
    {
        if (owner.routines is null) return;
        // Finish removes from the owner's list, so the loop walks a copy.
        foreach (Routine r in owner.routines.ToArray())
            if (ReferenceEquals(r.root, enumerator)) Finish(r);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.routines is null) return;
        foreach (Routine r in owner.routines.ToArray()) Finish(r);
    }

    public void Invoke(Behaviour owner, Action operation, float delay, float repeatRate)
    {
        // Even a zero delay waits for the next frame: scheduled in frame 10, it fires in frame 11
        // at the earliest.
        var inv = new Invocation
        {
            owner = owner,
            operation = operation,
            fireTime = clock.CurrentTime + Math.Max(0f, delay),
            minFrame = clock.frameCount + 1,
            repeatRate = repeatRate,
        };
        (owner.invocations ??= new List<Invocation>()).Add(inv);
        invocations.Add(inv);
    }

    /// <summary>Schedules an operation that belongs to no component (delayed destroys).</summary>
    public void Schedule(Action operation, float delay)
        => invocations.Add(new Invocation { operation = operation, fireTime = clock.CurrentTime + Math.Max(0f, delay), minFrame = clock.frameCount + 1 });

    public void CancelInvoke(Behaviour owner, Action? operation)
    {
        if (owner.invocations is null) return;
        // Delegates compare by target and method, so a newly made delegate for the same instance
        // method matches; null cancels everything the owner has.
        foreach (Invocation i in owner.invocations)
            if (operation is null || i.operation == operation) i.cancelled = true;
        owner.invocations.RemoveAll(isFinished.Invoke);
    }

    /// <summary>Drops everything a destroyed component had running.</summary>
    public void OwnerDestroyed(Behaviour owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    /// <summary>After the updates of a frame: routines waiting on frames, seconds, conditions or other routines; then due invocations.</summary>
    public void RunFrameStep()
    {
        // The count is taken first, so routines started during the pass, which have already had
        // their first step, wait for a later one.
        int n = routines.Count;
        for (int i = 0; i < n && i < routines.Count; i++)
        {
            Routine r = routines[i];
            if (!r.done && IsDue(r)) Advance(r);
        }
        routines.RemoveAll(static r => r.done);

        int m = invocations.Count;
        for (int i = 0; i < m && i < invocations.Count; i++)
        {
            Invocation inv = invocations[i];
            if (inv.cancelled || clock.frameCount < inv.minFrame || clock.time < inv.fireTime) continue;
            if (inv.owner is { } o && o.stage == LifeStage.Destroyed) { inv.cancelled = true; continue; }
            if (inv.repeatRate > 0f)
            {
                // Adding to the due time rather than to the current time keeps the rhythm: due at
                // 1.0 with rate 0.5 but run at 1.2, it is next due at 1.5. The frame limit lets a
                // late repeat catch up by only one call per frame.
                inv.fireTime += inv.repeatRate;
                inv.minFrame = clock.frameCount + 1;
            }
            else
            {
                // Retired before the call, so a throwing operation is not tried again, while a
                // repeating one stays scheduled after an exception.
                inv.cancelled = true;
                inv.owner?.invocations?.Remove(inv);
            }
            try { inv.operation(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        invocations.RemoveAll(isFinished.Invoke);
    }

    /// <summary>After the physics of a step: routines waiting for it (their resume mark holds a step number).</summary>
    public void RunFixedStep() => RunKind(WaitKind.FixedStep, clock.fixedSteps);

    public void RunEndOfFrame() => RunKind(WaitKind.EndOfFrame, clock.frameCount);

    private void RunKind(WaitKind kind, long now)
    {
        int n = routines.Count;
        for (int i = 0; i < n && i < routines.Count; i++)
        {
            Routine r = routines[i];
            if (!r.done && r.wait == kind && now >= r.resumeFrame) Advance(r);
        }
    }

    private bool IsDue(Routine r)
    {
        if (clock.frameCount < r.resumeFrame) return false;
        switch (r.wait)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return clock.time >= r.resumeTime;
            case WaitKind.Until: return Check(r, true);
            case WaitKind.While: return Check(r, false);
            // A routine started inside another's step stands later in the list, so the waiting one
            // sees it finish one pass later.
            case WaitKind.Routine: return r.awaited!.isDone;
            default: return false;
        }
    }

    private bool Check(Routine r, bool wanted)
    {
        // A condition that throws ends its routine, otherwise it would throw again each frame.
        try { return r.condition!() == wanted; }
        catch (Exception e)
        {
            Debug.LogException(e);
            Finish(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        while (!r.done)
        {
            IEnumerator top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                Finish(r);
                return;
            }
            if (r.done) return; // stopped from inside its own step
            if (!more)
            {
                // When a nested iterator ends, the one below it continues in the same call,
                // without losing a frame.
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue;
            }
            // The default for the cases below; it makes even a wait of zero seconds last until the
            // next frame.
            r.resumeFrame = clock.frameCount + 1;
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.wait = WaitKind.Seconds;
                    r.resumeTime = clock.CurrentTime + w.seconds;
                    break;
                case WaitForFixedUpdate:
                    // Yielded from a FixedUpdate: after this step's physics; otherwise after the next step's.
                    r.wait = WaitKind.FixedStep;
                    // With fixedSteps at 7, a yield before that step's physics resumes in step 7,
                    // any other in step 8.
                    r.resumeFrame = clock.inFixedStep && !clock.pastPhysics ? clock.fixedSteps : clock.fixedSteps + 1;
                    break;
                case WaitForEndOfFrame:
                    r.wait = WaitKind.EndOfFrame;
                    r.resumeFrame = clock.frameCount;
                    break;
                case WaitUntil u:
                    r.wait = WaitKind.Until;
                    r.condition = u.condition;
                    break;
                case WaitWhile w:
                    r.wait = WaitKind.While;
                    r.condition = w.condition;
                    break;
                case Coroutine c:
                    r.wait = WaitKind.Routine;
                    r.awaited = c;
                    // The current frame is allowed, so a waiter later in the list than the awaited
                    // routine can resume in the same pass.
                    r.resumeFrame = clock.frameCount;
                    break;
                default:
                    // Null and any other unrecognised value wait one frame.
                    r.wait = WaitKind.NextFrame;
                    break;
            }
            return;
        }
    }

    private static void Finish(Routine r)
    {
        if (r.done) return;
        r.done = true;
        // The runner's own list is left alone here, because a pass may be walking it by index.
        r.owner.routines?.Remove(r);
    }
}
