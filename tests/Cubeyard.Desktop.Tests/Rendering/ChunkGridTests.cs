/*
 * Checks the grid that turns static blocks into chunk surfaces: which faces are hidden, how faces
 * are merged and shaded, and which chunks a change marks for rebuilding. Tests place cubes with
 * Block and call Sync, which runs a frame, lets the grid follow the world's changes and takes the
 * chunks to rebuild. They then read cells with MaterialAt or count the faces and quads of freshly
 * built surfaces. Cells are centred on whole coordinates and a chunk is 16 cells wide, so x = 15
 * and x = 16 lie on two sides of a border.
 */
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
    /// <summary>
    /// The three materials stand for the three ways of hiding a neighbour: opaque, see-through and
    /// cut out.
    /// </summary>
    private readonly Material glass = new("Glass") { renderMode = RenderMode.Transparent };
    private readonly Material leaves = new("Leaves") { renderMode = RenderMode.Cutout };

    /// <summary>
    /// Looked up at each use, because loading a scene replaces the active one and a stored world
    /// would be the old one.
    /// </summary>
    private RenderWorld world => RenderWorld.Of(host.engine.Scenes.activeScene);

    public ChunkGridTests()
    {
        host.LoadScene(EmptyScene(host.engine));
        // Leaves nothing marked from the empty scene, so the first Sync of a test reports only
        // that test's blocks.
        Sync();
    }

    public void Dispose() => host.Dispose();

    private static string EmptyScene(GameEngine engine)
    {
        engine.Scenes.Register("Empty", () => { });
        return "Empty";
    }

    /// <summary>
    /// Without a size this is a unit cube filling the cell at (x, y, z), with its sides half a unit
    /// from the centre.
    /// </summary>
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
        // Taking the marked chunks also clears them, so each call reports only what changed since
        // the last. A set is returned because their order does not matter.
        return grid.TakeDirty().ToHashSet();
    }

    /// <summary>
    /// Counts unit cell faces before merging, over the whole grid or for one material. Each call
    /// builds the surfaces anew, so it shows the grid as of the last Sync.
    /// </summary>
    private int Faces(Material? only = null)
        => grid.chunkKeys.SelectMany(k => grid.Build(k)).Sum(s => only is null ? s.faceCount : s.FacesOf(only));

    /// <summary>
    /// Counts the rectangles left after merging; it can be far below Faces for the same blocks.
    /// </summary>
    private int Quads() => grid.chunkKeys.SelectMany(k => grid.Build(k)).Sum(s => s.quadCount);

    [Fact]
    public void Neighbouring_blocks_hide_the_faces_between_them_and_removing_one_restores_them()
    {
        Block(stone, 0, 0, 0);
        Sync();
        Assert.Equal(6, Faces());

        MeshRenderer middle = Block(stone, 1, 0, 0);
        Block(stone, 2, 0, 0);
        Sync();
        // Three cubes have 18 faces, and each of the two touching pairs hides two: 18 - 4 = 14.
        // Without the middle one nothing touches, which gives 12.
        Assert.Equal(14, Faces());

        EngineObject.Destroy(middle.gameObject);
        Sync();
        Assert.Equal(12, Faces());
        Assert.Null(grid.MaterialAt(new Cell(1, 0, 0)));
    }

    /// <summary>
    /// A neighbour is rebuilt if one of its faces is hidden or shaded differently. Glass does not
    /// hide stone but does hide glass, and leaves do not hide leaves. The stone below the corner
    /// loses no face; its top is darkened by the block diagonally above it.
    /// </summary>
    public static TheoryData<string, string?, string, bool> borderChanges => new()
    {
        // What stands across the border at (16, y, z), what is placed at (15, 5, 5), and whether the chunk across is rebuilt.
        { "nothing", null, "stone", false },
        { "stone beside", "stone", "stone", true },
        { "stone beside", "stone", "glass", false },
        { "glass beside", "glass", "stone", true },
        { "glass beside", "glass", "glass", true },
        { "leaves beside", "leaves", "leaves", false },
        { "stone below the corner", "stone", "stone", true },
        { "stone two cells away", "stone", "stone", false },
    };

    [Theory]
    [MemberData(nameof(borderChanges))]
    public void A_change_rebuilds_its_chunk_and_a_neighbour_only_when_what_the_neighbour_shows_changed(string across, string? acrossMaterial, string placed, bool rebuildsAcross)
    {
        Material Of(string name) => name switch { "glass" => glass, "leaves" => leaves, _ => stone };
        // Lies in chunk (2, 2, 2), which must not show up among the marked ones. The block at (5,
        // 5, 5) keeps chunk (0, 0, 0) filled after the placed block is gone.
        Block(stone, 40, 40, 40);
        Block(stone, 5, 5, 5);
        var neighbour = new ChunkKey(1, 0, 0);
        // A far block keeps the neighbour chunk in the grid in every case.
        Block(stone, 30, 12, 12);
        if (acrossMaterial is not null)
        {
            // Only two of the names choose a place of their own; any other stands directly across
            // the border.
            var at = across switch { "stone below the corner" => (16, 4, 5), "stone two cells away" => (17, 5, 5), _ => (16, 5, 5) };
            Block(Of(acrossMaterial), at.Item1, at.Item2, at.Item3);
        }
        Sync();
        MeshRenderer r = Block(Of(placed), 15, 5, 5);
        HashSet<ChunkKey> added = Sync();
        var expected = new HashSet<ChunkKey> { new(0, 0, 0) };
        if (rebuildsAcross) expected.Add(neighbour);
        Assert.Equal(expected, added);

        EngineObject.Destroy(r.gameObject);
        // Removing the block undoes the same hiding and shading, so the same chunks must be marked
        // as when it was placed.
        Assert.Equal(expected, Sync());
    }

    [Fact]
    public void Turning_a_block_into_another_opaque_one_leaves_the_chunk_across_the_border_alone()
    {
        MeshRenderer r = Block(stone, 15, 5, 5);
        Block(stone, 16, 5, 5);
        Sync();
        // Brick is opaque as well, so the face across the border stays hidden and its chunk has
        // nothing new to show.
        r.material = new Material("Brick");
        Assert.Equal(new HashSet<ChunkKey> { new(0, 0, 0) }, Sync());
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 18)]
    public void A_wall_of_one_material_is_drawn_as_one_quad_per_side_and_alternating_materials_are_not_merged(int materials, int quads)
    {
        var brick = new Material("Brick");
        // A wall 4 wide and 3 tall, one cell thick, in columns of alternating material.
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 3; y++)
                Block(materials == 1 || x % 2 == 0 ? stone : brick, x, y, 0);
        Sync();
        // Front and back have 12 cell faces each, top and bottom 4, the ends 3: 38 in all,
        // whatever the materials.
        Assert.Equal(2 * 12 + 2 * 4 + 2 * 3, Faces());
        // One material gives one quad for each of the six sides. In alternating columns front and
        // back take 4 each, top and bottom 4 each and the two ends 1 each: 18.
        Assert.Equal(quads, Quads());
    }

    [Fact]
    public void A_merged_face_repeats_its_texture_once_per_cell()
    {
        for (int x = 0; x < 5; x++) Block(stone, x, 0, 0);
        Sync();
        // Single also checks that one material gives one surface.
        ChunkSurface s = grid.Build(new ChunkKey(0, 0, 0)).Single();
        // The top quad: four vertices at y = 0.5 facing up.
        var top = Enumerable.Range(0, s.vertexCount).Where(v => s.Normals[v * 3 + 1] == 1f).ToList();
        Assert.Equal(4, top.Count);
        float[] us = top.Select(v => s.TexCoords[v * 2]).ToArray(), xs = top.Select(v => s.Positions[v * 3]).ToArray();
        // Five cells must span five texture units: u runs from 0 to 5 while x runs from -0.5 to
        // 4.5. A span of 1 would stretch one picture over the whole row.
        Assert.Equal(5f, us.Max() - us.Min(), 3);
        Assert.Equal(5f, xs.Max() - xs.Min(), 3);
        // The same place of the texture as each cell's own face would show: u follows x.
        for (int i = 0; i < 4; i++) Assert.Equal(xs[i] + 0.5f, us[i], 3);
    }

    [Fact]
    public void A_floor_beside_a_wall_merges_only_along_the_wall_and_keeps_its_shading()
    {
        // A 4 x 4 floor with a wall of four blocks standing on its row z = 3.
        for (int x = 0; x < 4; x++)
        {
            for (int z = 0; z < 4; z++) Block(stone, x, 0, z);
            Block(stone, x, 1, 3);
        }
        Sync();
        // Positions and normals hold three numbers per vertex and colours four bytes, hence the
        // steps of 3 and 4 below. The height of 0.5 keeps the wall's top, at 1.5, out of the list.
        ChunkSurface s = grid.Build(new ChunkKey(0, 0, 0)).Single();
        var floorTop = new List<(float x, float z, byte shade)>();
        for (int v = 0; v < s.vertexCount; v++)
            if (s.Normals[v * 3 + 1] == 1f && s.Positions[v * 3 + 1] == 0.5f) floorTop.Add((s.Positions[v * 3], s.Positions[v * 3 + 2], s.Colors[v * 4]));
        // Rows z = 0 and 1 are unshaded and merge into one quad; row z = 2 darkens towards the wall, less at
        // its two ends (no wall block beyond them), so it merges along the wall between them only.
        Assert.Equal(16, floorTop.Count);
        Assert.All(floorTop.Where(p => p.z < 2.4f), p => Assert.Equal(255, p.shade));
        Assert.All(floorTop.Where(p => p.z > 2.4f), p => Assert.True(p.shade < 255));
        // Row z = 2 is cut at 0.5 and 2.5: an end cell, the two middle cells merged, and the other
        // end cell. The check after it looks at the outer edge, which runs unbroken from -0.5 to
        // 3.5.
        Assert.Equal(new[] { -0.5f, 0.5f, 2.5f, 3.5f }, floorTop.Select(p => p.x).Distinct().OrderBy(x => x));
        Assert.Equal(new[] { -0.5f, 3.5f }, floorTop.Where(p => p.z < 0f).Select(p => p.x).Distinct().OrderBy(x => x));
        // Floor: top 12, bottom 16, sides 16; wall: top 4, both long sides 8, ends 2. The wall's face towards
        // the floor darkens more in its middle than at its ends, so it splits in three; its back and the
        // floor's side below it lie in one plane, unshaded, and make one quad.
        Assert.Equal(58, s.faceCount);
        // 15 in all: floor top 4, wall front 3, and one each for the bottom, the wall's top, the
        // floor's front and the shared back. Each end is an L of floor side and wall end, which
        // takes two quads.
        Assert.Equal(4 + 1 + 1 + 2 + 2 + 1 + 1 + 3, s.quadCount);
    }

    [Fact]
    public void Faces_between_blocks_in_two_chunks_are_hidden_in_both()
    {
        Block(stone, 15, 0, 0);
        Block(stone, 16, 0, 0);
        Sync();
        // Each cube loses the one face on the border, although its neighbour is stored in another
        // chunk.
        Assert.Equal(5, grid.Build(new ChunkKey(0, 0, 0)).Sum(s => s.faceCount));
        Assert.Equal(5, grid.Build(new ChunkKey(1, 0, 0)).Sum(s => s.faceCount));
    }

    /// <summary>
    /// The leaves rows show the uneven case: stone hides the leaves' face, but the stone's own face
    /// stays, as it can be seen through the holes. Between two leaves blocks both faces stay for
    /// the same reason.
    /// </summary>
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
        // Two blocks of one material end up in the same surface, so only their sum can be checked:
        // 5 + 5 = 10 for two glass blocks.
        if (a == b) Assert.Equal(firstFaces + secondFaces, surfaces.Sum(s => s.faceCount));
        else
        {
            Assert.Equal(firstFaces, surfaces.Sum(s => s.FacesOf(a)));
            Assert.Equal(secondFaces, surfaces.Sum(s => s.FacesOf(b)));
        }
    }

    [Fact]
    public void A_long_block_turned_a_quarter_covers_its_cells_on_the_grid()
    {
        // Two cells long and centred between them: from -0.5 to 1.5, cells 0 and 1. The second box
        // is turned about y, so its length runs along z and it covers (3, 0, 0) and (3, 0, 1).
        Block(stone, 0.5f, 0, 0, new Vector3(2, 1, 1));
        Block(stone, 3, 0, 0.5f, new Vector3(2, 1, 1), Quaternion.Euler(0, 90, 0));
        Sync();
        foreach (var c in new[] { new Cell(0, 0, 0), new Cell(1, 0, 0), new Cell(3, 0, 0), new Cell(3, 0, 1) })
            Assert.Same(stone, grid.MaterialAt(c));
        Assert.Null(grid.MaterialAt(new Cell(4, 0, 0)));
        // A box of two cells shows 10 faces, and the empty cell at x = 2 keeps the two boxes from
        // hiding any of each other's.
        Assert.Equal(20, Faces());
        Assert.Empty(grid.wholeBoxes);
    }

    /// <summary>
    /// The rows are a shifted box, one turned by 45 degrees, one tilted, one whose sides at 0.75
    /// miss the cell borders, and a very large one.
    /// </summary>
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
        Assert.Contains(r.staticBlock, grid.wholeBoxes);
        // A box drawn whole must fill no cells either, or it would be drawn twice.
        Assert.Equal(0, grid.chunkCount);

        EngineObject.Destroy(r.gameObject);
        Sync();
        Assert.Empty(grid.wholeBoxes);
    }

    [Fact]
    public void A_block_on_a_ground_plate_hides_its_bottom_and_gets_it_back_when_the_plate_goes()
    {
        Block(stone, 0, 0, 0);
        // Beyond the plate, which ends at 30.5, and in chunk (2, 0, 2); it shows that only chunks
        // the plate touches are marked.
        Block(stone, 40, 0, 40);
        Sync();
        // The plate's sides, 30 either way from 0.5, do fall on cell borders, so it is its size of
        // 60 by 60 cells that makes it a whole box. It still has to hide faces in the cells next
        // to it.
        MeshRenderer plate = Block(stone, 0.5f, -1, 0.5f, new Vector3(60, 1, 60));
        HashSet<ChunkKey> dirty = Sync();
        Assert.Contains(plate.staticBlock, grid.wholeBoxes);
        Assert.Contains(new ChunkKey(0, 0, 0), dirty);
        Assert.DoesNotContain(new ChunkKey(2, 0, 2), dirty);
        // The block on the plate loses its bottom and the far one keeps all six.
        Assert.Equal(5 + 6, Faces());

        EngineObject.Destroy(plate.gameObject);
        Assert.Contains(new ChunkKey(0, 0, 0), Sync());
        Assert.Equal(12, Faces());
    }

    [Fact]
    public void Changing_a_blocks_material_moves_its_faces_and_rebuilds_only_its_chunk()
    {
        MeshRenderer r = Block(stone, 3, 3, 3);
        // Stands in chunk (6, 0, 0). It must stay unmarked, and it supplies the six stone faces
        // counted at the end.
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
        // A disabled block must also stop hiding: the upper block gets its bottom face back and
        // shows six. Enabled again, the pair hides two of 12.
        Assert.Equal(6, Faces());
        r.gameObject.SetActive(true);
        Sync();
        Assert.Equal(10, Faces());
    }

    [Fact]
    public void Blocks_placed_into_each_other_keep_the_cell_until_the_last_one_goes()
    {
        // Both blocks claim the same cell. Removing the first must uncover the second's material,
        // not empty the cell; the chunk goes only with the last claim.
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
        // Diagonally above the floor block, so it touches no face of it and hides none; it only
        // darkens the two corners at x = 0.5.
        Block(stone, 1, 1, 0);
        Sync();
        ChunkSurface s = grid.Build(new ChunkKey(0, 0, 0)).Single();
        // The top face of the floor block is the one at y = 0.5 with an upward normal.
        var shades = new List<(float x, byte shade)>();
        for (int v = 0; v < s.vertexCount; v++)
            if (s.Normals[v * 3 + 1] == 1f && s.Positions[v * 3 + 1] == 0.5f) shades.Add((s.Positions[v * 3], s.Colors[v * 4]));
        // The upper block adds nothing to this list: its bottom is also at y = 0.5 but faces down,
        // and its top is at 1.5.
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
        // Follow is called directly here because Sync drops its return value, which is true when
        // the grid has started over for another world.
        Assert.True(grid.Follow(world));
        Assert.Null(grid.MaterialAt(new Cell(0, 0, 0)));
        Assert.Same(glass, grid.MaterialAt(new Cell(5, 5, 5)));
    }

    [Fact]
    public void Blocks_taken_in_over_several_calls_end_in_order_each_in_the_grid_exactly_once()
    {
        var row = Enumerable.Range(0, 200).Select(x => Block(stone, x, 0, 0)).ToList();
        host.Step();
        // With no time to spare, one call takes in only a part. The first block is in and the last
        // is not, so the intake keeps the order of placing.
        grid.Follow(world, budgetMs: 0);
        Assert.True(grid.intakeWaiting > 0);
        Assert.Same(stone, grid.MaterialAt(new Cell(0, 0, 0)));
        Assert.Null(grid.MaterialAt(new Cell(199, 0, 0)));

        // Changes to blocks already taken in and to blocks still waiting, while the rest waits.
        var brick = new Material("Brick");
        EngineObject.Destroy(row[10].gameObject);
        EngineObject.Destroy(row[150].gameObject);
        row[120].material = brick;
        // Put into a cell whose stone came first, so the loop below still expects stone at x =
        // 180.
        MeshRenderer intoEachOther = Block(glass, 180, 0, 0);
        host.Step();
        // The limit of 100 calls ends the test with a failure if the intake stops moving.
        for (int calls = 0; grid.intakeWaiting > 0 && calls < 100; calls++) grid.Follow(world, budgetMs: 0);
        Assert.Equal(0, grid.intakeWaiting);

        for (int x = 0; x < 200; x++)
            Assert.Same(x is 10 or 150 ? null : x == 120 ? brick : stone, grid.MaterialAt(new Cell(x, 0, 0)));
        // A second grid that follows the same world without a budget gives the result to compare
        // with: the same faces, whether the blocks came in at once or in pieces.
        var atOnce = new ChunkGrid();
        atOnce.Follow(world);
        Assert.Equal(atOnce.chunkKeys.SelectMany(k => atOnce.Build(k)).Sum(s => s.faceCount), Faces());

        // A block taken in twice would leave a copy behind once every block is gone.
        foreach (MeshRenderer r in row.Append(intoEachOther)) EngineObject.Destroy(r.gameObject);
        Sync();
        Assert.Equal(0, grid.chunkCount);
    }
}
