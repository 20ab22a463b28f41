/*
 * Checks starting a game alone from the menu: going offline, the player's name, the choice of
 * ground and starting from a save's map text. Most tests use a single host without a service; the
 * first one starts from a connected client to see the connection dropped. The chosen ground and
 * the nickname travel to the game through the settings, so they must be stored before the menu
 * loads if it is to show them. Playing puts the client into an offline room of its own and then
 * loads the game scene.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Storage;
using Cubeyard.Game.Core;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Ui;
using Cubeyard.Tests.Support;
using static Cubeyard.Game.Tests.Net.MenuTesting;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Net;

public sealed class SinglePlayTests
{
    /// <summary>The menu with a region chosen and the single-play page open.</summary>
    private static TestHost SinglePlayPage(Action? before = null)
    {
        var host = new TestHost(engine =>
        {
            Setup(engine);
            Settings.SetInt(GameSettings.Region.key, 0);
            // Runs after the common setup and before the menu loads, so a setting written here is
            // already there when the page is built.
            before?.Invoke();
        });
        host.LoadScene("Menu");
        host.Step();
        Click(host, "SinglePlayButton");
        host.Step();
        return host;
    }

    private static MapTexture Chooser(TestHost host) => On(host, () => EngineObject.FindObjectOfType<SinglePlayerMenu>()!.map_texture);

    /// <summary>
    /// Marks and materials run in parallel, so the position of the active mark gives the ground's
    /// number. Exactly which position that is doesn't matter, but without an active mark the index
    /// would be -1 and the lookup would fail.
    /// </summary>
    private static int Marked(TestHost host) => On(host, () =>
    {
        MapTexture chooser = Chooser(host);
        return chooser.materials[Array.FindIndex(chooser.marks, m => m.activeSelf)];
    });

    [Fact]
    public void Playing_alone_while_connected_disconnects_goes_offline_and_enters_the_game_with_the_chosen_ground()
    {
        using var net = new NetworkTestRoom(Setup);
        TestHost host = net.AddClient("Ann");
        On(host, () => Settings.SetInt(GameSettings.Region.key, 0));
        host.LoadScene("Menu");
        net.Step();
        Click(host, "SinglePlayButton");
        Click(host, "SingleGround10");
        Click(host, "PlayButton");
        // Read before the next step: the game scene must find the client already offline when it
        // loads.
        Assert.True(On(host, () => Network.OfflineMode), "Offline before the scene loads.");
        Assert.Equal(10, On(host, () => Settings.GetInt(GameSettings.MapTexture.key)));
        net.Step();
        Assert.Equal(ServerManager.GameScene, On(host, () => SceneManager.GetActiveScene().name));
        // The offline room has the local player as its one member and its master.
        Assert.True(On(host, () => Network.InRoom && Network.IsMasterClient && Network.PlayerList.Length == 1));
        // The service needs further steps to notice that the client has gone; after them no
        // connection may be left.
        net.Step(2);
        Assert.Equal(0, net.Service.Service.ConnectionCount);
    }

    /// <summary>
    /// With null nothing is typed and the stored nickname "Ann" counts; otherwise the text typed in
    /// the menu replaces it.
    /// </summary>
    [Theory]
    [InlineData(null, "Ann")]
    [InlineData("Builder Bob", "Builder Bob")]
    public void The_menus_nickname_is_the_players_name_in_single_play(string? typed, string expected)
    {
        using TestHost host = new(engine =>
        {
            Setup(engine);
            Settings.SetString(GameSettings.Nickname.key, "Ann");
        });
        host.LoadScene("Menu");
        host.Step();
        if (typed is not null) Type(host, "NicknameField", typed);
        Click(host, "SinglePlayButton");
        Click(host, "PlayButton");
        host.Step(2);
        Assert.True(On(host, () => Network.InRoom && Network.OfflineMode));
        Assert.Equal(expected, On(host, () => Network.LocalPlayer.NickName));
        Assert.Equal(expected, On(host, () => Network.PlayerList[0].NickName));
    }

    /// <summary>
    /// The chooser's value and its visible mark are checked together, as one could be right without
    /// the other. With nothing stored both stand on ground 11.
    /// </summary>
    [Fact]
    public void The_ground_chooser_starts_on_the_first_ground_or_on_the_one_played_last()
    {
        using (TestHost fresh = SinglePlayPage())
        {
            Assert.Equal(11, Chooser(fresh).GetTexture());
            Assert.Equal(11, Marked(fresh));
        }
        using TestHost again = SinglePlayPage(() => Settings.SetInt(GameSettings.MapTexture.key, 5));
        Assert.Equal(5, Chooser(again).GetTexture());
        Assert.Equal(5, Marked(again));
    }

    /// <summary>
    /// "Texture0" shows that 0 is a real ground and must not be taken for a missing one.
    /// </summary>
    [Theory]
    [InlineData("Texture12", 12)]
    [InlineData("Texture0", 0)]
    public void Playing_a_save_takes_its_ground_from_the_map_text(string map, int ground)
    {
        using TestHost host = SinglePlayPage();
        On(host, () => EngineObject.FindObjectOfType<SinglePlayerMenu>()!.SinglePlayFromSave(map));
        host.Step();
        Assert.Equal(ground, Settings.GetInt(GameSettings.MapTexture.key));
        Assert.True(InGameScene(host));
    }

    /// <summary>
    /// "Desert" holds no ground number, so the start is refused before the client goes offline or
    /// leaves the menu.
    /// </summary>
    [Fact]
    public void A_save_without_a_ground_in_its_map_text_is_not_started()
    {
        using TestHost host = SinglePlayPage();
        On(host, () => EngineObject.FindObjectOfType<SinglePlayerMenu>()!.SinglePlayFromSave("Desert"));
        host.Step();
        Assert.False(InGameScene(host));
        Assert.False(Network.OfflineMode);
        Assert.Contains("names no ground texture", Notice(host));
    }
}
