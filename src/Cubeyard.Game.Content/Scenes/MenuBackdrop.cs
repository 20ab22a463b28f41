/*
 * Builds the scenery behind the title screen out of plain rendered blocks, then sets its sky,
 * light and camera. Build defines a local Put that makes one block from a material index and a
 * position, and hands it to Cottage, Tree and Tower, so these hold only the shapes. The sky comes
 * from SceneEnvironment.Create and is adjusted afterwards, and an orbit camera is added last.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Env;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Content.Scenes;

/// <summary>
/// What the title screen shows behind its panels: a cottage with a gable roof, trees, a watchtower,
/// paths and a wall being built with a placement preview in its gap, on grass under a late-afternoon
/// sky, seen by a camera that circles slowly.
/// </summary>
internal static class MenuBackdrop
{
    /// <summary>
    /// Positions in blocks.materials. They must follow the order of that list, or the buildings
    /// silently appear in other textures.
    /// </summary>
    private const int Brick = 0, Leaf = 2, Wood = 3, Cobblestone = 4, Dirt = 5, Glass = 6, BrickBlue = 7,
        WoodWhite = 8, Log = 9, Sand = 10, Grass = 11, BrickFloor = 12, BrickRussetFloor = 15;

    public static void Build(BlockMaterials blocks)
    {
        Mesh cube = Mesh.CreateCube();
        Mesh tile = Mesh.CreateBox(new Vector3(1f, 0.1f, 1f));
        // Makes one block with a renderer and no collider. Without a mesh argument it uses the
        // shared unit cube, so the blocks do not each create their own.
        void Put(int material, float x, float y, float z, Mesh? mesh = null)
        {
            var go = new GameObject("Block") { tag = Tags.Block };
            go.transform.position = new Vector3(x, y, z);
            var r = go.AddComponent<MeshRenderer>();
            r.isStaticBlock = true;
            r.mesh = mesh ?? cube;
            r.material = blocks.materials[material];
        }
        // Floor tiles lie on the ground, flush with it.
        void Tile(int material, int x, int z) => Put(material, x, -0.45f, z, tile);

        var ground = new GameObject("Ground");
        // The box is 1 high, so its top lies at -1 + 0.5 = -0.5, just where a unit block at y = 0
        // has its underside.
        ground.transform.position = new Vector3(0f, -1f, 0f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.isStaticBlock = true;
        gr.mesh = Mesh.CreateBox(new Vector3(240f, 1f, 240f));
        gr.material = blocks.materials[Grass];

        Cottage(Put);
        for (int z = 4; z <= 14; z++) Tile(BrickFloor, 0, z);
        // Starts at x = 1 because the path from the cottage door already has a tile at x = 0, z =
        // 10.
        for (int x = 1; x <= 9; x++) Tile(BrickFloor, x, 10);
        Tree(Put, 8, -3, 4);
        Tree(Put, -10, 5, 3);
        Tree(Put, 14, 8, 5);
        Tower(Put, -8, -6);
        // A 5 by 5 patch around (11, -7) without its four corners: a corner is 2 + 2 = 4 steps
        // from the middle and fails the test, which leaves 21 tiles.
        for (int x = 9; x <= 13; x++)
            for (int z = -9; z <= -5; z++)
                if (Math.Abs(x - 11) + Math.Abs(z + 7) <= 3) Tile((x + z) % 3 == 0 ? Dirt : Sand, x, z);

        // A wall going up, with the next block's preview in its gap.
        for (int x = 4; x <= 9; x++)
            for (int y = 0; y <= 1; y++)
                if (!(x == 7 && y == 1) && !(x == 9 && y == 1)) Put(BrickBlue, x, y, 6);
        var preview = new GameObject("Preview");
        // The cell x = 7, y = 1 that the wall loop above leaves open.
        preview.transform.position = new Vector3(7f, 1f, 6f);
        var pr = preview.AddComponent<MeshRenderer>();
        pr.mesh = cube;
        pr.material = new Material("Preview") { color = new Color(0.3f, 1f, 0.35f, 0.4f), renderMode = RenderMode.Transparent };
        pr.shadowCastingMode = ShadowCasting.Off;
        Put(Wood, 11, 0, 7);
        Put(Wood, 11, 1, 7);
        Put(WoodWhite, 12, 0, 7);

        // The scene's sky and options as in the game, held at a late-afternoon look.
        SkyManager3 sky = SceneEnvironment.Create();
        sky.day_param = new SkyParam
        {
            _topColor = new Color(0.20f, 0.38f, 0.74f),
            _middleColor = new Color(0.96f, 0.74f, 0.56f),
            _bottomColor = new Color(0.50f, 0.46f, 0.48f),
            light_color = new Color(1f, 0.88f, 0.72f),
        };
        sky.dusk_param = null;
        // Night begins one unit beyond the cycle's length, so a time within the cycle does not
        // reach it.
        sky.night_time = sky.CycleDuration + 1f;
        // The light is set directly as well, to match the colour just given to the day; Create
        // must have supplied a light, or this line throws.
        sky.direction_light!.color = sky.day_param.light_color;
        sky.direction_light.transform.rotation = Quaternion.Euler(32f, -55f, 0f);
        RenderSettings.fogColor = new Color(0.88f, 0.76f, 0.66f);
        RenderSettings.ambientLight = new Color(0.50f, 0.48f, 0.52f);

        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.AddComponent<Camera>().fieldOfView = 55f;
        var orbit = cam.AddComponent<OrbitCamera>();
        orbit.center = new Vector3(1f, 2.5f, 1f);
        orbit.radius = 27f;
        orbit.height = 9f;
        orbit.lookOffset = -16f;
    }

    private static void Cottage(Action<int, float, float, float, Mesh?> put)
    {
        for (int x = -3; x <= 3; x++)
            for (int z = -3; z <= 3; z++)
                for (int y = 0; y <= 3; y++)
                {
                    bool edgeX = x is -3 or 3, edgeZ = z is -3 or 3;
                    if (!edgeX && !edgeZ) continue;
                    // The doorway, one block wide and two high, in the wall facing +Z; the tiled
                    // path begins right in front of it at z = 4.
                    if (z == 3 && x == 0 && y <= 1) continue;
                    bool corner = edgeX && edgeZ;
                    // Windows fill the two middle layers. In the end walls they sit at x = -2 and
                    // 2, in the side walls at z = -1 and 1: (2, 1, 3) is glass, (1, 1, 3) is
                    // brick.
                    bool window = !corner && y is 1 or 2 && (edgeZ ? x is -2 or 2 : z is -1 or 1);
                    put(corner ? Log : window ? Glass : Brick, x, y, z, null);
                }
        // A gable roof: planks sloping down to both long sides, white boards filling the ends.
        for (int k = 0; k <= 4; k++)
        {
            int y = 4 + k;
            for (int z = -4; z <= 4; z++)
            {
                put(Wood, -4 + k, y, z, null);
                // At k = 4 both slopes meet at x = 0, y = 8, so the second plank is skipped there
                // to avoid two blocks in one cell.
                if (k < 4) put(Wood, 4 - k, y, z, null);
            }
            // Fills the space between the slopes: x from -3 to 3 at k = 0, only x = 0 at k = 3,
            // and nothing at k = 4, where the range is empty.
            for (int x = -3 + k; x <= 3 - k; x++)
            {
                put(WoodWhite, x, y, -3, null);
                put(WoodWhite, x, y, 3, null);
            }
        }
        put(BrickRussetFloor, 2, 9, -1, null);
        put(BrickRussetFloor, 2, 10, -1, null);
    }

    private static void Tree(Action<int, float, float, float, Mesh?> put, int x, int z, int trunk)
    {
        for (int y = 0; y < trunk; y++) put(Log, x, y, z, null);
        for (int dx = -2; dx <= 2; dx++)
            for (int dz = -2; dz <= 2; dz++)
                for (int dy = 0; dy <= 2; dy++)
                {
                    int reach = Math.Abs(dx) + Math.Abs(dz);
                    // The lower two layers are 5 by 5 without corners, the top one is a plus of
                    // five leaves.
                    if (dy == 2 ? reach > 1 : reach > 3) continue;
                    // In the lowest leaf layer this cell holds the top log; in the next one it
                    // stays empty, enclosed by leaves on its sides and above.
                    if (dx == 0 && dz == 0 && dy < 2) continue;
                    put(Leaf, x + dx, trunk - 1 + dy, z + dz, null);
                }
    }

    private static void Tower(Action<int, float, float, float, Mesh?> put, int cx, int cz)
    {
        for (int y = 0; y <= 6; y++)
            for (int x = -1; x <= 1; x++)
                for (int z = -1; z <= 1; z++)
                {
                    if (x == 0 && z == 0) continue;
                    // An opening two blocks high in the side facing +Z.
                    if (y is 3 or 4 && x == 0 && z == 1) continue;
                    put(Cobblestone, cx + x, y, cz + z, null);
                }
        for (int x = -2; x <= 2; x++)
            for (int z = -2; z <= 2; z++)
                if (Math.Abs(x) == 2 || Math.Abs(z) == 2) put((x + z) % 2 == 0 ? BrickBlue : Cobblestone, cx + x, 7, cz + z, null);
        // Steps of 2 give the corners and side middles, eight battlements in all. Their x + z is
        // even, so each stands on a BrickBlue block of the ring below.
        for (int x = -2; x <= 2; x += 2)
            for (int z = -2; z <= 2; z += 2)
                if (x != 0 || z != 0) put(BrickBlue, cx + x, 8, cz + z, null);
    }
}
