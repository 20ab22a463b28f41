/*
 * Setup builds one world in memory, then keeps it in two further forms: the serialized bytes,
 * which the bare pass and the in-memory read share, and a save in a temporary folder. The measured
 * methods leave the world unchanged and return a count, length or success flag, so their work has
 * a used result.
 */
using System.Xml;
using BenchmarkDotNet.Attributes;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Persist;

namespace Cubeyard.Benchmarks;

/// <summary>
/// Writing and reading a world of 100,000 blocks through the world file code, in memory and
/// through the saves folder on disk, against a bare XmlReader pass over the same bytes. Targets:
/// writing within 3 times and reading within 5 times the bare pass (the Ratio column).
/// </summary>
[MemoryDiagnoser]
public class WorldFileBenchmark
{
    private const int Blocks = 100_000;

    private static readonly XmlReaderSettings bareSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreWhitespace = true };

    private SavedWorld world = null!;
    private byte[] file = null!;
    private MemoryStream output = null!;
    private string folderPath = null!;
    private SaveFolder folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new SavedWorld(3);
        for (int i = 0; i < Blocks; i++)
        {
            // Fills a 100 by 10 by 100 box with one block per cell: i = 12,345 gives x = -5, y =
            // 1, z = -27.5, a turn of 90 degrees and texture 9.
            var position = new Vector3(i % 100 - 50, i / 10_000, i / 100 % 100 - 50.5f);
            world.objects.Add(new SavedObject(i % 7 == 0 ? "Blockx2x1x90" : "Blockx1x1x", position, new Vector3(0f, i % 4 * 90f, 0f)) { texture = i % 16 });
        }
        using var stream = new MemoryStream();
        WorldFile.Write(world, stream);
        file = stream.ToArray();
        // Sized to the finished file, so that buffer growth stays out of the write measurement.
        output = new MemoryStream(file.Length);

        folderPath = Path.Combine(Path.GetTempPath(), "cubeyard-bench-" + Guid.NewGuid().ToString("N"));
        folder = new SaveFolder(folderPath);
        // This save also provides the file LoadFromFolder reads, so that benchmark does not depend
        // on SaveToFolder having run.
        if (!folder.TrySave("world", world, out string problem)) throw new InvalidOperationException(problem);
        Console.WriteLine($"// world file: {Blocks} blocks, {file.Length / 1024} KiB");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folderPath, recursive: true);

    [Benchmark(Baseline = true)]
    public int BareXmlReaderPass()
    {
        using var reader = XmlReader.Create(new MemoryStream(file), bareSettings);
        int elements = 0;
        while (reader.Read())
            if (reader.NodeType == XmlNodeType.Element) elements++;
        return elements;
    }

    [Benchmark]
    public long WriteWorld()
    {
        // Truncating moves the position back to the start but keeps the buffer, so repeated writes
        // reuse it.
        output.SetLength(0);
        WorldFile.Write(world, output);
        return output.Length;
    }

    [Benchmark]
    public int ReadWorld() => WorldFile.Read(new MemoryStream(file)).objects.Count;

    [Benchmark]
    public bool SaveToFolder() => folder.TrySave("world", world, out _);

    [Benchmark]
    public int LoadFromFolder() => folder.TryLoad("world.xml", out SavedWorld loaded, out _) ? loaded.objects.Count : -1;
}
