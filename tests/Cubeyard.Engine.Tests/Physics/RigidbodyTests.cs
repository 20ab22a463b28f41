/*
 * Tests Rigidbody behaviour by building small scenes, stepping the simulation and comparing poses
 * and velocities with values worked out from the inputs. xUnit makes a new instance of the class
 * for each test case, so a case starts with its own TestHost, created before the test body builds
 * objects. StepPhysics moves that host on at 0.02 s a step, and the expected numbers depend on it:
 * 50 steps are one second. The PhysicsApi alias is needed because a plain Physics here names the
 * enclosing namespace, not the class.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using PhysicsApi = Cubeyard.Engine.Physics.Physics;

namespace Cubeyard.Engine.Tests.Physics;

public class RigidbodyTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The step length is part of the expected results below; changing 0.02 would shift speeds,
    /// distances and rest times throughout the class.
    /// </summary>
    private void StepPhysics(int steps) => host.Step(steps, 0.02f);

    [Fact]
    public void A_frozen_rotation_capsule_falls_onto_the_ground_and_rests_upright()
    {
        Shapes.Ground();
        Rigidbody capsule = Shapes.Capsule(new Vector3(0f, 5f, 0f));
        capsule.freezeRotation = true;
        // The spin is given after rotation is frozen, so the final identity check shows that a
        // frozen body does not turn even when asked to.
        capsule.angularVelocity = new Vector3(0f, 0f, 3f);

        // Half a second of free fall gives about 4.9 m/s and a drop of about 1.25, so the capsule
        // is near y = 3.75, inside both limits and still clear of the ground.
        StepPhysics(25);
        Assert.True(capsule.position.y < 4f && capsule.velocity.y < -3f, $"falling: {capsule.position}, {capsule.velocity}");

        StepPhysics(125);
        // The capsule is 2 high and centred on its object, so standing on the ground at y = 0 puts
        // its position at 1.
        Assert.True(MathF.Abs(capsule.position.y - 1f) < 0.03f, $"rests at {capsule.position}");
        Assert.True(capsule.velocity.magnitude < 0.05f, $"still moving: {capsule.velocity}");
        Assert.True(capsule.rotation == Quaternion.identity, $"tipped: {capsule.rotation}");
        Assert.True(capsule.transform.position == capsule.position);
    }

    /// <summary>
    /// VelocityChange ignores mass and time, Impulse divides by mass, Force divides by mass and
    /// multiplies by the step, and Acceleration multiplies by the step alone. For mass 2, Impulse
    /// gives 10 / 2 = 5 and Force gives 10 / 2 * 0.02 = 0.1.
    /// </summary>
    public static TheoryData<ForceMode, float, float> ForceModes => new()
    {
        // mode, mass, expected speed after one step for a push of 10 along x
        { ForceMode.VelocityChange, 1f, 10f },
        { ForceMode.VelocityChange, 1000f, 10f },
        { ForceMode.Impulse, 2f, 5f },
        { ForceMode.Impulse, 1000f, 0.01f },
        { ForceMode.Force, 2f, 0.1f },
        { ForceMode.Acceleration, 1000f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Each_force_mode_changes_the_velocity_as_it_promises(ForceMode mode, float mass, float expected)
    {
        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.gameObject.AddComponent<SphereCollider>();
        body.mass = mass;
        body.useGravity = false;

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        // Impulse and VelocityChange show in the velocity at once, before any step; the other two
        // modes read 0 until the step applies them.
        bool instant = mode is ForceMode.Impulse or ForceMode.VelocityChange;
        Assert.Equal(instant ? expected : 0f, body.velocity.x, 5);
        StepPhysics(1);

        Assert.Equal(expected, body.velocity.x, 4);
        Assert.Equal(0f, body.velocity.y, 5);
        // A second step without a new push tells a force that was used up from one that is still
        // acting: a lingering Force on mass 2 would read 0.2 instead of 0.1.
        StepPhysics(1);
        // Continuous forces last one step; the velocity stays what it became.
        Assert.Equal(expected, body.velocity.x, 4);
    }

    [Fact]
    public void Gravity_pulls_only_bodies_that_use_it_and_follows_the_setting()
    {
        var falling = new GameObject("falling").AddComponent<Rigidbody>();
        var floating = new GameObject("floating").AddComponent<Rigidbody>();
        floating.useGravity = false;
        Assert.Equal(new Vector3(0f, -9.81f, 0f), PhysicsApi.gravity);

        StepPhysics(10);
        // Speed is compared as a difference over 50 steps, which is one second, so the change
        // equals the gravity value whatever speed the body already had.
        float before = falling.velocity.y;
        StepPhysics(50);
        Assert.Equal(-9.81f, falling.velocity.y - before, 2);
        Assert.Equal(0f, floating.velocity.y);

        PhysicsApi.gravity = new Vector3(0f, -2f, 0f);
        StepPhysics(1);
        before = falling.velocity.y;
        StepPhysics(50);
        Assert.Equal(-2f, falling.velocity.y - before, 2);
    }

    [Fact]
    public void A_force_at_a_point_off_the_centre_of_mass_spins_the_body()
    {
        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.gameObject.AddComponent<BoxCollider>().size = new Vector3(2f, 0.2f, 0.2f);
        body.useGravity = false;

        // The torque is offset cross force: (1, 0, 0) x (0, 0, 10) = (0, -10, 0), so the spin must
        // be negative about y and nothing else. For a solid box of mass 1 and this size, one step
        // gives roughly 0.59 rad/s, above the 0.5 asked for below.
        body.AddForceAtPosition(new Vector3(0f, 0f, 10f), new Vector3(1f, 0f, 0f));
        StepPhysics(1);

        Assert.True(body.velocity.z > 0f);
        Assert.True(body.angularVelocity.y < -0.5f, $"spin {body.angularVelocity}");
        Assert.True(MathF.Abs(body.angularVelocity.x) < 1e-4f && MathF.Abs(body.angularVelocity.z) < 1e-4f);
    }

    [Fact]
    public void The_spin_never_passes_the_maximum_angular_velocity()
    {
        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.gameObject.AddComponent<SphereCollider>();
        body.useGravity = false;
        body.maxAngularVelocity = 6f;

        // The request of 100 is far above the limit of 6, so the result depends on the clamp and
        // not on the torque.
        body.AddTorque(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        StepPhysics(3);

        // Angular drag takes a little more off after the limit.
        Assert.InRange(body.angularVelocity.magnitude, 5.95f, 6f);
    }

    [Fact]
    public void The_centre_of_mass_comes_from_the_colliders_unless_set()
    {
        var car = new GameObject("car");
        car.transform.position = new Vector3(10f, 0f, 0f);
        var rb = car.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var front = new GameObject("front");
        front.transform.SetParent(car.transform, false);
        front.transform.localPosition = new Vector3(0f, 0f, 2f);
        front.AddComponent<BoxCollider>();
        car.AddComponent<BoxCollider>();

        // Two equal unit boxes sit at z = 0 and z = 2 in the car's space, so their shared centre
        // is at z = 1. It is read before any step, so the colliders must already count by then.
        Assert.True(rb.centerOfMass == new Vector3(0f, 0f, 1f), $"{rb.centerOfMass}");
        Assert.True(rb.worldCenterOfMass == new Vector3(10f, 0f, 1f));

        // A centre set by hand replaces the computed one until ResetCenterOfMass, and moves only
        // the centre: the body's position must not shift with it.
        rb.centerOfMass = new Vector3(0f, -0.5f, 0f);
        Assert.True(rb.worldCenterOfMass == new Vector3(10f, -0.5f, 0f));
        Assert.True(rb.position == new Vector3(10f, 0f, 0f), "the body's position stays its transform's");
        rb.ResetCenterOfMass();
        Assert.True(rb.worldCenterOfMass == new Vector3(10f, 0f, 1f));
    }

    [Fact]
    public void A_pose_set_between_steps_moves_a_dynamic_body_and_keeps_its_velocity()
    {
        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.gameObject.AddComponent<SphereCollider>();
        body.useGravity = false;
        body.velocity = new Vector3(1f, 0f, 0f);
        StepPhysics(10);
        Assert.Equal(0.2f, body.transform.position.x, 4);

        // Writing the transform moves the body without touching its velocity, so the next step
        // starts from the new place and adds 1 * 0.02, giving x = 50.02.
        body.transform.position = new Vector3(50f, 3f, 0f);
        StepPhysics(1);

        Assert.True(body.transform.position == new Vector3(50.02f, 3f, 0f), $"{body.transform.position}");
        Assert.Equal(1f, body.velocity.x, 4);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_bodies_aside()
    {
        Shapes.Ground();
        var pusher = Shapes.Box(new Vector3(-2f, 0.5f, 0f), name: "pusher").gameObject.AddComponent<Rigidbody>();
        pusher.isKinematic = true;
        Rigidbody crate = Shapes.Box(new Vector3(0f, 0.5f, 0f), name: "crate").gameObject.AddComponent<Rigidbody>();
        crate.mass = 5f;
        StepPhysics(5);

        // Each pass moves the pusher 0.04 and then steps, so 50 passes carry it from -2 to 0, and
        // its velocity is derived from the movement: 0.04 / 0.02 = 2.
        for (int i = 0; i < 50; i++)
        {
            pusher.transform.position += new Vector3(0.04f, 0f, 0f);
            StepPhysics(1);
        }

        Assert.Equal(0f, pusher.transform.position.x, 3);
        Assert.True(pusher.position == pusher.transform.position);
        Assert.Equal(2f, pusher.velocity.x, 2);
        // Both boxes have a half width of 0.5, so with the pusher at 0 the crate's centre must be
        // near 1 or beyond; 0.9 leaves room for a little overlap.
        Assert.True(crate.position.x > 0.9f, $"crate at {crate.position}");
        // A kinematic body takes its motion from its transform, so even this large push must leave
        // it where it is.
        pusher.AddForce(new Vector3(1000f, 0f, 0f), ForceMode.VelocityChange);
        StepPhysics(1);
        Assert.Equal(0f, pusher.transform.position.x, 3);
    }

    [Fact]
    public void Colliders_on_children_move_with_the_parents_body()
    {
        Shapes.Ground();
        var root = new GameObject("root");
        root.transform.position = new Vector3(0f, 3f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.freezeRotation = true;
        var foot = new GameObject("foot");
        foot.transform.SetParent(root.transform, false);
        foot.transform.localPosition = new Vector3(0f, -1f, 0f);
        foot.AddComponent<BoxCollider>();

        StepPhysics(100);

        // The foot's centre is 1 below the root and its box reaches another 0.5 down, so the root
        // comes to rest at 1.5 and the foot at 0.5.
        Assert.Equal(1.5f, root.transform.position.y, 1);
        Assert.Equal(0.5f, foot.transform.position.y, 1);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), Vector3.down, out RaycastHit hit));
        // The root has no collider of its own, so the ray reports the child's collider together
        // with the parent's body.
        Assert.Equal("foot", hit.collider.name);
        Assert.Same(rb, hit.rigidbody);
    }

    [Fact]
    public void Removing_the_rigid_body_leaves_its_colliders_static()
    {
        Rigidbody rb = Shapes.Capsule(new Vector3(0f, 10f, 0f));
        StepPhysics(10);
        EngineObject.Destroy(rb);
        StepPhysics(1);
        // The height is read after the step that follows Destroy, so it is the resting height
        // however far that step moved the capsule.
        float y = rb.transform.position.y;
        Assert.True(y < 10f);
        StepPhysics(10);

        Assert.Equal(y, rb.transform.position.y, 3);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 20f, 0f), Vector3.down, out RaycastHit hit));
        Assert.Null(hit.rigidbody);
        // The collider must be found where the body left it: the capsule's top is 1 above its
        // centre.
        Assert.Equal(y + 1f, hit.point.y, 3);
    }

    [Fact]
    public void A_disabled_body_stands_still_as_a_static_collider_and_moves_on_when_enabled()
    {
        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.gameObject.AddComponent<SphereCollider>();
        body.useGravity = false;
        // The speed comes from the simulation, not from a value the component was given.
        body.AddForce(new Vector3(0f, 0f, 100f));
        StepPhysics(5);
        // One step of force 100 on mass 1 gives 100 * 0.02 = 2, and five steps at that speed cover
        // the 0.2 checked below.
        Assert.Equal(2f, body.velocity.z, 4);

        body.enabled = false;
        StepPhysics(5);
        Assert.Equal(0.2f, body.transform.position.z, 4);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0.2f), Vector3.down, out RaycastHit hit));
        Assert.Null(hit.rigidbody);

        // Enabling brings back the speed held before the pause, so five more steps add another 0.2
        // and z reaches 0.4.
        body.enabled = true;
        StepPhysics(5);
        Assert.Equal(0.4f, body.transform.position.z, 4);
        Assert.Same(body, PhysicsApi.OverlapSphere(body.transform.position, 0.1f)[0].attachedRigidbody);
    }

    [Fact]
    public void The_same_inputs_give_bit_identical_steps()
    {
        float[] Run()
        {
            using var run = new TestHost();
            Shapes.Ground();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                // The unit crates start 0.1 apart in height and shifted sideways, with differing
                // spins, so they collide and tumble. That gives differences in solving order many
                // contacts through which to show.
                Rigidbody rb = Shapes.Box(new Vector3(0.3f * i, 1f + 1.1f * i, 0.2f * i), name: $"crate{i}").gameObject.AddComponent<Rigidbody>();
                rb.angularVelocity = new Vector3(i, 1f, 0.5f);
                bodies.Add(rb);
            }
            run.Step(120, 0.02f);
            // The values are copied into an array before run is disposed at the end of this
            // function.
            return bodies.SelectMany(b => new[] { b.position.x, b.position.y, b.position.z, b.rotation.x, b.rotation.y }).ToArray();
        }

        float[] first = Run(), second = Run();
        // Comparing the raw bits is stricter than comparing floats, which would accept 0 and -0 as
        // equal.
        Assert.Equal(first.Select(BitConverter.SingleToInt32Bits), second.Select(BitConverter.SingleToInt32Bits));
        host.Use();
    }
}
