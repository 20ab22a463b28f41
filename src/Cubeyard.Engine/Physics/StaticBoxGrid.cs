using System.Runtime.CompilerServices;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Physics;

/// <summary>
/// The static, axis-aligned, solid box colliders of a world (placed blocks), kept out of Jitter's
/// broad phase: each box is an entry listed in the unit cells it overlaps (cells centred on whole
/// coordinates, in chunks of 16 x 16 x 16), so a ray walks the cells it crosses and a region query
/// reads the cells it covers, however many boxes the world holds. A box gets a Jitter shape only
/// while something needs it there (a body, a trigger or a sweep near it); see
/// <see cref="PhysicsWorld"/>.
/// </summary>
internal sealed class StaticBoxGrid
{
    private const int Shift = 4, Size = 1 << Shift, Mask = Size - 1;
    /// <summary>Boxes covering more cells than this (a ground plate) stay ordinary Jitter shapes.</summary>
    public const int MaxCells = 512;
    /// <summary>A cell's value when more than one box overlaps it; its boxes are then in the overflow table.</summary>
    private const int Shared = -1;

    internal struct Entry
    {
        public Collider? collider;
        public Vector3 min, max;
        /// <summary>The step at which something last needed the box as a Jitter shape.</summary>
        public int neededStep;
        /// <summary>
        /// The query that last visited the box, so a box spread over several cells is tested once; in a
        /// free entry (which no cell lists), the next free entry. A world holds one entry for every block.
        /// </summary>
        public int visit;
    }

    private Entry[] entries = new Entry[256];
    private int used, freeHead = -1, live, visitStamp;

    /// <summary>A chunk's place in the open-addressed chunk table: its coordinates and, per cell, 0 for empty, entry index + 1 for one box, Shared for more.</summary>
    private struct ChunkSlot
    {
        public int x, y, z;
        public int[]? cells;
    }

    // Rays read a cell at every step, so chunks are found by a flat table of their coordinates
    // (linear probing, at most half full) rather than a dictionary; the last chunk found is kept.
    private ChunkSlot[] chunkTable = new ChunkSlot[64];
    private int chunkCount;
    private int lastX = int.MinValue, lastY, lastZ;
    private int[]? lastCells;
    private readonly Dictionary<(int, int, int), List<int>> overflow = new();
    private Vector3 worldMin = new(float.MaxValue, float.MaxValue, float.MaxValue), worldMax = new(float.MinValue, float.MinValue, float.MinValue);

    public int count => live;

    public ref Entry this[int slot] => ref entries[slot];

    /// <summary>A new visit mark: boxes met again under it were already seen by this query.</summary>
    public int NextVisit() => ++visitStamp;

    public int Add(Collider c, Vector3 min, Vector3 max)
    {
        int slot;
        if (freeHead >= 0) { slot = freeHead; freeHead = entries[slot].visit; }
        else
        {
            if (used == entries.Length) Array.Resize(ref entries, entries.Length * 2);
            slot = used++;
        }
        entries[slot] = new Entry { collider = c, min = min, max = max, neededStep = int.MinValue };
        live++;
        worldMin = Vector3.Min(worldMin, min);
        worldMax = Vector3.Max(worldMax, max);
        CellRange(min, max, out var lo, out var hi);
        for (int x = lo.x; x <= hi.x; x++)
            for (int y = lo.y; y <= hi.y; y++)
                for (int z = lo.z; z <= hi.z; z++)
                    Link(x, y, z, slot);
        return slot;
    }

    public void Remove(int slot)
    {
        ref Entry e = ref entries[slot];
        CellRange(e.min, e.max, out var lo, out var hi);
        for (int x = lo.x; x <= hi.x; x++)
            for (int y = lo.y; y <= hi.y; y++)
                for (int z = lo.z; z <= hi.z; z++)
                    Unlink(x, y, z, slot);
        e = new Entry { visit = freeHead };
        freeHead = slot;
        live--;
    }

    /// <summary>Cells a box of this extent would fill; a box the grid should not hold gives false.</summary>
    public static bool Fits(Vector3 min, Vector3 max)
    {
        if (!min.isFinite || !max.isFinite) return false;
        CellRange(min, max, out var lo, out var hi);
        long cells = (long)(hi.x - lo.x + 1) * (hi.y - lo.y + 1) * (hi.z - lo.z + 1);
        return cells <= MaxCells;
    }

    private static int CellOf(float v) => (int)MathF.Floor(v + 0.5f);

    /// <summary>The cells a box overlaps by more than a hair (touching a cell's face does not count).</summary>
    private static void CellRange(Vector3 min, Vector3 max, out (int x, int y, int z) lo, out (int x, int y, int z) hi)
    {
        const float Hair = 1e-4f;
        lo = (CellOf(min.x + Hair), CellOf(min.y + Hair), CellOf(min.z + Hair));
        hi = (Math.Max(lo.x, CellOf(max.x - Hair)), Math.Max(lo.y, CellOf(max.y - Hair)), Math.Max(lo.z, CellOf(max.z - Hair)));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(int cx, int cy, int cz) => (cx * 73856093) ^ (cy * 19349663) ^ (cz * 83492791);

    /// <summary>The cells of a chunk (by chunk coordinates), or null when no box ever reached it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int[]? FindChunk(int cx, int cy, int cz)
    {
        ChunkSlot[] table = chunkTable;
        int mask = table.Length - 1;
        for (int i = Hash(cx, cy, cz) & mask; ; i = (i + 1) & mask)
        {
            ref ChunkSlot s = ref table[i];
            if (s.cells is null) return null;
            if (s.x == cx && s.y == cy && s.z == cz) return s.cells;
        }
    }

    private int[] AddChunk(int cx, int cy, int cz)
    {
        if (2 * (chunkCount + 1) > chunkTable.Length)
        {
            ChunkSlot[] old = chunkTable;
            chunkTable = new ChunkSlot[old.Length * 2];
            foreach (ChunkSlot s in old)
                if (s.cells is not null) Insert(s.x, s.y, s.z, s.cells);
        }
        var cells = new int[Size * Size * Size];
        Insert(cx, cy, cz, cells);
        chunkCount++;
        return cells;
    }

    private void Insert(int cx, int cy, int cz, int[] cells)
    {
        int mask = chunkTable.Length - 1;
        int i = Hash(cx, cy, cz) & mask;
        while (chunkTable[i].cells is not null) i = (i + 1) & mask;
        chunkTable[i] = new ChunkSlot { x = cx, y = cy, z = cz, cells = cells };
    }

    private void Link(int x, int y, int z, int slot)
    {
        int[] cells = FindChunk(x >> Shift, y >> Shift, z >> Shift) ?? AddChunk(x >> Shift, y >> Shift, z >> Shift);
        // A chunk looked up before it existed was kept as missing.
        lastX = int.MinValue;
        int i = Index(x, y, z);
        int held = cells[i];
        if (held == 0) { cells[i] = slot + 1; return; }
        if (held != Shared)
        {
            cells[i] = Shared;
            overflow[(x, y, z)] = new List<int>(2) { held - 1 };
        }
        overflow[(x, y, z)].Add(slot);
    }

    private void Unlink(int x, int y, int z, int slot)
    {
        if (FindChunk(x >> Shift, y >> Shift, z >> Shift) is not { } cells) return;
        int i = Index(x, y, z);
        if (cells[i] == slot + 1) cells[i] = 0;
        else if (cells[i] == Shared && overflow.TryGetValue((x, y, z), out List<int>? list))
        {
            list.Remove(slot);
            if (list.Count == 1)
            {
                cells[i] = list[0] + 1;
                overflow.Remove((x, y, z));
            }
        }
    }

    private static int Index(int x, int y, int z) => ((x & Mask) * Size + (y & Mask)) * Size + (z & Mask);

    /// <summary>Adds the boxes listed in one cell to <paramref name="into"/>, each once per visit mark.</summary>
    private void Collect(int x, int y, int z, int visit, List<int> into)
    {
        int held = CellValue(x, y, z);
        if (held == 0) return;
        if (held != Shared) { Mark(held - 1, visit, into); return; }
        foreach (int slot in overflow[(x, y, z)]) Mark(slot, visit, into);
    }

    private void Mark(int slot, int visit, List<int> into)
    {
        if (entries[slot].visit == visit) return;
        entries[slot].visit = visit;
        into.Add(slot);
    }

    /// <summary>The boxes overlapping a region (each once).</summary>
    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        if (live == 0) return;
        min = Vector3.Max(min, worldMin);
        max = Vector3.Min(max, worldMax);
        if (min.x > max.x || min.y > max.y || min.z > max.z) return;
        int visit = NextVisit();
        CellRange(min, max, out var lo, out var hi);
        for (int x = lo.x; x <= hi.x; x++)
            for (int y = lo.y; y <= hi.y; y++)
                for (int z = lo.z; z <= hi.z; z++)
                    Collect(x, y, z, visit, into);
    }

    /// <summary>What a walk along a ray does with each cell it meets that lists a box.</summary>
    internal interface ICellVisitor
    {
        /// <summary>
        /// A cell the ray crosses that lists boxes (<paramref name="held"/> as <see cref="CellValue"/> gives it), with
        /// the distance at which the ray leaves the cell; false ends the walk.
        /// </summary>
        bool Visit(int held, int x, int y, int z, float leave);
    }

    /// <summary>
    /// Walks the cells a ray crosses, nearest first (a 3D digital differential analyser), up to
    /// <paramref name="maxDistance"/> clipped to the boxes' extent, and hands each cell that lists a box
    /// to <paramref name="visitor"/>; <paramref name="inverse"/> is the direction's <see cref="Inverse"/>. The walk keeps its state in locals and looks a chunk up only when
    /// it crosses into another, so a step costs a few additions and an array read.
    /// </summary>
    public void Walk<T>(Vector3 origin, Vector3 direction, Vector3 inverse, float maxDistance, ref T visitor) where T : struct, ICellVisitor
    {
        if (live == 0) return;
        float tStart = 0f, tEnd = float.PositiveInfinity;
        if (!Clip(origin.x, direction.x, inverse.x, worldMin.x, worldMax.x, ref tStart, ref tEnd)
            || !Clip(origin.y, direction.y, inverse.y, worldMin.y, worldMax.y, ref tStart, ref tEnd)
            || !Clip(origin.z, direction.z, inverse.z, worldMin.z, worldMax.z, ref tStart, ref tEnd)) return;
        tEnd = MathF.Min(tEnd, maxDistance);
        if (tStart > tEnd) return;
        int x = CellOf(origin.x + direction.x * tStart), y = CellOf(origin.y + direction.y * tStart), z = CellOf(origin.z + direction.z * tStart);
        Axis(origin.x, direction.x, inverse.x, x, out int sx, out float nextX, out float stepX);
        Axis(origin.y, direction.y, inverse.y, y, out int sy, out float nextY, out float stepY);
        Axis(origin.z, direction.z, inverse.z, z, out int sz, out float nextZ, out float stepZ);
        int cx = int.MinValue, cy = 0, cz = 0;
        int[]? cells = null;
        while (true)
        {
            // The nearest of the three next faces is where the ray leaves the cell, and the axis it steps along.
            float leave;
            int axis;
            if (nextX <= nextY && nextX <= nextZ) (leave, axis) = (nextX, 0);
            else if (nextY <= nextZ) (leave, axis) = (nextY, 1);
            else (leave, axis) = (nextZ, 2);
            if (x >> Shift != cx || y >> Shift != cy || z >> Shift != cz)
            {
                (cx, cy, cz) = (x >> Shift, y >> Shift, z >> Shift);
                cells = FindChunk(cx, cy, cz);
            }
            if (cells is not null)
            {
                int held = cells[Index(x, y, z)];
                if (held != 0 && !visitor.Visit(held, x, y, z, leave)) return;
            }
            // Written so that a ray of no numbers ends here too.
            if (!(leave <= tEnd)) return;
            if (axis == 0) { x += sx; nextX += stepX; }
            else if (axis == 1) { y += sy; nextY += stepY; }
            else { z += sz; nextZ += stepZ; }
        }
    }

    /// <summary>Along one axis: the direction's sign, the ray distance to the cell's next face that way, and from face to face.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Axis(float o, float d, float inverse, int cell, out int sign, out float next, out float step)
    {
        if (d > 0f) sign = 1;
        else if (d < 0f) sign = -1;
        else
        {
            (sign, next, step) = (0, float.PositiveInfinity, float.PositiveInfinity);
            return;
        }
        next = (cell + 0.5f * sign - o) * inverse;
        step = MathF.Abs(inverse);
    }

    /// <summary>
    /// The reciprocal of a ray's direction, axis by axis: a ray's slab tests multiply by it instead of
    /// dividing at every box. An axis the ray runs parallel to (see <see cref="Parallel"/>) is never divided by.
    /// </summary>
    public static Vector3 Inverse(Vector3 d)
    {
        // One division of all three lanes; each lane rounds as its own division would.
        System.Numerics.Vector3 r = System.Numerics.Vector3.One / new System.Numerics.Vector3(d.x, d.y, d.z);
        return new Vector3(r.X, r.Y, r.Z);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Parallel(float d) => MathF.Abs(d) < 1e-12f;

    /// <summary>What a cell lists: 0 for no box, a box's slot + 1, or <see cref="Shared"/> when several boxes overlap it (<see cref="SharedSlots"/>).</summary>
    public int CellValue(int x, int y, int z)
    {
        // A walk reads many cells of one chunk in a row: the last chunk looked up is kept.
        int cx = x >> Shift, cy = y >> Shift, cz = z >> Shift;
        if (cx != lastX || cy != lastY || cz != lastZ)
        {
            lastCells = FindChunk(cx, cy, cz);
            (lastX, lastY, lastZ) = (cx, cy, cz);
        }
        return lastCells is null ? 0 : lastCells[Index(x, y, z)];
    }

    public const int SharedCell = Shared;

    /// <summary>The boxes of a cell that several overlap.</summary>
    public List<int> SharedSlots(int x, int y, int z) => overflow[(x, y, z)];

    /// <summary>True the first time a box is met under a visit mark.</summary>
    public bool FirstVisit(int slot, int visit)
    {
        if (entries[slot].visit == visit) return false;
        entries[slot].visit = visit;
        return true;
    }

    /// <summary>Narrows a ray's span inside a box by one axis' slab; false once the span is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Clip(float o, float d, float inverse, float lo, float hi, ref float tEnter, ref float tLeave)
    {
        if (Parallel(d)) return !(o < lo || o > hi);
        float t0 = (lo - o) * inverse, t1 = (hi - o) * inverse;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tEnter) tEnter = t0;
        if (t1 < tLeave) tLeave = t1;
        return tEnter <= tLeave;
    }

    /// <summary>
    /// Where a ray from outside enters a box and the face's outward normal; false when it misses or
    /// starts inside (a ray from inside passes out, as Jitter's rays do).
    /// </summary>
    public static bool Enter(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float distance, out Vector3 normal)
        => Enter(o, d, Inverse(d), min, max, out distance, out normal);

    /// <summary><see cref="Enter(Vector3, Vector3, Vector3, Vector3, out float, out Vector3)"/> with the direction's <see cref="Inverse"/> worked out once for many boxes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Enter(Vector3 o, Vector3 d, Vector3 inverse, Vector3 min, Vector3 max, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        float tEnter = float.NegativeInfinity, tLeave = float.PositiveInfinity;
        int axis = -1;
        float side = 0f;
        if (!EnterSlab(0, o.x, d.x, inverse.x, min.x, max.x, ref tEnter, ref tLeave, ref axis, ref side)
            || !EnterSlab(1, o.y, d.y, inverse.y, min.y, max.y, ref tEnter, ref tLeave, ref axis, ref side)
            || !EnterSlab(2, o.z, d.z, inverse.z, min.z, max.z, ref tEnter, ref tLeave, ref axis, ref side)) return false;
        if (axis < 0 || tEnter <= 0f) return false;
        distance = tEnter;
        normal = axis switch { 0 => new Vector3(side, 0f, 0f), 1 => new Vector3(0f, side, 0f), _ => new Vector3(0f, 0f, side) };
        return true;
    }

    /// <summary>One axis of <see cref="Enter"/>: narrows the span and notes the axis and side of the latest entry face.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool EnterSlab(int a, float o, float d, float inverse, float lo, float hi, ref float tEnter, ref float tLeave, ref int axis, ref float side)
    {
        if (Parallel(d)) return !(o < lo || o > hi);
        float t0 = (lo - o) * inverse, t1 = (hi - o) * inverse;
        float s = -1f;
        if (t0 > t1) { (t0, t1) = (t1, t0); s = 1f; }
        if (t0 > tEnter) { tEnter = t0; axis = a; side = s; }
        if (t1 < tLeave) tLeave = t1;
        return tEnter <= tLeave;
    }
}
