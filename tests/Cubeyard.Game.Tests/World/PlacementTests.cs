/*
 * Follows block and mechanism placement from the hit point to the placed object: grid snapping,
 * the rotation table, the preview with its colour, and what Fire leaves in the world. PreviewOf is
 * the shared setup; it starts placement, taps Rotate until the preview has the wanted rotation,
 * and aims at Target. Tests then tap Fire and look for the result by tag or component. A
 * successful Fire ends placement, so another object needs a new start, while a refused Fire leaves
 * the same preview in use.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Tests.World;

public class PlacementTests
{
    /// <summary>
    /// The face counts as well as the point: x 3.45 gives 3 under an upward normal but 4 under one
    /// towards positive x. The third and fourth rows differ only in x and fix the rounding limit,
    /// with 2.5 going to 3 and 2.4 to 2. The last row has a slanted normal, as a hit on a slope
    /// would give.
    /// </summary>
    [Theory]
    [InlineData(3.45f, 0f, 7.5f, 0f, 1f, 0f, 3f, 0f, 8f)]
    [InlineData(3.45f, 0.2f, 7.45f, 1f, 0f, 0f, 4f, 1f, 8f)]
    [InlineData(2.5f, 1f, 0.2f, 0f, 0f, 1f, 3f, 1f, 0f)]
    [InlineData(2.4f, 1f, 0.2f, 0f, 0f, 1f, 2f, 1f, 0f)]
    [InlineData(2.6f, 1f, 0.6f, -1f, 0f, 0f, 2f, 1f, 0f)]
    [InlineData(0.3f, -0.5f, 0.3f, 0f, -1f, 0f, 0f, -1f, 0f)]
    [InlineData(1.5f, 0.5f, -2.5f, 0.6f, 0.8f, 0f, 2f, 1f, -2f)]
    public void A_hit_snaps_to_the_grid_cell_in_front_of_the_face(float px, float py, float pz, float nx, float ny, float nz, float x, float y, float z)
    {
        Vector3 snapped = BuildManager.SnapPosition(new Vector3(px, py, pz), new Vector3(nx, ny, nz));
        Assert.Equal(new Vector3(x, y, z), snapped);
    }

    [Fact]
    public void Rotation_sets_follow_the_shape()
    {
        RotationSet[] sets = RotationSet.CreateTable();
        Assert.Equal(10, sets.Length);
        // The pillar has a single rotation, so Rotate has nothing to turn it to.
        Assert.Equal(new[] { Vector3.zero }, sets[(int)BuildType.x1x2x].rotations);
        // Index 4 tips the door about x, a fifth rotation beyond the four a sign has.
        Assert.Equal(new Vector3(-90, 0, 0), sets[(int)BuildType.Door].rotations[4]);
        Assert.Equal(4, sets[(int)BuildType.Sign].rotations.Length);
        // The last quarter turn is stored as -90; the vectors are compared as written, so 270
        // would fail although it is the same rotation.
        foreach (BuildType t in new[] { BuildType.x2x1x, BuildType.x2x1x2x, BuildType.x4x1x4x })
            Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, 90, 0), new Vector3(0, 180, 0), new Vector3(0, -90, 0) }, sets[(int)t].rotations);
    }

    /// <summary>
    /// A point on the ground surface that snaps to cell (3, 0, 2).
    /// </summary>
    private static readonly Vector3 Target = new(3f, CreativeMapScene.GroundTop, 2f);

    /// <summary>Starts placing a shape and turns its preview to rotation <paramref name="rotation"/> of its set.</summary>
    private static GameObject PreviewOf(GameSession game, BuildType type, int rotation)
    {
        BuildManager b = game.build;
        if (type is BuildType.Door or BuildType.Sign) b.StartBuildMechanism(type == BuildType.Door ? "MechanismDoor" : "MechanismSign", type);
        else b.StartBuildBlock(4, type);
        Vector3 wanted = b.rotation_sets[(int)type].rotations[rotation];
        GameObject preview = b.visual_block[(int)type].gameObject;
        // Turns until the rotation matches instead of tapping a fixed number of times, because the
        // rotation counter may stand anywhere after an earlier shape. The limit of six stops the
        // loop when the rotation is never reached, and the assertion after it then names the
        // shape.
        for (int i = 0; i < 6 && preview.transform.rotation != Quaternion.Euler(wanted); i++) game.Tap("Rotate");
        Assert.True(preview.transform.rotation == Quaternion.Euler(wanted), $"{type} turned to {wanted}");
        // Aiming comes last, so the caller receives a preview that is already turned and stands at
        // Target.
        game.AimAt(Target);
        return preview;
    }

    /// <summary>
    /// Takes the number of rotations from the real table, so a new shape or rotation gets its case
    /// without a change here. A BuildType value without a table entry would throw while the cases
    /// are listed.
    /// </summary>
    public static IEnumerable<object[]> EveryShapeAndRotation()
    {
        foreach (BuildType t in Enum.GetValues<BuildType>())
            for (int r = 0; r < RotationSet.CreateTable()[(int)t].rotations.Length; r++)
                yield return new object[] { t, r };
    }

    [Theory]
    [MemberData(nameof(EveryShapeAndRotation))]
    public void What_is_placed_covers_exactly_the_cells_the_preview_showed(BuildType type, int rotation)
    {
        using var game = new GameSession();
        GameObject preview = PreviewOf(game, type, rotation);
        Assert.True(preview.activeSelf);
        Assert.False(game.build.not_build);
        // Read before Fire, because placing hides the preview. Trigger colliders count for the
        // preview and are left out for the placed object, whose solid colliders are what must fill
        // the same cells.
        var shown = Cells.Of(preview, triggers: true);
        Assert.NotEmpty(shown);
        // Ties the comparison to the aimed cell; two equal sets somewhere else would not be
        // enough.
        Assert.Contains((3, 0, 2), shown);

        bool mechanism = type is BuildType.Door or BuildType.Sign;
        // With nothing there beforehand, the single object found after Fire must be the one it
        // placed.
        Assert.Empty(Placed(mechanism));
        game.Tap("Fire");
        GameObject placed = Assert.Single(Placed(mechanism));
        Assert.Equal(Cells.Show(shown), Cells.Show(Cells.Of(placed, triggers: false)));

        // Rotations 1 and 3 are the quarter turns. A shape with a quarter variant is then placed
        // from its own template: x4x1x at rotation 1 becomes "Blockx4x1x90", while x4x1x4x keeps
        // its plain name. The "(Clone)" ending comes from instantiation.
        bool quarter = rotation is 1 or 3;
        string expected = !mechanism ? "Block" + type + (quarter && BlockShape.HasQuarterVariant(type) ? "90" : "") : (type == BuildType.Door ? "MechanismDoor" : "MechanismSign");
        Assert.Equal(expected + "(Clone)", placed.name);
    }

    [Fact]
    public void A_turned_bar_places_the_quarter_variant_and_a_turned_slab_places_rolled()
    {
        using var game = new GameSession();
        PreviewOf(game, BuildType.x4x1x, 1);
        game.Tap("Fire");
        GameObject bar = Assert.Single(GameObject.FindGameObjectsWithTag(Block.Tag));
        Assert.Equal("Blockx4x1x90(Clone)", bar.name);
        // The variant already contains the quarter turn, so rotation 1 leaves 180 degrees about y
        // and rotation 3 leaves none.
        Assert.True(bar.transform.rotation == Quaternion.Euler(0, 180, 0));
        // The next bar goes to the same Target. Without the removal and a step its preview would
        // overlap this one, and Assert.Single would find two blocks.
        EngineObject.Destroy(bar);
        game.Step();

        PreviewOf(game, BuildType.x4x1x, 3);
        game.Tap("Fire");
        bar = Assert.Single(GameObject.FindGameObjectsWithTag(Block.Tag));
        Assert.Equal("Blockx4x1x90(Clone)", bar.name);
        Assert.True(bar.transform.rotation == Quaternion.identity);
        EngineObject.Destroy(bar);
        game.Step();

        PreviewOf(game, BuildType.x4x1x4x, 1);
        game.Tap("Fire");
        GameObject slab = Assert.Single(GameObject.FindGameObjectsWithTag(Block.Tag));
        Assert.Equal("Blockx4x1x4x(Clone)", slab.name);
        // The slab has no quarter variant; its first turn is placed as a half roll about z.
        Assert.True(slab.transform.rotation == Quaternion.Euler(0, 0, 180));
    }

    [Fact]
    public void The_rotation_counter_is_shared_by_all_shapes()
    {
        using var game = new GameSession();
        BuildManager b = game.build;
        b.StartBuildBlock(0, BuildType.x2x1x);
        game.Tap("Rotate");
        game.Tap("Rotate");
        Assert.Equal(2, b.rotation_index);
        b.StartBuildBlock(0, BuildType.x1x2x);
        // The pillar has only index 0, so one tap brings the counter from 2 back to 0.
        game.Tap("Rotate");
        Assert.Equal(0, b.rotation_index);
        Assert.True(b.visual_block[(int)BuildType.x1x2x].transform.rotation == Quaternion.identity);
        b.StartBuildMechanism("MechanismDoor", BuildType.Door);
        // The door carries on from the 0 the pillar left, so four taps reach index 4, the tipped
        // rotation.
        for (int i = 0; i < 4; i++) game.Tap("Rotate");
        Assert.True(b.visual_block[(int)BuildType.Door].transform.rotation == Quaternion.Euler(-90, 0, 0));
    }

    [Fact]
    public void A_preview_over_another_block_turns_red_and_fire_places_nothing()
    {
        using var game = new GameSession();
        BuildManager b = game.build;
        // The pillar stands one cell beside Target, where the four-long bar reaches into it.
        b.SpawnBlockOfflineMod("Blockx1x2x", new Vector3(4, 0, 2), Quaternion.identity, BuildType.x1x2x, 0);
        PreviewOf(game, BuildType.x4x1x, 0);
        Assert.True(b.not_build);
        Assert.Equal(b.red_color, b.material.color);
        game.Tap("Fire");
        // The one block is the pillar, so Fire added nothing.
        Assert.Single(GameObject.FindGameObjectsWithTag(Block.Tag));
        Assert.True(b.is_building);

        // Next to the pillar, touching it but not overlapping, the shape fits again.
        game.AimAt(new Vector3(0.4f, CreativeMapScene.GroundTop, 2f));
        Assert.False(b.not_build);
        Assert.Equal(b.green_color, b.material.color);
        game.Tap("Fire");
        Assert.Equal(2, GameObject.FindGameObjectsWithTag(Block.Tag).Length);
    }

    [Fact]
    public void Break_pieces_never_turn_a_preview_red()
    {
        using var game = new GameSession();
        GameObject piece = EngineObject.Instantiate(Cubeyard.Engine.Templates.Resources.Load(Content.Templates.BlockTemplates.BreakPiece)!, new Vector3(3, 0, 2), Quaternion.identity);
        // Kinematic keeps the piece from falling or being pushed away, so it still overlaps the
        // preview when the steps are over.
        piece.GetComponent<Cubeyard.Engine.Physics.Rigidbody>()!.isKinematic = true;
        PreviewOf(game, BuildType.x1x2x, 0);
        game.Step(3);
        Assert.False(game.build.not_build);
    }

    [Fact]
    public void Placement_ends_after_each_placement_and_the_preview_stays_hidden()
    {
        using var game = new GameSession();
        BuildManager b = game.build;
        PreviewOf(game, BuildType.x2x2x, 0);
        Assert.True(GuiStateRotateShown());
        game.Tap("Fire");
        Assert.False(b.is_building);
        Assert.All(b.visual_block, v => Assert.False(v.gameObject.activeSelf));
        // A free spot, so the second Fire could succeed if placement were still running. The count
        // of one shows that it is not.
        game.AimAt(new Vector3(-3f, CreativeMapScene.GroundTop, 2f));
        game.Tap("Fire");
        Assert.Single(GameObject.FindGameObjectsWithTag(Block.Tag));
        Assert.All(b.visual_block, v => Assert.False(v.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(BuildType.x1x2x)]
    [InlineData(BuildType.Door)]
    [InlineData(BuildType.Sign)]
    public void Looking_at_nothing_hides_the_preview_and_fire_places_nothing_until_it_shows_again(BuildType type)
    {
        using var game = new GameSession();
        bool mechanism = type is BuildType.Door or BuildType.Sign;
        GameObject preview = PreviewOf(game, type, 0);
        // Far above the eye and only slightly forward, so the view meets no surface to build on.
        game.AimAt(game.eye.position + new Vector3(0, 50, 5));
        Assert.False(preview.activeSelf);
        game.Tap("Fire");
        Assert.Empty(Placed(mechanism));
        Assert.True(game.build.is_building, "placement goes on while nothing was placed");

        game.AimAt(Target);
        Assert.True(preview.activeSelf);
        // Taken before Fire because the preview is hidden afterwards; the placed object must stand
        // at exactly this position.
        Vector3 shown = preview.transform.position;
        game.Tap("Fire");
        Assert.Equal(shown, Assert.Single(Placed(mechanism)).transform.position);
    }

    [Fact]
    public void An_offline_block_shows_the_material_it_was_placed_with()
    {
        using var game = new GameSession();
        game.build.SpawnBlockOfflineMod("Blockx2x1x", new Vector3(0, 0, 5), Quaternion.identity, BuildType.x2x1x, 7);
        game.Step();
        Block block = GameObject.FindWithTag(Block.Tag)!.GetComponent<Block>()!;
        Assert.Equal(7, block.block_texture);
        // Compares references: the block must hold the very material the manager hands out for 7,
        // not an equal copy.
        Assert.Same(game.build.GetBlockMaterial(7), block.material);
    }

    /// <summary>
    /// Blocks are found by their tag and mechanisms by their component, so a caller must say which
    /// kind it placed.
    /// </summary>
    private static GameObject[] Placed(bool mechanism) => mechanism
        ? EngineObject.FindObjectsOfType<Mechanism>().Select(m => m.gameObject).ToArray()
        : GameObject.FindGameObjectsWithTag(Block.Tag);

    private static bool GuiStateRotateShown() => Cubeyard.Game.Ui.GuiManager.Current!.rotate_button!.activeSelf;
}
