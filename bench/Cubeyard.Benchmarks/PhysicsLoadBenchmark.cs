using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Physics;

namespace Cubeyard.Benchmarks;

/// <summary>
/// Adding 100,000 static unit blocks (objects with box colliders) until the physics world holds
/// them, against making the same objects without colliders.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PhysicsLoadBenchmark
{
    private GameEngine engine = null!;

    [IterationSetup]
    public void Setup() => engine = PhysicsScene.NewEngine();

    [Benchmark(Baseline = true)]
    public void Add100kObjectsWithoutColliders() => PhysicsScene.AddBlocks(100_000, withColliders: false);

    [Benchmark]
    public void Add100kBlocks()
    {
        PhysicsScene.AddBlocks(100_000);
        Physics.SyncTransforms();
    }

    [IterationCleanup]
    public void Cleanup() => engine.Dispose();
}
