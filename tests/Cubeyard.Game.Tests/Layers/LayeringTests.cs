/*
 * Checks that the folders of the game source refer to one another only in the permitted direction.
 * One test runs GameLevels over the real source; the others write a file or two into a temporary
 * SourceTree and run the same checks there, which shows that they report a wrong edge and let a
 * right one pass.
 */
namespace Cubeyard.Game.Tests.Layers;

public class LayeringTests
{
    [Fact]
    public void The_game_project_keeps_its_levels()
    {
        string root = GameLevels.GameSource();
        Assert.Empty(GameLevels.UnplacedFolders(root));
        Assert.Empty(GameLevels.ForbiddenEdges(root));
    }

    /// <summary>
    /// The rows name the other folder in different ways: a plain using, an alias, a using static, a
    /// partly qualified name and a fully qualified one. The edge found must hold the path relative
    /// to the root, with a forward slash, and the folder it points to.
    /// </summary>
    [Theory]
    [InlineData("World", "using Cubeyard.Game.Ui;", "Ui")]
    [InlineData("Player", "using Chat = Cubeyard.Game.Ui.ChatManager;", "Ui")]
    [InlineData("Core", "using static Cubeyard.Game.Menu.MenuNotice;", "Menu")]
    [InlineData("Vehicles", "class A { void F() => Ui.GuiManager.Current?.SetGuiState(default); }", "Ui")]
    [InlineData("Persist", "class A { object o = Cubeyard.Game.Menu.SavesList.Lists; }", "Menu")]
    [InlineData("Shared", "using Cubeyard.Game.Net;", "Net")]
    [InlineData("Shared", "class A { object o = Cubeyard.Game.World.BuildManager.Current; }", "World")]
    public void A_back_edge_is_found(string folder, string code, string target)
    {
        using var tree = new SourceTree();
        tree.Write(folder + "/A.cs", code);
        GameLevels.Edge edge = Assert.Single(GameLevels.ForbiddenEdges(tree.root));
        Assert.Equal((folder + "/A.cs", target), (edge.file, edge.target));
    }

    /// <summary>
    /// The last row names Ui and Menu only in a comment and a string, so a bare text search would
    /// wrongly report it.
    /// </summary>
    [Theory]
    [InlineData("Ui", "using Cubeyard.Game.World;\nusing Cubeyard.Game.Menu;")]
    [InlineData("Menu", "using Cubeyard.Game.Ui;\nusing Cubeyard.Game.Persist;")]
    [InlineData("World", "using Cubeyard.Game.Vehicles;\nusing Cubeyard.Game.Shared;")]
    [InlineData("World", "// the HUD's Ui.GuiManager shows it\nclass A { string s = \"Menu.Back\"; }")]
    public void Downward_edges_comments_and_texts_pass(string folder, string code)
    {
        using var tree = new SourceTree();
        tree.Write(folder + "/A.cs", code);
        Assert.Empty(GameLevels.ForbiddenEdges(tree.root));
    }

    [Fact]
    public void A_folder_outside_the_levels_is_named()
    {
        using var tree = new SourceTree();
        tree.Write("Helpers/A.cs", "class A { }");
        tree.Write("World/B.cs", "class B { }");
        Assert.Equal(new[] { "Helpers" }, GameLevels.UnplacedFolders(tree.root));
    }

    private sealed class SourceTree : IDisposable
    {
        public readonly string root = Directory.CreateTempSubdirectory("levels").FullName;

        public void Write(string relative, string text)
        {
            string path = Path.Combine(root, relative);
            // WriteAllText does not create missing folders, so the parent folder is made first.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        public void Dispose() => Directory.Delete(root, true);
    }
}
