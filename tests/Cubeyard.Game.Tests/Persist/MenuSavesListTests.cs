using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Core;
using Cubeyard.Game.Persist;
using Cubeyard.Game.World;
using Cubeyard.Server.Hosting;
using static Cubeyard.Game.Tests.Persist.SavedGames;

namespace Cubeyard.Game.Tests.Persist;

/// <summary>The save lists of the menu: starting a world from its save, and the "SaveFile" setting they hand over.</summary>
public sealed class MenuSavesListTests : IDisposable
{
    private readonly TestHost host;

    public MenuSavesListTests()
    {
        OfflineService.Install();
        host = new TestHost(GameContent.Register);
        Put("castle.xml", "<Desert><Blockx2x1x Px=\"2\" Py=\"0\" Pz=\"4\" T=\"9\" /></Desert>");
        Put("meadow.xml", "<Meadow><Blockx2x1x Px=\"2\" Py=\"0\" Pz=\"4\" /></Meadow>");
    }

    public void Dispose() => host.Dispose();

    private void OpenMenu()
    {
        host.LoadScene("Menu");
        host.Step(2);
    }

    private static SavesList SinglePlayList => GameObject.Find("SavedWorldsPage")!.GetComponentInChildren<SavesList>()!;

    private static string SceneName => SceneManager.GetActiveScene().name;

    [Fact]
    public void Opening_the_menu_forgets_the_chosen_save_so_a_new_game_loads_nothing()
    {
        SaveSettings.ChooseSaveFile("castle.xml");
        OpenMenu();
        Assert.Equal("", SaveSettings.saveFile);

        UiTesting.Click("PlayButton");
        host.Step(3);
        Assert.Equal("CreativeMap", SceneName);
        Assert.Empty(TopLevel(Block.Tag));
    }

    [Fact]
    public void Choosing_a_save_on_the_single_play_page_plays_it_on_its_ground_and_back_in_the_menu_it_is_forgotten()
    {
        OpenMenu();
        Assert.Equal(new[] { "Slot castle", "Slot meadow" }, SinglePlayList.entries.Select(e => e.name));
        Assert.Equal("castle", GameObject.Find("Slot castle")!.GetComponentInChildren<Text>()!.text);

        UiTesting.Click("Slot castle");
        host.Step(3);
        Assert.Equal("CreativeMap", SceneName);
        Assert.True(Network.OfflineMode);
        Assert.Equal("castle.xml", SaveSettings.saveFile);
        Assert.Same(BuildManager.Instance.GetBlockMaterial(10), GameManager.Instance.creative_map.material);
        Block block = Assert.Single(EngineObject.FindObjectsOfType<Block>());
        Assert.Equal(9, block.block_texture);

        UiTesting.Click("ExitButton");
        host.Step(3);
        Assert.Equal("Menu", SceneName);
        Assert.Equal("", SaveSettings.saveFile);
    }

    [Fact]
    public void A_save_that_names_no_ground_texture_does_not_start_and_says_why()
    {
        OpenMenu();
        UiTesting.Click("Slot meadow");
        host.Step(3);
        Assert.Equal("Menu", SceneName);
        Assert.Equal("", SaveSettings.saveFile);
        Assert.Contains("Meadow", GameObject.Find("SavesMessage")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_list_that_creates_rooms_hands_over_the_save_and_its_map()
    {
        OpenMenu();
        var maps = new List<string>();
        SavesList rooms = SaveTemplates.PlaceSavesList(GameObject.Find("MenuCanvas")!.transform, new(0f, 0f), new(20f, 20f), new(300f, 200f));
        rooms.create_server_with_save = maps.Add;
        host.Step();
        UiTesting.Click(rooms.entries[0]);
        Assert.Equal(new[] { "Texture10" }, maps);
        Assert.Equal("castle.xml", SaveSettings.saveFile);
    }
}
