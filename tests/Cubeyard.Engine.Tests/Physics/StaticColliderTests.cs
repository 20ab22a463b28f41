/*
 * Builds a field of more static blocks than one shared body can hold, then checks by rays,
 * triggers and landing crates that a block still acts as a collider of its own. Field creates the
 * blocks in index order and At gives the place of an index, so tests choose indices around
 * multiples of StaticGroup.Capacity to reach different shared bodies. Down and AnythingBelow probe
 * a spot from above. Most tests change colliders, step the host and then query, with small
 * Behaviour classes recording events where a query is not enough.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using PhysicsApi = Cubeyard.Engine.Physics.Physics;

namespace Cubeyard.Engine.Tests.Physics;

/// <summary>
/// Static colliders share sleeping Jitter bodies a few hundred at a time; each must still be found,
/// touched, moved and removed on its own.
/// </summary>
public class StaticColliderTests : IDisposable
{
    // Enough blocks to fill several shared bodies and start another.
    private const int Blocks = 3 * StaticGroup.Capacity + 17;
    /// <summary>
    /// Blocks in a row, along x. Changing it moves the blocks but not their indices.
    /// </summary>
    private const int Row = 40;

    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Unit blocks on a grid two units apart, named by their index, resting on y = 0.</summary>
    private static List<BoxCollider> Field()
    {
        var blocks = new List<BoxCollider>(Blocks);
        for (int i = 0; i < Blocks; i++) blocks.Add(Shapes.Box(At(i), name: "block " + i));
        return blocks;
    }

    /// <summary>
    /// Column is i % Row and row is i / Row, so index 45 stands at (10, 0.5, 2). Unit blocks two
    /// apart leave a gap of 1 between neighbours, which the tests use as empty space.
    /// </summary>
    private static Vector3 At(int i) => new(2f * (i % Row), 0.5f, 2f * (i / Row));

    /// <summary>
    /// The ray starts 5 above the given point and is 10 long, so from a block's centre at 0.5 it
    /// runs from 5.5 to -4.5 and meets the top face at y = 1.
    /// </summary>
    private static RaycastHit Down(Vector3 over)
    {
        Assert.True(PhysicsApi.Raycast(over + new Vector3(0f, 5f, 0f), Vector3.down, out RaycastHit hit, 10f), $"nothing below {over}");
        return hit;
    }

    private static bool AnythingBelow(Vector3 over) => PhysicsApi.Raycast(over + new Vector3(0f, 5f, 0f), Vector3.down, 10f);

    /// <summary>
    /// The indices are the first and last places of the first shared body, the first of the second,
    /// one inside the third and the last block of all, in a partly filled one. Capacity has to stay
    /// a compile-time constant to be used in these attributes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(StaticGroup.Capacity - 1)]
    [InlineData(StaticGroup.Capacity)]
    [InlineData(2 * StaticGroup.Capacity + 5)]
    [InlineData(Blocks - 1)]
    public void Each_of_many_blocks_is_hit_where_it_stands_and_bounded_by_its_own_box(int index)
    {
        List<BoxCollider> blocks = Field();
        host.Step(1, 0.02f);

        // The ray is off centre in x and z, so the hit point also shows that the block is placed
        // correctly and not merely found.
        RaycastHit hit = Down(At(index) + new Vector3(0.3f, 0f, -0.2f));
        Assert.Same(blocks[index], hit.collider);
        Assert.True(hit.point == At(index) + new Vector3(0.3f, 0.5f, -0.2f), $"point {hit.point:F5}");
        Assert.True(hit.normal == Vector3.up, $"normal {hit.normal:F5}");
        Assert.False(AnythingBelow(At(index) + new Vector3(1f, 0f, 0f)), "the gap beside the block is empty");

        Bounds bounds = blocks[index].bounds;
        Assert.True(bounds.center == At(index), $"centre {bounds.center:F5}");
        Assert.True(bounds.size == Vector3.one, $"size {bounds.size:F5}");
        // For a block in a later row this ray passes through blocks in the rows before it. A
        // distance of 4.5, from z - 5 to the near face at z - 0.5, shows that the query tests this
        // collider alone.
        Assert.True(blocks[index].Raycast(new Ray(At(index) + new Vector3(0f, 0f, -5f), Vector3.forward), out RaycastHit own, 10f));
        Assert.Equal(4.5f, own.distance, 4);
    }

    /// <summary>
    /// Three ways to take a collider out of the world; each must look the same to a ray afterwards.
    /// </summary>
    public enum Removal { Destroy, Disable, Deactivate }

    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.Disable)]
    [InlineData(Removal.Deactivate)]
    public void Removing_blocks_leaves_the_others_and_new_blocks_take_their_places(Removal removal)
    {
        List<BoxCollider> blocks = Field();
        host.Step(1, 0.02f);
        // The whole first shared body and one block from the middle of another.
        var removed = Enumerable.Range(0, StaticGroup.Capacity).Append(2 * StaticGroup.Capacity + 3).ToList();
        foreach (int i in removed)
        {
            switch (removal)
            {
                case Removal.Destroy: EngineObject.Destroy(blocks[i].gameObject); break;
                case Removal.Disable: blocks[i].enabled = false; break;
                case Removal.Deactivate: blocks[i].gameObject.SetActive(false); break;
            }
        }
        // The step comes between the removals and the checks, and again after the new blocks, so
        // the queries see the changed world.
        host.Step(1, 0.02f);

        for (int i = 0; i < Blocks; i++)
        {
            // Goes through the whole field, so a removal that took out a wrong neighbour would
            // show as well as one that did nothing.
            if (removed.Contains(i)) Assert.False(AnythingBelow(At(i)), $"block {i} is still hit");
            else Assert.Same(blocks[i], Down(At(i)).collider);
        }

        // New blocks go where the removed ones stood, into the room the removals left.
        var added = removed.Select(i => Shapes.Box(At(i), name: "new " + i)).ToList();
        host.Step(1, 0.02f);
        for (int k = 0; k < removed.Count; k++) Assert.Same(added[k], Down(At(removed[k])).collider);
        // A block of the second shared body, never touched by the test, must still answer for
        // itself after the new blocks have moved in.
        Assert.Same(blocks[StaticGroup.Capacity + 1], Down(At(StaticGroup.Capacity + 1)).collider);
    }

    [Fact]
    public void A_trigger_moved_across_the_field_reports_the_blocks_it_passes_by_name()
    {
        Field();
        // The zone waits at x = -10, clear of the first block at x = 0, so the log must still be
        // empty after the first step.
        var zone = Shapes.Box(new Vector3(-10f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, name: "zone");
        var seen = zone.gameObject.AddComponent<EnterLog>();
        host.Step(1, 0.02f);
        Assert.Empty(seen.names);

        int[] visits = { 3, StaticGroup.Capacity + 7, Blocks - 1 };
        foreach (int i in visits)
        {
            // The zone is put straight into a block's centre, and at half a unit wide it reaches
            // no neighbour. So each step should report exactly one new name, in visiting order.
            zone.transform.position = At(i);
            host.Step(1, 0.02f);
        }

        Assert.Equal(visits.Select(i => "block " + i), seen.names);
    }

    /// <summary>
    /// The first three leave nothing solid under the crate; Resized changes the block but keeps its
    /// top face in place.
    /// </summary>
    public enum Change { MovedAway, TurnedIntoTrigger, Destroyed, Resized }

    [Theory]
    [InlineData(Change.MovedAway, true)]
    [InlineData(Change.TurnedIntoTrigger, true)]
    [InlineData(Change.Destroyed, true)]
    [InlineData(Change.Resized, false)]
    public void A_body_asleep_on_a_block_wakes_when_the_block_changes_and_falls_if_it_is_gone(Change change, bool falls)
    {
        List<BoxCollider> blocks = Field();
        int under = StaticGroup.Capacity + 45;
        Rigidbody crate = Shapes.Box(At(under) + new Vector3(0f, 1.2f, 0f), new Vector3(0.6f, 0.6f, 0.6f), name: "crate").gameObject.AddComponent<Rigidbody>();
        crate.freezeRotation = true;
        // Three seconds let the crate drop and fall asleep. The block's top is at 1 and the
        // crate's half height is 0.3, so it rests at 1.3.
        host.Step(150, 0.02f);
        Assert.True(MathF.Abs(crate.position.y - 1.3f) < 0.05f, $"rests at {crate.position.y}");
        // The crate must be asleep before the change, or the test would not show that the change
        // wakes it.
        Assert.True(crate.IsSleeping());

        BoxCollider block = blocks[under];
        switch (change)
        {
            // Moved by 1, the block spans 0.5 to 1.5 from its old centre while the crate reaches
            // only 0.3, so the support is gone. The block now fills the gap up to its neighbour.
            case Change.MovedAway: block.transform.position += new Vector3(1f, 0f, 0f); break;
            case Change.TurnedIntoTrigger: block.isTrigger = true; break;
            case Change.Destroyed: EngineObject.Destroy(block.gameObject); break;
            // Only x and z grow, so the top stays at y = 1 and the crate must stay at 1.3.
            case Change.Resized: block.size = new Vector3(1.5f, 1f, 1.5f); break;
        }
        // There is no ground under the field, and 0.8 s of falling covers about 3 units, which
        // takes an unsupported crate well below 0.
        host.Step(40, 0.02f);

        if (falls) Assert.True(crate.position.y < 0f, $"still at {crate.position.y}");
        else Assert.True(MathF.Abs(crate.position.y - 1.3f) < 0.05f, $"moved to {crate.position.y}");
    }

    [Fact]
    public void A_body_landing_on_one_block_of_many_meets_that_block()
    {
        List<BoxCollider> blocks = Field();
        int target = 2 * StaticGroup.Capacity + 11;
        var log = blocks[target].gameObject.AddComponent<CollisionLog>();
        Rigidbody crate = Shapes.Box(At(target) + new Vector3(0f, 2f, 0f), new Vector3(0.6f, 0.6f, 0.6f), name: "crate").gameObject.AddComponent<Rigidbody>();
        var crateLog = crate.gameObject.AddComponent<CollisionLog>();

        host.Step(100, 0.02f);

        // Both sides are logged: the crate must name the one block it met, not the shared body,
        // and the block must name the crate. A single entry each also means that contact was not
        // lost and made again.
        Assert.Equal(new[] { "Enter block " + target }, crateLog.names);
        Assert.Equal(new[] { "Enter crate" }, log.names);
    }

    [Fact]
    public void Colliders_sharing_an_object_follow_it_whichever_of_them_was_removed()
    {
        var go = new GameObject("stack");
        var low = go.AddComponent<BoxCollider>();
        var middle = go.AddComponent<BoxCollider>();
        middle.center = new Vector3(0f, 2f, 0f);
        var high = go.AddComponent<BoxCollider>();
        high.center = new Vector3(0f, 4f, 0f);
        host.Step(1, 0.02f);

        // Each box is met by a ray along x at its own height.
        BoxCollider? HitAt(float x, float y) =>
            PhysicsApi.Raycast(new Vector3(x - 5f, y, 0f), Vector3.right, out RaycastHit hit, 10f) ? (BoxCollider)hit.collider! : null;

        // The collider added first is removed and the object moved before the same step, so the
        // remaining two must follow the object even though the first is gone.
        low.enabled = false;
        go.transform.position = new Vector3(10f, 0f, 0f);
        host.Step(1, 0.02f);
        Assert.Null(HitAt(10f, 0f));
        Assert.Same(middle, HitAt(10f, 2f));
        Assert.Same(high, HitAt(10f, 4f));

        // Now low returns while middle leaves, again with a move in the same step; low must appear
        // at the new place, not where it was when disabled.
        low.enabled = true;
        middle.enabled = false;
        go.transform.position = new Vector3(20f, 0f, 0f);
        host.Step(1, 0.02f);
        Assert.Same(low, HitAt(20f, 0f));
        Assert.Null(HitAt(20f, 2f));
        Assert.Same(high, HitAt(20f, 4f));
        // This ray covers x from 5 to 15, so it would catch a box left behind at the previous
        // position.
        Assert.Null(HitAt(10f, 4f));
    }

    [Fact]
    public void Resizing_one_of_many_blocks_of_a_size_leaves_the_others_as_they_were()
    {
        List<BoxCollider> blocks = Field();
        host.Step(1, 0.02f);
        // Size and scale multiply to a 1 by 3 by 2 box. Its top is at 0.5 + 1.5 = 2 and it reaches
        // 1 along z, so a ray at 0.9 meets it, while at unchanged block 8, which reaches 0.5, the
        // same offset misses.
        blocks[7].size = new Vector3(1f, 3f, 1f);
        blocks[7].transform.localScale = new Vector3(1f, 1f, 2f);
        host.Step(1, 0.02f);

        Assert.Equal(2f, Down(At(7)).point.y, 4);
        Assert.Same(blocks[7], Down(At(7) + new Vector3(0f, 0f, 0.9f)).collider);
        Assert.Equal(1f, Down(At(8)).point.y, 4);
        Assert.False(AnythingBelow(At(8) + new Vector3(0f, 0f, 0.9f)));
        Assert.True(blocks[8].bounds.size == Vector3.one, $"size {blocks[8].bounds.size:F5}");
    }

    /// <summary>Casts a ray down the column at x = 0 when destroyed and notes what it meets.</summary>
    private sealed class RayOnDestroy : Behaviour
    {
        /// <summary>
        /// Static, so the notes can be read after the watchers are destroyed. It also outlives a
        /// test run, which is why the test clears it before unloading.
        /// </summary>
        public static readonly List<string> seen = new();
        protected internal override void OnDestroy()
            => seen.Add(PhysicsApi.Raycast(new Vector3(0f, 20f, 0f), Vector3.down, out RaycastHit hit, 40f) ? hit.collider!.name : "nothing");
    }

    [Fact]
    public void Rays_cast_while_a_scene_unloads_meet_only_colliders_not_yet_destroyed()
    {
        // The creation order is what the test relies on: a watcher's ray should pass through the
        // blocks made before it and meet the next one down.
        host.engine.Scenes.Register("Column", () =>
        {
            Shapes.Box(new Vector3(0f, 9.5f, 0f), name: "top");
            new GameObject("watcher").AddComponent<RayOnDestroy>();
            Shapes.Box(new Vector3(0f, 4.5f, 0f), name: "middle");
            new GameObject("second watcher").AddComponent<RayOnDestroy>();
            Shapes.Box(new Vector3(0f, 0.5f, 0f), name: "bottom");
        });
        host.engine.Scenes.Register("Empty", () => { });
        host.LoadScene("Column");
        host.Step(1, 0.02f);
        RayOnDestroy.seen.Clear();

        host.LoadScene("Empty");

        // Objects go in the order they were made: the top block before the first watcher, the middle one before the second.
        Assert.Equal(new[] { "middle", "bottom" }, RayOnDestroy.seen);
        // Checked straight after loading, without a step, so the last block must already be gone
        // from queries.
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 20f, 0f), Vector3.down, 40f));
    }

    /// <summary>
    /// Keeps names in the order the trigger events arrive, so a test can check sequence and repeats
    /// as well as presence.
    /// </summary>
    private sealed class EnterLog : Behaviour
    {
        public readonly List<string> names = new();
        protected internal override void OnTriggerEnter(Collider other) => names.Add(other.name);
    }

    private sealed class CollisionLog : Behaviour
    {
        public readonly List<string> names = new();
        protected internal override void OnCollisionEnter(Collision collision) => names.Add("Enter " + collision.gameObject.name);
    }
}
