using BenchmarkDotNet.Attributes;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;

namespace Cubeyard.Benchmarks;

/// <summary>
/// A 10-unit raycast and one frame with one physics step (20 players and 5 cars moving), in a world
/// without blocks and in one with 100,000 static unit blocks that the actors mostly do not touch.
/// The step should cost the same in both; the ray a few microseconds.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    [Params(0, 100_000)]
    public int Blocks;

    private GameEngine engine = null!;
    private Vector3 rayOrigin;

    [GlobalSetup]
    public void Setup()
    {
        engine = PhysicsScene.NewEngine();
        PhysicsScene.AddGround();
        PhysicsScene.AddBlocks(Blocks);
        PhysicsScene.AddActors(players: 20, cars: 5);
        // Settle: the blocks go to sleep, the actors get going.
        for (int i = 0; i < 100; i++) engine.Frame(0.02f);
        // Straight down onto the top of a pillar, or onto the ground when there are none.
        rayOrigin = new Vector3(0f, PhysicsScene.PillarHeight + 8f, 0f);
    }

    [Benchmark]
    public bool Raycast10()
    {
        engine.MakeCurrent();
        return Physics.Raycast(rayOrigin, Vector3.down, 10f);
    }

    [Benchmark]
    public void FrameWithOneStep()
    {
        engine.MakeCurrent();
        engine.Frame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}
