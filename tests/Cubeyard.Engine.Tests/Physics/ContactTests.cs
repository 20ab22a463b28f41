/*
 * Checks contacts as behaviours meet them while the host steps the world. One test logs the enter
 * and exit callbacks on both sides of a landing; the other drives a capsule from FixedUpdate with
 * forces and a ground ray. Both let 100 steps of 0.02 s, or two seconds, pass before they look at
 * the result.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using PhysicsApi = Cubeyard.Engine.Physics.Physics;

namespace Cubeyard.Engine.Tests.Physics;

public class ContactTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Records the callbacks in the order they come. Each entry names the other object of the pair,
    /// so the crate's log speaks of the ground and the ground's log of the crate.
    /// </summary>
    private sealed class CollisionLog : Behaviour
    {
        public readonly List<string> events = new();
        public Vector3 lastSpeed;
        protected internal override void OnCollisionEnter(Collision collision)
        {
            events.Add("Enter " + collision.gameObject.name);
            lastSpeed = collision.relativeVelocity;
        }
        protected internal override void OnCollisionExit(Collision collision) => events.Add("Exit " + collision.gameObject.name);
    }

    [Fact]
    public void A_body_landing_and_lifted_off_tells_both_sides_once_each()
    {
        BoxCollider ground = Shapes.Ground();
        var groundLog = ground.gameObject.AddComponent<CollisionLog>();
        Rigidbody crate = Shapes.Box(new Vector3(0f, 2f, 0f), name: "crate").gameObject.AddComponent<Rigidbody>();
        var crateLog = crate.gameObject.AddComponent<CollisionLog>();

        host.Step(100, 0.02f);
        Assert.Equal(new[] { "Enter ground" }, crateLog.events);
        Assert.Equal(new[] { "Enter crate" }, groundLog.events);
        // The crate falls, yet y is positive: the speed is that of the ground as seen from the
        // crate.
        Assert.True(crateLog.lastSpeed.y > 3f, $"met at {crateLog.lastSpeed}");

        // Setting the position lifts the crate out of contact at once, and two steps are enough
        // for the exit to be told.
        crate.transform.position = new Vector3(0f, 10f, 0f);
        host.Step(2, 0.02f);
        Assert.Equal(new[] { "Enter ground", "Exit ground" }, crateLog.events);
        Assert.Equal(new[] { "Enter crate", "Exit crate" }, groundLog.events);
    }

    /// <summary>Moves a rigid-body capsule the way a first-person controller does: its own gravity as a force, velocity changes towards a walking speed.</summary>
    private sealed class Walker : Behaviour
    {
        public Rigidbody body = null!;
        public Vector3 target;
        public bool grounded;

        protected internal override void FixedUpdate()
        {
            // The capsule's centre is 1 above its feet, so 1.1 leaves a margin of 0.1. The ray
            // starts inside the body's own capsule, which it does not report.
            grounded = PhysicsApi.Raycast(body.position, Vector3.down, 1.1f);
            // Speed changes by at most 1 a step on the ground and 0.2 in the air, so reaching 4
            // from rest takes at least four grounded steps.
            Vector3 change = Vector3.ClampMagnitude(target - body.velocity, grounded ? 1f : 0.2f);
            body.AddForce(new Vector3(change.x, 0f, change.z), ForceMode.VelocityChange);
            // Multiplying by the mass makes this force accelerate the body by gravity whatever its
            // mass. The change above leaves y out, so it does not work against the fall.
            body.AddForce(PhysicsApi.gravity * body.mass);
        }
    }

    [Fact]
    public void A_capsule_driven_by_velocity_changes_and_its_own_gravity_walks_at_the_wanted_speed()
    {
        Shapes.Ground();
        Rigidbody body = Shapes.Capsule(new Vector3(0f, 1.05f, 0f));
        body.freezeRotation = true;
        // The walker adds gravity itself; leaving the engine's on would apply it twice.
        body.useGravity = false;
        var walker = body.gameObject.AddComponent<Walker>();
        walker.body = body;
        walker.target = new Vector3(0f, 0f, 4f);

        host.Step(100, 0.02f);

        Assert.True(walker.grounded);
        // Ground friction takes a little off during each step; the next step's change makes it up.
        Assert.InRange(body.velocity.z, 3.8f, 4.01f);
        Assert.InRange(body.position.y, 0.97f, 1.03f);
        // Two seconds at 4 would cover 8 units, so 6 leaves room for the start.
        Assert.True(body.position.z > 6f);
    }
}
