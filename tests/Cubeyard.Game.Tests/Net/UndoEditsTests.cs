/*
 * Drives several clients in one simulated room through building, breaking and undoing, then
 * compares what each client sees. Grief sets up the common state, with a wall of three blocks
 * broken and two other blocks standing, and the tests then undo it as the creator or check that
 * another player can't. A sign gets the same treatment, to show that its text returns with it. On
 * runs code as one chosen client, and Until waits for the result to reach the clients before the
 * next step relies on it. Blocks are told apart by material: 3 is the wall and 9 is what Bob adds.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using Cubeyard.Game.World;
using static Cubeyard.Game.Tests.Support.GameRoom;

namespace Cubeyard.Game.Tests.Net;

/// <summary>Undoing a griefer's edits from the player list: the room's creator asks, the service does it for everyone.</summary>
public class UndoEditsTests
{
    /// <summary>
    /// Wall and Junk share no position, so all five blocks can stand at once.
    /// </summary>
    private static readonly Vector3[] Wall = { new(-4f, 0f, -6f), new(-2f, 0f, -6f), new(0f, 0f, -6f) };
    private static readonly Vector3[] Junk = { new(4f, 0f, -6f), new(6f, 0f, -6f) };

    /// <summary>Where the blocks a client sees stand, with their materials, in a fixed order.</summary>
    private static string[] Blocks(GameRoom room, TestHost host) => room.BlocksOn(host)
        .Select(b => $"{b.transform.position.x:0},{b.transform.position.z:0} m{b.block_texture}").Order().ToArray();

    /// <summary>
    /// The value Blocks gives for an intact wall, in the same format and sort order, so the two
    /// arrays compare element by element: (-4, 0, -6) becomes "-4,-6 m3". Static fields are
    /// initialised from top to bottom, so this must stay below Wall.
    /// </summary>
    private static readonly string[] WallOnly = Wall.Select(p => $"{p.x:0},{p.z:0} m3").Order().ToArray();

    /// <summary>Ann builds a wall, Bob puts up two blocks of his and breaks the wall with a pickaxe's blows.</summary>
    private static void Grief(GameRoom room, bool wallBuilt = false)
    {
        TestHost ann = room[0], bob = room[1];
        // A caller that has already built the wall passes true; a second one could spoil the count
        // of exactly three awaited below.
        if (!wallBuilt)
            room.Step("Ann builds a wall", () => On(ann, () =>
            {
                foreach (Vector3 p in Wall) BuildManager.Current!.SpawnBuildingMaster("Blockx1x2x", p, Quaternion.identity, false, 3);
            }));
        room.Until("the wall everywhere", () => room.clients.All(c => room.BlocksOn(c).Length == 3));
        room.Step("Bob places two blocks of his", () => On(bob, () =>
        {
            foreach (Vector3 p in Junk) BuildManager.Current!.SpawnBuilding("Blockx1x2x", p, Quaternion.identity, BuildType.x1x2x, 9);
        }));
        room.Until("five blocks everywhere", () => room.clients.All(c => room.BlocksOn(c).Length == 5));
        room.Step("Bob breaks the wall", () => On(bob, () =>
        {
            // The targets are picked by material 3, so Bob's own two blocks are spared. The blows
            // go to all clients, and 1000 is enough to break a block with one.
            foreach (Block b in EngineObject.FindObjectsOfType<Block>().Where(b => b.block_texture == 3)) b.GetComponent<NetworkView>()!.RPC("TakeDamage", RpcTarget.All, 1000f);
        }));
        // The count shows that three blocks went, and the material shows that the two left are
        // Bob's.
        room.Until("only Bob's blocks everywhere", () => room.clients.All(c => room.BlocksOn(c).All(b => b.block_texture == 9) && room.BlocksOn(c).Length == 2));
    }

    /// <summary>
    /// Matches on cur_name and not on the shown text, which becomes "Bob (left)" once he has gone.
    /// Hidden rows are skipped, and Single throws if the name has no row or two.
    /// </summary>
    private static PlayerListButton RowOf(TestHost host, string name) => On(host, () =>
        PlayerList.Current!.rows.Where(r => r != null && r.activeSelf).Select(r => r.GetComponent<PlayerListButton>()!).Single(r => r.cur_name == name));

    [Fact]
    public void An_undo_after_a_kick_brings_the_broken_wall_back_and_removes_what_was_placed_on_every_client_and_for_a_later_joiner()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob", "Cy");
        TestHost ann = room[0], cy = room[2];
        // The wall's view IDs as Cy sees them, sorted because the order in which objects are found
        // doesn't matter here.
        int[] ViewsOfWall() => On(cy, () => EngineObject.FindObjectsOfType<Block>().Where(b => b.block_texture == 3).Select(b => b.GetComponent<NetworkView>()!.ViewID).Order().ToArray());
        int[] wall = Array.Empty<int>();
        room.Step("Ann builds a wall", () => On(ann, () =>
        {
            foreach (Vector3 p in Wall) BuildManager.Current!.SpawnBuildingMaster("Blockx1x2x", p, Quaternion.identity, false, 3);
        }));
        // The condition also stores the IDs, so after the wait the variable holds the three that
        // were seen before Bob broke anything.
        room.Until("the wall on Cy", () => (wall = ViewsOfWall()).Length == 3);
        Grief(room, wallBuilt: true);
        room.Step("Ann kicks Bob from the player list", () =>
        {
            On(ann, () => UiTesting.Click("PlayersButton"));
            On(ann, () => UiTesting.Click(RowOf(ann, "Bob").kick_button));
        });
        room.Until("Bob gone", () => On(ann, () => Network.PlayerList.Length == 2));

        room.Step("Ann opens the list again", () =>
        {
            // The list is refreshed by hand and given three steps, so that the rows read below
            // show the room without Bob.
            On(ann, () => PlayerList.Current!.UpdatePlayerList());
            room.Step(3);
        });
        room.Check("Bob is listed as gone with an undo control, Cy with one too, Ann with none", () =>
        {
            Assert.True(RowOf(ann, "Bob").undo_button.activeSelf);
            Assert.False(RowOf(ann, "Bob").kick_button.activeSelf);
            Assert.Equal("Bob (left)", RowOf(ann, "Bob").player_name.text);
            Assert.True(RowOf(ann, "Cy").undo_button.activeSelf);
            Assert.False(RowOf(ann, "Ann").undo_button.activeSelf);
        });
        room.Step("Ann undoes all of Bob's edits", () =>
        {
            On(ann, () => UiTesting.Click(RowOf(ann, "Bob").undo_button));
            // Bob's undo button only opens the choice of how far back to go; nothing is undone
            // until UndoAllButton is clicked.
            Assert.Equal("Undo Bob's edits from:", On(ann, () => PlayerList.Current!.undo_title!.text));
            On(ann, () => UiTesting.Click("UndoAllButton"));
        });
        // Bob's client is left out, since it was kicked and no longer follows the room.
        room.Until("the wall back and Bob's blocks gone everywhere", () => room.clients.Where(c => c != room[1]).All(c => Blocks(room, c).SequenceEqual(WallOnly)));
        room.Check("the chat says so on every client", () =>
        {
            // Two blocks placed and three broken make five edits.
            Assert.Contains("Undid 5 edits by Bob", room.ChatOn(ann));
            Assert.Contains("Undid 5 edits by Bob", room.ChatOn(cy));
        });
        room.Check("the wall is the same objects, the room's again", () =>
        {
            // Equal IDs show that the undo restored the wall under its old identities instead of
            // spawning new blocks.
            Assert.Equal(wall, ViewsOfWall());
            On(cy, () => Assert.All(EngineObject.FindObjectsOfType<Block>(), b => Assert.True(b.GetComponent<NetworkView>()!.IsRoomView)));
        });

        TestHost dee = room.Join("Dee");
        room.Step(5);
        room.Check("a later joiner gets the wall and nothing of Bob's", () => Assert.Equal(WallOnly, Blocks(room, dee)));
    }

    [Fact]
    public void A_broken_sign_comes_back_with_its_text_for_everyone_and_for_a_later_joiner()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob", "Cy");
        TestHost ann = room[0], bob = room[1];
        // The list pattern matches just one mechanism, so the result is false with no sign, with
        // two, or with another text.
        bool Sign(TestHost c, string text) => On(c, () => EngineObject.FindObjectsOfType<Mechanism>() is [{ sign_text: var t }] && t == text);
        On(ann, () => BuildManager.Current!.SpawnBuildingMaster("MechanismSign", new Vector3(0, 0, -4), Quaternion.identity, true, 0));
        room.Until("the sign everywhere", () => room.clients.All(c => room.MechanismsOn(c).Length == 1));
        On(ann, () => EngineObject.FindObjectsOfType<Mechanism>().Single().SetSignText("Market"));
        room.Until("its text everywhere", () => room.clients.All(c => Sign(c, "Market")));
        On(bob, () => EngineObject.FindObjectsOfType<Mechanism>().Single().GetComponent<NetworkView>()!.RPC("TakeDamage", RpcTarget.All, 1000f));
        room.Until("the sign broken everywhere", () => room.clients.All(c => room.MechanismsOn(c).Length == 0));

        // The undo names its player by actor number, which is read here on Bob's own client.
        int bobActor = On(bob, () => Network.LocalPlayer.ActorNumber);
        On(ann, () => PlayerList.Current!.UndoEdits(bobActor, PlayerList.UndoSpans[1]));
        room.Until("the sign back with its text everywhere", () => room.clients.All(c => Sign(c, "Market")));
        // Ten more steps let later updates arrive; a text restored on the clients but not on the
        // master could be overwritten by them.
        room.Step(10);
        room.Check("the text stays, streamed on by the master", () => Assert.All(room.clients, c => Assert.True(Sign(c, "Market"))));
        TestHost dee = room.Join("Dee");
        room.Until("the joiner's sign with its text", () => Sign(dee, "Market"));
        // Only the break is Bob's. The sign and its text came from Ann, so the count is one and
        // the wording singular.
        Assert.Contains("Undid 1 edit by Bob", room.ChatOn(ann));
    }

    [Fact]
    public void A_player_who_is_neither_creator_nor_master_is_offered_no_undo_and_its_request_is_refused()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob", "Cy");
        TestHost cy = room[2];
        Grief(room);
        On(cy, () => UiTesting.Click("PlayersButton"));
        room.Step(3);
        // Every row on Cy's list is checked, including Bob's, whose edits could be undone.
        Assert.All(On(cy, () => PlayerList.Current!.rows.Select(r => r.GetComponent<PlayerListButton>()!.undo_button.activeSelf).ToArray()), Assert.False);

        int bob = On(room[1], () => Network.LocalPlayer.ActorNumber);
        // The first of two ways round the hidden button: Cy sends the request to the master
        // client, which must not act on it.
        On(cy, () => PlayerList.Current!.networkView.RPC(nameof(PlayerList.UndoPlayerEdits), RpcTarget.MasterClient, bob, 0));
        // Asked directly, the client's own network layer does not send it: only the master asks the service, which refuses anyone else.
        On(cy, () => Assert.False(Network.UndoEdits(bob, 0, true)));
        // A request accepted by mistake would need time to take effect, so the room runs on before
        // the blocks are counted.
        room.Step(10);
        Assert.All(room.clients, c => Assert.Equal(2, room.BlocksOn(c).Length));
        Assert.DoesNotContain(room.ChatOn(room[0]), l => l.StartsWith("Undid", StringComparison.Ordinal));
    }
}
