using System.Diagnostics;
using Cubeyard.Benchmarks.Worlds;
using Cubeyard.Desktop.Rendering;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Benchmarks;

/// <summary>
/// What placed blocks cost once they stand, in single play on the real game scene with the real block
/// templates, in the generated towers world of 100,000 and 500,000 blocks against the empty scene in
/// the same run: the memory a block keeps (the managed heap after full collections, and the
/// process's resident set, both divided by the blocks), a 10-unit ray along the avenue's wall, a
/// frame with one physics step, and the hitch of placing one block against a tower (creating it,
/// the frame that starts it, and the window's chunk grid taking it in and remeshing). Each figure
/// is measured after a warm-up of the same work.
/// </summary>
internal static class BlockWorldScenario
{
    private const float Frame = 1f / 50f;
    private const int Rays = 200_000;
    private const int Steps = 200;
    private const int Placements = 40;

    public static void Run(int[] sizes)
    {
        Console.WriteLine("Placed blocks in the game scene (real block templates, towers world), against the empty scene:");
        // The first engine of the process runs on cold code; the second empty scene is the baseline.
        Measure(0);
        Measured empty = Measure(0);
        Print(empty, null);
        foreach (int blocks in sizes) Print(Measure(blocks), empty);
    }

    private sealed record Measured(int blocks, long heapBytes, long residentBytes, double rayNs, double stepMs, double placeMs, double remeshMs);

    private static void Print(Measured m, Measured? empty)
    {
        if (empty is null)
        {
            Console.WriteLine($"  empty scene: heap {m.heapBytes / 1048576.0:F0} MiB, resident {m.residentBytes / 1048576.0:F0} MiB, "
                + $"10-unit ray {m.rayNs:F0} ns, frame with a physics step {m.stepMs:F3} ms");
            return;
        }
        double heapPer = (m.heapBytes - empty.heapBytes) / (double)m.blocks, residentPer = (m.residentBytes - empty.residentBytes) / (double)m.blocks;
        Console.WriteLine($"  {m.blocks:N0} blocks: {heapPer:F0} bytes a block on the heap, {residentPer:F0} bytes a block resident (target 1,024)");
        Console.WriteLine($"    10-unit ray {m.rayNs:F0} ns ({m.rayNs / empty.rayNs:F2}x the empty scene, target 1.5x); "
            + $"frame with a physics step {m.stepMs:F3} ms ({m.stepMs / empty.stepMs:F2}x, target 1.5x)");
        Console.WriteLine($"    placing a block: {m.placeMs:F2} ms to create and start it, {m.remeshMs:F2} ms for the chunk grid to take it in and remesh (median of {Placements})");
    }

    private static Measured Measure(int blocks)
    {
        long residentBefore = Resident();
        OfflineService.Install();
        string folder = Path.Combine(Path.GetTempPath(), "cubeyard-bench-blocks-" + Guid.NewGuid().ToString("N"));
        var engine = new GameEngine(new EngineOptions { inMemorySettings = true, seed = 1, dataFolder = folder, configFolder = folder });
        try
        {
            GameContent.Register(engine);
            engine.MakeCurrent();
            Engine.Networking.Network.OfflineMode = true;
            engine.LoadSceneNow("CreativeMap");
            Step(engine, 2);
            long heapBefore = Heap();
            residentBefore = Math.Min(residentBefore, Resident());
            BuildManager build = BuildManager.Current!;
            var world = new TowersWorld(Math.Max(blocks, 1));
            if (blocks > 0)
                foreach (TowersWorld.PlacedBlock b in world.Blocks())
                    build.SpawnBlockOfflineMod(TowersWorld.BlockElement, b.position, Quaternion.identity, BuildType.x1x2x, b.material);
            Step(engine, 3);
            var grid = new ChunkGrid();
            grid.Follow(RenderWorld.Of(engine.Scenes.activeScene));
            foreach (ChunkKey key in grid.TakeDirty()) grid.Build(key);
            long heap = Heap() - heapBefore;
            long resident = Resident() - residentBefore;

            // Along the first row of towers on the +x side, a little in front of their faces.
            float wallX = TowersWorld.AvenueHalfWidth + 0.5f - 0.6f;
            var origin = new Vector3(wallX, 1f, -world.avenueLength / 4f);
            double rayNs = TimeRays(origin, new Vector3(0.3f, 0f, 1f).normalized) * 1e6 / Rays;

            for (int i = 0; i < Steps; i++) Step(engine, 1);
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < Steps; i++) Step(engine, 1);
            double stepMs = clock.Elapsed.TotalMilliseconds / Steps;

            var place = new List<double>();
            var remesh = new List<double>();
            for (int i = 0; i < 2 * Placements; i++)
            {
                // Against the avenue face of a tower in the middle of the first row: two layers of ten storeys, four cells wide.
                int towerZ = -world.towersAlong * TowersWorld.Pitch / 2 + world.towersAlong / 2 * TowersWorld.Pitch + 1;
                var at = new Vector3(TowersWorld.AvenueHalfWidth - i / 40, 2 * (i % 10), towerZ + i / 10 % 4);
                clock.Restart();
                build.SpawnBlockOfflineMod(TowersWorld.BlockElement, at, Quaternion.identity, BuildType.x1x2x, i % 16);
                Step(engine, 1);
                double placed = clock.Elapsed.TotalMilliseconds;
                clock.Restart();
                grid.Follow(RenderWorld.Of(engine.Scenes.activeScene));
                foreach (ChunkKey key in grid.TakeDirty()) grid.Build(key);
                double meshed = clock.Elapsed.TotalMilliseconds;
                // The first half warms up.
                if (i < Placements) continue;
                place.Add(placed);
                remesh.Add(meshed);
            }
            GC.KeepAlive(grid);
            return new Measured(blocks, heap, resident, rayNs, stepMs, Median(place), Median(remesh));
        }
        finally
        {
            engine.MakeCurrent();
            engine.Dispose();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
    }

    /// <summary>Milliseconds for <see cref="Rays"/> rays, after as many to warm up.</summary>
    private static double TimeRays(Vector3 origin, Vector3 direction)
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++) if (Physics.Raycast(origin, direction, out _, 10f)) hits++;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Rays; i++) if (Physics.Raycast(origin, direction, out _, 10f)) hits++;
        double ms = clock.Elapsed.TotalMilliseconds;
        GC.KeepAlive(hits);
        return ms;
    }

    private static long Heap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(true);
    }

    private static long Resident()
    {
        Heap();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    private static void Step(GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Frame(Frame);
            engine.MakeCurrent();
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
