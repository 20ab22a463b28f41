using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Engine.Core;

/// <summary>
/// A component with an enabled flag and lifecycle callbacks. Order of calls:
/// <list type="number">
/// <item><c>Awake</c>: once, when the object is first active (for templates and scenes: when the build ends).</item>
/// <item><c>OnEnable</c>: each time the component becomes enabled on an active object.</item>
/// <item><c>Start</c>: once, before the first <c>FixedUpdate</c>, <c>Update</c> or <c>LateUpdate</c> of the component.</item>
/// <item><c>FixedUpdate</c> each physics step, <c>Update</c> each frame, routines, then <c>LateUpdate</c>.</item>
/// <item><c>OnDisable</c>: when disabled or deactivated; <c>OnDestroy</c>: at the end of the frame in which it was destroyed.</item>
/// </list>
/// Only components whose class overrides an update method are visited for that phase.
/// Exceptions thrown from callbacks are logged as errors; the loop goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private const ushort Enabled = 1, Awoken = 2, Started = 4, StartQueued = 8, OnEnableCalled = 16;
    /// <summary>The first flag bit left to subclasses.</summary>
    private protected const ushort FirstFreeFlag = 32;

    protected Behaviour() { flags = Enabled; }

    private protected bool Flag(ushort bit) => (flags & bit) != 0;

    private protected void SetFlag(ushort bit, bool on) => flags = on ? (ushort)(flags | bit) : (ushort)(flags & ~bit);

    private bool enabledValue
    {
        get => Flag(Enabled);
        set => SetFlag(Enabled, value);
    }

    internal bool awoken { get => Flag(Awoken); set => SetFlag(Awoken, value); }
    internal bool started { get => Flag(Started); set => SetFlag(Started, value); }
    internal bool startQueued { get => Flag(StartQueued); set => SetFlag(StartQueued, value); }
    internal bool onEnableCalled { get => Flag(OnEnableCalled); set => SetFlag(OnEnableCalled, value); }


    /// <summary>Where a behaviour stands in the update lists, and its routines and invocations.</summary>
    private sealed class Schedule
    {
        public int fixedSlot = -1, updateSlot = -1, lateSlot = -1;
        public List<Routine>? routines;
        public List<Invocation>? invocations;
    }

    // Made the first time the behaviour joins an update list or runs a routine or an invocation: most
    // behaviours (the three on every placed block) never do, and a placed block should stay small.
    private Schedule? schedule;

    private Schedule Scheduled => schedule ??= new Schedule();

    internal int fixedSlot
    {
        get => schedule?.fixedSlot ?? -1;
        set { if (value >= 0 || schedule is not null) Scheduled.fixedSlot = value; }
    }

    internal int updateSlot
    {
        get => schedule?.updateSlot ?? -1;
        set { if (value >= 0 || schedule is not null) Scheduled.updateSlot = value; }
    }

    internal int lateSlot
    {
        get => schedule?.lateSlot ?? -1;
        set { if (value >= 0 || schedule is not null) Scheduled.lateSlot = value; }
    }

    internal List<Routine>? routines
    {
        get => schedule?.routines;
        set { if (value is not null || schedule is not null) Scheduled.routines = value; }
    }

    internal List<Invocation>? invocations
    {
        get => schedule?.invocations;
        set { if (value is not null || schedule is not null) Scheduled.invocations = value; }
    }

    /// <summary>An enabled component on an active object receives updates.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (stage == LifeStage.Destroyed) return;
            engine.Lifecycle.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledValue && stage != LifeStage.Destroyed && gameObject.activeInHierarchy && onEnableCalled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Another collider started to overlap a trigger of this object (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Each physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>
    /// Runs an iterator as a routine: at once up to its first yield, then resumed by the engine.
    /// Yield <c>null</c> for the next frame, <see cref="WaitForSeconds"/>, <see cref="WaitForFixedUpdate"/>,
    /// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another routine or a nested iterator.
    /// Routines stop when the object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => engine.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => engine.Routines.Stop(this, routine);

    public void StopCoroutine(System.Collections.IEnumerator routine) => engine.Routines.Stop(this, routine);

    public void StopAllCoroutines() => engine.Routines.StopAll(this);

    /// <summary>Runs an operation after a delay in game seconds (a delay of 0 waits for the next frame). Cancelled when the component is destroyed.</summary>
    public void Invoke(Action operation, float delay) => engine.Routines.Invoke(this, operation, delay, -1f);

    /// <summary>Runs an operation after a delay and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action operation, float delay, float repeatRate) => engine.Routines.Invoke(this, operation, delay, repeatRate);

    public void CancelInvoke() => engine.Routines.CancelInvoke(this, null);

    public void CancelInvoke(Action operation) => engine.Routines.CancelInvoke(this, operation);

    public bool IsInvoking() => invocations is { Count: > 0 };

    public bool IsInvoking(Action operation) => invocations?.Exists(i => i.operation == operation) ?? false;
}
