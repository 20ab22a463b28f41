/*
 * Plays whole game clients against one room service, pressing real controls by name and then
 * checking what each client's own world holds. Reads of game state go through On, which runs them
 * for one host, so the same static, such as GameManager.Current, can be asked about either player.
 * Between actions the tests step the network until a condition holds on the client that must see
 * the result, because an action on one client reaches the other only some steps later.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Storage;
using Cubeyard.Game.Content;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Core;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Ui;
using Cubeyard.Game.World;
using Cubeyard.Tests.Support;
using static Cubeyard.Game.Tests.Net.MenuTesting;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Net;

/// <summary>Two players with the whole game, from the menu to building together and a kick, on one service in one process.</summary>
public sealed class PlayTogetherTests
{
    private static string SceneOf(TestHost host) => On(host, () => SceneManager.GetActiveScene().name);

    /// <summary>
    /// While the host is still in the menu Current may be null; the whole expression is then null
    /// and the answer false, so this can be polled from the first step of joining.
    /// </summary>
    private static bool Playing(TestHost host) => On(host, () => GameManager.Current?.player != null);

    /// <summary>
    /// Stands the player three cells behind a ground cell, clear of the other player (whose pushes
    /// would follow the real-time pace of the stream), aims at the cell and places a one-cell block there.
    /// </summary>
    private static void PlaceBlock(TestHost host, Vector3 cell)
    {
        On(host, () =>
        {
            GameObject player = GameManager.Current!.player!;
            player.transform.position = new Vector3(cell.x, CreativeMapScene.GroundTop + 0.05f, cell.z - 3f);
            // The transform was moved directly, so physics must take over the new place before
            // anything aims from it in the same call.
            Engine.Physics.Physics.SyncTransforms();
            BuildManager.Current!.StartBuildBlock(4, BuildType.x1x2x);
            player.GetComponent<PlayerControllerRigidbody>()!.Look(new Vector3(cell.x, CreativeMapScene.GroundTop, cell.z));
        });
        // The move, the build choice and the aim need a few steps to take effect before the press,
        // or the block could go where the player looked before.
        host.Step(3);
        host.Tap("Fire");
    }

    /// <summary>
    /// Sorted by x because the order in which objects are found may differ between clients; blocks
    /// at x 5 and -5 come out as -5, 5 on both.
    /// </summary>
    private static List<Vector3> Blocks(TestHost host) => On(host, () =>
        GameObject.FindGameObjectsWithTag(Block.Tag).Select(b => b.transform.position).OrderBy(p => p.x).ToList());

    [Fact]
    public void One_creates_a_locked_room_the_other_finds_and_joins_it_both_build_and_the_kicked_one_lands_in_kick()
    {
        using var net = new NetworkTestRoom(GameContent.Register);
        TestHost ann = OpenServerList(net, "Ann");
        Click(ann, "CreateRoomButton");
        Type(ann, "RoomNameField", "Workshop");
        Type(ann, "RoomPasswordField", "hammer");
        Click(ann, "CreateButton");
        net.StepUntil(() => Playing(ann), what: "Ann in her room");

        TestHost bob = OpenServerList(net, "Bob");
        net.Step(2);
        ServerButton entry = Find<ServerButton>(bob, "Room Workshop");
        Assert.True(entry.password_icon.activeSelf);
        // Ann alone is counted, and 30 is the limit the create page gave, as the test set none.
        Assert.Equal("1/30", entry.players_text.text);
        Click(bob, "Room Workshop");
        Type(bob, "PasswordField", "hammer");
        Click(bob, "PasswordJoinButton");
        net.StepUntil(() => Playing(bob), what: "Bob in the room");
        // Membership and player objects arrive separately, so both are awaited; aiming needs the
        // objects, not just the list.
        net.StepUntil(() => On(ann, () => Network.PlayerList.Length == 2) && GameObjectsTagged(ann, "Player") == 2 && GameObjectsTagged(bob, "Player") == 2,
            what: "each to see the other");

        PlaceBlock(ann, new Vector3(5f, 0f, 2f));
        PlaceBlock(bob, new Vector3(-5f, 0f, 2f));
        // Written in ascending x to match the order Blocks returns.
        var both = new List<Vector3> { new(-5f, 0f, 2f), new(5f, 0f, 2f) };
        net.StepUntil(() => Blocks(ann).SequenceEqual(both) && Blocks(bob).SequenceEqual(both), what: "both blocks on both clients");

        Click(ann, "PlayersButton");
        PlayerListButton bobRow = On(ann, () => PlayerList.Current!.rows.Select(r => r.GetComponent<PlayerListButton>()!).Single(r => r.cur_name == "Bob"));
        On(ann, () => Engine.UI.UiTesting.Click(bobRow.kick_button));
        net.StepUntil(() => SceneOf(bob) == KickScene.Name, what: "Bob in the scene shown after leaving");
        Assert.False(On(bob, () => Network.IsConnected));
        // Bob's change of scene and Ann's shorter player list are seen on different clients, so
        // each gets its own wait.
        net.StepUntil(() => On(ann, () => Network.PlayerList.Length == 1), what: "Bob gone from Ann's room");
        // Bob's block at x -5 is still expected: a kick removes the player, not what he built
        // here.
        Assert.Equal(both, Blocks(ann));

        // A few seconds later the menu is back as it was: the nickname kept, the main page up.
        net.StepUntil(() => SceneOf(bob) == MenuScene.Name, frames: 60 * 10, what: "the menu after the kick");
        net.Step();
        Assert.Equal("Bob", Find<Engine.UI.InputField>(bob, "NicknameField").text);
        Assert.True(Shown(bob, "MainPage"));
        Assert.Equal(Engine.Rendering.CursorLockMode.None, On(bob, () => Engine.Rendering.Cursor.lockState));
    }

    private static int GameObjectsTagged(TestHost host, string tag) => On(host, () => GameObject.FindGameObjectsWithTag(tag).Length);

    [Fact]
    public void A_connection_lost_in_a_room_for_longer_than_the_place_is_kept_returns_to_the_menu_which_says_so()
    {
        using var net = new NetworkTestRoom(GameContent.Register);
        TestHost ann = net.AddClient("Ann");
        On(ann, () => Settings.SetInt(GameSettings.Region.key, 0));
        net.CreateAndJoin("Room", ServerManager.RoomOptionsFor(10, GameMode.Creative_Free, false, 11), ann);
        // CreateAndJoin goes round the menu, so the game scene has to be loaded by hand.
        On(ann, () => Network.LoadLevel(ServerManager.GameScene));
        net.StepUntil(() => Playing(ann), what: "Ann in the game");
        // The service cannot be reached again: the game tries to take its place back until the grace period ends.
        net.Unreachable = true;
        net.Service.Network.Disconnect(1);
        // The budget is the grace period in whole seconds plus five, at 60 frames each: a grace of
        // 20000 ms would give 60 * 25 = 1500 frames.
        net.StepUntil(() => SceneOf(ann) == MenuScene.Name, frames: 60 * (new Cubeyard.Server.ServiceLimits().ReconnectGraceMs / 1000 + 5), what: "the menu");
        net.Step();
        Assert.Equal("The connection to the room service was lost.", Notice(ann));
        Assert.True(Shown(ann, "MainPage"));
    }
}
