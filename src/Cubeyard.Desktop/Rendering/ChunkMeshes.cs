using System.Diagnostics;
using Cubeyard.Engine.Rendering;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;
using Num = System.Numerics;

namespace Cubeyard.Desktop.Rendering;

/// <summary>One uploaded chunk surface: every material of one kind, object layer and texture array in one chunk, drawn at once.</summary>
internal readonly record struct ChunkDraw(ChunkKey chunk, CellSurface kind, int layer, TextureLayers.Group textures, Mesh mesh, Num.Vector3 min, Num.Vector3 max, int faces, int quads);

/// <summary>
/// Keeps the chunk meshes of one scene on the graphics card in step with its static blocks: each
/// frame it takes the scene's log of static changes, updates the grid and rebuilds stale chunks,
/// nearest to the eye first, for as long as the frame's rebuild time allows (on several threads),
/// leaving the rest for the next frames. A chunk waiting its turn keeps drawing its last mesh.
/// </summary>
internal sealed class ChunkMeshes : IDisposable
{
    /// <summary>Time a frame may spend rebuilding chunks; at least one batch is always built, so rebuilding never stalls.</summary>
    public const double RebuildBudgetMs = 5.0;

    /// <summary>
    /// Time a frame may spend on its whole chunk sync, taking in blocks and rebuilding, while a
    /// full-screen screen covers the world (a load): nothing of the world is drawn then, so there is
    /// no edit to show at once, and the frame must stay short.
    /// </summary>
    public const double CoveredBudgetMs = 25.0;

    /// <summary>Part of <see cref="CoveredBudgetMs"/> taking in blocks may spend.</summary>
    private const double IntakeShare = 0.6;

    private readonly Dictionary<ChunkKey, List<ChunkDraw>> uploaded = new();
    private readonly HashSet<ChunkKey> pending = new();
    private readonly List<ChunkKey> order = new();
    private readonly List<ChunkKey> rebuilt = new();
    private readonly List<ChunkDraw> all = new();
    /// <summary>Meshes replaced by a rebuild, with the sync they were replaced in, freed a few frames later.</summary>
    private readonly Queue<(Mesh mesh, long sync)> retired = new();
    private long syncs;
    private bool gathered = true;
    /// <summary>Measured wall time per chunk of the last batches, to size a batch to the time left under a cover.</summary>
    private double msPerChunk = 1.0;

    /// <summary>
    /// Frames a replaced mesh is kept before it is freed: the card may still be drawing the frames that
    /// used it, and freeing it at once would make the driver wait for them.
    /// </summary>
    private const int RetireFrames = 3;

    public ChunkGrid grid { get; } = new();

    /// <summary>Chunks rebuilt by the last <see cref="Sync"/>.</summary>
    public int rebuiltLastFrame => rebuilt.Count;

    /// <summary>The chunks the last <see cref="Sync"/> rebuilt, so a cached view of the world can tell whether it went stale.</summary>
    public IReadOnlyList<ChunkKey> rebuiltChunks => rebuilt;

    /// <summary>Stale chunks still waiting for their rebuild.</summary>
    public int pendingCount => pending.Count;

    /// <summary>Whether every block handed in is taken in and every stale chunk rebuilt.</summary>
    public bool settled => pending.Count == 0 && grid.intakeWaiting == 0;

    /// <summary>True when the last <see cref="Sync"/> started the scene over.</summary>
    public bool restarted { get; private set; }

    /// <summary>Every uploaded surface of every chunk, gathered again after each rebuild.</summary>
    public IReadOnlyList<ChunkDraw> draws
    {
        get
        {
            if (!gathered)
            {
                all.Clear();
                foreach (List<ChunkDraw> list in uploaded.Values) all.AddRange(list);
                gathered = true;
            }
            return all;
        }
    }

    /// <summary>
    /// Takes in the scene's changes and rebuilds stale chunks nearest <paramref name="eye"/> within
    /// <paramref name="budgetMs"/>. While the world is covered the whole sync keeps within
    /// <paramref name="coveredBudgetMs"/> instead: blocks not taken in wait for the next frame, and
    /// batches are sized to the time left by what chunks cost of late, at least one chunk a frame.
    /// </summary>
    public void Sync(RenderWorld current, Num.Vector3 eye, double budgetMs = RebuildBudgetMs, double coveredBudgetMs = CoveredBudgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        bool covered = current.covered;
        rebuilt.Clear();
        syncs++;
        while (retired.Count > 0 && retired.Peek().sync <= syncs - RetireFrames) Raylib.UnloadMesh(retired.Dequeue().mesh);
        // Taking blocks in leaves work behind it (settling which chunks went stale), so it gets only a share of the frame.
        restarted = grid.Follow(current, covered ? coveredBudgetMs * IntakeShare : double.PositiveInfinity);
        if (restarted)
        {
            Release();
            pending.Clear();
            gathered = false;
        }
        foreach (ChunkKey k in grid.TakeDirty()) pending.Add(k);
        grid.textures.Upload();
        if (pending.Count == 0) return;

        order.Clear();
        order.AddRange(pending);
        if (order.Count > 1) order.Sort((a, b) => DistanceSquared(a, eye).CompareTo(DistanceSquared(b, eye)));
        if (covered) budgetMs = coveredBudgetMs;
        else start = Stopwatch.GetTimestamp();
        int most = Math.Max(2, Environment.ProcessorCount);
        for (int next = 0; next < order.Count;)
        {
            double left = budgetMs - Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (next > 0 && left <= 0) break;
            int count = Math.Min(order.Count - next, covered ? Math.Clamp((int)(left / msPerChunk), 1, most) : most);
            long batchStart = Stopwatch.GetTimestamp();
            List<ChunkSurface>[] built = grid.Build(order, next, count);
            for (int i = 0; i < count; i++) Upload(order[next + i], built[i]);
            msPerChunk = 0.5 * msPerChunk + 0.5 * Stopwatch.GetElapsedTime(batchStart).TotalMilliseconds / count;
            next += count;
        }
    }

    private void Upload(ChunkKey key, List<ChunkSurface> surfaces)
    {
        pending.Remove(key);
        rebuilt.Add(key);
        gathered = false;
        if (uploaded.Remove(key, out var old)) foreach (ChunkDraw d in old) retired.Enqueue((d.mesh, syncs));
        if (surfaces.Count == 0) return;
        var list = new List<ChunkDraw>(surfaces.Count);
        foreach (ChunkSurface s in surfaces)
        {
            if (s.quadCount == 0) continue;
            Mesh mesh = GpuCache.Build(s.Positions, s.Normals, s.TexCoords, s.Colors, s.Indices, s.Paints);
            list.Add(new ChunkDraw(key, s.kind, s.layer, s.textures, mesh, s.min, s.max, s.faceCount, s.quadCount));
        }
        foreach (ChunkSurface s in surfaces) s.Release();
        uploaded[key] = list;
    }

    private static float DistanceSquared(ChunkKey k, Num.Vector3 eye)
    {
        var centre = new Num.Vector3((k.x + 0.5f) * ChunkGrid.Size - 0.5f, (k.y + 0.5f) * ChunkGrid.Size - 0.5f, (k.z + 0.5f) * ChunkGrid.Size - 0.5f);
        return Num.Vector3.DistanceSquared(centre, eye);
    }

    private void Release()
    {
        foreach (List<ChunkDraw> list in uploaded.Values)
            foreach (ChunkDraw d in list) retired.Enqueue((d.mesh, syncs));
        uploaded.Clear();
        gathered = false;
    }

    public void Dispose()
    {
        Release();
        while (retired.Count > 0) Raylib.UnloadMesh(retired.Dequeue().mesh);
        grid.Clear();
        grid.textures.Dispose();
    }
}
