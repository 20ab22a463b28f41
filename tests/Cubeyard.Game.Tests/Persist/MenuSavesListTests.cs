/*
 * Plays through the menu's save lists with clicks, from choosing a save to the world that starts
 * from it. The tests first put two save files in place, then load the menu, open a page, click a
 * slot and look at the scene and at SaveSettings.saveFile. That setting carries the choice from
 * the menu into the game, and opening a list clears it. Single play runs on the offline service,
 * while the room test uses a network test room with one client.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content;
using Cubeyard.Game.Core;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Net;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;
using Cubeyard.Server.Hosting;
using Cubeyard.Tests.Support;
using static Cubeyard.Game.Tests.Persist.SavedGames;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Persist;

/// <summary>The save lists of the menu's pages: starting a world from its save, and the "SaveFile" setting they hand over.</summary>
public sealed class MenuSavesListTests
{
    /// <summary>
    /// The root element names the ground, and Desert is expected to give texture 10. T="9" must
    /// arrive as the block's block_texture.
    /// </summary>
    private const string Castle = "<Desert><Blockx2x1x Px=\"2\" Py=\"0\" Pz=\"4\" T=\"9\" /></Desert>";

    /// <summary>
    /// One save that can be played and one whose root names no known ground, so the same list
    /// serves both outcomes.
    /// </summary>
    private static void PutSaves()
    {
        Put("castle.xml", Castle);
        Put("meadow.xml", "<Meadow><Blockx2x1x Px=\"2\" Py=\"0\" Pz=\"4\" /></Meadow>");
    }

    /// <summary>The menu with the single-play page open, offline play installed.</summary>
    private static TestHost SinglePlayPage(Action? before = null)
    {
        // The order matters: the saves and settings are in place before the menu loads, and the
        // before action runs last of these, so a test can set up a choice that the page then has
        // to clear.
        OfflineService.Install();
        var host = new TestHost(GameContent.Register);
        PutSaves();
        Settings.SetInt(GameSettings.Region.key, 0);
        before?.Invoke();
        host.LoadScene("Menu");
        host.Step();
        UiTesting.Click("SinglePlayButton");
        host.Step();
        return host;
    }

    private static string SceneName => SceneManager.GetActiveScene().name;

    private static SavesList ShownList => EngineObject.FindObjectOfType<SavesList>()!;

    [Fact]
    public void Opening_a_menu_list_forgets_the_chosen_save_so_a_new_game_loads_nothing()
    {
        using TestHost host = SinglePlayPage(() => SaveSettings.ChooseSaveFile("castle.xml"));
        Assert.Equal("", SaveSettings.saveFile);

        UiTesting.Click("PlayButton");
        host.Step(3);
        Assert.Equal("CreativeMap", SceneName);
        // The castle save holds one block, so an empty scene shows that it wasn't loaded.
        Assert.Empty(TopLevel(Block.Tag));
    }

    [Fact]
    public void Choosing_a_save_on_the_single_play_page_plays_it_on_its_ground_and_back_in_the_menu_it_is_forgotten()
    {
        using TestHost host = SinglePlayPage();
        // Entries are sorted and named "Slot " plus the file name without its extension; the
        // clicks below find them by that name.
        Assert.Equal(new[] { "Slot castle", "Slot meadow" }, ShownList.entries.Select(e => e.name));
        Assert.Equal("castle", GameObject.Find("Slot castle")!.GetComponentInChildren<Text>()!.text);

        UiTesting.Click("Slot castle");
        host.Step(3);
        Assert.Equal("CreativeMap", SceneName);
        Assert.True(Network.OfflineMode);
        Assert.Equal("castle.xml", SaveSettings.saveFile);
        // Same object, not just an equal one: the ground uses the very material that blocks of
        // texture 10 have.
        Assert.Same(BuildManager.Current!.GetBlockMaterial(10), GameManager.Current!.creative_map.material);
        Assert.Equal(9, Assert.Single(EngineObject.FindObjectsOfType<Block>()).block_texture);

        UiTesting.Click("ExitButton");
        host.Step(3);
        Assert.Equal("Menu", SceneName);
        // The choice is read only after the page is opened again, since opening a list is what
        // clears it.
        UiTesting.Click("SinglePlayButton");
        host.Step();
        Assert.Equal("", SaveSettings.saveFile);
    }

    [Fact]
    public void A_save_that_names_no_ground_texture_does_not_start_and_says_why()
    {
        using TestHost host = SinglePlayPage();
        UiTesting.Click("Slot meadow");
        host.Step(3);
        Assert.Equal("Menu", SceneName);
        // A refused save must not stay chosen, or the next new game would try to load it.
        Assert.Equal("", SaveSettings.saveFile);
        // The message quotes the root element, with its capital M, and not the file name "meadow".
        Assert.Contains("Meadow", GameObject.Find("SavesMessage")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Choosing_a_save_in_the_room_form_creates_a_room_on_the_saves_ground_whose_game_starts_with_the_world()
    {
        using var net = new NetworkTestRoom(GameContent.Register);
        TestHost host = net.AddClient("Ann");
        // Done as Ann's client and before her menu loads, so that the room form finds the files.
        On(host, () =>
        {
            PutSaves();
            Settings.SetString(GameSettings.Nickname.key, "Ann");
            Settings.SetInt(GameSettings.Region.key, 0);
        });
        host.LoadScene("Menu");
        net.Step();
        On(host, () => UiTesting.Click("ConnectButton"));
        net.Step();
        On(host, () => UiTesting.Click("CreateRoomButton"));
        net.Step();
        On(host, () => UiTesting.Click("Slot castle"));
        // Being in the room isn't enough: the checks below read the game scene, so the wait also
        // asks for Ann's player.
        net.StepUntil(() => On(host, () => Network.InRoom && GameManager.Current?.player != null), what: "Ann in her room's game");

        On(host, () =>
        {
            Assert.Equal(10, RoomProperties.GetMapTexture());
            Assert.Equal("castle.xml", SaveSettings.saveFile);
            Block block = Assert.Single(EngineObject.FindObjectsOfType<Block>());
            Assert.Equal(9, block.block_texture);
            // The loaded block belongs to the room and not to Ann, although her client loaded it.
            Assert.True(block.GetComponent<NetworkView>()!.IsRoomView);
        });
    }
}
