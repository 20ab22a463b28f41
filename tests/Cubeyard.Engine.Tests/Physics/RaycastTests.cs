/*
 * Checks ray, line and overlap queries against colliders whose surfaces can be worked out by hand.
 * Most tests place shapes, query at once without stepping the host, and compare the collider,
 * point or distance found. That makes them depend on queries seeing colliders as they are now,
 * including ones just created, moved, disabled or scaled. Other tests cover layer masks, triggers,
 * scene loads and layer names. The host is made anew for each case and disposed after it.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using PhysicsApi = Cubeyard.Engine.Physics.Physics;

namespace Cubeyard.Engine.Tests.Physics;

public class RaycastTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The box is a unit cube at (3, 0, 7), so its faces lie at x 2.5 and 3.5, y -0.5 and 0.5, z
    /// 6.5 and 7.5. From y = 5 the top is 4.5 away, which is why a length of 4.4 misses. The
    /// direction of length 3 shows that distance is measured in units and not in multiples of the
    /// direction, and a zero direction hits nothing.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3?, Vector3?> RaysAtTheBox => new()
    {
        // origin, direction, max distance, expected point (null: miss), expected normal
        { new Vector3(3f, 5f, 7f), Vector3.down, 10f, new Vector3(3f, 0.5f, 7f), Vector3.up },
        { new Vector3(3.3f, 5f, 6.8f), Vector3.down, 10f, new Vector3(3.3f, 0.5f, 6.8f), Vector3.up },
        { new Vector3(3f, -5f, 7f), Vector3.up, 10f, new Vector3(3f, -0.5f, 7f), Vector3.down },
        { new Vector3(0f, 0.2f, 7.3f), Vector3.right, 10f, new Vector3(2.5f, 0.2f, 7.3f), Vector3.left },
        { new Vector3(3.1f, 0f, 20f), Vector3.back, 100f, new Vector3(3.1f, 0f, 7.5f), Vector3.forward },
        { new Vector3(3f, 5f, 7f), new Vector3(0f, -3f, 0f), 10f, new Vector3(3f, 0.5f, 7f), Vector3.up },
        { new Vector3(4f, 5f, 7f), Vector3.down, 10f, null, null },
        { new Vector3(3f, 5f, 7f), Vector3.up, 10f, null, null },
        { new Vector3(3f, 5f, 7f), Vector3.down, 4.4f, null, null },
        { new Vector3(3f, 5f, 7f), Vector3.zero, 10f, null, null },
    };

    [Theory]
    [MemberData(nameof(RaysAtTheBox))]
    public void Rays_at_a_unit_box_hit_its_faces_exactly_or_miss(Vector3 origin, Vector3 direction, float maxDistance, Vector3? point, Vector3? normal)
    {
        // No step comes between creating the box and the ray, so the query itself must take in new
        // colliders.
        BoxCollider box = Shapes.Box(new Vector3(3f, 0f, 7f));

        bool hit = PhysicsApi.Raycast(origin, direction, out RaycastHit info, maxDistance);

        Assert.Equal(point.HasValue, hit);
        if (point is null) return;
        Assert.True(info.point == point.Value, $"point {info.point:F5}");
        Assert.True(info.normal == normal!.Value, $"normal {info.normal:F5}");
        Assert.Equal(Vector3.Distance(origin, point.Value), info.distance, 4);
        Assert.Same(box, info.collider);
        Assert.Same(box.transform, info.transform);
        // The box has no rigid body on it or above it, so the hit names none.
        Assert.Null(info.rigidbody);
    }

    [Theory]
    [InlineData(8.5f, false)]
    [InlineData(8.01f, false)]
    [InlineData(7.9f, true)]
    public void An_eight_unit_ray_reaches_a_face_only_within_eight_units(float faceDistance, bool reached)
    {
        // The centre lies half a unit behind the near face, which puts that face at exactly
        // faceDistance.
        Shapes.Box(new Vector3(0f, 1f, faceDistance + 0.5f));
        Assert.Equal(reached, PhysicsApi.Raycast(new Vector3(0f, 1f, 0f), Vector3.forward, 8f));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(8, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(31, true)]
    public void The_building_mask_skips_layers_8_and_9(int layer, bool hitsNearBox)
    {
        BoxCollider near = Shapes.Box(new Vector3(0f, 0f, 3f), layer: layer, name: "near");
        BoxCollider far = Shapes.Box(new Vector3(0f, 0f, 6f), name: "far");

        // -769 is ~768, and 768 is 256 + 512, the bits of layers 8 and 9. All other bits are set,
        // layer 31 included. When the near box is masked out, the ray goes on to the far one on
        // layer 0.
        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, out RaycastHit hit, 10f, -769));
        Assert.Same(hitsNearBox ? near : far, hit.collider);
    }

    [Fact]
    public void The_default_mask_skips_only_the_ignore_raycast_layer()
    {
        Assert.Equal(~(1 << 2), PhysicsApi.DefaultRaycastLayers);
        Shapes.Box(new Vector3(0f, 0f, 3f), layer: 2);
        BoxCollider far = Shapes.Box(new Vector3(0f, 0f, 6f), layer: 5);
        // With neither length nor mask given, the ray passes the box on layer 2 and reaches z = 6,
        // so the default length must cover at least that.
        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, out RaycastHit hit));
        Assert.Same(far, hit.collider);
    }

    [Theory]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(false, QueryTriggerInteraction.Collide, true)]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(true, QueryTriggerInteraction.Ignore, false)]
    public void Triggers_are_hit_only_when_the_query_asks(bool queriesHitTriggers, QueryTriggerInteraction interaction, bool hitsTrigger)
    {
        // The setting is static and this theory turns it on in two cases, so this line also fails
        // if a value is carried over from one case to the next.
        Assert.False(PhysicsApi.queriesHitTriggers);
        PhysicsApi.queriesHitTriggers = queriesHitTriggers;
        BoxCollider trigger = Shapes.Box(new Vector3(0f, 0f, 3f), trigger: true);
        BoxCollider wall = Shapes.Box(new Vector3(0f, 0f, 6f));

        // Collide and Ignore override the global setting; UseGlobal follows it. The wall behind
        // gives the ray something to hit when the trigger is passed.
        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, out RaycastHit hit, 10f, PhysicsApi.DefaultRaycastLayers, interaction));
        Assert.Same(hitsTrigger ? trigger : wall, hit.collider);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_finds_what_lies_beyond_it()
    {
        // The player box spans y from 0 to 2 and the ray starts at its centre. The ray leaves
        // through the bottom at the same height as the ground's top, so the ground must be named
        // and not the box being left.
        Shapes.Box(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f), name: "player");
        BoxCollider ground = Shapes.Ground();

        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 1f, 0f), Vector3.down, out RaycastHit hit, 1.1f));
        Assert.Same(ground, hit.collider);
        Assert.Equal(1f, hit.distance, 4);
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_found_at_its_new_place_at_once()
    {
        BoxCollider box = Shapes.Box(new Vector3(0f, 0f, 5f));
        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, 10f));

        // There is no step between the move and the next ray, so the old place must be empty and
        // the new one filled straight away.
        box.transform.position = new Vector3(4f, 0f, 5f);
        Assert.False(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, 10f));
        Assert.True(PhysicsApi.Raycast(new Vector3(4f, 0f, 0f), Vector3.forward, out RaycastHit hit, 10f));
        Assert.Equal(4.5f, hit.distance, 4);

        box.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
        Assert.True(PhysicsApi.Raycast(new Vector3(4f, 0f, 0f), Vector3.forward, out hit, 10f));
        // Turned 45 degrees, the box points an edge at the ray. That edge is half a diagonal,
        // about 0.707, from the centre, so the distance is about 4.293.
        Assert.Equal(5f - MathF.Sqrt(0.5f), hit.distance, 3);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_are_not_hit()
    {
        BoxCollider box = Shapes.Box(new Vector3(0f, 0f, 5f));
        box.enabled = false;
        Assert.False(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, 10f));
        box.enabled = true;
        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, 10f));
        box.gameObject.SetActive(false);
        Assert.False(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, 10f));
        // The object is made active again first, so that the miss at the end can come only from
        // its destruction.
        box.gameObject.SetActive(true);
        EngineObject.Destroy(box.gameObject);
        // Destroy takes effect in the course of a frame, not at the call, so a step is needed
        // before the collider is gone.
        host.Step();
        Assert.False(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, 10f));
    }

    [Fact]
    public void A_scaled_object_scales_its_collider()
    {
        BoxCollider box = Shapes.Box(new Vector3(0f, 0f, 10f));
        box.transform.localScale = new Vector3(1f, 1f, 4f);
        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, out RaycastHit hit, 20f));
        // A depth of 4 puts the near face 2 in front of the centre: 10 - 2 = 8.
        Assert.Equal(8f, hit.distance, 4);
        Assert.Equal(new Vector3(200f, 1f, 200f).x, Shapes.Ground().bounds.size.x, 3);
    }

    [Fact]
    public void A_hit_on_a_child_collider_names_the_parents_rigid_body()
    {
        var car = new GameObject("car");
        var rb = car.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var body = new GameObject("body");
        body.transform.SetParent(car.transform, false);
        body.transform.localPosition = new Vector3(0f, 0f, 5f);
        var box = body.AddComponent<BoxCollider>();

        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, out RaycastHit hit, 10f));
        Assert.Same(box, hit.collider);
        // The collider sits on the child and the body on its parent, so the hit has to look up the
        // hierarchy to find the body.
        Assert.Same(rb, hit.rigidbody);
        Assert.Equal(4.5f, hit.distance, 4);
    }

    /// <summary>
    /// Where a ray passes 0.3 from the middle of a round part of radius 0.5, the surface is
    /// sqrt(0.25 - 0.09) = 0.4 out, hence 4.6. The default capsule is 2 high, so its straight part
    /// ends at 0.5 and a ray at 0.8 meets the cap 0.3 up. Scaled by 3 along its axis, it is 6 high
    /// with the same radius: the straight part ends at 2.5, and 2.8 is again 0.3 into the cap.
    /// </summary>
    public static TheoryData<string, Vector3, float> RaysAtShapes => new()
    {
        // shape, ray origin (the ray runs along -x towards the object at the origin), expected distance
        { "sphere", new Vector3(5f, 0f, 0f), 4.5f },
        { "sphere", new Vector3(5f, 0.3f, 0f), 5f - 0.4f },
        { "capsule y", new Vector3(5f, 0.4f, 0f), 4.5f },
        { "capsule y", new Vector3(5f, 0.8f, 0f), 4.6f },
        { "capsule x", new Vector3(5f, 0f, 0f), 4f },
        { "capsule z", new Vector3(5f, 0f, 0.4f), 4.5f },
        { "capsule z", new Vector3(5f, 0f, 0.8f), 4.6f },
        { "capsule y wide", new Vector3(5f, 0f, 0f), 4f },
        { "capsule y tall", new Vector3(5f, 2.4f, 0f), 4.5f },
        { "capsule y tall", new Vector3(5f, 2.8f, 0f), 4.6f },
        { "box rotated", new Vector3(5f, 0f, 0f), 5f - MathF.Sqrt(0.5f) },
    };

    [Theory]
    [MemberData(nameof(RaysAtShapes))]
    public void Rays_meet_spheres_capsules_along_each_axis_and_turned_boxes_where_their_surfaces_are(string shape, Vector3 origin, float distance)
    {
        var go = new GameObject(shape);
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>(); break;
            case "capsule y": go.AddComponent<CapsuleCollider>(); break;
            // The direction is an axis index, 0 for x and 2 for z. Lying along x, the capsule
            // shows the ray its end, 1 from the centre, hence a distance of 4.
            case "capsule x": go.AddComponent<CapsuleCollider>().direction = 0; break;
            case "capsule z": go.AddComponent<CapsuleCollider>().direction = 2; break;
            case "capsule y wide":
                go.AddComponent<CapsuleCollider>();
                // Scaling across the capsule's axis widens the radius, from 0.5 to 1 here, so the
                // ray meets it at 4.
                go.transform.localScale = new Vector3(2f, 1f, 1f);
                break;
            case "capsule y tall":
                go.AddComponent<CapsuleCollider>();
                go.transform.localScale = new Vector3(1f, 3f, 1f);
                break;
            case "box rotated":
                go.AddComponent<BoxCollider>();
                go.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
                break;
        }

        Assert.True(PhysicsApi.Raycast(origin, Vector3.left, out RaycastHit hit, 10f));
        Assert.Equal(distance, hit.distance, 3);
    }

    [Fact]
    public void Loading_a_scene_drops_its_colliders_and_keeps_those_of_objects_kept_across_loads()
    {
        // The box is made by the scene's own loader, so it belongs to A and must go when B is
        // loaded.
        host.engine.Scenes.Register("A", () => Shapes.Box(new Vector3(0f, 0f, 3f), name: "in A"));
        host.engine.Scenes.Register("B", () => { });
        host.LoadScene("A");
        BoxCollider kept = Shapes.Box(new Vector3(0f, 0f, 6f), name: "kept");
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, out RaycastHit hit, 10f));
        // The box of scene A stands in front of the kept one, which can be hit only once A's box
        // has gone.
        Assert.Equal("in A", hit.collider.name);

        host.LoadScene("B");

        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, out hit, 10f));
        Assert.Same(kept, hit.collider);
        // Moving the kept box after the load checks that its collider still follows its object,
        // and is not just left at its old place: 8 - 0.5 = 7.5.
        kept.transform.position = new Vector3(0f, 0f, 8f);
        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, out hit, 10f));
        Assert.Equal(7.5f, hit.distance, 4);
    }

    [Fact]
    public void Linecast_stops_at_the_end_point()
    {
        // The box spans z from 4.5 to 5.5. A line to 4.4 ends short of it and one to 4.6 ends
        // inside it; from z = 9 backwards the face at 5.5 is met after 3.5.
        Shapes.Box(new Vector3(0f, 0f, 5f));
        Assert.False(PhysicsApi.Linecast(Vector3.zero, new Vector3(0f, 0f, 4.4f)));
        Assert.True(PhysicsApi.Linecast(Vector3.zero, new Vector3(0f, 0f, 4.6f), out RaycastHit hit));
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.True(PhysicsApi.Linecast(new Vector3(0f, 0f, 9f), Vector3.zero, out hit));
        Assert.Equal(3.5f, hit.distance, 4);
    }

    [Fact]
    public void RaycastAll_returns_every_collider_on_the_way_nearest_first()
    {
        // The farther box is created first, so a result in order of creation would fail the check
        // for nearest first.
        BoxCollider a = Shapes.Box(new Vector3(0f, 0f, 6f), name: "a");
        BoxCollider b = Shapes.Box(new Vector3(0f, 0f, 3f), name: "b");
        Shapes.Box(new Vector3(0f, 0f, 12f), name: "beyond");
        Shapes.Box(new Vector3(0f, 0f, 4.5f), layer: 8, name: "masked");

        // The box at z = 12 has its face at 11.5, past the length of 10, and the mask leaves out
        // layer 8.
        RaycastHit[] hits = PhysicsApi.RaycastAll(Vector3.zero, Vector3.forward, 10f, -769);

        Assert.Equal(new[] { b, a }, hits.Select(h => h.collider));
        // Rounding to three places lets the distances be compared as exact values.
        Assert.Equal(new[] { 2.5f, 5.5f }, hits.Select(h => MathF.Round(h.distance, 3)));
    }

    [Fact]
    public void Overlap_queries_find_the_colliders_a_sphere_or_box_touches()
    {
        // The near box begins at x = 0.7 and the far one at 2.5, so a sphere of radius 1 touches
        // the first and one of 2.6 touches both. The trigger mirrors the near box and is found
        // only when the query asks for triggers.
        BoxCollider near = Shapes.Box(new Vector3(1.2f, 0f, 0f), name: "near");
        BoxCollider far = Shapes.Box(new Vector3(3f, 0f, 0f), name: "far");
        Shapes.Box(new Vector3(-1.2f, 0f, 0f), trigger: true, name: "trigger");

        Assert.Equal(new[] { near }, PhysicsApi.OverlapSphere(Vector3.zero, 1f));
        Assert.Equal(new[] { "far", "near" }, PhysicsApi.OverlapSphere(Vector3.zero, 2.6f).Select(c => c.name).OrderBy(n => n));
        Assert.Equal(new[] { "near", "trigger" }, PhysicsApi.OverlapSphere(Vector3.zero, 1f, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide).Select(c => c.name).OrderBy(n => n));
        // The size given is half the extents: the box reaches x = 0.6, short of the face at 0.7.
        // Turned 45 degrees, its corner reaches (0.6 + 0.5) * 0.707, about 0.78.
        Assert.Empty(PhysicsApi.OverlapBox(Vector3.zero, new Vector3(0.6f, 0.5f, 0.5f)));
        // Turned 45 degrees, the same box reaches past 0.7 and touches the near box.
        Assert.Equal(new[] { near }, PhysicsApi.OverlapBox(Vector3.zero, new Vector3(0.6f, 0.5f, 0.5f), Quaternion.Euler(0f, 45f, 0f)));
        Assert.Equal(new[] { far }, PhysicsApi.OverlapBox(new Vector3(3f, 0f, 0f), new Vector3(0.1f, 0.1f, 0.1f)));
        // ~1 leaves out layer 0, where the far box is, though the sphere reaches it.
        Assert.DoesNotContain(far, PhysicsApi.OverlapSphere(Vector3.zero, 2.6f, ~1));
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal("Water", LayerMask.LayerToName(4));
        // A name that no layer has gives -1, which is not a layer number, so it must be checked
        // before being used in a shift.
        Assert.Equal(-1, LayerMask.NameToLayer("Vehicles"));
        LayerMask.SetLayerName(8, "Vehicles");
        Assert.Equal(8, LayerMask.NameToLayer("Vehicles"));
        // An unknown name adds no bit and causes no error: 256 + 32 + 1 = 289.
        Assert.Equal((1 << 8) | (1 << 5) | 1, LayerMask.GetMask("Vehicles", "UI", "Default", "Nope"));
        Assert.Equal("", LayerMask.LayerToName(30));
        // A LayerMask converts from and to int; the value is the mask's bits, not a layer number,
        // so layer 8 reads back as 256.
        LayerMask mask = 1 << 8;
        Assert.True(mask.Contains(8));
        Assert.Equal(256, (int)mask);
    }
}
