using System.Diagnostics;
using System.Xml;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Storage;
using Cubeyard.Game.Content;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Benchmarks;

/// <summary>
/// Saving and loading a world of 100,000 blocks through the game scene's own save component, against
/// a bare XmlReader pass over the same file in the same run. Saving gathers the blocks by tag and
/// writes the file into the saves folder; loading reads it and creates every block from its template
/// over the frames the component spreads it across, until the frame after the last one, when every
/// block has started (its material set) and the physics world holds it. Targets: saving within 3 times
/// and loading within 5 times the bare pass. Prints the median of a few runs of each.
/// </summary>
internal static class WorldSaveScenario
{
    private const int Blocks = 100_000;
    private const int Runs = 5;
    private const float Frame = 1f / 60f;

    private static readonly string[] shapes = { "Blockx1x2x", "Blockx2x1x", "Blockx2x1x90", "Blockx2x2x", "Blockx4x1x4x" };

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
            Build();
            Step(engine, 3);

            var save = new List<double>();
            for (int i = 0; i < Runs; i++)
                save.Add(Time(() =>
                {
                    if (!Component().Save("bench", out string problem)) throw new InvalidOperationException(problem);
                }));
            string file = Path.Combine(GameFunctions.GetSavesDirectory(), "bench.xml");
            long bytes = new FileInfo(file).Length;

            var bare = new List<double>();
            for (int i = 0; i < Runs; i++) bare.Add(Time(() => BarePass(file)));

            var load = new List<double>();
            var read = new List<double>();
            var loadCost = new Allocations();
            int frames = 0;
            for (int i = 0; i < Runs; i++)
            {
                StartScene(engine);
                read.Add(Time(() => SaveFolder.Current().TryLoad("bench.xml", out _, out _)));
                SaveAndLoad component = Component();
                loadCost.Begin();
                load.Add(Time(() =>
                {
                    component.Load("bench.xml");
                    frames = 1;
                    for (; component.loading; frames++) Step(engine, 1);
                    Step(engine, 1);
                }));
                loadCost.End();
                if (EngineObject.FindObjectsOfType<Block>().Length != Blocks) throw new InvalidOperationException("The load did not create every block.");
            }

            // The same load in one frame, to see what it is made of: creating the objects, then the
            // frame in which they start and the physics world takes their colliders.
            var create = new List<double>();
            var firstFrame = new List<double>();
            var createCost = new Allocations();
            var firstFrameCost = new Allocations();
            for (int i = 0; i < Runs; i++)
            {
                StartScene(engine);
                SaveAndLoad component = Component();
                component.objects_per_frame = int.MaxValue;
                createCost.Begin();
                create.Add(Time(() => component.Load("bench.xml")));
                createCost.End();
                firstFrameCost.Begin();
                firstFrame.Add(Time(() => Step(engine, 1)));
                firstFrameCost.End();
            }

            double bareMs = Median(bare);
            Console.WriteLine($"World save and load through the game scene, {Blocks:N0} blocks, {bytes / 1024.0 / 1024.0:F1} MiB file (median of {Runs}):");
            Console.WriteLine($"  bare XmlReader pass over the file: {bareMs,8:F1} ms");
            Console.WriteLine($"  save (gather by tag, write, move): {Median(save),8:F1} ms  {Median(save) / bareMs,5:F1}x  (target 3x)");
            Console.WriteLine($"  load until drawn, {frames} frames:      {Median(load),8:F1} ms  {Median(load) / bareMs,5:F1}x  (target 5x)");
            Console.WriteLine($"    reading the file alone:          {Median(read),8:F1} ms  {Median(read) / bareMs,5:F1}x");
            Console.WriteLine($"  load in one frame: read and create {Median(create),8:F1} ms  {Median(create) / bareMs,5:F1}x");
            Console.WriteLine($"    then the first frame (starts, physics takes the colliders): {Median(firstFrame):F1} ms  {Median(firstFrame) / bareMs:F1}x");
            Console.WriteLine($"  per load until drawn:              {loadCost.Describe(Runs, Blocks)}");
            Console.WriteLine($"  per one-frame load, read and create: {createCost.Describe(Runs, Blocks)}");
            Console.WriteLine($"    first frame:                     {firstFrameCost.Describe(Runs, Blocks)}");
        }
        finally
        {
            engine.MakeCurrent();
            engine.Dispose();
            Directory.Delete(folder, recursive: true);
        }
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

    /// <summary>A field of blocks of several shapes, quarter turns and every material, away from the player.</summary>
    private static void Build()
    {
        BuildManager build = BuildManager.Current!;
        for (int i = 0; i < Blocks; i++)
        {
            var at = new Vector3(-120 + 4 * (i % 60), i / 3600, 10 + 4 * (i / 60 % 60));
            build.SpawnBlockOfflineMod(shapes[i % shapes.Length], at, Quaternion.Euler(0, 90 * (i / 5 % 4), 0), BuildType.x1x2x, i % 16);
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
