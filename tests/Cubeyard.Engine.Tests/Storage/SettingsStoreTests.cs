using Cubeyard.Engine.Storage;

namespace Cubeyard.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cubeyard-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(folder, "settings.json");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void Typed_values_survive_a_restart()
    {
        var store = new SettingsStore(FilePath);
        store.SetString("Nickname", "Привет <b>");
        store.SetInt("Region", 3);
        store.SetFloat("Sensivity", 2.35f);
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");
        store.Save();

        var again = new SettingsStore(FilePath);
        Assert.Equal("Привет <b>", again.GetString("Nickname"));
        Assert.Equal(3, again.GetInt("Region"));
        Assert.Equal(2.35f, again.GetFloat("Sensivity"));
        Assert.False(again.HasKey("Gone"));
        // A key read with another type than it was written with reads as absent.
        Assert.Equal(-1, again.GetInt("Sensivity", -1));
        Assert.Equal("none", again.GetString("Region", "none"));
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_write_leaves_the_previous_file_intact()
    {
        var store = new SettingsStore(FilePath);
        store.SetString("Nickname", "first");
        store.Save();
        byte[] before = File.ReadAllBytes(FilePath);

        // The writer dies half way through the new content.
        Assert.Throws<IOException>(() => AtomicFile.Write(FilePath, s =>
        {
            s.Write("{\"Nickname\":{\"str"u8);
            throw new IOException("disk full");
        }));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.False(File.Exists(FilePath + AtomicFile.TemporarySuffix));

        // A process killed mid-write leaves a partial temporary file; it is never read.
        File.WriteAllText(FilePath + AtomicFile.TemporarySuffix, "{\"Nickname\":{\"str");
        Assert.Equal("first", new SettingsStore(FilePath).GetString("Nickname"));
    }

    [Fact]
    public void A_damaged_file_starts_with_defaults_and_is_kept_aside()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, "{ not json");
        var store = new SettingsStore(FilePath);
        Assert.False(store.HasKey("Nickname"));
        Assert.True(File.Exists(FilePath + ".broken"));
    }

    [Fact]
    public void Saving_writes_only_when_something_changed()
    {
        var store = new SettingsStore(FilePath);
        store.Save();
        Assert.False(File.Exists(FilePath));
        store.SetInt("Region", 1);
        Assert.True(store.isDirty);
        store.Save();
        DateTime written = File.GetLastWriteTimeUtc(FilePath);
        store.SetInt("Region", 1);
        Assert.False(store.isDirty);
        Assert.Equal(written, File.GetLastWriteTimeUtc(FilePath));
    }
}
