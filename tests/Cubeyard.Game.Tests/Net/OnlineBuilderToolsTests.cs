/*
 * Checks fill, undo and redo in rooms of two or three clients, each with its own copy of the
 * world. A test marks a box with MarkBox, calls FillBox on the same client, then waits until the
 * clients agree on the number of blocks. The game mode decides the outcome: room objects in shared
 * building, blocks owned by the player in a private room, and a refusal by chat message in a team
 * round.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.World;
using static Cubeyard.Game.Tests.Support.GameRoom;
using Hotbar = Cubeyard.Game.Inventory.Inventory;

namespace Cubeyard.Game.Tests.Net;

/// <summary>The builder's tools in rooms: the same rules as any edit, and a fill as one checked batch.</summary>
public class OnlineBuilderToolsTests
{
    /// <summary>A client holds brick in the pillar shape and marks a box of cells.</summary>
    private static void MarkBox(TestHost host, Vector3 a, Vector3 b) => On(host, () =>
    {
        // The item is looked up by its material, so the test does not depend on item ids. It goes
        // into the slot in use, because the fill takes material and shape from what the player
        // holds.
        Hotbar.Current!.SetItem(Hotbar.Current.current_slot, Hotbar.Current.item_database!.items.First(i => i.type == ItemType.Block && i.material_id == 3).id);
        Hotbar.Current.SetBuildType(BuildType.x1x2x);
        EditHistory.Current!.MarkCorner(a);
        EditHistory.Current.MarkCorner(b);
    });

    [Fact]
    public void A_guests_fill_in_shared_building_becomes_room_blocks_everywhere_and_one_undo_takes_them_all()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob", "Cid");
        room.Step("Bob fills a wall 6 wide and 2 high", () =>
        {
            // The box is 6 cells wide (x from -3 to 2) and 2 high. A pillar is two cells tall, so
            // each column takes one: 6 blocks, not 12.
            MarkBox(room[1], new Vector3(-3f, 0f, -6f), new Vector3(2f, 1f, -6f));
            On(room[1], () => EditHistory.Current!.FillBox());
        });
        room.Until("six pillars on every client", () => room.clients.All(c => room.BlocksOn(c).Length == 6));
        room.Check("room objects of brick, made by the master", () =>
        {
            foreach (TestHost c in room.clients)
                On(c, () => Assert.All(EngineObject.FindObjectsOfType<Block>(), b =>
                {
                    // The texture equals the material id chosen in MarkBox, which shows that the
                    // guest's choice survived the trip through the master.
                    Assert.Equal(3, b.block_texture);
                    Assert.True(b.GetComponent<NetworkView>()!.IsRoomView);
                }));
        });
        // A single call must remove all six; with one history entry per block, five would remain
        // and the wait below would fail.
        room.Step("Bob undoes", () => On(room[1], () => Assert.True(EditHistory.Current!.Undo())));
        room.Until("the wall is gone everywhere", () => room.clients.All(c => room.BlocksOn(c).Length == 0));
        room.Step("and redoes", () => On(room[1], () => Assert.True(EditHistory.Current!.Redo())));
        room.Until("the wall is back everywhere", () => room.clients.All(c => room.BlocksOn(c).Length == 6));
    }

    [Fact]
    public void In_a_private_room_a_fill_is_the_players_own_and_nobody_undoes_someone_elses_block()
    {
        using var room = new GameRoom(GameMode.Creative_Private, "Ann", "Bob");
        room.Step("Bob fills a row, Ann places a block of her own", () =>
        {
            // Three columns give three pillars, and Ann's block makes the four awaited below.
            MarkBox(room[1], new Vector3(0f, 0f, -6f), new Vector3(2f, 1f, -6f));
            On(room[1], () => EditHistory.Current!.FillBox());
            On(room[0], () => BuildManager.Current!.SpawnBuildingPrivate("Blockx1x2x", new Vector3(5f, 0f, -6f), Quaternion.identity, BuildType.x1x2x, 2));
        });
        room.Until("four blocks on both", () => room.clients.All(c => room.BlocksOn(c).Length == 4));
        // Actor numbers follow the order of joining, so Bob, the second player, is 2.
        room.Check("Bob's three are his", () => On(room[0], () =>
            Assert.Equal(3, EngineObject.FindObjectsOfType<Block>().Count(b => b.GetComponent<NetworkView>()!.OwnerActorNr == 2))));

        // Bob's history names Ann's cell too (as if he had placed there): the rules refuse to break her block.
        room.Step("Bob's undo of a block at Ann's cell", () => On(room[1], () =>
        {
            // This entry goes on top of Bob's fill in his history, so the undo that follows tries
            // this one first.
            EditHistory.Current!.Record(new[] { new EditedObject("Blockx1x2x", new Vector3(5f, 0f, -6f), Quaternion.identity, false, 2, "", 0) }, placed: true);
            EditHistory.Current.Undo();
        }));
        // Nothing is expected to happen, so there is no condition to wait for; the ten steps leave
        // time for a wrong removal to reach both clients.
        room.Step(10);
        room.Check("Ann's block stands and Bob is told whose it is", () =>
        {
            Assert.All(room.clients, c => Assert.Equal(4, room.BlocksOn(c).Length));
            Assert.Contains(room.ChatOn(room[1]), line => line.Contains("You don't own this object (Owner: Ann)", StringComparison.Ordinal));
        });
        // The refused entry no longer stands in the way, so this undo reaches the fill and takes
        // Bob's three blocks.
        room.Step("Bob's undo of his fill", () => On(room[1], () => EditHistory.Current!.Undo()));
        room.Until("only Ann's block is left", () => room.clients.All(c => room.BlocksOn(c).Length == 1));
    }

    [Fact]
    public void In_a_team_round_fill_is_refused_with_a_message()
    {
        using var room = new GameRoom(GameMode.PvP10x10, "Ann", "Bob");
        room.Step("Ann tries a fill", () =>
        {
            MarkBox(room[0], new Vector3(0f, 0f, -6f), new Vector3(2f, 1f, -6f));
            On(room[0], () => EditHistory.Current!.FillBox());
        });
        room.Step(10);
        room.Check("nothing placed, and she is told why", () =>
        {
            // Only blocks on the row of the attempted fill count, so blocks elsewhere on the map
            // do not matter.
            Assert.All(room.clients, c => Assert.DoesNotContain(room.BlocksOn(c), b => b.transform.position.z == -6f));
            Assert.Contains(room.ChatOn(room[0]), line => line.Contains("Fill and clear work in single play and in building rooms only", StringComparison.Ordinal));
        });
    }
}
