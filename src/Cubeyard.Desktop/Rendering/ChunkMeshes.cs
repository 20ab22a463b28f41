using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;
using Raylib_cs;
using Material = Cubeyard.Engine.Rendering.Material;
using Mesh = Raylib_cs.Mesh;
using Num = System.Numerics;

namespace Cubeyard.Desktop.Rendering;

/// <summary>One uploaded chunk surface: a material's visible faces in one chunk.</summary>
internal readonly record struct ChunkDraw(Material material, int layer, Mesh mesh, Num.Vector3 min, Num.Vector3 max, int faces);

/// <summary>
/// Keeps the chunk meshes of one scene on the graphics card in step with its static blocks: each
/// frame it takes the scene's log of static changes, updates the grid and rebuilds the chunks
/// that changed (on several threads when there are many).
/// </summary>
internal sealed class ChunkMeshes : IDisposable
{
    private readonly Dictionary<ChunkKey, List<ChunkDraw>> uploaded = new();

    public ChunkGrid grid { get; } = new();

    /// <summary>Chunks rebuilt by the last <see cref="Sync"/>.</summary>
    public int rebuiltLastFrame { get; private set; }

    private readonly List<ChunkDraw> all = new();

    /// <summary>Every uploaded surface of every chunk, gathered again after each rebuild.</summary>
    public IReadOnlyList<ChunkDraw> draws => all;

    public void Sync(RenderWorld current)
    {
        if (grid.Follow(current))
        {
            Release();
            all.Clear();
        }
        List<ChunkKey> dirty = grid.TakeDirty();
        rebuiltLastFrame = dirty.Count;
        if (dirty.Count == 0) return;
        var built = new List<ChunkSurface>[dirty.Count];
        if (dirty.Count >= 4) Parallel.For(0, dirty.Count, i => built[i] = grid.Build(dirty[i]));
        else for (int i = 0; i < dirty.Count; i++) built[i] = grid.Build(dirty[i]);

        for (int i = 0; i < dirty.Count; i++)
        {
            if (uploaded.Remove(dirty[i], out var old)) foreach (ChunkDraw d in old) Raylib.UnloadMesh(d.mesh);
            if (built[i].Count == 0) continue;
            var list = new List<ChunkDraw>(built[i].Count);
            foreach (ChunkSurface s in built[i])
            {
                if (s.faceCount == 0) continue;
                Mesh mesh = GpuCache.Build(s.Positions, s.Normals, s.TexCoords, s.Colors, s.Indices);
                list.Add(new ChunkDraw(s.material, s.layer, mesh, s.min, s.max, s.faceCount));
            }
            uploaded[dirty[i]] = list;
        }
        all.Clear();
        foreach (List<ChunkDraw> list in uploaded.Values) all.AddRange(list);
    }

    private void Release()
    {
        foreach (List<ChunkDraw> list in uploaded.Values)
            foreach (ChunkDraw d in list) Raylib.UnloadMesh(d.mesh);
        uploaded.Clear();
    }

    public void Dispose()
    {
        Release();
        grid.Clear();
    }
}
