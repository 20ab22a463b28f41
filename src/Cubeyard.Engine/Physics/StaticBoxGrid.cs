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
        /// <summary>The query that last visited the box, so a box spread over several cells is tested once.</summary>
        public int visit;
        public int nextFree;
    }

    private Entry[] entries = new Entry[256];
    private int used, freeHead = -1, live, visitStamp;
    // Per chunk, per cell: 0 for empty, entry index + 1 for one box, Shared for more.
    private readonly Dictionary<(int, int, int), int[]> chunks = new();
    private readonly Dictionary<(int, int, int), List<int>> overflow = new();
    private (int, int, int) lastKey = (int.MinValue, 0, 0);
    private int[]? lastCells;
    private Vector3 worldMin = new(float.MaxValue, float.MaxValue, float.MaxValue), worldMax = new(float.MinValue, float.MinValue, float.MinValue);

    public int count => live;

    public ref Entry this[int slot] => ref entries[slot];

    /// <summary>A new visit mark: boxes met again under it were already seen by this query.</summary>
    public int NextVisit() => ++visitStamp;

    public int Add(Collider c, Vector3 min, Vector3 max)
    {
        int slot;
        if (freeHead >= 0) { slot = freeHead; freeHead = entries[slot].nextFree; }
        else
        {
            if (used == entries.Length) Array.Resize(ref entries, entries.Length * 2);
            slot = used++;
        }
        entries[slot] = new Entry { collider = c, min = min, max = max, neededStep = int.MinValue, nextFree = -1 };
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
        e = new Entry { nextFree = freeHead };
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

    private void Link(int x, int y, int z, int slot)
    {
        var key = (x >> Shift, y >> Shift, z >> Shift);
        if (!chunks.TryGetValue(key, out int[]? cells))
        {
            chunks[key] = cells = new int[Size * Size * Size];
            lastKey = (int.MinValue, 0, 0);
        }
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
        var key = (x >> Shift, y >> Shift, z >> Shift);
        if (!chunks.TryGetValue(key, out int[]? cells)) return;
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

    /// <summary>
    /// Starts a walk over the cells a ray crosses, nearest first, up to <paramref name="maxDistance"/>
    /// clipped to the boxes' extent; false when the ray misses them all.
    /// </summary>
    public bool BeginWalk(Vector3 origin, Vector3 direction, float maxDistance, out RayWalk walk)
    {
        walk = default;
        if (live == 0) return false;
        if (!ClipToBox(origin, direction, worldMin, worldMax, out float tStart, out float tEnd)) return false;
        tEnd = MathF.Min(tEnd, maxDistance);
        if (tStart > tEnd) return false;
        Vector3 p = origin + direction * tStart;
        walk.x = CellOf(p.x); walk.y = CellOf(p.y); walk.z = CellOf(p.z);
        walk.sx = Math.Sign(direction.x); walk.sy = Math.Sign(direction.y); walk.sz = Math.Sign(direction.z);
        walk.nextX = Boundary(origin.x, direction.x, walk.x, walk.sx);
        walk.nextY = Boundary(origin.y, direction.y, walk.y, walk.sy);
        walk.nextZ = Boundary(origin.z, direction.z, walk.z, walk.sz);
        walk.stepX = walk.sx == 0 ? float.PositiveInfinity : 1f / MathF.Abs(direction.x);
        walk.stepY = walk.sy == 0 ? float.PositiveInfinity : 1f / MathF.Abs(direction.y);
        walk.stepZ = walk.sz == 0 ? float.PositiveInfinity : 1f / MathF.Abs(direction.z);
        walk.end = tEnd;
        return true;
    }

    /// <summary>
    /// The walk's current cell and the distance at which the ray leaves it; then moves to the next cell.
    /// False once the walk has passed its end.
    /// </summary>
    public static bool NextCell(ref RayWalk w, out int x, out int y, out int z, out float leave)
    {
        (x, y, z) = (w.x, w.y, w.z);
        leave = MathF.Min(w.nextX, MathF.Min(w.nextY, w.nextZ));
        if (w.done) return false;
        if (leave > w.end) w.done = true;
        else if (w.nextX <= w.nextY && w.nextX <= w.nextZ) { w.x += w.sx; w.nextX += w.stepX; }
        else if (w.nextY <= w.nextZ) { w.y += w.sy; w.nextY += w.stepY; }
        else { w.z += w.sz; w.nextZ += w.stepZ; }
        return true;
    }

    /// <summary>What a cell lists: 0 for no box, a box's slot + 1, or <see cref="Shared"/> when several boxes overlap it (<see cref="SharedSlots"/>).</summary>
    public int CellValue(int x, int y, int z)
    {
        // A walk reads many cells of one chunk in a row: the last chunk looked up is kept.
        var key = (x >> Shift, y >> Shift, z >> Shift);
        int[]? cells;
        if (key == lastKey) cells = lastCells;
        else
        {
            chunks.TryGetValue(key, out cells);
            (lastKey, lastCells) = (key, cells);
        }
        return cells is null ? 0 : cells[Index(x, y, z)];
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

    /// <summary>Where a walk over the cells along a ray stands.</summary>
    internal struct RayWalk
    {
        public int x, y, z, sx, sy, sz;
        public float nextX, nextY, nextZ, stepX, stepY, stepZ, end;
        public bool done;
    }

    /// <summary>The ray distance at which it crosses the next cell face along one axis.</summary>
    private static float Boundary(float o, float d, int cell, int sign)
    {
        if (sign == 0) return float.PositiveInfinity;
        float face = cell + 0.5f * sign;
        return (face - o) / d;
    }

    /// <summary>Where a ray enters and leaves a box (entry 0 when it starts inside).</summary>
    public static bool ClipToBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter, out float tLeave)
    {
        tEnter = 0f;
        tLeave = float.PositiveInfinity;
        for (int a = 0; a < 3; a++)
        {
            float oa = o[a], da = d[a], lo = min[a], hi = max[a];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tEnter) tEnter = t0;
            if (t1 < tLeave) tLeave = t1;
            if (tEnter > tLeave) return false;
        }
        return true;
    }

    /// <summary>
    /// Where a ray from outside enters a box and the face's outward normal; false when it misses or
    /// starts inside (a ray from inside passes out, as Jitter's rays do).
    /// </summary>
    public static bool Enter(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        float tEnter = float.NegativeInfinity, tLeave = float.PositiveInfinity;
        int axis = -1;
        float side = 0f;
        for (int a = 0; a < 3; a++)
        {
            float oa = o[a], da = d[a], lo = min[a], hi = max[a];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            float s = -1f;
            if (t0 > t1) { (t0, t1) = (t1, t0); s = 1f; }
            if (t0 > tEnter) { tEnter = t0; axis = a; side = s; }
            if (t1 < tLeave) tLeave = t1;
            if (tEnter > tLeave) return false;
        }
        if (axis < 0 || tEnter <= 0f) return false;
        distance = tEnter;
        normal = axis switch { 0 => new Vector3(side, 0f, 0f), 1 => new Vector3(0f, side, 0f), _ => new Vector3(0f, 0f, side) };
        return true;
    }
}
