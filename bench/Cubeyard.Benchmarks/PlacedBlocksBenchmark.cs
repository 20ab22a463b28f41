using BenchmarkDotNet.Attributes;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Content;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Benchmarks;

/// <summary>
/// One frame of single play on the real game scene (player, HUD, managers) with and without 100,000
/// blocks placed from the real block templates. Placed blocks have no update methods, so the two
/// should cost about the same.
/// </summary>
[MemoryDiagnoser]
public class PlacedBlocksBenchmark
{
    [Params(0, 100_000)]
    public int Blocks;

    private GameEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        OfflineService.Install();
        engine = new GameEngine(new EngineOptions { inMemorySettings = true, seed = 1, dataFolder = Path.GetTempPath(), configFolder = Path.GetTempPath() });
        GameContent.Register(engine);
        engine.MakeCurrent();
        Engine.Networking.Network.OfflineMode = true;
        engine.LoadSceneNow("CreativeMap");
        engine.Frame(1f / 60f);
        engine.MakeCurrent();
        BuildManager build = BuildManager.Current!;
        // Slabs of 4 x 1 x 4 laid side by side well away from the player, in every material.
        for (int i = 0; i < Blocks; i++)
        {
            var at = new Vector3(-120 + 4 * (i % 60), i / 3600, 10 + 4 * (i / 60 % 60));
            build.SpawnBlockOfflineMod("Blockx4x1x4x", at, Quaternion.identity, BuildType.x4x1x4x, i % 16);
        }
        for (int i = 0; i < 3; i++) engine.Frame(1f / 60f);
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
