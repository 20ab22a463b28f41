using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using PhysicsApi = Cubeyard.Engine.Physics.Physics;

namespace Cubeyard.Engine.Tests.Physics;

/// <summary>
/// Rays walk the grid of block cells step by step; a walk that skips a cell, visits them out of
/// order or stops too soon or too late misses a block or names the wrong one. Each ray here is
/// checked against every box of a small fixture tested one by one.
/// </summary>
public class GridWalkTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private sealed record Placed(BoxCollider collider, Vector3 min, Vector3 max);

    /// <summary>
    /// Unit blocks on both sides of chunk borders (cells -1 and 0, 15 and 16) and at negative
    /// coordinates, a 1 x 2 x 1 block, a 3 x 1 x 1 slab turned a quarter about y, two blocks placed
    /// into each other, boxes off the cell lattice, a block a cell off a diagonal, a trigger and a block on layer 3.
    /// </summary>
    private static List<Placed> Fixture()
    {
        var placed = new List<Placed>();
        void Add(string name, Vector3 at, Vector3 size, Vector3 extent, float turn = 0f, bool trigger = false, int layer = 0)
        {
            BoxCollider box = Shapes.Box(at, size, layer, trigger, name);
            box.transform.rotation = Quaternion.Euler(0f, turn, 0f);
            placed.Add(new Placed(box, at - extent * 0.5f, at + extent * 0.5f));
        }
        Vector3 one = Vector3.one;
        Add("a", new Vector3(0f, 0f, 0f), one, one);
        Add("b", new Vector3(-1f, 0f, 0f), one, one);
        Add("c", new Vector3(15f, 0f, 0f), one, one);
        Add("d", new Vector3(16f, 0f, 0f), one, one);
        Add("e", new Vector3(-17f, -3f, -20f), one, one);
        Add("tall", new Vector3(5f, 0.5f, 3f), new Vector3(1f, 2f, 1f), new Vector3(1f, 2f, 1f));
        Add("slab", new Vector3(8f, 0f, -4f), new Vector3(3f, 1f, 1f), new Vector3(1f, 1f, 3f), turn: 90f);
        Add("outer", new Vector3(-6f, 2f, 6f), one, one);
        Add("inner", new Vector3(-6f, 2.5f, 6f), one, one);
        Add("corner", new Vector3(3f, 3f, 0f), one, one);
        // Boxes off the cell lattice cover cells in part, so a cell can list a box that the ray enters only further on.
        Add("big", new Vector3(-10f, 0.5f, -6f), one * 2f, one * 2f);
        Add("nook", new Vector3(-11.25f, 0f, -6f), new Vector3(0.5f, 1f, 1f), new Vector3(0.5f, 1f, 1f));
        Add("off1", new Vector3(2.5f, 1f, 7.5f), one, one);
        Add("off2", new Vector3(3.25f, 1.75f, 7.5f), one, one);
        Add("off3", new Vector3(2.5f, 2.25f, 8.25f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        Add("zone", new Vector3(10f, 0f, 0f), one, one, trigger: true);
        Add("layer3", new Vector3(12f, 0f, 0f), one, one, layer: 3);
        return placed;
    }

    /// <summary>The nearest box a ray from outside enters within the distance, by plain slab tests in double precision.</summary>
    private static (Placed box, double distance, Vector3 normal)? Nearest(List<Placed> boxes, Vector3 origin, Vector3 direction, float maxDistance, int mask)
    {
        Vector3 d = direction.normalized;
        (Placed, double, Vector3)? best = null;
        foreach (Placed p in boxes)
        {
            if (p.collider.isTrigger || (mask & (1 << p.collider.gameObject.layer)) == 0) continue;
            double enter = double.NegativeInfinity, leave = double.PositiveInfinity;
            Vector3 normal = Vector3.zero;
            bool miss = false;
            for (int a = 0; a < 3 && !miss; a++)
            {
                double o = origin[a], v = d[a], lo = p.min[a], hi = p.max[a];
                if (Math.Abs(v) < 1e-12) { miss = o < lo || o > hi; continue; }
                double t0 = (lo - o) / v, t1 = (hi - o) / v;
                var face = Vector3.zero;
                face[a] = v > 0 ? -1f : 1f;
                if (t0 > t1) (t0, t1) = (t1, t0);
                if (t0 > enter) (enter, normal) = (t0, face);
                leave = Math.Min(leave, t1);
                miss = enter > leave;
            }
            if (miss || enter <= 0 || enter > maxDistance) continue;
            if (best is null || enter < best.Value.Item2) best = (p, enter, normal);
        }
        return best;
    }

    public static TheoryData<Vector3, Vector3, float, int, string?> Rays => new()
    {
        // origin, direction, max distance, layer mask, the box expected (null: none)
        // Along the axes, both ways, square through cell centres.
        { new Vector3(-5f, 0f, 0f), Vector3.right, 30f, PhysicsApi.DefaultRaycastLayers, "b" },
        { new Vector3(30f, 0f, 0f), Vector3.left, 30f, PhysicsApi.DefaultRaycastLayers, "d" },
        { new Vector3(0f, 9f, 0f), Vector3.down, 30f, PhysicsApi.DefaultRaycastLayers, "a" },
        { new Vector3(8f, 0f, 9f), Vector3.back, 30f, PhysicsApi.DefaultRaycastLayers, "slab" },
        { new Vector3(-17f, -3f, -40f), Vector3.forward, 30f, PhysicsApi.DefaultRaycastLayers, "e" },
        // Along a cell face plane between two rows of cells, and along a cell edge.
        { new Vector3(5f, 9f, 2.5f), Vector3.down, 30f, PhysicsApi.DefaultRaycastLayers, "tall" },
        { new Vector3(4.5f, 9f, 2.5f), Vector3.down, 30f, PhysicsApi.DefaultRaycastLayers, "tall" },
        // Through cell corners: the diagonal passes exactly between four cells at every step.
        { new Vector3(-0.5f, -0.5f, 0f), new Vector3(1f, 1f, 0f), 30f, PhysicsApi.DefaultRaycastLayers, "corner" },
        { new Vector3(6.5f, 6.5f, 0.2f), new Vector3(-1f, -1f, 0f), 30f, PhysicsApi.DefaultRaycastLayers, "corner" },
        { new Vector3(3.5f, -3.5f, -3.5f), new Vector3(-1f, 1f, 1f), 30f, PhysicsApi.DefaultRaycastLayers, "a" },
        // Starting inside a block: it passes out and meets the next one; inside the last one it meets nothing.
        { new Vector3(0f, 0f, 0f), Vector3.left, 30f, PhysicsApi.DefaultRaycastLayers, "b" },
        { new Vector3(16f, 0f, 0f), Vector3.right, 30f, PhysicsApi.DefaultRaycastLayers, null },
        // The upper cell of the tall block, and the far end of the turned slab.
        { new Vector3(5f, 1.2f, -2f), Vector3.forward, 30f, PhysicsApi.DefaultRaycastLayers, "tall" },
        { new Vector3(8.2f, 0.1f, -20f), Vector3.forward, 30f, PhysicsApi.DefaultRaycastLayers, "slab" },
        // Blocks placed into each other: the lower face of the outer one first, then from above the inner one.
        { new Vector3(-6f, -5f, 6f), Vector3.up, 30f, PhysicsApi.DefaultRaycastLayers, "outer" },
        { new Vector3(-6f, 9f, 6f), Vector3.down, 30f, PhysicsApi.DefaultRaycastLayers, "inner" },
        // Down past the side of the big block, whose cells it crosses before it enters it, into the nook beside it that lies nearer.
        { new Vector3(-11.3f, 3f, -6f), new Vector3(0.3f, -2.55f, 0f), 30f, PhysicsApi.DefaultRaycastLayers, "nook" },
        // The maximum distance exactly at a face reaches it; a hair shorter does not.
        { new Vector3(0f, 0f, -5f), Vector3.forward, 4.5f, PhysicsApi.DefaultRaycastLayers, "a" },
        { new Vector3(0f, 0f, -5f), Vector3.forward, 4.499f, PhysicsApi.DefaultRaycastLayers, null },
        // A trigger in the way is passed; a block of a layer outside the mask is passed.
        { new Vector3(9f, 0f, 0f), Vector3.right, 30f, PhysicsApi.DefaultRaycastLayers, "layer3" },
        { new Vector3(9f, 0f, 0f), Vector3.right, 30f, ~(1 << 3), "c" },
        // Long slanting rays from far outside the blocks, and one that passes them all.
        { new Vector3(-200f, 0.3f, -150f), new Vector3(200f, 0f, 150.2f), 400f, PhysicsApi.DefaultRaycastLayers, "big" },
        { new Vector3(-40f, 20f, -40f), new Vector3(1f, 0f, 1.3f), 400f, PhysicsApi.DefaultRaycastLayers, null },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_meets_the_box_that_testing_every_box_finds_first(Vector3 origin, Vector3 direction, float maxDistance, int mask, string? expected)
    {
        List<Placed> boxes = Fixture();
        host.Step(1, 0.02f);
        Assert.Equal(16, PhysicsWorld.Of(host.engine.Scenes.activeScene).gridBoxCount);

        var reference = Nearest(boxes, origin, direction, maxDistance, mask);
        Assert.Equal(expected, reference?.box.collider.name);
        bool found = PhysicsApi.Raycast(origin, direction, out RaycastHit hit, maxDistance, mask);

        Assert.Equal(expected is not null, found);
        if (reference is not { } r) return;
        Assert.Same(r.box.collider, hit.collider);
        Assert.Equal(r.distance, hit.distance, 4);
        Assert.True(hit.normal == r.normal, $"normal {hit.normal:F4}, expected {r.normal:F4}");
        Assert.True(hit.point == origin + direction.normalized * hit.distance, $"point {hit.point:F4}");
    }

    [Fact]
    public void Rays_in_every_direction_meet_what_testing_every_box_finds_and_ray_lists_hold_every_box_they_cross()
    {
        List<Placed> boxes = Fixture();
        host.Step(1, 0.02f);
        var random = new System.Random(7);
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        for (int i = 0; i < 6000; i++)
        {
            // Origins around the fixture, many on cell faces, directions of every kind, some straight up or down
            // (not from a face: a ray lying in a face plane touches the boxes on both sides).
            var origin = new Vector3(Next(20f), Next(6f), Next(12f));
            var direction = new Vector3(Next(1f), Next(1f), Next(1f));
            if (i % 5 == 0) direction = new Vector3(0f, direction.y < 0f ? -1f : 1f, 0f);
            else if (i % 2 == 0) origin = new Vector3(MathF.Round(origin.x) + 0.5f, origin.y, MathF.Round(origin.z));
            if (direction.sqrMagnitude < 1e-4f) continue;
            float maxDistance = 1f + random.Next(40);

            var reference = Nearest(boxes, origin, direction, maxDistance, PhysicsApi.DefaultRaycastLayers);
            bool found = PhysicsApi.Raycast(origin, direction, out RaycastHit hit, maxDistance);
            string ray = $"ray {i} from {origin:F3} along {direction:F3} to {maxDistance}";
            Assert.True(found == reference.HasValue, $"{ray}: found {hit.collider?.name}, expected {reference?.box.collider.name}");
            if (reference is { } r)
            {
                // Two boxes entered at one distance (a shared face) may be named either way.
                Assert.True(hit.collider == r.box.collider || Math.Abs(hit.distance - r.distance) < 1e-5, $"{ray}: {hit.collider!.name} at {hit.distance}, expected {r.box.collider.name} at {r.distance}");
                Assert.Equal(r.distance, hit.distance, 4);
            }

            RaycastHit[] all = PhysicsApi.RaycastAll(origin, direction, maxDistance);
            var crossed = boxes.Where(p => Nearest(new List<Placed> { p }, origin, direction, maxDistance, PhysicsApi.DefaultRaycastLayers) is not null)
                .Select(p => p.collider.name).OrderBy(n => n);
            Assert.Equal(crossed, all.Select(h => h.collider!.name).OrderBy(n => n));
        }
    }
}
