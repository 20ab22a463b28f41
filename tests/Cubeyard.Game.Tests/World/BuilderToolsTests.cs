/*
 * Drives the player's editing tools in single play: undo and redo, pick block, and filling or
 * clearing a marked box. Most tests set up the world through the build manager, act through aimed
 * key taps, step the session and then inspect the blocks, hotbar and chat. Others call EditHistory
 * directly, where the limits and the tiling arithmetic matter more than the input. The session and
 * its history are shared by all steps of one test, so the order of the steps matters.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Core;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Tests.World;

/// <summary>Undo and redo of the player's own edits, pick block and the fill box, in single play.</summary>
public sealed class BuilderToolsTests : IDisposable
{
    private const int PickAxe = 100;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// session, and Dispose ends it.
    /// </summary>
    private readonly GameSession game = new();

    public void Dispose() => game.Dispose();

    private EditHistory history => EditHistory.Current!;

    /// <summary>
    /// Leaves out blocks already marked destroyed but still found by the engine, so the counts
    /// cover standing blocks only.
    /// </summary>
    private static Block[] Blocks() => EngineObject.FindObjectsOfType<Block>().Where(b => !b.destroyed).ToArray();

    private static Mechanism[] Mechanisms() => EngineObject.FindObjectsOfType<Mechanism>().Where(m => !m.destroyed).ToArray();

    /// <summary>
    /// Finds the hotbar item by material instead of a fixed id; First throws if no block item has
    /// that material.
    /// </summary>
    private int BlockItem(int material) => game.hotbar.item_database!.items.First(i => i.type == ItemType.Block && i.material_id == material).id;

    private string[] Chat => GuiManager.Current!.chat!.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();

    /// <summary>Places through the preview, aimed at a cell on the ground in front of the player, as "Fire" does.</summary>
    private void PlaceOnGround(Vector3 cell)
    {
        // The cell's y is ignored: the aim goes to -0.5, the ground below a cell at y 0.
        game.AimAt(new Vector3(cell.x, -0.5f, cell.z));
        game.Tap("Fire");
    }

    /// <summary>
    /// Overwrites hotbar slot 0 with the pickaxe. The steps after the tap let the struck object
    /// disappear before the caller counts.
    /// </summary>
    private void Strike(Vector3 aim)
    {
        game.hotbar.SetItem(0, PickAxe);
        game.Step();
        game.AimAt(aim);
        game.Tap("Fire");
        game.Step(2);
    }

    [Fact]
    public void Undo_takes_a_placed_block_away_and_redo_puts_it_back_with_its_material()
    {
        game.Step("place a brick pillar", () =>
        {
            game.build.StartBuildBlock(4, BuildType.x1x2x);
            PlaceOnGround(new Vector3(1f, 0f, -4f));
        });
        game.Check("it stands", () => Assert.Equal(4, Assert.Single(Blocks()).block_texture));
        game.Tap(InputNames.Undo);
        game.Step();
        game.Check("undo took it", () => Assert.Empty(Blocks()));
        game.Tap(InputNames.Redo);
        game.Step();
        game.Check("redo put it back", () =>
        {
            Block again = Assert.Single(Blocks());
            // The name shows that redo made a new instance of the same template, since an
            // instantiated object carries the (Clone) suffix.
            Assert.Equal((4, new Vector3(1f, 0f, -4f), "Blockx1x2x(Clone)"), (again.block_texture, again.transform.position, again.name));
        });
        // Redo reports false when no undone step is left.
        game.Check("nothing more to redo", () => Assert.False(history.Redo()));
    }

    [Fact]
    public void A_broken_sign_comes_back_with_its_text_colour_and_turn()
    {
        Quaternion turned = Quaternion.Euler(0f, 90f, 0f);
        game.Step("put up a sign and write on it", () =>
        {
            GameObject sign = game.build.PlaceObject("MechanismSign", new Vector3(0f, 0f, -3f), turned, true, 0)!;
            // Text and colour are set after placing, so undo can restore them only if the history
            // holds the sign's state from when it was broken.
            sign.GetComponent<Mechanism>()!.SetSignText("Keep out");
            sign.GetComponent<Mechanism>()!.SetColor(2);
        });
        game.Step();
        Strike(new Vector3(0f, 0.6f, -3f));
        game.Check("the pickaxe broke it", () => Assert.Empty(Mechanisms()));
        game.Check("undo brings it back as it was", () =>
        {
            Assert.True(history.Undo());
        });
        game.Step(2);
        game.Check("as it was", () =>
        {
            Mechanism back = Assert.Single(Mechanisms());
            Assert.Equal(("Keep out", 2), (back.sign_text, back.sign_color));
            Assert.True(back.transform.rotation == turned);
        });
        game.Check("redo breaks it again", () => Assert.True(history.Redo()));
        game.Step(2);
        game.Check("gone again", () => Assert.Empty(Mechanisms()));
    }

    [Fact]
    public void The_history_keeps_fifty_steps_and_a_new_edit_ends_what_could_be_redone()
    {
        game.Check("fifty-five edits keep the last fifty", () =>
        {
            // The edits are only recorded and no blocks are built, yet each Undo still returns
            // true. Of the 55 steps the five oldest drop out, leaving 50.
            for (int i = 0; i < 55; i++) history.Record(new[] { new EditedObject("Blockx1x2x", new Vector3(i, 0f, 20f), Quaternion.identity, false, 1, "", 0) }, placed: true);
            Assert.Equal(EditHistory.Steps, history.undoCount);
            for (int i = 0; i < EditHistory.Steps; i++) Assert.True(history.Undo());
            Assert.False(history.Undo());
            Assert.Equal(EditHistory.Steps, history.redoCount);
            // All 50 steps are waiting to be redone at this point, and a single new edit discards
            // them.
            history.Record(new[] { new EditedObject("Blockx1x2x", new Vector3(0f, 0f, 30f), Quaternion.identity, false, 1, "", 0) }, placed: true);
            Assert.Equal(0, history.redoCount);
        });
    }

    [Fact]
    public void Pick_block_puts_the_looked_at_material_and_shape_in_hand_ready_to_place()
    {
        game.Step("a stone slab and a door stand in front", () =>
        {
            game.build.PlaceObject("Blockx2x1x", new Vector3(0f, 0f, -3f), Quaternion.identity, false, 7);
            game.build.PlaceObject("MechanismDoor", new Vector3(3f, 0f, -3f), Quaternion.identity, true, 0);
        });
        game.Step();
        game.AimAt(new Vector3(0f, 0f, -3f));
        game.Tap(InputNames.Pick);
        game.Check("the slab's block is in hand, its shape being placed", () =>
        {
            Item held = game.hotbar.GetCurrentItem();
            Assert.Equal((ItemType.Block, 7), (held.type, held.material_id));
            Assert.True(game.build.is_building);
            Assert.Equal((BuildType.x2x1x, 7), (game.build.block_type, game.build.current_material));
        });
        // Remembered before the door is picked, so the last pick can show that the slab's item is
        // found in its slot again instead of being added to another.
        int slot = game.hotbar.current_slot;
        game.AimAt(new Vector3(3f, 0.5f, -3f));
        game.Tap(InputNames.Pick);
        game.Check("the door is in hand", () =>
        {
            Assert.Equal("MechanismDoor", game.hotbar.GetCurrentItem().name);
            Assert.Equal(BuildType.Door, game.build.block_type);
            Assert.True(game.build.is_building);
        });
        game.AimAt(new Vector3(0f, 0f, -3f));
        game.Tap(InputNames.Pick);
        game.Check("picking the slab again selects the slot it is in", () => Assert.Equal(slot, game.hotbar.current_slot));
    }

    [Fact]
    public void Fill_puts_the_held_block_through_the_marked_box_as_one_undo_step_and_clear_empties_it()
    {
        game.Step("a pillar marks the top corner; the brick is in hand", () =>
        {
            // PlaceObject leaves no step in the history, which is why the undo count is 1 after
            // the fill.
            game.build.PlaceObject("Blockx1x2x", new Vector3(3f, 0f, -4f), Quaternion.identity, false, 1);
            game.hotbar.SetItem(game.hotbar.current_slot, BlockItem(3));
            game.hotbar.SetBuildType(BuildType.x1x2x);
        });
        game.Step();
        game.AimAt(new Vector3(0f, -0.5f, -4f));
        game.Tap(InputNames.FillCorner);
        // Aiming at height 1.2 hits the pillar's upper half and marks the cell at y 1.
        game.AimAt(new Vector3(3f, 1.2f, -4f));
        game.Tap(InputNames.FillCorner);
        game.Check("the corners are the ground cell and the pillar's top cell", () =>
        {
            Assert.Equal(new Vector3(0f, 0f, -4f), history.firstCorner);
            Assert.Equal(new Vector3(3f, 1f, -4f), history.secondCorner);
            // The size counts both corner cells: x from 0 to 3 is 4, y from 0 to 1 is 2, and z is
            // 1.
            Assert.Contains(Chat, line => line.Contains("4 \u00d7 2 \u00d7 1", StringComparison.Ordinal));
        });
        game.Tap(InputNames.Fill);
        game.Step();
        game.Check("a wall of four pillars, the one already there kept", () =>
        {
            // Each pillar is two cells high, so the 4 by 2 box holds four. The one at x 3 already
            // stands and keeps material 1, so the fill adds three of material 3.
            Assert.Equal(4, Blocks().Length);
            Assert.Equal(new[] { 0f, 1f, 2f, 3f }, Blocks().Select(b => b.transform.position.x).Order());
            Assert.Equal(3, Blocks().Count(b => b.block_texture == 3));
            Assert.Equal(1, history.undoCount);
        });
        game.Tap(InputNames.Undo);
        game.Step();
        game.Check("one undo takes the fill", () => Assert.Equal(new Vector3(3f, 0f, -4f), Assert.Single(Blocks()).transform.position));
        // The fill is put back first so that the clear has both the filled blocks and the older
        // pillar to remove.
        game.Tap(InputNames.Redo);
        game.Step();
        game.Tap("ClearBox");
        game.Step();
        game.Check("clear empties the box, the pillar too", () => Assert.Empty(Blocks()));
        game.Tap(InputNames.Undo);
        game.Step();
        game.Check("undo of the clear brings every block back in its material", () =>
            Assert.Equal(new[] { 1, 3, 3, 3 }, Blocks().Select(b => b.block_texture).Order()));
    }

    [Fact]
    public void A_box_over_the_limit_is_refused_with_a_message_and_nothing_is_placed()
    {
        game.Step("hold a block and mark a huge box", () =>
        {
            game.hotbar.SetItem(game.hotbar.current_slot, BlockItem(3));
            game.hotbar.SetBuildType(BuildType.x1x2x);
            history.MarkCorner(new Vector3(0f, 0f, 0f));
            // The box is 100 by 2 by 100 cells, 20000 in all, and two-cell pillars make that 10000
            // blocks. The message names this number, so the limit of 4096 applies to blocks and
            // not to cells.
            history.MarkCorner(new Vector3(99f, 1f, 99f));
            history.FillBox();
        });
        game.Check("refused", () =>
        {
            Assert.Empty(Blocks());
            Assert.Equal(0, history.undoCount);
            Assert.Contains(Chat, line => line.Contains("10000", StringComparison.Ordinal) && line.Contains("4096", StringComparison.Ordinal));
        });
        game.Check("fill with no corners marked says so", () =>
        {
            // Both corners were still marked, so a third mark starts a new pair and leaves the
            // second corner unset.
            history.MarkCorner(new Vector3(0f, 0f, 0f));
            history.FillBox();
            Assert.Contains(Chat, line => line.StartsWith("Mark two corners first (G)", StringComparison.Ordinal));
        });
    }

    /// <summary>
    /// The third row is 5 by 3 cells for a 2 by 2 shape: two fit across and one up, and the
    /// leftover column and row stay empty. In the last row a single cell cannot hold a two-cell
    /// pillar, so the count is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 3f, 1f, 0f, BuildType.x1x2x, 4)]
    [InlineData(0f, 0f, 0f, 3f, 0f, 1f, BuildType.x2x1x2x, 2)]
    [InlineData(0f, 0f, 0f, 4f, 2f, 0f, BuildType.x2x2x, 2)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, BuildType.x1x2x, 0)]
    public void The_box_is_tiled_by_whole_shapes_whose_cells_stay_inside(float ax, float ay, float az, float bx, float by, float bz, BuildType shape, int count)
    {
        var min = new Vector3(ax, ay, az);
        var max = new Vector3(bx, by, bz);
        BlockShape cells = BlockShape.Of(shape);
        List<Vector3> pivots = EditHistory.Tiling(min, max, cells);
        Assert.Equal(count, pivots.Count);
        // The count must match the list for the same box, as the two are separate methods.
        Assert.Equal(count, EditHistory.TilingCount(min, max, cells));
        foreach (Vector3 p in pivots)
        {
            // The low and high offsets give the shape's outermost cells relative to its pivot, so
            // checking these two corners covers the whole shape.
            Vector3 low = p + cells.low, high = p + cells.high;
            Assert.True(low.x >= min.x && low.y >= min.y && low.z >= min.z && high.x <= max.x && high.y <= max.y && high.z <= max.z, $"{p} leaves the box");
        }
    }
}
