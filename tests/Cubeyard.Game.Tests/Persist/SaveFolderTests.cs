/*
 * Exercises the saves folder directly on disk: listing, saving, loading and deleting, with the
 * names and files that must be refused. Each test gets its own TestHost and the SaveFolder that
 * belongs to it. World builds contents to save, while Put writes raw text past the folder's checks
 * to plant files that saving would not produce. Failures come back as false with a problem text,
 * and several tests also read the host's log for the warnings.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Storage;
using Cubeyard.Game.Persist;

namespace Cubeyard.Game.Tests.Persist;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so no save or log
/// line carries over from one test to the next.
/// </summary>
public sealed class SaveFolderTests : IDisposable
{
    private readonly TestHost host = new();
    /// <summary>
    /// Field initializers run in the order they are written. The host has to stand first, because
    /// Current finds the folder inside that host's data folder.
    /// </summary>
    private readonly SaveFolder folder = SaveFolder.Current();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives equal contents for equal arguments, which lets a test call it again to get the
    /// expected objects instead of keeping the first world.
    /// </summary>
    private static SavedWorld World(int texture, int blocks)
    {
        var world = new SavedWorld(texture);
        for (int i = 0; i < blocks; i++) world.objects.Add(new SavedObject("Blockx1x1x", new Vector3(i, 0f, 0f), Vector3.zero) { texture = i % 16 });
        return world;
    }

    /// <summary>
    /// Creates the folder if needed, as the tests may call this before anything has listed or
    /// saved.
    /// </summary>
    private void Put(string fileName, string text) => File.WriteAllText(Path.Combine(GameFunctions.CreateDirectoryIfNotExists(folder.path), fileName), text);

    private string[] Warnings() => host.log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToArray();

    [Fact]
    public void The_saves_live_in_the_game_data_folder_which_listing_creates()
    {
        Assert.Equal(Path.Combine(host.engine.App.dataFolder, "Saves"), folder.path);
        // Asking for the path creates nothing; the check has to come before List, which does
        // create the folder.
        Assert.False(Directory.Exists(folder.path));
        Assert.Empty(folder.List());
        Assert.True(Directory.Exists(folder.path));
    }

    [Fact]
    public void A_saved_world_lists_and_loads_back()
    {
        Assert.True(folder.TrySave("Castle", World(4, 3), out string problem), problem);
        Assert.True(File.Exists(Path.Combine(folder.path, "Castle.xml")));
        Assert.Equal(new[] { new SaveEntry("Castle", "Castle.xml", "Texture4") }, folder.List());
        Assert.True(folder.TryLoad("Castle.xml", out SavedWorld loaded, out _));
        Assert.Equal(World(4, 3).objects, loaded.objects);
    }

    [Fact]
    public void Entries_show_the_name_up_to_the_first_dot_and_keep_the_full_file_name()
    {
        Put("B.old.xml", "<Texture2 />");
        Put("A.xml", "<Texture1 />");
        Put("notes.txt", "<Texture1 />");
        // An unfinished temporary file ends in the suffix and not in .xml, so it is left out just
        // as notes.txt is.
        Put("A.xml" + AtomicFile.TemporarySuffix, "<Texture1>");
        // An empty save name is accepted and gives the file ".xml", whose displayed name is empty
        // and which sorts first.
        Assert.True(folder.TrySave("", World(7, 0), out _));
        Assert.Equal(
            new[] { new SaveEntry("", ".xml", "Texture7"), new SaveEntry("A", "A.xml", "Texture1"), new SaveEntry("B", "B.old.xml", "Texture2") },
            folder.List());
    }

    [Fact]
    public void The_older_Desert_root_lists_as_texture_10_and_other_roots_as_they_are()
    {
        Put("old.xml", "<Desert><Blockx1x1x Px=\"1\" /></Desert>");
        Put("odd.xml", "<Meadow />");
        List<SaveEntry> entries = folder.List();
        Assert.Equal(new[] { "Meadow", "Texture10" }, entries.Select(e => e.map));
        // The translated name can be parsed back into a texture number. An unknown root such as
        // Meadow is still listed, and is rejected only at this later step.
        Assert.True(GameFunctions.GetCurrentTextureFromSave(entries[1].map, out int texture, out _));
        Assert.Equal(10, texture);
        Assert.False(GameFunctions.GetCurrentTextureFromSave(entries[0].map, out _, out string problem));
        Assert.Contains("Meadow", problem);
    }

    [Fact]
    public void A_file_that_is_not_well_formed_is_skipped_with_a_warning_naming_it_and_later_files_still_list()
    {
        Put("a.xml", "<Texture1 />");
        Put("b.xml", "<Texture2><Blockx1x1x Px=\"1\"></Texture2>");
        // This file is well-formed XML, but it declares a document type, and that alone keeps it
        // off the list.
        Put("c.xml", "<!DOCTYPE Texture3 [<!ENTITY e \"x\">]><Texture3 />");
        Put("d.xml", "<Texture4 />");
        Assert.Equal(new[] { "a", "d" }, folder.List().Select(e => e.save_name));
        string[] warnings = Warnings();
        Assert.Equal(2, warnings.Length);
        Assert.Contains("\"b.xml\"", warnings[0]);
        Assert.Contains("\"c.xml\"", warnings[1]);
    }

    [Fact]
    public void Saving_again_under_a_name_replaces_that_save()
    {
        Assert.True(folder.TrySave("slot", World(1, 5), out _));
        Assert.True(folder.TrySave("slot", World(2, 1), out _));
        Assert.True(folder.TryLoad("slot.xml", out SavedWorld loaded, out _));
        Assert.Equal("Texture2", loaded.map);
        Assert.Single(loaded.objects);
        Assert.Single(folder.List());
    }

    [Fact]
    public void Deleting_removes_the_save_and_deleting_a_missing_one_is_no_failure()
    {
        Assert.True(folder.TrySave("gone", World(0, 1), out _));
        Assert.True(folder.TryDelete("gone.xml", out _));
        Assert.Empty(folder.List());
        // The goal, that the file is gone, is already met, so the second call succeeds as well.
        Assert.True(folder.TryDelete("gone.xml", out string problem), problem);
    }

    [Fact]
    public void Loading_a_missing_save_logs_that_there_is_no_file()
    {
        Assert.False(folder.TryLoad("nothing.xml", out _, out string problem));
        Assert.Contains("nothing.xml", problem);
        // A missing file is logged as information, not as a warning.
        Assert.Contains(host.log.Lines, l => l.level == LogLevel.Info && l.message == SaveFolder.MissingFileLogLine);
    }

    [Fact]
    public void A_malformed_save_loads_nothing()
    {
        Put("broken.xml", "<Texture1><Blockx1x1x Px=\"1\" /><Blockx1x1x");
        Assert.False(folder.TryLoad("broken.xml", out SavedWorld world, out string problem));
        // The out value is null after a failure, so a caller must look at the result before using
        // the world.
        Assert.Null(world);
        Assert.Contains("broken.xml", problem);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("{data}/outside")]
    [InlineData("..")]
    [InlineData("sub/inside")]
    [InlineData("NUL")]
    public void A_refused_name_writes_reads_and_deletes_nothing_anywhere(string name)
    {
        // Attribute arguments must be constants, so the absolute path of the data folder is filled
        // in here.
        name = name.Replace("{data}", host.engine.App.dataFolder);
        Directory.CreateDirectory(Path.Combine(folder.path, "sub"));
        // Real files wait at the places the names point to. Without them a read or delete that got
        // through would fail anyway, and the test would prove nothing.
        File.WriteAllText(Path.Combine(host.engine.App.dataFolder, "outside.xml"), "<Texture1 />");
        File.WriteAllText(Path.Combine(folder.path, "sub", "inside.xml"), "<Texture1 />");
        string[] before = Directory.GetFiles(host.tempFolder, "*", SearchOption.AllDirectories);

        Assert.False(folder.TrySave(name, World(0, 1), out string saveProblem));
        Assert.False(folder.TryLoad(name + ".xml", out SavedWorld world, out string loadProblem));
        Assert.False(folder.TryDelete(name + ".xml", out string deleteProblem));
        Assert.Null(world);
        Assert.Equal(SaveNames.ProblemWithSaveName(name), saveProblem);
        // Saving checks the bare name, while loading and deleting check the file name with its
        // extension, so the two problems come from different methods.
        Assert.Equal(SaveNames.ProblemWithFileName(name + ".xml"), loadProblem);
        Assert.Equal(loadProblem, deleteProblem);
        Assert.Equal(before, Directory.GetFiles(host.tempFolder, "*", SearchOption.AllDirectories));
        // One warning for each refused call: save, load and delete.
        Assert.Equal(3, Warnings().Length);
    }

    [Fact]
    public void A_fifo_or_an_empty_file_named_as_a_save_is_left_out_without_being_waited_for()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.True(folder.TrySave("home", World(3, 1), out _));
        Put("empty.xml", "");
        // Opening a FIFO for reading blocks until something opens it for writing, so code that
        // opened pipe.xml like a normal file would hang the test. Its kind has to be found out
        // without such an open.
        using var rescue = FifoRescue.Make(Path.Combine(folder.path, "pipe.xml"));

        Assert.Equal(new[] { new SaveEntry("home", "home.xml", "Texture3") }, folder.List());
        Assert.Contains(Warnings(), w => w.Contains("\"pipe.xml\" is not listed", StringComparison.Ordinal));
        Assert.Contains(Warnings(), w => w.Contains("\"empty.xml\" is not listed", StringComparison.Ordinal));
        Assert.False(folder.TryLoad("pipe.xml", out _, out string problem));
        Assert.Contains("not a regular file", problem);
        rescue.AssertNeverNeeded();
    }

    [Fact]
    public void A_write_that_fails_before_the_move_leaves_the_old_save_intact()
    {
        Assert.True(folder.TrySave("home", World(3, 4), out _));
        byte[] before = File.ReadAllBytes(Path.Combine(folder.path, "home.xml"));

        // Something in the way of the temporary file makes the write fail as a full disk would.
        string temporary = Path.Combine(folder.path, "home.xml" + AtomicFile.TemporarySuffix);
        // A directory takes the temporary file's name, so that file cannot be created and the
        // failure comes before home.xml is touched.
        Directory.CreateDirectory(temporary);
        Assert.False(folder.TrySave("home", World(5, 1), out string problem));
        Assert.Contains("home", problem);
        Directory.Delete(temporary);

        // Compared byte for byte, so a partial overwrite would show as well. The four objects then
        // confirm the old world, since the failed save had one.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder.path, "home.xml")));
        Assert.True(folder.TryLoad("home.xml", out SavedWorld loaded, out _));
        Assert.Equal(4, loaded.objects.Count);
    }

    [Fact]
    public void A_crash_between_writing_and_moving_leaves_the_old_save_in_the_slot_and_the_next_save_works()
    {
        Assert.True(folder.TrySave("home", World(3, 4), out _));
        // The process died after writing the complete temporary file, before the move.
        using (var partial = File.Create(Path.Combine(folder.path, "home.xml" + AtomicFile.TemporarySuffix)))
            WorldFile.Write(World(9, 2), partial);

        // The leftover file holds a complete world on texture 9 with two objects. Neither the list
        // nor the load may pick it up, however valid its contents are.
        Assert.Equal(new[] { new SaveEntry("home", "home.xml", "Texture3") }, folder.List());
        Assert.True(folder.TryLoad("home.xml", out SavedWorld loaded, out _));
        Assert.Equal(4, loaded.objects.Count);

        Assert.True(folder.TrySave("home", World(6, 1), out _));
        Assert.True(folder.TryLoad("home.xml", out loaded, out _));
        Assert.Equal(("Texture6", 1), (loaded.map, loaded.objects.Count));
        // The new save writes over the leftover and moves it into the slot, so no temporary file
        // remains.
        Assert.False(File.Exists(Path.Combine(folder.path, "home.xml" + AtomicFile.TemporarySuffix)));
    }
}
