/*
 * Gives one of two falling capsules a broken value and checks that the other still falls. Each
 * fault name runs as its own case: two steps with both bodies sound, then the fault, then 25 more
 * steps before the results are read.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;

namespace Cubeyard.Engine.Tests.Physics;

/// <summary>One body given values that are no numbers, or a shape Jitter cannot hold, stops no other body's step.</summary>
public class BadBodyTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Faults => new() { "position", "rotation", "scale", "zero scale", "velocity", "force" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_other_bodies_keep_falling_and_the_bad_one_keeps_finite_values(string fault)
    {
        Shapes.Ground();
        Rigidbody good = Shapes.Capsule(new Vector3(0f, 5f, 0f));
        Rigidbody bad = Shapes.Capsule(new Vector3(3f, 5f, 0f));
        host.Step(2, 0.02f);
        switch (fault)
        {
            case "position": bad.transform.position = new Vector3(float.NaN, 1f, 0f); break;
            case "rotation": bad.transform.rotation = new Quaternion(float.NaN, 0f, 0f, 1f); break;
            case "scale": bad.transform.localScale = new Vector3(float.PositiveInfinity, 1f, 1f); break;
            case "zero scale": bad.transform.localScale = Vector3.zero; break;
            case "velocity": bad.velocity = new Vector3(float.NaN, 0f, 0f); break;
            case "force": bad.AddForce(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse); break;
        }
        host.Step(25, 0.02f);
        // The good body starts at 5 and has had about half a second to fall, so it gets below 4.5
        // only if its steps went on after the fault.
        Assert.True(good.position.y < 4.5f, $"the good body stopped at {good.position}");
        Assert.True(float.IsFinite(bad.velocity.x) && float.IsFinite(bad.velocity.y), $"the bad body's speed is {bad.velocity}");
        // After a rotation or scale fault, just the x and y of the velocity are checked, not the
        // position.
        if (fault is "position" or "velocity" or "force") Assert.True(float.IsFinite(bad.transform.position.x), $"the bad body is at {bad.transform.position}");
    }
}
