using Cubeyard.Desktop.Rendering;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Desktop.Tests.Rendering;

public sealed class ChunkGridTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly ChunkGrid grid = new();
    private readonly Material stone = new("Stone");
    private readonly Material glass = new("Glass") { renderMode = RenderMode.Transparent };
    private readonly Material leaves = new("Leaves") { renderMode = RenderMode.Cutout };

    private RenderWorld world => RenderWorld.Of(host.engine.Scenes.activeScene);

    public ChunkGridTests()
    {
        host.LoadScene(EmptyScene(host.engine));
        Sync();
    }

    public void Dispose() => host.Dispose();

    private static string EmptyScene(GameEngine engine)
    {
        engine.Scenes.Register("Empty", () => { });
        return "Empty";
    }

    private MeshRenderer Block(Material m, float x, float y, float z, Vector3? size = null, Quaternion? rotation = null)
    {
        var go = new GameObject("Block");
        go.transform.SetPositionAndRotation(new Vector3(x, y, z), rotation ?? Quaternion.identity);
        var r = go.AddComponent<MeshRenderer>();
        r.isStaticBlock = true;
        r.mesh = size is { } s ? Mesh.CreateBox(s) : Mesh.CreateCube();
        r.material = m;
        return r;
    }

    /// <summary>Runs a frame (so destroys happen) and hands the logged changes to the grid; returns the chunks to rebuild.</summary>
    private HashSet<ChunkKey> Sync()
    {
        host.Step();
        grid.Follow(world);
        return grid.TakeDirty().ToHashSet();
    }

    private int Faces(Material? only = null)
        => grid.chunkKeys.SelectMany(k => grid.Build(k)).Where(s => only is null || s.material == only).Sum(s => s.faceCount);

    [Fact]
    public void Neighbouring_blocks_hide_the_faces_between_them_and_removing_one_restores_them()
    {
        Block(stone, 0, 0, 0);
        Sync();
        Assert.Equal(6, Faces());

        MeshRenderer middle = Block(stone, 1, 0, 0);
        Block(stone, 2, 0, 0);
        Sync();
        Assert.Equal(14, Faces());

        EngineObject.Destroy(middle.gameObject);
        Sync();
        Assert.Equal(12, Faces());
        Assert.Null(grid.MaterialAt(new Cell(1, 0, 0)));
    }

    [Theory]
    [InlineData(5, 5, 5, 1)]
    [InlineData(15, 5, 5, 2)]
    [InlineData(16, 5, 5, 2)]
    [InlineData(0, 0, 5, 4)]
    [InlineData(-1, 15, -16, 8)]
    public void A_change_marks_its_chunk_and_only_the_chunks_across_a_border_it_touches(int x, int y, int z, int expected)
    {
        Block(stone, 40, 40, 40);
        Sync();
        MeshRenderer r = Block(stone, x, y, z);
        HashSet<ChunkKey> added = Sync();
        Assert.Equal(expected, added.Count);
        Assert.Contains(ChunkKey.Of(new Cell(x, y, z)), added);
        Assert.DoesNotContain(ChunkKey.Of(new Cell(40, 40, 40)), added);

        EngineObject.Destroy(r.gameObject);
        Assert.Equal(added, Sync());
    }

    [Fact]
    public void Faces_between_blocks_in_two_chunks_are_hidden_in_both()
    {
        Block(stone, 15, 0, 0);
        Block(stone, 16, 0, 0);
        Sync();
        Assert.Equal(5, grid.Build(new ChunkKey(0, 0, 0)).Sum(s => s.faceCount));
        Assert.Equal(5, grid.Build(new ChunkKey(1, 0, 0)).Sum(s => s.faceCount));
    }

    public static TheoryData<string, string, int, int> pairs => new()
    {
        // Material of the first and second block, faces of the first, faces of the second.
        { "glass", "glass", 5, 5 },
        { "glass", "stone", 5, 6 },
        { "leaves", "leaves", 6, 6 },
        { "leaves", "stone", 5, 6 },
        { "stone", "stone", 5, 5 },
    };

    [Theory]
    [MemberData(nameof(pairs))]
    public void Opaque_blocks_hide_every_neighbour_face_and_see_through_ones_only_their_own_kind(string first, string second, int firstFaces, int secondFaces)
    {
        Material Of(string name) => name switch { "glass" => glass, "leaves" => leaves, _ => stone };
        Material a = Of(first), b = first == second ? Of(first) : Of(second);
        Block(a, 0, 0, 0);
        Block(b, 1, 0, 0);
        Sync();
        List<ChunkSurface> surfaces = grid.Build(new ChunkKey(0, 0, 0));
        if (a == b) Assert.Equal(firstFaces + secondFaces, surfaces.Sum(s => s.faceCount));
        else
        {
            Assert.Equal(firstFaces, surfaces.Single(s => s.material == a).faceCount);
            Assert.Equal(secondFaces, surfaces.Single(s => s.material == b).faceCount);
        }
    }

    [Fact]
    public void A_long_block_turned_a_quarter_covers_its_cells_on_the_grid()
    {
        Block(stone, 0.5f, 0, 0, new Vector3(2, 1, 1));
        Block(stone, 3, 0, 0.5f, new Vector3(2, 1, 1), Quaternion.Euler(0, 90, 0));
        Sync();
        foreach (var c in new[] { new Cell(0, 0, 0), new Cell(1, 0, 0), new Cell(3, 0, 0), new Cell(3, 0, 1) })
            Assert.Same(stone, grid.MaterialAt(c));
        Assert.Null(grid.MaterialAt(new Cell(4, 0, 0)));
        Assert.Equal(20, Faces());
        Assert.Empty(grid.wholeBoxes);
    }

    public static TheoryData<float, float, float, float, float> offGrid => new()
    {
        // Position x, y, size x, rotation about y, rotation about x.
        { 0.25f, 0f, 1f, 0f, 0f },
        { 0f, 0f, 1f, 45f, 0f },
        { 0f, 0f, 1f, 0f, 30f },
        { 0f, 0f, 1.5f, 0f, 0f },
        { 0f, -1f, 200f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(offGrid))]
    public void Boxes_off_the_grid_or_too_big_for_cells_are_drawn_whole(float x, float y, float size, float turnY, float turnX)
    {
        MeshRenderer r = Block(stone, x, y, 0, new Vector3(size, 1, size), Quaternion.Euler(turnX, turnY, 0));
        Sync();
        Assert.Contains(r, grid.wholeBoxes);
        Assert.Equal(0, grid.chunkCount);

        EngineObject.Destroy(r.gameObject);
        Sync();
        Assert.Empty(grid.wholeBoxes);
    }

    [Fact]
    public void A_block_on_a_ground_plate_hides_its_bottom_and_gets_it_back_when_the_plate_goes()
    {
        Block(stone, 0, 0, 0);
        Block(stone, 40, 0, 40);
        Sync();
        MeshRenderer plate = Block(stone, 0.5f, -1, 0.5f, new Vector3(60, 1, 60));
        HashSet<ChunkKey> dirty = Sync();
        Assert.Contains(plate, grid.wholeBoxes);
        Assert.Contains(new ChunkKey(0, 0, 0), dirty);
        Assert.DoesNotContain(new ChunkKey(2, 0, 2), dirty);
        Assert.Equal(5 + 6, Faces());

        EngineObject.Destroy(plate.gameObject);
        Assert.Contains(new ChunkKey(0, 0, 0), Sync());
        Assert.Equal(12, Faces());
    }

    [Fact]
    public void Changing_a_blocks_material_moves_its_faces_and_rebuilds_only_its_chunk()
    {
        MeshRenderer r = Block(stone, 3, 3, 3);
        Block(stone, 100, 0, 0);
        Sync();
        var brick = new Material("Brick");
        r.material = brick;
        HashSet<ChunkKey> dirty = Sync();
        Assert.Equal(new[] { new ChunkKey(0, 0, 0) }, dirty);
        Assert.Equal(6, Faces(brick));
        Assert.Equal(6, Faces(stone));
    }

    [Fact]
    public void A_disabled_block_leaves_the_grid_and_comes_back_when_enabled()
    {
        MeshRenderer r = Block(stone, 0, 0, 0);
        Block(stone, 0, 1, 0);
        Sync();
        r.gameObject.SetActive(false);
        Sync();
        Assert.Equal(6, Faces());
        r.gameObject.SetActive(true);
        Sync();
        Assert.Equal(10, Faces());
    }

    [Fact]
    public void Blocks_placed_into_each_other_keep_the_cell_until_the_last_one_goes()
    {
        MeshRenderer first = Block(stone, 0, 0, 0);
        MeshRenderer second = Block(glass, 0, 0, 0);
        Sync();
        EngineObject.Destroy(first.gameObject);
        Sync();
        Assert.Same(glass, grid.MaterialAt(new Cell(0, 0, 0)));
        EngineObject.Destroy(second.gameObject);
        Sync();
        Assert.Equal(0, grid.chunkCount);
    }

    [Fact]
    public void A_floor_face_darkens_at_the_corners_a_wall_stands_on()
    {
        Block(stone, 0, 0, 0);
        Block(stone, 1, 1, 0);
        Sync();
        ChunkSurface s = grid.Build(new ChunkKey(0, 0, 0)).Single();
        // The top face of the floor block is the one at y = 0.5 with an upward normal.
        var shades = new List<(float x, byte shade)>();
        for (int v = 0; v < s.vertexCount; v++)
            if (s.Normals[v * 3 + 1] == 1f && s.Positions[v * 3 + 1] == 0.5f) shades.Add((s.Positions[v * 3], s.Colors[v * 4]));
        Assert.Equal(4, shades.Count);
        Assert.All(shades.Where(p => p.x > 0.4f), p => Assert.True(p.shade < 255));
        Assert.All(shades.Where(p => p.x < -0.4f), p => Assert.Equal(255, p.shade));
    }

    [Fact]
    public void Loading_another_scene_starts_the_grid_over()
    {
        Block(stone, 0, 0, 0);
        Sync();
        host.engine.Scenes.Register("Other", () => Block(glass, 5, 5, 5));
        host.LoadScene("Other");
        Assert.True(grid.Follow(world));
        Assert.Null(grid.MaterialAt(new Cell(0, 0, 0)));
        Assert.Same(glass, grid.MaterialAt(new Cell(5, 5, 5)));
    }
}
