using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Shared;

/// <summary>
/// The cells a shape fills around its pivot cell (0, 0, 0), as a box of whole cells from
/// <see cref="low"/> to <see cref="high"/>. Heights grow upwards from the pivot; widths and depths
/// are laid out so that what is placed at every rotation covers what the preview showed, including
/// the two square slabs, which are placed rolled rather than turned (a 2 x 1 x 2 slab fills x 0..1,
/// z -1..0, so a roll of 180 about z lands on the same cells as a turn of 90 about y).
/// </summary>
public readonly record struct BlockShape(Vector3 low, Vector3 high)
{
    /// <summary>Whole cells along x, y and z.</summary>
    public Vector3 size => high - low + Vector3.one;

    /// <summary>The centre of the box in the pivot cell's space.</summary>
    public Vector3 center => (low + high) * 0.5f;

    /// <summary>A box of <paramref name="width"/> x <paramref name="height"/> x <paramref name="depth"/> cells about the pivot.</summary>
    public static BlockShape Box(int width, int height, int depth)
    {
        int x0 = -((width - 1) / 2), z0 = -(depth / 2);
        return new BlockShape(new Vector3(x0, 0, z0), new Vector3(x0 + width - 1, height - 1, z0 + depth - 1));
    }

    /// <summary>The shape turned by 270 degrees about y: the cells of a "90" variant.</summary>
    public BlockShape TurnedQuarterBack() => new(new Vector3(-high.z, low.y, low.x), new Vector3(-low.z, high.y, high.x));

    /// <summary>The cells of each placeable shape as its preview shows them at rotation 0.</summary>
    public static BlockShape Of(BuildType type) => type switch
    {
        BuildType.x1x2x => Box(1, 2, 1),
        BuildType.x2x1x => Box(2, 1, 1),
        BuildType.x2x1x2x => Box(2, 1, 2),
        BuildType.x2x2x => Box(2, 2, 1),
        BuildType.x4x2x => Box(4, 2, 1),
        BuildType.x4x1x2x => Box(4, 1, 2),
        BuildType.x4x1x => Box(4, 1, 1),
        BuildType.x4x1x4x => Box(4, 1, 4),
        // A door or a sign stands one cell wide and two tall.
        _ => Box(1, 2, 1),
    };

    /// <summary>The shapes that have a "90" variant placed in place of a quarter turn.</summary>
    public static bool HasQuarterVariant(BuildType type) => type is BuildType.x2x1x or BuildType.x2x2x or BuildType.x4x2x or BuildType.x4x1x2x or BuildType.x4x1x;
}
