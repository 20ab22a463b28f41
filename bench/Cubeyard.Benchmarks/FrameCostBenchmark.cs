using BenchmarkDotNet.Attributes;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Benchmarks;

/// <summary>
/// One frame of a scene with a few updating components, with and without 100,000 extra objects
/// whose components have no update methods (placed blocks). The two should cost about the same.
/// </summary>
[MemoryDiagnoser]
public class FrameCostBenchmark
{
    private sealed class Inert : Behaviour { }

    private sealed class Spinner : Behaviour
    {
        protected internal override void Update() => transform.Rotate(0f, 1f, 0f);
    }

    [Params(0, 100_000)]
    public int StaticObjects;

    private GameEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(new EngineOptions { inMemorySettings = true, seed = 1, dataFolder = Path.GetTempPath(), configFolder = Path.GetTempPath() });
        engine.MakeCurrent();
        for (int i = 0; i < 20; i++) new GameObject("spinner").AddComponent<Spinner>();
        for (int i = 0; i < StaticObjects; i++)
        {
            var go = new GameObject("Block");
            go.transform.position = new Vector3(i % 300, i / 90000, i / 300 % 300);
            go.AddComponent<Inert>();
        }
        engine.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame()
    {
        engine.MakeCurrent();
        engine.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();
}
