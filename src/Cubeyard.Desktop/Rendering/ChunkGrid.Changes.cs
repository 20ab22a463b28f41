namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// Which chunks a change of cells makes stale. The chunk of a changed cell is always rebuilt. A
/// chunk across a border is rebuilt only when something it draws depends on the cell and that
/// changed: one of its faces against the cell is hidden or shown anew, or a corner shade next to
/// the cell darkens or brightens. A block replaced by another opaque one, or placed in the open
/// with nothing of the neighbour near, leaves the neighbour as it is.
/// </summary>
public sealed partial class ChunkGrid
{
    /// <summary>What a cell is to the faces of its neighbours: opaque (hides them and shades corners), see-through of a material (hides only its own kind) or nothing.</summary>
    private readonly record struct CellLook(bool opaque, Engine.Rendering.Material? seeThrough);

    /// <summary>The cells changed since the last <see cref="TakeDirty"/>, with how they looked before the first change.</summary>
    private readonly Dictionary<Cell, CellLook> changedCells = new();

    private CellLook LookOf(Cell c) => Get(c.x, c.y, c.z) switch
    {
        null => default,
        { surface: CellSurface.Opaque } => new CellLook(true, null),
        { surface: CellSurface.Transparent } p => new CellLook(false, p.material),
        _ => default,
    };

    /// <summary>Notes a cell about to change, keeping how it looked before the first change of this round.</summary>
    private void Touch(Cell c)
    {
        if (!changedCells.ContainsKey(c)) changedCells[c] = LookOf(c);
    }

    private void SettleChanges()
    {
        foreach (var (c, before) in changedCells)
        {
            ChunkKey own = ChunkKey.Of(c);
            dirty.Add(own);
            CellLook now = LookOf(c);
            if (now == before) continue;
            int lx = c.x - own.x * Size, ly = c.y - own.y * Size, lz = c.z - own.z * Size;
            int x0 = lx == 0 ? -1 : 0, x1 = lx == Size - 1 ? 1 : 0;
            int y0 = ly == 0 ? -1 : 0, y1 = ly == Size - 1 ? 1 : 0;
            int z0 = lz == 0 ? -1 : 0, z1 = lz == Size - 1 ? 1 : 0;
            for (int dx = x0; dx <= x1; dx++)
                for (int dy = y0; dy <= y1; dy++)
                    for (int dz = z0; dz <= z1; dz++)
                    {
                        var other = new ChunkKey(own.x + dx, own.y + dy, own.z + dz);
                        if (other != own && chunks.ContainsKey(other) && !dirty.Contains(other) && Shows(other, c, before, now)) dirty.Add(other);
                    }
        }
        changedCells.Clear();
        // A burst of changes (a world loading) would otherwise leave the table as large as it grew, for good.
        if (changedCells.EnsureCapacity(0) > KeptCapacity) changedCells.TrimExcess();
    }

    private static readonly (int x, int y, int z)[] directions = { (1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1) };

    /// <summary>Whether the mesh of chunk <paramref name="chunk"/> changes when cell <paramref name="c"/> goes from <paramref name="before"/> to <paramref name="now"/>.</summary>
    private bool Shows(ChunkKey chunk, Cell c, CellLook before, CellLook now)
    {
        foreach (var d in directions)
        {
            // A face of the neighbouring cell that looks at the changed one.
            var n = new Cell(c.x + d.x, c.y + d.y, c.z + d.z);
            if (ChunkKey.Of(n) == chunk && Get(n.x, n.y, n.z) is { } p && Hides(before, p) != Hides(now, p)) return true;
        }
        if (before.opaque == now.opaque) return false;
        // Corner shading: a visible face whose front cell lies beside the changed cell, in the face's plane.
        foreach (var d in directions)
        {
            (int ax, int ay, int az) = d.x != 0 ? (0, 1, 0) : (1, 0, 0);
            (int bx, int by, int bz) = d.z != 0 ? (0, 1, 0) : (0, 0, 1);
            for (int a = -1; a <= 1; a++)
                for (int b = -1; b <= 1; b++)
                {
                    if (a == 0 && b == 0) continue;
                    var front = new Cell(c.x - a * ax - b * bx, c.y - a * ay - b * by, c.z - a * az - b * bz);
                    var n = new Cell(front.x - d.x, front.y - d.y, front.z - d.z);
                    if (ChunkKey.Of(n) != chunk || Get(n.x, n.y, n.z) is not { } p) continue;
                    if (!Hides(LookOf(front), p) && !InSolidBox(front.x, front.y, front.z)) return true;
                }
        }
        return false;
    }

    /// <summary>Whether a cell that looks like <paramref name="look"/> hides the face of <paramref name="p"/> turned towards it.</summary>
    private static bool Hides(CellLook look, Placement p) => look.opaque || (look.seeThrough is not null && p.surface == CellSurface.Transparent && look.seeThrough == p.material);
}
