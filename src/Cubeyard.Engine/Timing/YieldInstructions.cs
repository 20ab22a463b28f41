namespace Cubeyard.Engine.Timing;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Resumes once this many seconds of game time have passed, and never in the same frame.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float seconds { get; }
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes after the late updates of this frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes in the first later frame in which the condition holds.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public Func<bool> condition { get; }
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

/// <summary>Resumes in the first later frame in which the condition no longer holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public Func<bool> condition { get; }
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Routine? routine;
    public bool isDone => routine is null || routine.done;
}
