/*
 * Checks when the engine calls a behaviour's lifecycle methods, and in what order, by having a
 * recording component write each call into a journal shared by the objects of a test. Outside a
 * scene build, adding the component already journals Awake and OnEnable; the remaining calls come
 * from stepping the host. Tests clear the journal between phases so that each comparison covers
 * one phase. Frame times matter: physics runs in 0.02 s steps, so a 0.01 s frame may owe none and
 * the time carries over to the next.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Records every lifecycle call into a shared journal as "name:Callback".</summary>
    private sealed class Recorder : Behaviour
    {
        // Awake runs inside AddComponent, so the journal and label reach it before that call.
        [ThreadStatic] private static List<string>? nextJournal;
        /// <summary>
        /// Kept per thread, like the journal above, so tests running in parallel cannot hand each
        /// other their values.
        /// </summary>
        [ThreadStatic] private static string? nextLabel;

        /// <summary>
        /// Field initializers run while the component is constructed, before Awake, which is how
        /// the waiting values arrive in time. A component added without AddTo gets an empty journal
        /// of its own.
        /// </summary>
        public List<string> journal = nextJournal ?? new List<string>();
        public string label = nextLabel ?? "";

        public static Recorder AddTo(GameObject go, List<string> journal, string label)
        {
            (nextJournal, nextLabel) = (journal, label);
            // The waiting values are cleared even if adding fails, so a recorder added later by a
            // plain AddComponent does not write into this journal.
            try { return go.AddComponent<Recorder>(); }
            finally { (nextJournal, nextLabel) = (null, null); }
        }
        public Action<Recorder>? onUpdate;

        private void Note(string what) => journal.Add($"{label}:{what}");
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void FixedUpdate() => Note("FixedUpdate");
        /// <summary>
        /// The call is noted before the callback runs, so an update whose callback throws is still
        /// in the journal.
        /// </summary>
        protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    private static Recorder Make(List<string> journal, string label, GameObject? on = null)
    {
        return Recorder.AddTo(on ?? new GameObject(label), journal, label);
    }

    [Fact]
    public void Scene_objects_wake_when_the_build_ends_and_run_every_phase_in_order()
    {
        var journal = new List<string>();
        using var host = new TestHost(e => e.Scenes.Register("S", () =>
        {
            var a = new GameObject("a").AddComponent<Recorder>();
            a.label = "a";
            a.journal = journal; // set after AddComponent: the build defers Awake, so it sees the field
            var b = new GameObject("b").AddComponent<Recorder>();
            b.label = "b";
            b.journal = journal;
        }));
        host.LoadScene("S");
        // Each object gets Awake and OnEnable as a pair before the next object's turn, in order of
        // creation. Start is not among them; it waits for the first step.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable" }, journal);

        journal.Clear();
        // A frame of 0.02 s owes exactly one physics step, so FixedUpdate appears once for each
        // object, after the starts and before the updates.
        host.Step(1, 0.02f);
        Assert.Equal(new[] { "a:Start", "b:Start", "a:FixedUpdate", "b:FixedUpdate", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" }, journal);
    }

    [Fact]
    public void A_component_added_during_update_starts_before_its_first_update_and_not_in_the_same_pass()
    {
        var journal = new List<string>();
        using var host = new TestHost();
        Recorder? child = null;
        var parent = Make(journal, "p");
        parent.onUpdate = p =>
        {
            if (child is null) child = Make(journal, "c");
        };
        host.Step(1, 0.01f); // no physics step: 0.01 s owed
        // The new component starts right after the update pass, so it joins the late updates but not the pass it was made in.
        Assert.Equal(new[] { "p:Awake", "p:OnEnable", "p:Start", "p:Update", "c:Awake", "c:OnEnable", "c:Start", "p:LateUpdate", "c:LateUpdate" }, journal);
        journal.Clear();
        // The 0.01 s left over from the first frame and this 0.01 s add up to one physics step, so
        // FixedUpdate now appears.
        host.Step(1, 0.01f);
        Assert.Equal(new[] { "p:FixedUpdate", "c:FixedUpdate", "p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate" }, journal);
    }

    [Fact]
    public void Deactivation_and_reactivation_call_disable_and_enable_once_and_never_awake_or_start_again()
    {
        var journal = new List<string>();
        using var host = new TestHost();
        var r = Make(journal, "r");
        var childR = Make(journal, "k");
        childR.transform.SetParent(r.transform);
        host.Step();
        journal.Clear();

        // Switching off the parent reaches the child at once and parent first, with no step
        // needed. The child's own activeSelf stays true, which is why it comes back together with
        // the parent.
        r.gameObject.SetActive(false);
        Assert.Equal(new[] { "r:OnDisable", "k:OnDisable" }, journal);
        Assert.False(childR.gameObject.activeInHierarchy);
        Assert.True(childR.gameObject.activeSelf);
        journal.Clear();
        host.Step();
        Assert.Empty(journal);

        r.gameObject.SetActive(true);
        host.Step(1, 0.01f);
        // The earlier default-length steps may leave physics time owed, so FixedUpdate is filtered
        // out to keep the result independent of it.
        Assert.Equal(new[] { "r:OnEnable", "k:OnEnable", "r:Update", "k:Update", "r:LateUpdate", "k:LateUpdate" }, journal.Where(j => !j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_first_activated()
    {
        var journal = new List<string>();
        using var host = new TestHost();
        var go = new GameObject("x");
        // The object must be inactive before the recorder is added; on an active one Awake would
        // run inside AddComponent.
        go.SetActive(false);
        Make(journal, "x", go);
        host.Step();
        Assert.Empty(journal);
        go.SetActive(true);
        Assert.Equal(new[] { "x:Awake", "x:OnEnable" }, journal);
    }

    [Fact]
    public void A_disabled_component_gets_awake_but_no_start_or_updates_until_enabled()
    {
        var journal = new List<string>();
        using var host = new TestHost();
        var r = Make(journal, "r");
        // Make has already run Awake and OnEnable by now, so disabling adds OnDisable. Start was
        // still waiting for a step, and it runs only after the component is enabled again.
        r.enabled = false;
        host.Step(3, 0.01f);
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:OnDisable" }, journal);
        journal.Clear();
        r.enabled = true;
        host.Step(1, 0.01f);
        Assert.Equal(new[] { "r:OnEnable", "r:Start", "r:Update", "r:LateUpdate" }, journal.Where(j => !j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void A_destroyed_object_stays_readable_until_the_end_of_the_frame()
    {
        var journal = new List<string>();
        using var host = new TestHost();
        var victim = Make(journal, "v");
        var killer = Make(journal, "k");
        GameObject? seenInLateFrame = null;
        bool aliveAfterDestroy = false;
        killer.onUpdate = _ =>
        {
            // "is not null" looks at the reference itself, whereas == also treats a destroyed
            // object as null. With == here the guard would stop holding once the victim is gone.
            if (seenInLateFrame is not null) return;
            EngineObject.Destroy(victim.gameObject);
            // Read right after Destroy, in the same callback: the object must not equal null yet
            // and its name must still be readable.
            aliveAfterDestroy = victim.gameObject != null && victim.name == "v";
            seenInLateFrame = victim.gameObject;
        };
        host.Step(1, 0.01f);
        Assert.True(aliveAfterDestroy);
        Assert.True(seenInLateFrame == null, "a destroyed object compares equal to null after its frame");
        Assert.Equal(LifeStage.Destroyed, victim.stage);
        // The victim still took part in the rest of its frame, then was torn down after the late updates.
        int late = journal.IndexOf("k:LateUpdate"), disable = journal.IndexOf("v:OnDisable"), destroy = journal.IndexOf("v:OnDestroy");
        Assert.Contains("v:LateUpdate", journal);
        Assert.True(late >= 0 && late < disable && disable < destroy, string.Join(", ", journal));
        // The reference outlives the object, but a destroyed object refuses new components by
        // throwing.
        Assert.Throws<InvalidOperationException>(() => victim.gameObject.AddComponent<Recorder>());
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_a_component_can_be_destroyed_alone()
    {
        var journal = new List<string>();
        using var host = new TestHost();
        var parent = Make(journal, "p");
        var child = Make(journal, "c");
        child.transform.SetParent(parent.transform);
        var extra = Make(journal, "x", parent.gameObject);
        host.Step();
        journal.Clear();

        // Destroying a component leaves its object and the other recorder on it alive; only "x" is
        // torn down and no longer listed by GetComponents.
        EngineObject.Destroy(extra);
        host.Step(1, 0.01f);
        Assert.Contains("x:OnDestroy", journal);
        Assert.Null(parent.GetComponents<Recorder>().FirstOrDefault(r => r.label == "x"));
        Assert.True(parent.gameObject != null);

        journal.Clear();
        EngineObject.Destroy(parent.gameObject);
        host.Step(1, 0.01f);
        Assert.Contains("p:OnDestroy", journal);
        Assert.Contains("c:OnDestroy", journal);
        Assert.True(child.gameObject == null);
        // The lookup by tag must not return the destroyed parent or child either.
        Assert.Empty(GameObject.FindGameObjectsWithTag("Untagged"));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_game_seconds()
    {
        using var host = new TestHost();
        var go = new GameObject("later");
        EngineObject.Destroy(go, 0.5f);
        // 0.45 s is short of the 0.5 s delay; the next 0.1 s brings the total to 0.55 s, past it.
        host.StepSeconds(0.45f);
        Assert.True(go != null);
        host.StepSeconds(0.1f);
        Assert.True(go == null);
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_loop_goes_on()
    {
        var journal = new List<string>();
        using var host = new TestHost();
        host.ExpectErrorsContaining("boom");
        // The throwing component is made first and so updates first, which means "good" gets its
        // update only if the loop survives the exception.
        var bad = Make(journal, "bad");
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        var good = Make(journal, "good");
        host.Step(2, 0.01f);
        Assert.Equal(2, journal.Count(j => j == "good:Update"));
        // One error for each of the two frames: a component that throws is not switched off and is
        // called again in the next frame.
        Assert.Equal(2, host.log.Errors.Count(e => e.Contains("boom")));
    }
}
