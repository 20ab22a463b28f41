using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;

namespace Cubeyard.Benchmarks.Worlds;

/// <summary>
/// A generated city for the benchmarks: solid towers 4 cells square and 20 cells tall, in rows on both
/// sides of an avenue that runs along z through x = 0 and the player's spawn. Each storey (two cells
/// high) has walls of the game's 1 x 2 x 1 blocks around a core of two 2 x 2 x 1 blocks; the roof storey
/// is two layers of 2 x 1 x 2 slabs. Each tower has its own material, cycling through all 16 (the glass
/// tower and the cut-out leaf tower among them), with glass windows on every other storey and a
/// floor-brick roof, so every chunk holds several shapes and materials, opaque, cut-out and transparent
/// alike. The same block count always gives the same world; the last tower is left short to make the
/// count exact.
/// </summary>
public sealed class TowersWorld
{
    /// <summary>The block template of the towers' walls: one cell wide and deep, two tall.</summary>
    public static readonly string BlockElement = ResourcePaths.BlockName(BuildType.x1x2x);

    /// <summary>The core of each storey: two cells wide, two tall, one deep.</summary>
    public static readonly string CoreElement = ResourcePaths.BlockName(BuildType.x2x2x);

    /// <summary>The roof: slabs two cells wide and deep, one tall.</summary>
    public static readonly string RoofElement = ResourcePaths.BlockName(BuildType.x2x1x2x);

    public const int TowerSide = 4;
    public const int TowerHeight = 20;
    /// <summary>Tower to tower along both axes: two-cell alleys between towers.</summary>
    public const int Pitch = 6;
    /// <summary>The avenue is free of towers for this many cells either side of x = 0.</summary>
    public const int AvenueHalfWidth = 4;

    /// <summary>Twelve wall blocks and two core blocks on each storey below the roof, eight slabs on the roof.</summary>
    public const int BlocksPerTower = (TowerHeight / 2 - 1) * 14 + 8;

    private const int Glass = 6, RoofMaterial = 12, MaterialCount = 16;

    /// <summary>One placed block, unturned: its template's name, the centre of its pivot cell and its material index.</summary>
    public readonly record struct PlacedBlock(string element, Vector3 position, int material);

    public int blocks { get; }

    /// <summary>Tower rows on each side of the avenue.</summary>
    public int rowsPerSide { get; }

    /// <summary>Towers along the avenue in each row.</summary>
    public int towersAlong { get; }

    public TowersWorld(int blocks)
    {
        if (blocks <= 0) throw new ArgumentOutOfRangeException(nameof(blocks), "A towers world holds at least one block.");
        this.blocks = blocks;
        int towers = (blocks + BlocksPerTower - 1) / BlocksPerTower;
        // About four times as long as deep on each side: a street view that ends in the distance.
        rowsPerSide = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(towers / 8.0)));
        towersAlong = (towers + 2 * rowsPerSide - 1) / (2 * rowsPerSide);
    }

    /// <summary>How far the towers reach along z, centred on z = 0.</summary>
    public float avenueLength => towersAlong * Pitch;

    /// <summary>The avenue's middle line at eye height, from one end of the towers to the other.</summary>
    public (Vector3 start, Vector3 end) Avenue(float eyeHeight)
        => (new Vector3(0f, eyeHeight, -avenueLength / 2f), new Vector3(0f, eyeHeight, avenueLength / 2f));

    /// <summary>Every block, tower by tower from the avenue outwards, each tower from the ground up.</summary>
    public IEnumerable<PlacedBlock> Blocks()
    {
        int made = 0;
        for (int along = 0; along < towersAlong; along++)
            for (int row = 0; row < rowsPerSide; row++)
                for (int side = 0; side < 2; side++)
                {
                    int tower = (along * rowsPerSide + row) * 2 + side;
                    int material = tower * 5 % MaterialCount;
                    int x0 = side == 0 ? AvenueHalfWidth + 1 + row * Pitch : -(AvenueHalfWidth + row * Pitch + TowerSide);
                    int z0 = -towersAlong * Pitch / 2 + along * Pitch + 1;
                    foreach (PlacedBlock b in Tower(x0, z0, material))
                    {
                        if (made++ == blocks) yield break;
                        yield return b;
                    }
                }
    }

    /// <summary>One tower whose lowest, nearest corner cell is at (<paramref name="x0"/>, 0, <paramref name="z0"/>), from the ground up.</summary>
    private static IEnumerable<PlacedBlock> Tower(int x0, int z0, int material)
    {
        for (int storey = 0; storey < TowerHeight / 2 - 1; storey++)
        {
            int y = storey * 2;
            for (int dx = 0; dx < TowerSide; dx++)
                for (int dz = 0; dz < TowerSide; dz++)
                    if (dx is 0 or TowerSide - 1 || dz is 0 or TowerSide - 1)
                        yield return new PlacedBlock(BlockElement, new Vector3(x0 + dx, y, z0 + dz), MaterialAt(material, storey, dx, dz));
            // The core's pivot cell is its lower x end.
            for (int dz = 1; dz < TowerSide - 1; dz++) yield return new PlacedBlock(CoreElement, new Vector3(x0 + 1, y, z0 + dz), material);
        }
        // A slab's cells run from its pivot to one more along x and one less along z.
        for (int layer = 0; layer < 2; layer++)
            for (int dx = 0; dx < TowerSide; dx += 2)
                for (int dz = 1; dz < TowerSide; dz += 2)
                    yield return new PlacedBlock(RoofElement, new Vector3(x0 + dx, TowerHeight - 2 + layer, z0 + dz), RoofMaterial);
    }

    /// <summary>The tower's own material, with windows in the middle of each wall every other storey.</summary>
    private static int MaterialAt(int material, int storey, int dx, int dz)
    {
        bool edgeX = dx is 0 or TowerSide - 1, edgeZ = dz is 0 or TowerSide - 1;
        bool middleOfWall = (edgeX && !edgeZ) || (edgeZ && !edgeX);
        return middleOfWall && storey % 2 == 1 ? Glass : material;
    }

    /// <summary>The world as the game saves it, on the default ground.</summary>
    public SavedWorld ToSavedWorld()
    {
        var world = new SavedWorld(GameSettings.MapTexture.defaultValue);
        world.objects.Capacity = blocks;
        foreach (PlacedBlock block in Blocks())
            world.objects.Add(new SavedObject(block.element, block.position, Vector3.zero) { texture = block.material });
        return world;
    }

    /// <summary>
    /// Writes the world through the game's own save folder as the save <paramref name="saveName"/>
    /// in <paramref name="savesFolder"/>, and returns the file's path.
    /// </summary>
    public string Write(string savesFolder, string saveName)
    {
        var folder = new SaveFolder(savesFolder);
        if (!folder.TrySave(saveName, ToSavedWorld(), out string problem)) throw new IOException(problem);
        return Path.Combine(folder.path, saveName + SaveNames.Extension);
    }
}
