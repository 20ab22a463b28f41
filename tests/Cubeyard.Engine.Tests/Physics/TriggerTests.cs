/*
 * Checks which trigger callbacks reach the scripts on the objects involved, and in which physics
 * step, as colliders move, are switched off, destroyed or turned into triggers. Each test builds a
 * small scene through Shapes, puts a TriggerLog on the objects it watches, advances the host with
 * StepPhysics and compares the recorded events. The scene lives in the engine that the host sets
 * up, so the host has to exist before the first shape. xUnit makes a new instance of the class for
 * each test case, so no scene carries over.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using PhysicsApi = Cubeyard.Engine.Physics.Physics;

namespace Cubeyard.Engine.Tests.Physics;

public class TriggerTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Notes every trigger callback as "Enter other", "Stay other" or "Exit other", with the physics step it came in.</summary>
    private sealed class TriggerLog : Behaviour
    {
        /// <summary>
        /// Kept in order of arrival; the step number lets a test tell two callbacks in one step
        /// from callbacks in successive steps.
        /// </summary>
        public readonly List<(string what, long step)> events = new();
        private void Note(string what, Collider other) => events.Add(($"{what} {other.name}", engine.Time.fixedSteps));
        protected internal override void OnTriggerEnter(Collider other) => Note("Enter", other);
        protected internal override void OnTriggerStay(Collider other) => Note("Stay", other);
        protected internal override void OnTriggerExit(Collider other) => Note("Exit", other);

        public IEnumerable<string> Collapsed()
        {
            // "Stay x" repeated is shown once, so a sequence reads Enter, Stay, Exit.
            string? last = null;
            foreach (var (what, _) in events)
            {
                // Only a repeated Stay is dropped. A doubled Enter or Exit remains in the sequence
                // and fails the comparison.
                if (what == last && what.StartsWith("Stay", StringComparison.Ordinal)) continue;
                last = what;
                yield return what;
            }
        }
    }

    /// <summary>
    /// A frame of 0.02 s is worth one physics step, so the count is frames and physics steps alike.
    /// </summary>
    private void StepPhysics(int steps) => host.Step(steps, 0.02f);

    [Fact]
    public void A_capsule_walking_through_a_volume_enters_stays_every_step_and_exits_once_on_both_sides()
    {
        // The zone spans x from -1 to 1. At 5 m/s the walker covers 0.1 a step, so 60 steps take
        // it from -3 to about 3, clear of the far side.
        BoxCollider zone = Shapes.Box(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true, name: "zone");
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        Rigidbody walker = Shapes.Capsule(new Vector3(-3f, 1f, 0f), name: "walker");
        walker.useGravity = false;
        walker.velocity = new Vector3(5f, 0f, 0f);
        var walkerLog = walker.gameObject.AddComponent<TriggerLog>();

        StepPhysics(60);

        Assert.True(walker.position.x > 2f, "the trigger did not stop the capsule");
        Assert.Equal(new[] { "Enter walker", "Stay walker", "Exit walker" }, zoneLog.Collapsed());
        Assert.Equal(new[] { "Enter zone", "Stay zone", "Exit zone" }, walkerLog.Collapsed());
        // Overlap lasts while |x| < 1.5 at 0.1 per step: about 30 steps, each reported once.
        var steps = zoneLog.events.Select(e => e.step).ToList();
        // No step may bring two callbacks, so Enter and the first Stay, or the last Stay and Exit,
        // cannot share one.
        Assert.Equal(steps.Distinct().Count(), steps.Count);
        Assert.InRange(zoneLog.events.Count(e => e.what.StartsWith("Stay", StringComparison.Ordinal)), 27, 31);
        // The steps must also run on without a gap from Enter to Exit.
        Assert.Equal(Enumerable.Range((int)steps[0], steps.Count).Select(i => (long)i), steps);
    }

    [Fact]
    public void A_trigger_collider_on_a_moving_body_passes_through_static_blocks_and_reports_each()
    {
        // The centres lie at z 3, 5 and 7 on the flyer's path. Unhindered it covers 6 × 0.02 × 100
        // = 12, so a final z of 12 shows that no block slowed it.
        for (int i = 0; i < 3; i++) Shapes.Box(new Vector3(0f, 1f, 3f + 2f * i), name: $"block{i}");
        Rigidbody flyer = Shapes.Capsule(new Vector3(0f, 1f, 0f), name: "flyer");
        flyer.GetComponent<CapsuleCollider>()!.isTrigger = true;
        flyer.useGravity = false;
        flyer.velocity = new Vector3(0f, 0f, 6f);
        var log = flyer.gameObject.AddComponent<TriggerLog>();

        StepPhysics(100);

        Assert.Equal(12f, flyer.position.z, 1);
        Assert.Equal(new[] { "Enter block0", "Enter block1", "Enter block2" }, log.events.Select(e => e.what).Where(w => w.StartsWith("Enter", StringComparison.Ordinal)));
        Assert.Equal(3, log.events.Count(e => e.what.StartsWith("Exit", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_trigger_on_a_child_also_reports_to_the_rigid_bodys_object()
    {
        Shapes.Box(new Vector3(0f, 0f, 0f), name: "block");
        var root = new GameObject("root");
        var rb = root.AddComponent<Rigidbody>();
        // A kinematic body does not fall, so the sensor is still inside the block when the step
        // runs.
        rb.isKinematic = true;
        var rootLog = root.AddComponent<TriggerLog>();
        var sensor = new GameObject("sensor");
        sensor.transform.SetParent(root.transform, false);
        sensor.AddComponent<SphereCollider>().isTrigger = true;
        var sensorLog = sensor.AddComponent<TriggerLog>();

        StepPhysics(1);

        // One step gives Enter alone, since Stay starts with the step after it.
        Assert.Equal(new[] { "Enter block" }, rootLog.events.Select(e => e.what));
        Assert.Equal(new[] { "Enter block" }, sensorLog.events.Select(e => e.what));
    }

    [Fact]
    public void A_static_trigger_moved_onto_a_static_block_reports_it()
    {
        Shapes.Box(new Vector3(5f, 0f, 0f), name: "block");
        BoxCollider preview = Shapes.Box(Vector3.zero, trigger: true, name: "preview");
        var log = preview.gameObject.AddComponent<TriggerLog>();

        StepPhysics(2);
        Assert.Empty(log.events);
        // The overlap ends at a height between 0.9 and 1.1: the first move puts the preview into
        // the block, for Enter and then Stay, and the second lifts it clear, for Exit. No rigid
        // body is involved.
        preview.transform.position = new Vector3(5f, 0.9f, 0f);
        StepPhysics(2);
        preview.transform.position = new Vector3(5f, 1.1f, 0f);
        StepPhysics(1);

        Assert.Equal(new[] { "Enter block", "Stay block", "Exit block" }, log.events.Select(e => e.what));
    }

    public enum Removal { Disable, Deactivate, Destroy, DestroyComponent }

    [Theory]
    [InlineData(Removal.Disable)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DestroyComponent)]
    public void A_collider_removed_inside_a_trigger_gets_one_exit_and_nothing_after(Removal removal)
    {
        BoxCollider zone = Shapes.Box(Vector3.zero, new Vector3(4f, 4f, 4f), trigger: true, name: "zone");
        var log = zone.gameObject.AddComponent<TriggerLog>();
        BoxCollider visitor = Shapes.Box(Vector3.zero, name: "visitor");
        // Three steps inside give Enter, Stay, Stay before the removal.
        StepPhysics(3);

        switch (removal)
        {
            case Removal.Disable: visitor.enabled = false; break;
            case Removal.Deactivate: visitor.gameObject.SetActive(false); break;
            case Removal.Destroy: EngineObject.Destroy(visitor.gameObject); break;
            case Removal.DestroyComponent: EngineObject.Destroy(visitor); break;
        }
        StepPhysics(5);

        // Destroy takes effect at the end of the frame, after that frame's physics step.
        int stays = removal is Removal.Destroy or Removal.DestroyComponent ? 3 : 2;
        // Disabling or deactivating turns the next step into the Exit, leaving 2 Stays. A
        // destroyed collider is still there for one more step, which adds a third. The rest of the
        // five steps must add nothing.
        var expected = new[] { "Enter visitor" }.Concat(Enumerable.Repeat("Stay visitor", stays)).Append("Exit visitor");
        Assert.Equal(expected, log.events.Select(e => e.what));
    }

    [Fact]
    public void Layers_set_apart_do_not_trigger_each_other()
    {
        PhysicsApi.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the order of the two layers does not matter.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(9, 8));
        BoxCollider zone = Shapes.Box(Vector3.zero, trigger: true, layer: 8, name: "zone");
        var log = zone.gameObject.AddComponent<TriggerLog>();
        Shapes.Box(Vector3.zero, layer: 9, name: "apart");
        Shapes.Box(Vector3.zero, layer: 10, name: "seen");

        StepPhysics(1);

        Assert.Equal(new[] { "Enter seen" }, log.events.Select(e => e.what));
        // Passing false lets the pair meet again.
        PhysicsApi.IgnoreLayerCollision(8, 9, false);
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(8, 9));
    }

    [Fact]
    public void Turning_the_collider_of_a_resting_body_into_a_trigger_lets_it_fall_through()
    {
        Shapes.Ground();
        Rigidbody player = Shapes.Capsule(new Vector3(0f, 1.5f, 0f));
        // Held upright, the capsule comes to rest with its centre 1 above the ground.
        player.freezeRotation = true;
        StepPhysics(150);
        Assert.True(MathF.Abs(player.position.y - 1f) < 0.05f, $"rests at {player.position.y}");

        // The body must be asleep here, so that the test covers a change that has to set a
        // sleeping body moving again.
        Assert.True(player.IsSleeping());

        player.GetComponent<CapsuleCollider>()!.isTrigger = true;
        // 40 steps are 0.8 s, in which free fall covers about 3.2 m: from 1 to roughly -2.2, well
        // past the limit of -1.5.
        StepPhysics(40);
        Assert.True(player.position.y < -1.5f, $"fell to {player.position.y}");
    }
}
