using BenchmarkDotNet.Attributes;
using Cubeyard.Game.Content.Art;

namespace Cubeyard.Benchmarks;

/// <summary>
/// Start-up cost of the generated art, part by part, against painting the 16 block textures. The
/// textures should take a few milliseconds and the whole library, sounds included, well under 100.
/// </summary>
[MemoryDiagnoser]
public class ArtGenerationBenchmark
{
    [Benchmark(Baseline = true)]
    public object BlockTextures16() => BlockTextures.CreateAll();

    [Benchmark]
    public object MaterialListWithIcons() => BlockMaterials.Create();

    [Benchmark]
    public object Skins()
    {
        var skins = new object[SkinTextures.Count];
        for (int i = 0; i < skins.Length; i++) skins[i] = SkinTextures.Create(i);
        return skins;
    }

    [Benchmark]
    public object Sounds() => GameSounds.CreateAll();

    [Benchmark]
    public object WholeLibrary() => new ArtLibrary();
}
