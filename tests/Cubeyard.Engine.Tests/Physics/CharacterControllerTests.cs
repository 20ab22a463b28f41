/*
 * Checks how a character controller falls, slides, climbs and is seen by rays. Most tests build a
 * ground and obstacles, create a controller with Walker, let it settle for a few frames through
 * Walk, then walk it and compare where it ends up. The controller moves only when Move is called,
 * and Walk follows each Move with one host step. The test host is made anew for each case and
 * disposed after it.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using PhysicsApi = Cubeyard.Engine.Physics.Physics;

namespace Cubeyard.Engine.Tests.Physics;

public class CharacterControllerTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A controller of the default size (height 2, radius 0.5) whose feet are at its object's position.</summary>
    private static CharacterController Walker(Vector3 feet)
    {
        var go = new GameObject("walker");
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        // With a height of 2, a centre at 1 puts the bottom of the capsule at the object's own y,
        // so the tests can read position.y as the height of the feet.
        cc.center = new Vector3(0f, 1f, 0f);
        return cc;
    }

    /// <summary>Moves every frame along a horizontal motion, falling as the animals do when not on the ground.</summary>
    private void Walk(CharacterController cc, Vector3 perFrame, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Vector3 m = perFrame;
            // The fall replaces only the vertical part, so a controller in the air keeps its
            // horizontal motion. On the ground the motion is passed on unchanged.
            if (!cc.isGrounded) m.y = -0.2f;
            cc.Move(m);
            host.Step(1, 0.02f);
        }
    }

    [Fact]
    public void Falling_onto_the_ground_grounds_the_controller_a_skin_above_it()
    {
        Shapes.Ground();
        CharacterController cc = Walker(new Vector3(0f, 1f, 0f));
        Assert.False(cc.isGrounded);

        Walk(cc, Vector3.zero, 10);

        Assert.True(cc.isGrounded);
        Assert.Equal(cc.skinWidth, cc.transform.position.y, 2);
        Assert.Equal(CollisionFlags.Below, cc.Move(new Vector3(0f, -0.1f, 0f)));
        // A move of zero still has to report the ground, or a controller standing still would lose
        // its grounded state.
        Assert.True(cc.Move(Vector3.zero).HasFlag(CollisionFlags.Below));
        Assert.True(cc.velocity == Vector3.zero);
    }

    [Fact]
    public void A_wall_met_at_an_angle_is_slid_along_not_entered()
    {
        Shapes.Ground();
        Shapes.Box(new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 40f), name: "wall");
        CharacterController cc = Walker(new Vector3(0f, 0.1f, 0f));
        // The feet start 0.1 above the ground and fall 0.2 a frame, so three frames are enough to
        // settle before the walk.
        Walk(cc, Vector3.zero, 3);

        // A step of 0.1 at 45 degrees is about 0.071 along each axis. Over 40 frames the z part
        // adds up to about 2.83, so passing 2.5 below means that the wall took almost nothing from
        // the slide.
        Vector3 step = new Vector3(1f, 0f, 1f).normalized * 0.1f;
        Walk(cc, step, 40);

        Vector3 p = cc.transform.position;
        // The face is at x = 1.5: the capsule stops a radius and a skin short of it.
        Assert.InRange(p.x, 1.5f - 0.5f - cc.skinWidth - 0.02f, 1.5f - 0.5f - 0.001f);
        Assert.True(p.z > 2.5f, $"slid only to {p}");
        Assert.Equal(cc.skinWidth, p.y, 2);
        Assert.True(cc.Move(step).HasFlag(CollisionFlags.Sides));
        Assert.True(cc.velocity.z > 0f && MathF.Abs(cc.velocity.x) < 0.01f, $"velocity {cc.velocity}");
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1.0f, false)]
    public void Ledges_up_to_the_step_offset_are_climbed_and_higher_ones_stop_the_controller(float height, bool climbed)
    {
        Shapes.Ground();
        // Centred at half its height, the ledge has its top at exactly that height. Its front face
        // is at z = 6 - 5 = 1.
        Shapes.Box(new Vector3(0f, height / 2f, 6f), new Vector3(10f, height, 10f), name: "ledge");
        CharacterController cc = Walker(new Vector3(0f, 0.1f, 0f));
        Walk(cc, Vector3.zero, 3);

        // 80 frames of 0.05 make 4 units, enough to go well past the face at z = 1 if the ledge is
        // climbed.
        Walk(cc, new Vector3(0f, 0f, 0.05f), 80);

        Vector3 p = cc.transform.position;
        if (climbed)
        {
            Assert.True(p.z > 3f, $"stuck at {p}");
            Assert.Equal(height + cc.skinWidth, p.y, 2);
        }
        else
        {
            // The front of the capsule is a radius of 0.5 ahead of its centre, so a blocked
            // controller stays short of z = 0.5.
            Assert.InRange(p.z, 0.3f, 1f - 0.5f);
            Assert.Equal(cc.skinWidth, p.y, 2);
        }
        Assert.True(cc.isGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Slopes_up_to_the_slope_limit_are_walked_up_and_steeper_ones_stop_the_controller(float angle, bool walkedUp)
    {
        Shapes.Ground();
        // A thick ramp whose top face rises from the ground at z = 2.
        Quaternion tilt = Quaternion.Euler(-angle, 0f, 0f);
        Vector3 top = tilt * Vector3.up;
        // The centre lies half the thickness below the top face, measured along that face's
        // normal, so the tilted top passes through z = 2 at ground height.
        var ramp = Shapes.Box(new Vector3(0f, 0f, 2f) - top * 0.5f, new Vector3(10f, 1f, 40f), name: "ramp");
        ramp.transform.rotation = tilt;
        CharacterController cc = Walker(new Vector3(0f, 0.1f, 0f));
        Walk(cc, Vector3.zero, 3);

        Walk(cc, new Vector3(0f, 0f, 0.05f), 80);

        Vector3 p = cc.transform.position;
        if (walkedUp) Assert.True(p.y > 1f && p.z > 3.5f, $"stopped at {p}");
        else Assert.True(p.y < 0.5f && p.z < 2f, $"climbed to {p}");
    }

    [Fact]
    public void The_controller_is_a_collider_others_see_but_its_own_children_do_not_block_it()
    {
        Shapes.Ground();
        CharacterController cc = Walker(new Vector3(0f, 0.1f, 0f));
        var rider = new GameObject("rider");
        rider.transform.SetParent(cc.transform, false);
        // The rider's capsule overlaps the controller's and sticks out ahead of it, so it would
        // block the walk if children counted as obstacles.
        rider.transform.localPosition = new Vector3(0f, 1.5f, 0.3f);
        rider.AddComponent<CapsuleCollider>();
        var riderBody = rider.AddComponent<Rigidbody>();
        riderBody.isKinematic = true;
        Walk(cc, Vector3.zero, 3);

        Walk(cc, new Vector3(0f, 0f, 0.1f), 20);

        Assert.True(cc.transform.position.z > 1.9f, $"held back at {cc.transform.position}");
        Assert.True(PhysicsApi.Raycast(new Vector3(5f, 1f, cc.transform.position.z), Vector3.left, out RaycastHit hit, 10f));
        Assert.Same(cc, hit.collider);
        // The controller's surface is a radius of 0.5 from its centre, hence 5 - 0.5. The rider
        // sits 0.3 to the side of the ray and reaches at most x = 0.4 there, so the controller is
        // met first.
        Assert.Equal(4.5f, hit.distance, 2);
    }

    [Fact]
    public void A_disabled_controller_moves_its_object_without_collisions()
    {
        Shapes.Ground();
        CharacterController cc = Walker(new Vector3(0f, 0.1f, 0f));
        cc.enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0f, -1f, 0f)));
        // From 0.1 down by 1 gives -0.9, below the ground's top at 0, with no collision reported.
        Assert.Equal(-0.9f, cc.transform.position.y, 4);
    }
}
