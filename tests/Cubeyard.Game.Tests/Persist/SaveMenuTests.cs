/*
 * Drives a running game session by clicking and typing in the save menu, then checks both what the
 * widgets show and what lies in the saves folder. Place, Open and SaveAs each end with a Step, so
 * the scene has advanced a frame before anything is checked. The menu has to be opened before a
 * name is typed or a slot is clicked. Xunit builds a new instance for each test, so no two tests
 * share a session, and Dispose ends it.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Core;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using static Cubeyard.Game.Tests.Persist.SavedGames;

namespace Cubeyard.Game.Tests.Persist;

/// <summary>The game scene's save menu, driven through its widgets as a player would.</summary>
public sealed class SaveMenuTests : IDisposable
{
    /// <summary>
    /// Slot A holds one block without a texture and slot B an empty world. B's file has ".old" in
    /// its name, which the list leaves out, so label and file name differ.
    /// </summary>
    private readonly GameSession game = new(_ =>
    {
        Put("A.xml", "<Texture1><Blockx1x2x Px=\"1\" /></Texture1>");
        Put("B.old.xml", "<Texture2 />");
    });

    public void Dispose() => game.Dispose();

    private static GameObject Hud(string path) => GameManager.Current!.hud!.transform.Find("SaveMenu/" + path)!.gameObject;

    /// <summary>
    /// Looked up again on every access, so a test reads the list as it is now and not one kept from
    /// before the menu was reopened.
    /// </summary>
    private static SavesList list => Hud("SavePanel/SavesList").GetComponent<SavesList>()!;

    private static string message => Hud("SavePanel/SavesList/SavesMessage").GetComponent<Text>()!.text;

    private string[] Shown() => list.entries.Select(e => e.GetComponentInChildren<Text>()!.text).ToArray();

    private void Place(int blocks)
    {
        for (int i = 0; i < blocks; i++) game.build.SpawnBlockOfflineMod("Blockx2x1x", new Vector3(3 * i, 0, 10), Quaternion.identity, BuildType.x2x1x, 7);
        game.Step();
    }

    private void Open()
    {
        UiTesting.Click("SaveMenuButton");
        game.Step();
    }

    private void SaveAs(string name)
    {
        UiTesting.Click("SaveNameField");
        UiTesting.Type(name);
        UiTesting.Click("NewSaveButton");
        game.Step();
    }

    /// <summary>
    /// A file that fails to load gives -1, which keeps it apart from a valid world with 0 objects.
    /// </summary>
    private static int BlocksIn(string fileName) => SaveFolder.Current().TryLoad(fileName, out SavedWorld world, out _) ? world.objects.Count : -1;

    [Fact]
    public void The_menu_lists_the_slots_each_time_it_opens_and_a_new_name_saves_a_new_slot()
    {
        Assert.False(GameObject.Find("SavePanel"));
        Open();
        Assert.Equal(new[] { "A", "B" }, Shown());

        Place(2);
        SaveAs("Castle");
        Assert.Equal(2, BlocksIn("Castle.xml"));
        Assert.Equal("Saved as \"Castle\".", message);
        Assert.Equal(new[] { "A", "B", "Castle" }, Shown());

        UiTesting.Click("CloseSaveMenuButton");
        // Written while the menu is closed, so C can appear only if opening reads the folder
        // again. The reopened menu must also have dropped the "Saved as" message.
        Put("C.xml", "<Texture1 />");
        Open();
        Assert.Equal(new[] { "A", "B", "C", "Castle" }, Shown());
        Assert.Equal("", message);
    }

    [Fact]
    public void Choosing_a_slot_asks_first_and_overwrites_that_slot_only_when_confirmed()
    {
        Place(3);
        Open();
        UiTesting.Click("Slot B");
        game.Step();
        Assert.True(GameObject.Find("ConfirmRewritePanel"));
        Assert.Equal("Overwrite \"B\" with this world?", Hud("SavePanel/ConfirmRewritePanel/Box/Question").GetComponent<Text>()!.text);
        UiTesting.Click("CancelRewriteButton");
        Assert.Equal(0, BlocksIn("B.old.xml"));

        UiTesting.Click("Slot B");
        UiTesting.Click("ConfirmRewriteButton");
        game.Step();
        Assert.False(GameObject.Find("ConfirmRewritePanel"));
        Assert.Equal(3, BlocksIn("B.old.xml"));
        // The overwrite goes back into the file behind the slot. A new B.xml would leave two files
        // that both show as B.
        Assert.False(Exists("B.xml"));
        Assert.Equal(new[] { "A", "B" }, Shown());
    }

    [Fact]
    public void A_new_save_under_a_listed_name_asks_before_overwriting_it()
    {
        Place(1);
        Open();
        SaveAs("A");
        Assert.True(GameObject.Find("ConfirmRewritePanel"));
        Assert.Equal(1, BlocksIn("A.xml"));
        UiTesting.Click("ConfirmRewriteButton");
        Assert.Equal(1, BlocksIn("A.xml"));
        // The setup's A and the placed world both hold one block, so the count cannot tell them
        // apart. Texture 7, which Place gives and the setup's block lacks, proves that the file
        // was replaced.
        Assert.Equal(7, SaveFolder.Current().TryLoad("A.xml", out SavedWorld world, out _) ? world.objects[0].texture : -1);
    }

    [Theory]
    [InlineData("../escape", "\"/\"")]
    [InlineData("a\\b", "\"/\"")]
    [InlineData("..", "\"..\"")]
    [InlineData("CON", "device name")]
    [InlineData("what?", "\"?\"")]
    [InlineData("x:y", "\":\"")]
    public void A_refused_name_is_explained_and_writes_nothing(string name, string reason)
    {
        Open();
        // Taken over the whole data folder, so a name like "../escape" that landed beside the
        // saves folder would show up as well.
        string[] before = Directory.GetFiles(host.engine.App.dataFolder, "*", SearchOption.AllDirectories);
        SaveAs(name);
        Assert.Contains(reason, message);
        Assert.Equal(before, Directory.GetFiles(host.engine.App.dataFolder, "*", SearchOption.AllDirectories));
        Assert.False(GameObject.Find("ConfirmRewritePanel"));
    }

    [Fact]
    public void An_empty_name_saves_a_slot_with_an_empty_name()
    {
        Open();
        UiTesting.Click("NewSaveButton");
        game.Step();
        Assert.True(Exists(".xml"));
        // The file is just ".xml", and its empty label sorts before A.
        Assert.Equal(new[] { "", "A", "B" }, Shown());
    }

    [Fact]
    public void An_entry_deletes_its_own_file()
    {
        Open();
        // Reached through its own entry, because the button's name does not say which slot it
        // deletes.
        UiTesting.Click(list.entries.Single(e => e.name == "Slot A").transform.Find("DeleteButton")!.gameObject);
        game.Step();
        Assert.False(Exists("A.xml"));
        Assert.True(Exists("B.old.xml"));
        Assert.Equal(new[] { "B" }, Shown());
        Assert.Equal("Deleted \"A\".", message);
    }

    private Engine.Hosting.TestHost host => game.host;
}
