using System.Diagnostics;
using System.Xml;
using Cubeyard.Benchmarks.Worlds;
using Cubeyard.Desktop.Rendering;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Storage;
using Cubeyard.Game.Content;
using Cubeyard.Game.Persist;
using Cubeyard.Game.World;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Benchmarks;

/// <summary>
/// Loading and saving the generated towers world of 100,000 blocks through the game scene's own save
/// component, against a bare XmlReader pass over the same file in the same run, warmed up first as every
/// timed part is. Loading reads the file and creates every block from its template over the frames its
/// per-frame budget spreads it across, with the window's chunk grid following the scene (holding its
/// meshes while the load runs) until the first complete frame: every block started, in the physics world,
/// and every chunk meshed. Targets: loading within 5 times and saving within 3 times the bare pass, no
/// frame of the load over 100 ms. Prints the median of a few runs of each.
/// </summary>
internal static class WorldSaveScenario
{
    private const int Blocks = 100_000;
    private const int Runs = 5;
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cubeyard-bench-save-" + Guid.NewGuid().ToString("N"));
        OfflineService.Install();
        var engine = new GameEngine(new EngineOptions { inMemorySettings = true, seed = 1, dataFolder = folder, configFolder = folder });
        try
        {
            GameContent.Register(engine);
            engine.MakeCurrent();
            Engine.Networking.Network.OfflineMode = true;
            StartScene(engine);
            string file = new TowersWorld(Blocks).Write(GameFunctions.GetSavesDirectory(), "towers");
            long bytes = new FileInfo(file).Length;

            for (int i = 0; i < Runs; i++) BarePass(file);
            var bare = new List<double>();
            for (int i = 0; i < Runs; i++) bare.Add(Time(() => BarePass(file)));

            LoadFigures headless = MeasureLoads(engine, withGrid: false);
            LoadFigures window = MeasureLoads(engine, withGrid: true);

            Time(() => { if (!Component().Save("warm", out string problem)) throw new InvalidOperationException(problem); });
            var save = new List<double>();
            for (int i = 0; i < Runs; i++)
                save.Add(Time(() =>
                {
                    if (!Component().Save("bench", out string problem)) throw new InvalidOperationException(problem);
                }));

            // The same load in one frame, to see what it is made of: creating the objects, then the
            // frame in which they start and the physics world takes their colliders.
            var create = new List<double>();
            var firstFrame = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                StartScene(engine);
                SaveAndLoad component = Component();
                component.frame_budget_ms = float.PositiveInfinity;
                component.read_at_once_bytes = long.MaxValue;
                create.Add(Time(() => component.Load("towers.xml")));
                firstFrame.Add(Time(() => Step(engine, 1)));
            }

            double bareMs = Median(bare);
            Console.WriteLine($"World load and save through the game scene, the towers world of {Blocks:N0} blocks, {bytes / 1024.0 / 1024.0:F1} MiB file (median of {Runs}, after warm-ups):");
            Console.WriteLine($"  bare XmlReader pass over the file, warmed: {bareMs,8:F1} ms");
            Console.WriteLine($"  headless load until the first complete frame (every block started and in the physics world), {headless.frames} frames:");
            Console.WriteLine($"                                     {headless.total,8:F1} ms  {headless.total / bareMs,5:F1}x  (target 5x); longest frame {headless.longest:F1} ms (target 100)");
            Console.WriteLine($"  with the window's chunk grid following and meshing every chunk, {window.frames} frames:");
            Console.WriteLine($"                                     {window.total,8:F1} ms  {window.total / bareMs,5:F1}x  (target 5x); longest frame {window.longest:F1} ms (target 100)");
            Console.WriteLine($"    of which the grid taking the blocks in {window.follow:F1} ms, meshing the chunks {window.mesh:F1} ms");
            Console.WriteLine($"    reading the file alone:          {headless.read,8:F1} ms  {headless.read / bareMs,5:F1}x");
            Console.WriteLine($"  save (gather by tag, write, move): {Median(save),8:F1} ms  {Median(save) / bareMs,5:F1}x  (target 3x)");
            Console.WriteLine($"  load in one frame: read and create {Median(create),8:F1} ms  {Median(create) / bareMs,5:F1}x");
            Console.WriteLine($"    then the first frame (starts, physics takes the colliders): {Median(firstFrame):F1} ms  {Median(firstFrame) / bareMs:F1}x");
            Console.WriteLine($"  per headless load:                 {headless.cost}");
            Console.WriteLine($"  per load with the chunk grid:      {window.cost}");
        }
        finally
        {
            engine.MakeCurrent();
            engine.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed record LoadFigures(double total, double longest, double read, int frames, string cost, double follow, double mesh);

    /// <summary>Medians of several loads of the towers save, each until the first complete frame, after one that warms the code.</summary>
    private static LoadFigures MeasureLoads(GameEngine engine, bool withGrid)
    {
        var load = new List<double>();
        var read = new List<double>();
        var longestFrames = new List<double>();
        var follows = new List<double>();
        var meshes = new List<double>();
        var cost = new Allocations();
        int frames = 0;
        for (int i = 0; i <= Runs; i++)
        {
            StartScene(engine);
            double readMs = Time(() => SaveFolder.Current().TryLoad("towers.xml", out _, out _));
            SaveAndLoad component = Component();
            var grid = new ChunkGrid();
            double longest = 0, follow = 0, mesh = 0;
            if (i > 0) cost.Begin();
            double total = Time(() =>
            {
                longest = Time(() => component.Load("towers.xml"));
                frames = 1;
                // Until the first frame after the load has created its last object: every block has started (and, with the grid, every chunk is meshed).
                bool done = false;
                while (!done)
                {
                    done = !component.loading;
                    double ms = Time(() =>
                    {
                        Step(engine, 1);
                        if (!withGrid) return;
                        follow += Time(() => grid.Follow(RenderWorld.Of(engine.Scenes.activeScene)));
                        mesh += Time(() => { foreach (ChunkKey key in grid.TakeDirty()) grid.Build(key); });
                    });
                    frames++;
                    longest = Math.Max(longest, ms);
                }
            });
            if (i == 0) continue;
            cost.End();
            load.Add(total);
            read.Add(readMs);
            longestFrames.Add(longest);
            follows.Add(follow);
            meshes.Add(mesh);
            if (EngineObject.FindObjectsOfType<Block>().Length != Blocks) throw new InvalidOperationException("The load did not create every block.");
        }
        return new LoadFigures(Median(load), Median(longestFrames), Median(read), frames, cost.Describe(Runs, Blocks), Median(follows), Median(meshes));
    }

    private static SaveAndLoad Component() => GameObject.FindWithTag("GameManager")!.GetComponent<SaveAndLoad>()!;

    private static void StartScene(GameEngine engine)
    {
        SaveSettings.ClearSaveFile();
        engine.LoadSceneNow("CreativeMap");
        Step(engine, 2);
    }

    private static void Step(GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Frame(Frame);
            engine.MakeCurrent();
        }
    }

    private static readonly XmlReaderSettings bareSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreWhitespace = true };

    private static int BarePass(string file)
    {
        using var reader = XmlReader.Create(file, bareSettings);
        int elements = 0;
        while (reader.Read())
            if (reader.NodeType == XmlNodeType.Element) elements++;
        return elements;
    }

    /// <summary>Bytes allocated on this thread, collections of each generation and the time the collector paused the program over the timed parts of several runs.</summary>
    private sealed class Allocations
    {
        private long bytes, startBytes;
        private TimeSpan paused, startPaused;
        private readonly int[] collections = new int[3], startCollections = new int[3];

        public void Begin()
        {
            startBytes = GC.GetAllocatedBytesForCurrentThread();
            startPaused = GC.GetTotalPauseDuration();
            for (int g = 0; g < 3; g++) startCollections[g] = GC.CollectionCount(g);
        }

        public void End()
        {
            bytes += GC.GetAllocatedBytesForCurrentThread() - startBytes;
            paused += GC.GetTotalPauseDuration() - startPaused;
            for (int g = 0; g < 3; g++) collections[g] += GC.CollectionCount(g) - startCollections[g];
        }

        public string Describe(int runs, int objects)
            => $"{bytes / runs / 1024.0 / 1024.0,6:F1} MiB allocated ({bytes / runs / objects} bytes an object), "
               + $"collections gen0/1/2 {collections[0] / (double)runs:F1}/{collections[1] / (double)runs:F1}/{collections[2] / (double)runs:F1}, paused {paused.TotalMilliseconds / runs:F1} ms";
    }

    private static double Time(Action act)
    {
        var clock = Stopwatch.StartNew();
        act();
        return clock.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
