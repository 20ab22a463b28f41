/*
 * Follows players between the menu, the creative map and the kick scene, alone or as several
 * clients connected to one test service. Statics such as Network and Settings are reached for a
 * given client inside On, while stepping happens outside it. Scene changes take frames to arrive,
 * so the tests either step a fixed count or wait with StepUntil under a frame limit.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Core;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.World;
using Cubeyard.Tests.Support;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Core;

public class SceneFlowTests
{
    [Fact]
    public void The_menu_starts_single_play_with_the_chosen_ground_while_connected_clients_disconnect_first()
    {
        using var net = new NetworkTestRoom(GameContent.Register);
        // Ann is connected before she opens the menu, so starting single play has to drop a live
        // connection first.
        TestHost a = net.AddClient("Ann");
        On(a, () =>
        {
            Settings.SetInt(GameSettings.Region.key, 0);
            a.LoadScene(MenuScene.Name);
            a.Step();
            UiTesting.Click("SinglePlayButton");
            UiTesting.Click("SingleGround" + MenuScene.GroundTextures[1]);
            UiTesting.Click("PlayButton");
            // Offline mode must be on as soon as the click has been handled; the new scene is
            // looked at only after two more frames.
            Assert.True(Network.OfflineMode);
        });
        a.Step(2);
        On(a, () =>
        {
            Assert.Equal(CreativeMapScene.Name, a.engine.Scenes.activeScene.name);
            Assert.Equal(MenuScene.GroundTextures[1], Settings.GetInt(GameSettings.MapTexture.key));
            Assert.Same(BuildManager.Current!.GetBlockMaterial(MenuScene.GroundTextures[1]), GameManager.Current!.creative_map.material);
        });
        // The disconnect is reported after the game scene has loaded offline; it must not end single play.
        a.Step(3);
        On(a, () => Assert.Equal(CreativeMapScene.Name, a.engine.Scenes.activeScene.name));
    }

    [Fact]
    public void The_exit_button_leaves_single_play_for_the_menu()
    {
        using var game = new GameSession();
        UiTesting.Click("ExitButton");
        game.Step();
        Assert.False(Network.OfflineMode);
        Assert.Equal(MenuScene.Name, game.host.engine.Scenes.activeScene.name);
    }

    [Fact]
    public void Leaving_the_room_disconnects_and_shows_the_kick_scene_and_a_lost_connection_returns_to_the_menu()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        // Bob leaves by himself, and the wait needs both signs: the kick scene is active and the
        // connection is down.
        GameRoom.On(room[1], () => Network.LeaveRoom());
        room.StepUntil(() => GameRoom.On(room[1], () => room[1].engine.Scenes.activeScene.name == KickScene.Name && !Network.IsConnected), "Bob in the kick scene");

        // Here the service just disappears. Ann can notice only through its silence, which takes
        // about 600 frames, so the wait allows 2000.
        room.net.Service.Dispose();
        room.StepUntil(() => GameRoom.On(room[0], () => room[0].engine.Scenes.activeScene.name == MenuScene.Name), "Ann back in the menu", frames: 2000);
    }

    [Fact]
    public void A_service_that_stops_sends_its_players_to_the_menu_at_once_with_the_lost_connection_line()
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        // What the headless server does on SIGTERM: every client is told the service is stopping.
        room.net.Service.Service.Stop();
        // A silent service is noticed only after 10 seconds (600 frames); told, the players leave within a few frames.
        room.StepUntil(() => room.clients.All(c => GameRoom.On(c, () => c.engine.Scenes.activeScene.name == MenuScene.Name)), "both back in the menu", frames: 30);
        // The wait ends as soon as the menu scene is active. Two more frames pass before the
        // notice is read, so it has time to fill in its line.
        room.net.Step(2);
        // The expected text comes from Describe, so rewording the message does not break the test,
        // but showing another cause does.
        foreach (TestHost player in room.clients)
            Assert.Equal(ConnectionProblem.Describe(DisconnectCause.DisconnectByServer), GameRoom.On(player, () => EngineObject.FindObjectOfType<MenuNotice>()!.shown));
    }
}
