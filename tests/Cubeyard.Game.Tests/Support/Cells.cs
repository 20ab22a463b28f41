using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;

namespace Cubeyard.Game.Tests.Support;

/// <summary>The grid cells an object fills, read from its colliders' world boxes.</summary>
public static class Cells
{
    /// <summary>Every cell whose unit box overlaps one of the colliders of <paramref name="root"/> by more than a sliver on every axis.</summary>
    public static SortedSet<(int x, int y, int z)> Of(GameObject root, bool triggers)
    {
        var cells = new SortedSet<(int, int, int)>();
        foreach (Collider c in root.GetComponentsInChildren<Collider>(true))
        {
            if (c.isTrigger != triggers) continue;
            Bounds b = c.bounds;
            for (int x = (int)MathF.Floor(b.min.x); x <= (int)MathF.Ceiling(b.max.x); x++)
                for (int y = (int)MathF.Floor(b.min.y); y <= (int)MathF.Ceiling(b.max.y); y++)
                    for (int z = (int)MathF.Floor(b.min.z); z <= (int)MathF.Ceiling(b.max.z); z++)
                        if (Overlap(b.min.x, b.max.x, x) && Overlap(b.min.y, b.max.y, y) && Overlap(b.min.z, b.max.z, z)) cells.Add((x, y, z));
        }
        return cells;
    }

    private static bool Overlap(float lo, float hi, int cell) => MathF.Min(hi, cell + 0.5f) - MathF.Max(lo, cell - 0.5f) > 0.05f;

    public static string Show(IEnumerable<(int x, int y, int z)> cells) => string.Join(" ", cells.Select(c => $"({c.x},{c.y},{c.z})"));
}
