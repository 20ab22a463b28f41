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
/// glass among them), saved to a file and loaded through the scene's own save component with the
/// window's chunk grid following, against the empty scene. Each world is measured in a process of its
/// own, so memory one measurement freed cannot flatter the next: the memory a block keeps (the managed
/// heap after full compacting collections, and the process's resident set, both against the same
/// process's empty scene before the load and divided by the blocks), then, beside a second engine on the
/// empty scene, a 10-unit ray along the avenue's wall timed in turns with the same ray there, a frame with
/// one physics step, and the hitch of placing one block against a tower. Each timed figure is measured
/// after a warm-up of the same work.
/// </summary>
internal static class BlockWorldScenario
{
    private const float Frame = 1f / 50f;
    private const int Rays = 50_000;
    private const int RayRounds = 15;
    private const int Steps = 200;
    private const int WarmPlacements = 40;
    private const int Placements = 400;

    private const int TargetBytes = 1024;
    private const string SaveName = "Towers";

    public static void Run(int[] sizes)
    {
        Console.WriteLine("Placed blocks in the game scene (real block templates, towers world loaded from its save), against the empty scene, a process for each world:");
        string folder = Path.Combine(Path.GetTempPath(), "cubeyard-bench-blocks-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (int blocks in sizes)
            {
                new TowersWorld(blocks).Write(Path.Combine(folder, "Saves"), SaveName);
                using var child = Process.Start(ChildProcess.Command(["blocks-one", blocks.ToString(CultureInfo.InvariantCulture), folder]))!;
                for (string? line; (line = child.StandardOutput.ReadLine()) is not null;) Console.WriteLine(line);
                child.WaitForExit();
                if (child.ExitCode != 0) Console.WriteLine($"  the measurement of {blocks:N0} blocks ended with code {child.ExitCode}");
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The child's side: loads the towers save of <paramref name="blocks"/> blocks in <paramref name="folder"/>
    /// into the game scene, measuring its memory on the way, then times it beside an empty scene and prints the figures.
    /// </summary>
    public static void RunChild(int blocks, string folder)
    {
        using var world = new Scenario(blocks, folder);
        world.MeasureWorld();
        // Made only now, so that it is not counted in the world's memory.
        using var empty = new Scenario(0, folder);
        empty.MeasureWorld();
        Console.WriteLine($"  {blocks:N0} blocks: {world.heapBytes / (double)blocks:F0} bytes a block on the heap, {world.residentBytes / (double)blocks:F0} bytes a block resident "
            + $"(target {TargetBytes:N0} resident); resident {world.emptyResidentBytes / 1048576.0:F0} MiB empty, {(world.emptyResidentBytes + world.residentBytes) / 1048576.0:F0} MiB loaded; "
            + $"longest frame of the load {world.longestLoadFrameMs:F1} ms (target 100)");
        (double rayNs, double emptyRayNs, double ratio) = world.TimeRays(empty);
        Console.WriteLine($"    10-unit ray {rayNs:F0} ns against {emptyRayNs:F0} ns in the empty scene ({ratio:F2}x, target 1.5x); "
            + $"frame with a physics step {world.stepMs:F3} ms against {empty.stepMs:F3} ms ({world.stepMs / empty.stepMs:F2}x, target 1.5x)");
        world.MeasurePlacing();
    }

    /// <summary>The game scene with a towers world of some blocks placed in it, on an engine of its own.</summary>
    private sealed class Scenario : IDisposable
    {
        private readonly GameEngine engine;
        private readonly TowersWorld world;
        private readonly BuildManager build;
        private readonly ChunkGrid grid = new();
        /// <summary>Heap and resident growth over the empty scene of the same engine, and the process's resident set with the empty scene.</summary>
        public long heapBytes, residentBytes, emptyResidentBytes;
        public double stepMs;
        /// <summary>The longest frame of the load, to the last one of it (the grid's meshing, which the window does on other threads, not counted).</summary>
        public double longestLoadFrameMs;

        public Scenario(int blocks, string folder)
        {
            OfflineService.Install();
            engine = new GameEngine(new EngineOptions { inMemorySettings = true, seed = 1, dataFolder = folder, configFolder = folder });
            GameContent.Register(engine);
            engine.MakeCurrent();
            Engine.Networking.Network.OfflineMode = true;
            engine.LoadSceneNow("CreativeMap");
            Step(2);
            long heapBefore = Heap();
            emptyResidentBytes = Resident();
            build = BuildManager.Current!;
            world = new TowersWorld(Math.Max(blocks, 1));
            if (blocks > 0)
            {
                SaveAndLoad load = GameObject.FindWithTag(Tags.GameManager)!.GetComponent<SaveAndLoad>()!;
                load.Load(SaveName + SaveNames.Extension);
                // The window's grid follows the load as it does in the game, meshing the chunks the load lets go.
                do
                {
                    TimedStep();
                    FollowAndMesh();
                }
                while (load.loading);
            }
            // The load's last frames: the objects starting and the collector let go.
            for (int i = 0; i < 3; i++) TimedStep();
            FollowAndMesh();
            heapBytes = Heap() - heapBefore;
            residentBytes = Resident() - emptyResidentBytes;
            int made = GameObject.FindGameObjectsWithTag(Block.Tag).Length;
            if (made != blocks) throw new InvalidOperationException($"The load made {made:N0} blocks of {blocks:N0}.");
        }

        private void TimedStep()
        {
            long t0 = Stopwatch.GetTimestamp();
            Step(1);
            longestLoadFrameMs = Math.Max(longestLoadFrameMs, Ms(t0, Stopwatch.GetTimestamp()));
        }

        private void FollowAndMesh()
        {
            grid.Follow(RenderWorld.Of(engine.Scenes.activeScene));
            foreach (ChunkKey key in grid.TakeDirty()) grid.Build(key);
        }

        /// <summary>The frame with one physics step, after as many frames to warm up.</summary>
        public void MeasureWorld()
        {
            engine.MakeCurrent();
            Step(Steps);
            var clock = Stopwatch.StartNew();
            Step(Steps);
            stepMs = clock.Elapsed.TotalMilliseconds / Steps;
        }

        /// <summary>
        /// A 10-unit ray along the first row of towers on the +x side, a little in front of their faces
        /// (it meets a tower a few cells on), and the same ray in the empty scene, in turns. Warmed for
        /// half a second each, so both run on fully compiled code; medians of the rounds and of their ratios.
        /// </summary>
        public (double ns, double emptyNs, double ratio) TimeRays(Scenario empty)
        {
            float wallX = TowersWorld.AvenueHalfWidth + 0.5f - 0.6f;
            var origin = new Vector3(wallX, 1f, -world.avenueLength / 4f);
            Vector3 direction = new Vector3(0.3f, 0f, 1f).normalized;
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 1.0)
            {
                empty.RayRound(origin, direction);
                RayRound(origin, direction);
            }
            var mine = new List<double>();
            var theirs = new List<double>();
            var ratios = new List<double>();
            for (int i = 0; i < RayRounds; i++)
            {
                double e = empty.RayRound(origin, direction), m = RayRound(origin, direction);
                theirs.Add(e);
                mine.Add(m);
                ratios.Add(m / e);
            }
            engine.MakeCurrent();
            return (Percentile(mine, 0.5), Percentile(theirs, 0.5), Percentile(ratios, 0.5));
        }

        /// <summary>Nanoseconds a ray for <see cref="Rays"/> rays in this scene.</summary>
        private double RayRound(Vector3 origin, Vector3 direction)
        {
            engine.MakeCurrent();
            int hits = 0;
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < Rays; i++) if (Physics.Raycast(origin, direction, out _, 10f)) hits++;
            double ns = clock.Elapsed.TotalMilliseconds * 1e6 / Rays;
            GC.KeepAlive(hits);
            return ns;
        }

        /// <summary>
        /// Places blocks one a frame against the avenue faces of the towers of the first row, as the
        /// player does: each placement is the block made from its template with its network view, the
        /// frame that starts it (its collider into the grid), and the window's chunk grid taking it in and
        /// remeshing the chunks it changed, all on the main thread (which waits for the remesh threads). Prints the median, 99th percentile
        /// and longest of the whole and of its parts, and the collections the placements caused.
        /// </summary>
        public void MeasurePlacing()
        {
            engine.MakeCurrent();
            var whole = new List<double>();
            var create = new List<double>();
            var frame = new List<double>();
            var remesh = new List<double>();
            int[] collections = new int[3];
            int chunks = 0;
            var withCollection = new List<double>();
            TimeSpan paused = TimeSpan.Zero;
            int towerZ = -world.towersAlong * TowersWorld.Pitch / 2 + world.towersAlong / 2 * TowersWorld.Pitch + 1;
            for (int i = 0; i < WarmPlacements + Placements; i++)
            {
                // Ten storeys, four cells wide and two layers deep against a tower; then the next tower along.
                int n = i % 80, tower = i / 80 % Math.Max(1, world.towersAlong / 2);
                var at = new Vector3(TowersWorld.AvenueHalfWidth - n / 40, 2 * (n % 10), towerZ + tower * TowersWorld.Pitch + n / 10 % 4);
                if (i == WarmPlacements)
                {
                    for (int g = 0; g < 3; g++) collections[g] = GC.CollectionCount(g);
                    paused = GC.GetTotalPauseDuration();
                }
                int gen0 = GC.CollectionCount(0);
                long t0 = Stopwatch.GetTimestamp();
                build.SpawnBlockOfflineMod(TowersWorld.BlockElement, at, Quaternion.identity, BuildType.x1x2x, i % 16);
                long t1 = Stopwatch.GetTimestamp();
                Step(1);
                long t2 = Stopwatch.GetTimestamp();
                grid.Follow(RenderWorld.Of(engine.Scenes.activeScene));
                List<ChunkKey> dirty = grid.TakeDirty();
                // The window uploads the surfaces and gives their arrays back; here they only go back.
                foreach (List<ChunkSurface> surfaces in grid.Build(dirty, 0, dirty.Count))
                    foreach (ChunkSurface surface in surfaces) surface.Release();
                chunks += dirty.Count;
                long t3 = Stopwatch.GetTimestamp();
                if (i < WarmPlacements)
                {
                    chunks = 0;
                    continue;
                }
                whole.Add(Ms(t0, t3));
                if (GC.CollectionCount(0) != gen0) withCollection.Add(Ms(t0, t3));
                create.Add(Ms(t0, t1));
                frame.Add(Ms(t1, t2));
                remesh.Add(Ms(t2, t3));
            }
            for (int g = 0; g < 3; g++) collections[g] = GC.CollectionCount(g) - collections[g];
            paused = GC.GetTotalPauseDuration() - paused;
            Console.WriteLine($"    placing a block ({Placements} placements, p50 / p99 / max ms; target: under 2 ms, the longest too): whole {Spread(whole)}");
            Console.WriteLine($"      made from its template {Spread(create)}, its first frame {Spread(frame)}, chunk grid and remesh ({chunks / (double)Placements:F1} chunks, on several threads as the window does) {Spread(remesh)}; "
                + $"collections meanwhile: {collections[0]} gen 0, {collections[1]} gen 1, {collections[2]} gen 2, pausing {paused.TotalMilliseconds:F1} ms in all"
                + (withCollection.Count > 0 ? $", the longest placement with one {withCollection.Max():F2} ms" : ""));
        }

        private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

        private static string Spread(List<double> values) => $"{Percentile(values, 0.5):F2} / {Percentile(values, 0.99):F2} / {values.Max():F2}";

        private void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                engine.Frame(Frame);
                engine.MakeCurrent();
            }
        }

        public void Dispose()
        {
            engine.MakeCurrent();
            engine.Dispose();
        }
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

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
    }
}
