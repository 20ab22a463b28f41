/*
 * Takes each behaviour from Awake through OnEnable, Start and the update phases to OnDisable and
 * OnDestroy. ComponentAdded, EndBuild and ActiveChanged lead to Wake and Enable, and Enable puts
 * the behaviour on the phase lists its type needs and queues its Start. RunPendingStarts has to
 * run before a walk reaches a new behaviour, because Walk skips those not started. Destroying only
 * marks and queues an object until ProcessDestroyQueue ends it. Exceptions from callbacks are
 * logged, so one failing behaviour does not stop the rest.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Engine.Core;

[Flags]
internal enum Phases { None = 0, Fixed = 1, Update = 2, Late = 4 }

/// <summary>
/// Runs the lifecycle of one engine's components: waking (deferred while a template or scene is
/// built), enabling, starting, the three update phases and destruction at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Shared by all engines, since the answer depends only on the type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Phases> phasesByType = new();

    private readonly RoutineRunner routines;
    /// <summary>
    /// Each list has its own slot field on the behaviour, so one behaviour can be on all three at
    /// once.
    /// </summary>
    private readonly SlotList<Behaviour> fixedList = new(b => b.fixedSlot, (b, s) => b.fixedSlot = s);
    private readonly SlotList<Behaviour> updateList = new(b => b.updateSlot, (b, s) => b.updateSlot = s);
    private readonly SlotList<Behaviour> lateList = new(b => b.lateSlot, (b, s) => b.lateSlot = s);
    private readonly List<Behaviour> pendingAwake = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<EngineObject> destroyQueue = new();
    private int buildDepth;

    public Lifecycle(RoutineRunner routines) { this.routines = routines; }

    /// <summary>Components visited per phase, for diagnostics and benchmarks.</summary>
    public int updateCount => updateList.LiveCount;
    public int fixedUpdateCount => fixedList.LiveCount;

    public bool isBuilding => buildDepth > 0;

    public void BeginBuild() => buildDepth++;

    /// <summary>Ends a build; when the outermost build ends, every component made in it wakes in creation order.</summary>
    public void EndBuild()
    {
        // Builds nest: after two BeginBuild calls the first EndBuild lowers the depth to 1 and
        // returns, the second reaches 0 and wakes. The depth is already 0 while the Awakes run, so
        // a component added by an Awake wakes at once through ComponentAdded.
        if (--buildDepth > 0) return;
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            Behaviour b = pendingAwake[i];
            // One skipped because its object is inactive is not lost: awoken stays false, so
            // ActiveChanged wakes it on activation.
            if (!b.awoken && b.stage != LifeStage.Destroyed && b.gameObject.activeInHierarchy) Wake(b);
        }
        ReusedLists.ClearAndShrink(pendingAwake);
    }

    public void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (buildDepth > 0) pendingAwake.Add(b);
        else if (b.gameObject.activeInHierarchy) Wake(b);
    }

    public void ActiveChanged(GameObject go, bool active)
    {
        // Components the callbacks add are looked after by AddComponent; only those here now are visited.
        ref ComponentList list = ref go.components;
        int n = list.Count;
        // The second bound matters if the list shrinks during a callback, as the indexer throws
        // past the end.
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.stage == LifeStage.Destroyed) continue;
            if (active)
            {
                if (!b.awoken) { if (buildDepth == 0) Wake(b); }
                else if (b.enabled && !b.onEnableCalled) Enable(b);
            }
            else
            {
                if (b.onEnableCalled) Disable(b);
                // Routines stop here and not in Disable, so turning off just the component through
                // EnabledChanged does not stop them.
                routines.StopAll(b);
            }
        }
    }

    public void EnabledChanged(Behaviour b)
    {
        // Before Awake a change of enabled needs no action, because Wake reads the flag
        // afterwards.
        if (!b.awoken || !b.gameObject.activeInHierarchy) return;
        if (b.enabled && !b.onEnableCalled) Enable(b);
        else if (!b.enabled && b.onEnableCalled) Disable(b);
    }

    private void Wake(Behaviour b)
    {
        // Set before the call, so an Awake that switches its object off and on does not run a
        // second time.
        b.awoken = true;
        try { b.Awake(); } catch (Exception e) { Debug.LogException(e); }
        // Awake may itself have changed any of these; if it set enabled to false and back to true,
        // EnabledChanged has already called Enable.
        if (b.enabled && b.stage != LifeStage.Destroyed && b.gameObject.activeInHierarchy && !b.onEnableCalled) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        // The flag and the lists are set before OnEnable runs, so a behaviour that disables itself
        // there is taken off again by Disable.
        b.onEnableCalled = true;
        Phases p = PhasesOf(b.GetType());
        if ((p & Phases.Fixed) != 0) fixedList.Add(b);
        if ((p & Phases.Update) != 0) updateList.Add(b);
        if ((p & Phases.Late) != 0) lateList.Add(b);
        // Start runs once, and startQueued keeps a behaviour switched off and on before its Start
        // from being queued twice.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
        try { b.OnEnable(); } catch (Exception e) { Debug.LogException(e); }
    }

    private void Disable(Behaviour b)
    {
        b.onEnableCalled = false;
        fixedList.Remove(b);
        updateList.Remove(b);
        lateList.Remove(b);
        try { b.OnDisable(); } catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Starts every enabled component that has not started yet, including ones made by those starts.</summary>
    public void RunPendingStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            Behaviour b = pendingStart[i];
            // Cleared even when the start is skipped, so that a later Enable can queue the
            // behaviour again.
            b.startQueued = false;
            if (b.started || !b.isActiveAndEnabled) continue;
            b.started = true;
            try { b.Start(); } catch (Exception e) { Debug.LogException(e); }
        }
        ReusedLists.ClearAndShrink(pendingStart);
    }

    public void RunFixedUpdate() => Walk(fixedList, Phases.Fixed);
    public void RunUpdate() => Walk(updateList, Phases.Update);
    public void RunLateUpdate() => Walk(lateList, Phases.Late);

    private static void Walk(SlotList<Behaviour> list, Phases phase)
    {
        // Components enabled during the walk sit past the count taken here and join the next walk, after their Start.
        int n = list.Count;
        // Keeps removed items as holes until EndWalk. If slot 2 of 5 is disabled during the walk,
        // slots 3 and 4 stay put and are still visited; compacting at once would shift them under
        // the index.
        list.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                Behaviour? b = list[i];
                if (b is null || !b.started) continue;
                try
                {
                    switch (phase)
                    {
                        case Phases.Fixed: b.FixedUpdate(); break;
                        case Phases.Update: b.Update(); break;
                        default: b.LateUpdate(); break;
                    }
                }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally { list.EndWalk(); }
    }

    public void QueueDestroy(EngineObject obj)
    {
        // A second request in the same frame is ignored. Marking does not take behaviours off the
        // phase lists; Disable does that when the queue is processed.
        if (obj.stage != LifeStage.Alive) return;
        obj.stage = LifeStage.Destroying;
        if (obj is GameObject go)
            foreach (Component c in go.components) if (c.stage == LifeStage.Alive) c.stage = LifeStage.Destroying;
        destroyQueue.Add(obj);
    }

    /// <summary>Carries out the destroys asked for during the frame, including ones asked by OnDestroy callbacks.</summary>
    public void ProcessDestroyQueue()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: DestroyNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        ReusedLists.ClearAndShrink(destroyQueue);
    }

    public void DestroySceneObjects(Scene scene)
    {
        foreach (GameObject root in scene.GetRootGameObjects()) DestroyNow(root);
    }

    public void DestroyNow(GameObject go)
    {
        if (go.stage == LifeStage.Destroyed) return;
        // Callbacks run for the whole tree before anything in it is marked destroyed, so an
        // OnDestroy can still use its parent, children and sibling components.
        RunDestroyCallbacks(go);
        go.transform.parent?.RemoveChild(go.transform);
        MarkDestroyed(go);
    }

    private void RunDestroyCallbacks(GameObject go)
    {
        go.stage = LifeStage.Destroying;
        ref ComponentList list = ref go.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
            if (list[i] is Behaviour b && b.stage != LifeStage.Destroyed) EndBehaviour(b);
        // Copied because callbacks may change the children; parents get their callbacks before
        // their children.
        foreach (Transform child in go.transform.children.ToArray())
            if (child.gameObject.stage != LifeStage.Destroyed) RunDestroyCallbacks(child.gameObject);
    }

    private static void MarkDestroyed(GameObject go)
    {
        foreach (Transform child in go.transform.children) MarkDestroyed(child.gameObject);
        foreach (Component c in go.components) c.stage = LifeStage.Destroyed;
        go.scene.Remove(go);
        go.stage = LifeStage.Destroyed;
    }

    private void EndBehaviour(Behaviour b)
    {
        b.stage = LifeStage.Destroying;
        if (b.onEnableCalled) Disable(b);
        routines.OwnerDestroyed(b);
        // A behaviour that never woke gets no OnDestroy.
        if (b.awoken)
        {
            try { b.OnDestroy(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.stage == LifeStage.Destroyed) return;
        // The transform must stay the first component, as GameObject.transform reads that slot
        // with an unchecked cast.
        if (c is Transform) return;
        if (c is Behaviour b) EndBehaviour(b);
        // Removed only after the callbacks, so GetComponent still finds it during OnDestroy.
        c.gameObject.components.Remove(c);
        c.stage = LifeStage.Destroyed;
    }

    /// <summary>
    /// A type overriding Update and LateUpdate gets 2 | 4 = 6 and joins two lists; one overriding
    /// none is never walked.
    /// </summary>
    private static Phases PhasesOf(Type type) => phasesByType.GetOrAdd(type, static t =>
    {
        Phases p = Phases.None;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) p |= Phases.Fixed;
        if (Overrides(t, nameof(Behaviour.Update))) p |= Phases.Update;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) p |= Phases.Late;
        return p;
    });

    /// <summary>
    /// An override inherited from a class between Behaviour and the type counts too, since its
    /// declaring type is not Behaviour.
    /// </summary>
    private static bool Overrides(Type t, string method)
        => t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
