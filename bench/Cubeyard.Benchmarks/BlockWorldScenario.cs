using System.Diagnostics;
using System.Globalization;
using Cubeyard.Benchmarks.Network;
using Cubeyard.Benchmarks.Worlds;
using Cubeyard.Desktop.Rendering;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Benchmarks;

/// <summary>
/// What placed blocks cost once they stand, in single play on the real game scene with the real block
/// templates: the generated towers world of 100,000 and 500,000 blocks (three shapes, all 16 materials,
/// glass among them), saved to a file and loaded through the scene's own save component, against the
/// empty scene. Each world is measured in a process of its own, so memory one measurement freed cannot
/// flatter the next: the memory a block keeps (the managed heap after full compacting collections, and
/// the process's resident set, both against the same process's empty scene and divided by the blocks,
/// with the window's chunk grid meshed), a 10-unit ray along the avenue's wall, a frame with one physics
/// step, and the hitch of placing one block against a tower (creating it, the frame that starts it, and
/// the window's chunk grid taking it in and remeshing). Each timed figure is measured after a warm-up of
/// the same work.
/// </summary>
internal static class BlockWorldScenario
{
    private const float Frame = 1f / 50f;
    private const int Rays = 200_000;
    private const int Steps = 200;
    private const int Placements = 40;
    private const int TargetBytes = 1024;
    private const string SaveName = "Towers";
    private const string ResultLine = "measured ";

    public static void Run(int[] sizes)
    {
        Console.WriteLine("Placed blocks in the game scene (real block templates, towers world loaded from its save), against the empty scene, a process for each:");
        string folder = Path.Combine(Path.GetTempPath(), "cubeyard-bench-blocks-" + Guid.NewGuid().ToString("N"));
        try
        {
            Measured empty = InChild(0, folder);
            Print(empty, null);
            foreach (int blocks in sizes)
            {
                new TowersWorld(blocks).Write(Path.Combine(folder, "Saves"), SaveName);
                Print(InChild(blocks, folder), empty);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The child's side: measures the scene with the towers save of <paramref name="blocks"/> in <paramref name="folder"/> loaded (none for 0) and prints the figures on one line.</summary>
    public static void RunChild(int blocks, string folder)
    {
        Measured m = Measure(blocks, folder);
        Console.WriteLine(ResultLine + string.Join(' ', new double[] { m.blocks, m.heapBytes, m.residentBytes, m.emptyResidentBytes, m.rayNs, m.stepMs, m.placeMs, m.remeshMs }
            .Select(v => v.ToString("R", CultureInfo.InvariantCulture))));
    }

    private static Measured InChild(int blocks, string folder)
    {
        using var child = Process.Start(ChildProcess.Command(["blocks-one", blocks.ToString(CultureInfo.InvariantCulture), folder]))!;
        string? result = null;
        for (string? line; (line = child.StandardOutput.ReadLine()) is not null;)
            if (line.StartsWith(ResultLine, StringComparison.Ordinal)) result = line[ResultLine.Length..];
            else Console.WriteLine("    " + line);
        child.WaitForExit();
        if (result is null) throw new InvalidOperationException($"The measurement of {blocks:N0} blocks ended with code {child.ExitCode} and no figures.");
        double[] v = result.Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        return new Measured((int)v[0], (long)v[1], (long)v[2], (long)v[3], v[4], v[5], v[6], v[7]);
    }

    /// <summary>Heap and resident growth over the empty scene of the same process, the empty scene's resident set, and the timed figures.</summary>
    private sealed record Measured(int blocks, long heapBytes, long residentBytes, long emptyResidentBytes, double rayNs, double stepMs, double placeMs, double remeshMs);

    private static void Print(Measured m, Measured? empty)
    {
        if (empty is null)
        {
            Console.WriteLine($"  empty scene: resident {m.emptyResidentBytes / 1048576.0:F0} MiB, 10-unit ray {m.rayNs:F0} ns, frame with a physics step {m.stepMs:F3} ms");
            return;
        }
        double heapPer = m.heapBytes / (double)m.blocks, residentPer = m.residentBytes / (double)m.blocks;
        Console.WriteLine($"  {m.blocks:N0} blocks: {heapPer:F0} bytes a block on the heap, {residentPer:F0} bytes a block resident (target {TargetBytes:N0} resident); "
            + $"resident {m.emptyResidentBytes / 1048576.0:F0} MiB empty, {(m.emptyResidentBytes + m.residentBytes) / 1048576.0:F0} MiB loaded");
        Console.WriteLine($"    10-unit ray {m.rayNs:F0} ns ({m.rayNs / empty.rayNs:F2}x the empty scene, target 1.5x); "
            + $"frame with a physics step {m.stepMs:F3} ms ({m.stepMs / empty.stepMs:F2}x, target 1.5x)");
        Console.WriteLine($"    placing a block: {m.placeMs:F2} ms to create and start it, {m.remeshMs:F2} ms for the chunk grid to take it in and remesh (median of {Placements})");
    }

    private static Measured Measure(int blocks, string folder)
    {
        OfflineService.Install();
        var engine = new GameEngine(new EngineOptions { inMemorySettings = true, seed = 1, dataFolder = folder, configFolder = folder });
        try
        {
            GameContent.Register(engine);
            engine.MakeCurrent();
            Engine.Networking.Network.OfflineMode = true;
            engine.LoadSceneNow("CreativeMap");
            Step(engine, 2);
            long heapBefore = Heap();
            long residentBefore = Resident();
            var grid = new ChunkGrid();
            if (blocks > 0)
            {
                SaveAndLoad load = GameObject.FindWithTag(Tags.GameManager)!.GetComponent<SaveAndLoad>()!;
                load.Load(SaveName + SaveNames.Extension);
                // The window's grid follows the load as it does in the game, meshing the chunks the load lets go.
                do
                {
                    Step(engine, 1);
                    grid.Follow(RenderWorld.Of(engine.Scenes.activeScene));
                    foreach (ChunkKey key in grid.TakeDirty()) grid.Build(key);
                }
                while (load.loading);
            }
            Step(engine, 3);
            grid.Follow(RenderWorld.Of(engine.Scenes.activeScene));
            foreach (ChunkKey key in grid.TakeDirty()) grid.Build(key);
            long heap = Heap() - heapBefore;
            long resident = Resident() - residentBefore;
            int made = GameObject.FindGameObjectsWithTag(Block.Tag).Length;
            if (made != blocks) throw new InvalidOperationException($"The load made {made:N0} blocks of {blocks:N0}.");
            var world = new TowersWorld(Math.Max(blocks, 1));
            // Along the first row of towers on the +x side, a little in front of their faces.
            float wallX = TowersWorld.AvenueHalfWidth + 0.5f - 0.6f;
            var origin = new Vector3(wallX, 1f, -world.avenueLength / 4f);
            double rayNs = TimeRays(origin, new Vector3(0.3f, 0f, 1f).normalized) * 1e6 / Rays;

            for (int i = 0; i < Steps; i++) Step(engine, 1);
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < Steps; i++) Step(engine, 1);
            double stepMs = clock.Elapsed.TotalMilliseconds / Steps;

            BuildManager build = BuildManager.Current!;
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
            return new Measured(blocks, heap, resident, residentBefore, rayNs, stepMs, Median(place), Median(remesh));
        }
        finally
        {
            engine.MakeCurrent();
            engine.Dispose();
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
