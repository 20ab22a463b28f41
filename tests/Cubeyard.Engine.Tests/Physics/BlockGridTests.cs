using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using PhysicsApi = Cubeyard.Engine.Physics.Physics;

namespace Cubeyard.Engine.Tests.Physics;

/// <summary>
/// Static solid boxes square to the axes (placed blocks) are held in a grid of cells rather than in
/// Jitter's tree: rays, overlaps and bodies must meet them exactly as any collider, and only the
/// boxes near something that needs them take a Jitter shape.
/// </summary>
public class BlockGridTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private PhysicsWorld World => PhysicsWorld.Of(host.engine.Scenes.activeScene);

    /// <summary>A solid wall of unit blocks, x from 0 to 19, y from 0 to 9, at z = 0; index x * 10 + y.</summary>
    private static List<BoxCollider> Wall()
    {
        var blocks = new List<BoxCollider>();
        for (int x = 0; x < 20; x++)
            for (int y = 0; y < 10; y++)
                blocks.Add(Shapes.Box(new Vector3(x, y, 0f), name: $"block {x} {y}"));
        return blocks;
    }

    public static TheoryData<Vector3, Vector3, string, Vector3> Rays => new()
    {
        // From the front, square on: the nearest face.
        { new Vector3(4f, 3f, -5f), Vector3.forward, "block 4 3", new Vector3(0f, 0f, -1f) },
        // From above, down onto the top row.
        { new Vector3(7.2f, 20f, 0.1f), Vector3.down, "block 7 9", Vector3.up },
        // Slanting in across several cells from the side.
        { new Vector3(-3f, 1.2f, -0.2f), new Vector3(1f, 0.05f, 0f), "block 0 1", Vector3.left },
        // Starting inside a block: it passes out of it and meets the next one along.
        { new Vector3(5f, 5f, 0f), Vector3.right, "block 6 5", Vector3.left },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_meets_the_nearest_block_face_and_names_its_collider(Vector3 origin, Vector3 direction, string name, Vector3 normal)
    {
        Wall();
        host.Step(1, 0.02f);

        Assert.True(PhysicsApi.Raycast(origin, direction, out RaycastHit hit, 30f));
        Assert.Equal(name, hit.collider!.name);
        Assert.True(hit.normal == normal, $"normal {hit.normal:F4}");
        Assert.True(hit.point == origin + direction.normalized * hit.distance, $"point {hit.point:F4}");
        Assert.True(World.gridBoxCount == 200, $"{World.gridBoxCount} boxes in the grid");
    }

    [Fact]
    public void The_nearer_of_a_grid_block_and_a_tree_collider_wins_and_rays_stop_at_their_length()
    {
        Wall();
        // A ball in front of the wall and a trigger that rays ignore unless asked.
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(2f, 2f, -3f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        Shapes.Box(new Vector3(8f, 2f, -2f), trigger: true, name: "zone");
        host.Step(1, 0.02f);

        Assert.True(PhysicsApi.Raycast(new Vector3(2f, 2f, -10f), Vector3.forward, out RaycastHit hit, 30f));
        Assert.Equal("ball", hit.collider!.name);
        Assert.True(PhysicsApi.Raycast(new Vector3(8f, 2f, -10f), Vector3.forward, out hit, 30f));
        Assert.Equal("block 8 2", hit.collider!.name);
        Assert.False(PhysicsApi.Raycast(new Vector3(8f, 2f, -10f), Vector3.forward, 9f), "a ray short of the wall met it");
        Assert.False(PhysicsApi.Raycast(new Vector3(8f, 2f, -10f), Vector3.forward, 30f, 1 << 3), "a ray of another layer met the wall");

        RaycastHit[] all = PhysicsApi.RaycastAll(new Vector3(8.3f, 20f, 0.2f), Vector3.down, 50f);
        Assert.Equal(Enumerable.Range(0, 10).Reverse().Select(y => $"block 8 {y}"), all.Select(h => h.collider!.name));
    }

    [Fact]
    public void Blocks_placed_into_each_other_are_both_met_and_the_one_left_stays_after_the_other_goes()
    {
        BoxCollider low = Shapes.Box(new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 1f), name: "tall");
        BoxCollider inside = Shapes.Box(new Vector3(0f, 0.5f, 0f), name: "inside");
        host.Step(1, 0.02f);

        Assert.Equal(new[] { "inside", "tall" }.OrderBy(n => n), PhysicsApi.OverlapBox(new Vector3(0f, 0.5f, 0f), Vector3.one * 0.2f).Select(c => c.name).OrderBy(n => n));
        EngineObject.Destroy(inside.gameObject);
        host.Step(1, 0.02f);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0.5f, -5f), Vector3.forward, out RaycastHit hit, 10f));
        Assert.Same(low, hit.collider);
        Assert.True(low.bounds.size == new Vector3(1f, 2f, 1f), $"size {low.bounds.size:F4}");
    }

    [Fact]
    public void Only_blocks_near_a_body_take_a_shape_and_they_give_it_back_once_it_has_gone()
    {
        Wall();
        Rigidbody crate = Shapes.Box(new Vector3(3f, 11f, 0f), new Vector3(0.6f, 0.6f, 0.6f), name: "crate").gameObject.AddComponent<Rigidbody>();
        crate.freezeRotation = true;
        host.Step(100, 0.02f);

        Assert.True(MathF.Abs(crate.position.y - 9.8f) < 0.05f, $"the crate rests at {crate.position.y}");
        int near = World.gridShapeCount;
        Assert.True(near is > 0 and < 30, $"{near} of 200 blocks have a shape");

        EngineObject.Destroy(crate.gameObject);
        host.Step(60, 0.02f);
        Assert.Equal(0, World.gridShapeCount);
        Assert.True(PhysicsApi.Raycast(new Vector3(3f, 20f, 0f), Vector3.down, out RaycastHit hit, 30f));
        Assert.Equal("block 3 9", hit.collider!.name);
    }

    [Fact]
    public void A_turned_or_moved_block_is_met_where_it_stands_now()
    {
        List<BoxCollider> wall = Wall();
        BoxCollider slab = Shapes.Box(new Vector3(0f, 0f, 5f), new Vector3(4f, 1f, 1f), name: "slab");
        host.Step(1, 0.02f);

        // A quarter turn keeps it square to the axes (the grid holds it turned); 30 degrees sends it to Jitter's tree.
        slab.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        host.Step(1, 0.02f);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 8f), Vector3.back, out RaycastHit hit, 10f));
        Assert.Equal(1f, hit.distance, 4);
        slab.transform.rotation = Quaternion.Euler(0f, 30f, 0f);
        host.Step(1, 0.02f);
        Assert.True(PhysicsApi.Raycast(new Vector3(1.5f, 0f, 10f), Vector3.back, out hit, 10f));
        Assert.Same(slab, hit.collider);

        wall[0].transform.position = new Vector3(0f, 0f, -4f);
        host.Step(1, 0.02f);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, -10f), Vector3.forward, out hit, 10f));
        Assert.Same(wall[0], hit.collider);
        Assert.Equal(5.5f, hit.distance, 4);
    }
}
