/*
 * Checks that a ParticleBurst throws its pieces in the first step after it is added, moves them,
 * and then either destroys its object or stays ready for another Emit.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Engine.Tests.Rendering;

public sealed class ParticleBurstTests
{
    [Fact]
    public void A_burst_flies_out_falls_and_removes_its_object_when_the_last_piece_is_gone()
    {
        using var host = new TestHost();
        var go = new GameObject("Hit");
        go.transform.position = new Vector3(0, 5, 0);
        var burst = go.AddComponent<ParticleBurst>();
        // Set before the first step, because that step fires the burst with these values.
        burst.count = 8;
        // With no spread the pieces keep to the forward axis, so x stays 0 while z grows.
        burst.spread = 0f;
        burst.lifetime = 0.5f;
        host.Step();
        Assert.Equal(8, burst.liveCount);
        Assert.Contains(burst, ParticleBurst.all);

        host.Step(5);
        foreach (ParticleBurst.Particle p in burst.live)
        {
            // Thrown along the object's forward, pulled down by gravity.
            Assert.True(p.position.z > 0.05f);
            Assert.True(p.velocity.y < 0f);
            Assert.Equal(0f, p.position.x, 3);
        }

        host.StepSeconds(0.6f);
        Assert.Equal(0, burst.liveCount);
        // The variable still holds a reference; the engine's own equality reports a destroyed
        // object as null.
        Assert.True(go == null);
        Assert.DoesNotContain(burst, ParticleBurst.all);
    }

    [Fact]
    public void A_kept_burst_can_be_fired_again()
    {
        using var host = new TestHost();
        var burst = new GameObject("Dust").AddComponent<ParticleBurst>();
        burst.destroyWhenDone = false;
        burst.count = 3;
        host.StepSeconds(1f);
        Assert.Equal(0, burst.liveCount);
        // Emit fills the burst at once, without a step.
        burst.Emit();
        Assert.Equal(3, burst.liveCount);
    }
}
