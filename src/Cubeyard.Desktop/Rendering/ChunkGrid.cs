using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;
using Num = System.Numerics;

namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// The static blocks of a scene cut into unit cells and grouped into chunks of 16 x 16 x 16 cells.
/// A chunk's surface is built from the faces of its cells that no neighbour hides, so only the
/// outside of a wall of blocks costs triangles. Changes mark only the chunk they touch for rebuilding,
/// and a chunk across a border only when what it shows there changed. Boxes that do not sit on the
/// grid (off-grid, rotated by other than quarter turns, or very large such as the ground) are kept
/// whole and drawn one by one. Meshing is in ChunkGrid.Meshing.cs, and which chunks a
/// change makes stale in ChunkGrid.Changes.cs.
/// </summary>
public sealed partial class ChunkGrid
{
    public const int Size = 16;
    /// <summary>Boxes with more cells than this are drawn whole: a ground plate would cost more as cells.</summary>
    public const int MaxCellsPerBox = 512;
    /// <summary>Entries the scratch tables keep once emptied; what a burst of changes grew them to beyond this is let go.</summary>
    private const int KeptCapacity = 4096;

    private sealed class Placement
    {
        public required Material material;
        public required CellSurface surface;
        /// <summary>The object's layer, 0 to 31, in a byte: a world holds one placement for every block.</summary>
        public required byte layer;
        public bool whole;
        /// <summary>The cells the box fills, first and last corner (for a whole box, when it still sits on the grid, as the ground does).</summary>
        public Cell low, high;
        public bool onGrid;
    }

    private sealed class Chunk
    {
        // One array of 16 x 16 cells per height, made when a cell at that height is first filled:
        // what is built on the ground fills only the lowest few heights of its chunks.
        private readonly Placement?[]?[] heights = new Placement?[Size][];

        /// <summary>The placement in a cell, by the cell's index in the chunk (see <see cref="Index"/>).</summary>
        public Placement? this[int i]
        {
            get => heights[(i >> 4) & (Size - 1)]?[InHeight(i)];
            set
            {
                ref Placement?[]? height = ref heights[(i >> 4) & (Size - 1)];
                if (height is null)
                {
                    if (value is null) return;
                    height = new Placement?[Size * Size];
                }
                height[InHeight(i)] = value;
            }
        }

        private static int InHeight(int i) => ((i >> 8) << 4) | (i & (Size - 1));

        /// <summary>Placements that share a cell with an earlier one (blocks placed into each other).</summary>
        public Dictionary<int, List<Placement>>? overlaps;
        public int count;
    }

    private readonly Dictionary<ChunkKey, Chunk> chunks = new();
    private readonly HashSet<ChunkKey> dirty = new();
    private readonly Dictionary<IStaticBlock, Placement> placements = new();
    private readonly HashSet<IStaticBlock> wholeBlocks = new();
    /// <summary>Opaque whole boxes on the grid: block faces against them are hidden and shaded like faces against blocks.</summary>
    private readonly List<Placement> solidBoxes = new();
    private readonly HashSet<IStaticBlock> seen = new();

    /// <summary>Static blocks that are drawn one by one instead of as chunk faces.</summary>
    public IReadOnlyCollection<IStaticBlock> wholeBoxes => wholeBlocks;

    public int chunkCount => chunks.Count;

    /// <summary>Every chunk that holds at least one cell.</summary>
    public IEnumerable<ChunkKey> chunkKeys => chunks.Keys;

    private RenderWorld? world;

    /// <summary>Blocks handed in by the followed world and not yet taken in, oldest first, from <see cref="intakeNext"/> on.</summary>
    private readonly List<IStaticBlock> intake = new();
    private int intakeNext;
    /// <summary>Blocks taken in between two looks at the clock: a look costs more than a block.</summary>
    private const int IntakeStep = 64;

    /// <summary>Blocks the followed world handed in that the grid has not taken in yet (a frame's time ran out).</summary>
    public int intakeWaiting => intake.Count - intakeNext;

    /// <summary>
    /// Brings the grid in step with a scene's static blocks: the changes logged since the last call,
    /// or, for a scene it has not followed before, every static block it holds. It takes them in, in
    /// order, until <paramref name="budgetMs"/> is spent (at least one step of blocks), and keeps the
    /// rest for the next call, ahead of what comes in meanwhile. True when it started over
    /// (everything built before is stale).
    /// </summary>
    public bool Follow(RenderWorld current, double budgetMs = double.PositiveInfinity)
    {
        bool restarted = !ReferenceEquals(world, current);
        if (restarted)
        {
            Clear();
            world = current;
            current.TakeStaticChanges();
            intake.AddRange(current.staticBlocks);
        }
        else intake.AddRange(current.TakeStaticChanges());
        if (intakeWaiting == 0) return restarted;

        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        seen.Clear();
        while (intakeNext < intake.Count)
        {
            int end = Math.Min(intake.Count, intakeNext + IntakeStep);
            for (; intakeNext < end; intakeNext++)
            {
                // A block listed twice is taken in once per call, with its state at that time.
                IStaticBlock b = intake[intakeNext];
                if (!seen.Add(b)) continue;
                Remove(b);
                if (current.IsRegistered(b) && b.transform.gameObject.stage != LifeStage.Destroyed) Place(b);
            }
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
        seen.Clear();
        if (seen.EnsureCapacity(0) > KeptCapacity) seen.TrimExcess();
        if (intakeNext == intake.Count)
        {
            intake.Clear();
            intakeNext = 0;
            if (intake.Capacity > KeptCapacity) intake.Capacity = KeptCapacity;
        }
        return restarted;
    }

    /// <summary>
    /// Hands over the chunks that need their surface built again and forgets them; a chunk the followed
    /// world holds back (<see cref="RenderWorld.IsChunkHeld"/>) stays dirty for a later call.
    /// </summary>
    public List<ChunkKey> TakeDirty()
    {
        SettleChanges();
        if (world is { holdStaticRebuilds: true } held)
        {
            var free = new List<ChunkKey>();
            foreach (ChunkKey k in dirty)
                if (!held.IsChunkHeld(k.x, k.y, k.z)) free.Add(k);
            foreach (ChunkKey k in free) dirty.Remove(k);
            return free;
        }
        var list = new List<ChunkKey>(dirty);
        dirty.Clear();
        return list;
    }

    public bool HasChunk(ChunkKey key) => chunks.ContainsKey(key);

    /// <summary>Whether a cell holds a block, and of which material.</summary>
    public Material? MaterialAt(Cell cell) => Get(cell.x, cell.y, cell.z)?.material;

    /// <summary>Drops every cell and whole box (the scene was unloaded).</summary>
    public void Clear()
    {
        placements.Clear();
        chunks.Clear();
        world = null;
        intake.Clear();
        intakeNext = 0;
        dirty.Clear();
        changedCells.Clear();
        wholeBlocks.Clear();
        solidBoxes.Clear();
    }

    private void Place(IStaticBlock b)
    {
        if (b.mesh is not { } mesh || b.material is not { } material) return;
        var p = new Placement { material = material, surface = SurfaceOf(material), layer = (byte)b.layer };
        placements[b] = p;
        bool onGrid = false;
        Cell low = default, high = default;
        if (mesh.boxSize is { } size) onGrid = GridBox(size, mesh.boxCenter, b.transform.localToWorldMatrix, out low, out high);
        long count = onGrid ? (long)(high.x - low.x + 1) * (high.y - low.y + 1) * (high.z - low.z + 1) : 0;
        if (!onGrid || count > MaxCellsPerBox)
        {
            p.whole = true;
            wholeBlocks.Add(b);
            if (onGrid && p.surface == CellSurface.Opaque)
            {
                (p.low, p.high, p.onGrid) = (low, high, true);
                solidBoxes.Add(p);
                MarkBox(p);
            }
            return;
        }
        (p.low, p.high) = (low, high);
        // The cells come from the corners each time, so a placement keeps no list of them.
        for (int x = low.x; x <= high.x; x++)
            for (int y = low.y; y <= high.y; y++)
                for (int z = low.z; z <= high.z; z++)
                    PlaceCell(p, new Cell(x, y, z));
    }

    private void PlaceCell(Placement p, Cell c)
    {
        Touch(c);
        ChunkKey key = ChunkKey.Of(c);
        if (!chunks.TryGetValue(key, out Chunk? chunk)) chunks[key] = chunk = new Chunk();
        int i = Index(c);
        if (chunk[i] is null) chunk[i] = p;
        else
        {
            chunk.overlaps ??= new Dictionary<int, List<Placement>>();
            if (!chunk.overlaps.TryGetValue(i, out var list)) chunk.overlaps[i] = list = new List<Placement>(1);
            list.Add(p);
        }
        chunk.count++;
    }

    private void Remove(IStaticBlock b)
    {
        if (!placements.Remove(b, out Placement? p)) return;
        if (p.whole)
        {
            wholeBlocks.Remove(b);
            if (p.onGrid && solidBoxes.Remove(p)) MarkBox(p);
            return;
        }
        for (int x = p.low.x; x <= p.high.x; x++)
            for (int y = p.low.y; y <= p.high.y; y++)
                for (int z = p.low.z; z <= p.high.z; z++)
                    RemoveCell(p, new Cell(x, y, z));
    }

    private void RemoveCell(Placement p, Cell c)
    {
        Touch(c);
        ChunkKey key = ChunkKey.Of(c);
        if (!chunks.TryGetValue(key, out Chunk? chunk)) return;
        int i = Index(c);
        List<Placement>? others = null;
        chunk.overlaps?.TryGetValue(i, out others);
        if (chunk[i] == p)
        {
            chunk[i] = null;
            if (others is { Count: > 0 })
            {
                chunk[i] = others[0];
                others.RemoveAt(0);
            }
        }
        else others?.Remove(p);
        if (others is { Count: 0 }) chunk.overlaps!.Remove(i);
        chunk.count--;
        if (chunk.count == 0) chunks.Remove(key);
    }

    private static CellSurface SurfaceOf(Material m) => m.renderMode switch
    {
        RenderMode.Transparent => CellSurface.Transparent,
        RenderMode.Cutout => CellSurface.Cutout,
        _ => CellSurface.Opaque,
    };

    /// <summary>Marks the chunks holding blocks next to or inside a solid box.</summary>
    private void MarkBox(Placement box)
    {
        foreach (ChunkKey k in chunks.Keys)
        {
            int x0 = k.x * Size - 1, y0 = k.y * Size - 1, z0 = k.z * Size - 1, x1 = x0 + Size + 1, y1 = y0 + Size + 1, z1 = z0 + Size + 1;
            if (x1 >= box.low.x && x0 <= box.high.x && y1 >= box.low.y && y0 <= box.high.y && z1 >= box.low.z && z0 <= box.high.z) dirty.Add(k);
        }
    }

    /// <summary>The first and last cell a box fills, when its pose keeps it on the grid.</summary>
    private static bool GridBox(Engine.Mathematics.Vector3 size, Engine.Mathematics.Vector3 center, Num.Matrix4x4 m, out Cell low, out Cell high)
    {
        low = high = default;
        Num.Vector3 ax = new(m.M11, m.M12, m.M13), ay = new(m.M21, m.M22, m.M23), az = new(m.M31, m.M32, m.M33);
        if (!AxisAligned(ax) || !AxisAligned(ay) || !AxisAligned(az)) return false;
        Num.Vector3 extent = Num.Vector3.Abs(ax * size.x) + Num.Vector3.Abs(ay * size.y) + Num.Vector3.Abs(az * size.z);
        Num.Vector3 world = Num.Vector3.Transform(center, m);
        if (!Whole(extent.X, out int nx) || !Whole(extent.Y, out int ny) || !Whole(extent.Z, out int nz)) return false;
        if (nx < 1 || ny < 1 || nz < 1) return false;
        Num.Vector3 first = world - extent * 0.5f + new Num.Vector3(0.5f);
        if (!Whole(first.X, out int x0) || !Whole(first.Y, out int y0) || !Whole(first.Z, out int z0)) return false;
        low = new Cell(x0, y0, z0);
        high = new Cell(x0 + nx - 1, y0 + ny - 1, z0 + nz - 1);
        return true;
    }

    private static bool AxisAligned(Num.Vector3 v)
    {
        float len = v.Length();
        if (len < 1e-6f) return false;
        int big = 0;
        if (MathF.Abs(v.X) > len * 1e-4f) big++;
        if (MathF.Abs(v.Y) > len * 1e-4f) big++;
        if (MathF.Abs(v.Z) > len * 1e-4f) big++;
        return big == 1;
    }

    private static bool Whole(float v, out int i)
    {
        float r = MathF.Round(v);
        i = (int)r;
        return MathF.Abs(v - r) < 1e-3f;
    }

    private static int Index(Cell c)
    {
        int lx = c.x & (Size - 1), ly = c.y & (Size - 1), lz = c.z & (Size - 1);
        return (lx * Size + ly) * Size + lz;
    }

    private Placement? Get(int x, int y, int z)
    {
        var key = new ChunkKey(x >> 4, y >> 4, z >> 4);
        return chunks.TryGetValue(key, out Chunk? c) ? c[((x & 15) * Size + (y & 15)) * Size + (z & 15)] : null;
    }

    private bool InSolidBox(int x, int y, int z)
    {
        foreach (Placement b in solidBoxes)
            if (x >= b.low.x && x <= b.high.x && y >= b.low.y && y <= b.high.y && z >= b.low.z && z <= b.high.z) return true;
        return false;
    }
}

/// <summary>Which neighbouring faces a cell hides: opaque cells hide all, others only what the rules allow.</summary>
internal enum CellSurface : byte { Opaque, Cutout, Transparent }

/// <summary>A cell of the block grid: a unit cube centred on integer coordinates.</summary>
public readonly record struct Cell(int x, int y, int z);

/// <summary>A chunk's place: cell coordinates divided by the chunk size, rounded down.</summary>
public readonly record struct ChunkKey(int x, int y, int z)
{
    public static ChunkKey Of(Cell c) => new(c.x >> 4, c.y >> 4, c.z >> 4);
}
