using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content.Art;

namespace Cubeyard.Game.Content.Scenes;

/// <summary>
/// The two bases of the team round, facing each other across the map: a walled brick courtyard for
/// each side (red brick for red, blue brick for blue) with corner towers, battlements, loopholes, a
/// gate towards the other side and a flag; low cobblestone walls in front of each gate and a row of
/// crates across the middle give a little cover. Every block is a solid 1-unit cube on the grid the
/// players build on, untagged, so it is neither saved with the world nor broken like a placed block.
/// </summary>
internal static class TeamBases
{
    /// <summary>How far each base's middle lies from the middle of the map along Z: red at -Z, blue at +Z.</summary>
    public const int Distance = 40;

    /// <summary>Half the courtyard's inside along X and along Z; the walls stand one block further out.</summary>
    public const int HalfWidth = 5, HalfDepth = 4;

    /// <summary>Half the width of the gate in the wall that faces the other base.</summary>
    public const int GateHalfWidth = 1;

    public const int WallHeight = 3, TowerHeight = 5;

    private const int Brick = 0, Wood = 3, Cobblestone = 4, BrickBlue = 7, Log = 9, BrickBlueFloor = 14, BrickRussetFloor = 15;

    public static void Build(BlockMaterials blocks)
    {
        var kit = new Kit(blocks);
        Base(kit, "RedBase", -Distance, +1, Brick, BrickRussetFloor);
        Base(kit, "BlueBase", +Distance, -1, BrickBlue, BrickBlueFloor);

        // Crates across the middle, in pairs that leave lanes between them.
        Transform middle = new GameObject("MiddleCover").transform;
        foreach (int x in new[] { -14, -6, 6, 14 })
        {
            kit.Block(middle, Wood, x, 0, 0);
            kit.Block(middle, Wood, x + Math.Sign(x), 0, 0);
            kit.Block(middle, Wood, x, 1, 0);
        }
        foreach (int x in new[] { -10, 0, 10 })
        {
            kit.Block(middle, Wood, x, 0, -3);
            kit.Block(middle, Wood, x, 0, 3);
        }
    }

    /// <param name="facing">+1 when the gate looks towards +Z, -1 towards -Z.</param>
    private static void Base(Kit kit, string name, int centreZ, int facing, int wall, int floor)
    {
        Transform root = new GameObject(name).transform;
        // v runs from the back wall to the gate; z = centreZ + facing * v.
        void Put(int material, int x, int y, int v) => kit.Block(root, material, x, y, centreZ + facing * v);

        int wallX = HalfWidth + 1, wallV = HalfDepth + 1;
        for (int x = -HalfWidth; x <= HalfWidth; x++)
            for (int v = -HalfDepth; v <= HalfDepth; v++) kit.Tile(root, floor, x, centreZ + facing * v);

        for (int x = -wallX; x <= wallX; x++)
            for (int v = -wallV; v <= wallV; v++)
            {
                bool sideX = Math.Abs(x) == wallX, sideV = Math.Abs(v) == wallV;
                if (!sideX && !sideV) continue;
                if (sideX && sideV)
                {
                    for (int y = 0; y < TowerHeight; y++) Put(Cobblestone, x, y, v);
                    continue;
                }
                bool front = v == wallV;
                for (int y = 0; y < WallHeight; y++)
                {
                    if (front && Math.Abs(x) <= GateHalfWidth && y < WallHeight - 1) continue;
                    // Loopholes at eye height, two in the front wall and one in each side wall.
                    if (y == 1 && (front ? Math.Abs(x) == 4 : sideX && v == 1)) continue;
                    Put(wall, x, y, v);
                }
                // Battlements: every other block along the top.
                if ((x + v) % 2 == 0) Put(wall, x, WallHeight, v);
            }

        // The flag by the back wall: a log pole with a banner of the side's brick.
        const int flagV = -HalfDepth + 1;
        for (int y = 0; y < 7; y++) Put(Log, 0, y, flagV);
        for (int x = 1; x <= 3; x++)
            for (int y = 4; y <= 5; y++) Put(wall, x, y, flagV);

        // Low walls ahead of the gate, wide of the round's spawns so a player who appears there sees the field.
        foreach (int side in new[] { -1, 1 })
            for (int x = 9; x <= 12; x++)
            {
                Put(Cobblestone, side * x, 0, wallV + 12);
                if (x != 12) Put(Cobblestone, side * x, 1, wallV + 12);
            }
    }

    private sealed class Kit
    {
        private readonly BlockMaterials blocks;
        private readonly Mesh cube = Mesh.CreateCube();
        private readonly Mesh tile = Mesh.CreateBox(new Vector3(1f, 0.1f, 1f));

        public Kit(BlockMaterials blocks) => this.blocks = blocks;

        public void Block(Transform parent, int material, int x, int y, int z)
        {
            GameObject go = Piece(parent, "Wall", material, cube, new Vector3(x, y, z));
            go.AddComponent<BoxCollider>().size = Vector3.one;
        }

        // Floor tiles lie on the ground, flush with it, and are walked over rather than on.
        public void Tile(Transform parent, int material, int x, int z) => Piece(parent, "Tile", material, tile, new Vector3(x, -0.45f, z));

        private GameObject Piece(Transform parent, string name, int material, Mesh mesh, Vector3 position)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.position = position;
            var r = go.AddComponent<MeshRenderer>();
            r.isStaticBlock = true;
            r.mesh = mesh;
            r.material = blocks.materials[material];
            return go;
        }
    }
}
