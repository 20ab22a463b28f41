/*
 * Checks that SettingsStore keeps typed values on disk, survives interrupted writes and damaged
 * files, and saves only real changes. Tests make a second store on the same path to play the next
 * start of the program, since it can know only what the file holds. A file that cannot be read
 * whole is moved aside during construction, its readable entries are kept, and the notice and log
 * line about it come once. The tests that count log lines create a TestHost before the store, so
 * that its log receives them.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Storage;

namespace Cubeyard.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so tests cannot meet each other's files. The folder is
    /// not created here: a store's Save makes it, and tests that plant a file themselves create it
    /// first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cubeyard-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(folder, "settings.json");

    public void Dispose()
    {
        // The check is needed because deleting a missing folder throws.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void Typed_values_survive_a_restart()
    {
        var store = new SettingsStore(FilePath);
        // Letters outside ASCII and angle brackets must come back unchanged, whether or not the
        // file escapes them.
        store.SetString("Nickname", "Привет <b>");
        store.SetInt("Region", 3);
        store.SetFloat("Sensivity", 2.35f);
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");
        store.Save();

        var again = new SettingsStore(FilePath);
        Assert.Equal("Привет <b>", again.GetString("Nickname"));
        Assert.Equal(3, again.GetInt("Region"));
        // Compared without a tolerance: the text in the file must give back the very same float.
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
        // The failed write passes its exception on, leaves the old bytes in place and clears away
        // its temporary file.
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
        // Assert.Single fails on none or several and otherwise returns the one file, whose content
        // must be the damaged text unchanged.
        Assert.Equal("{ not json", File.ReadAllText(Assert.Single(SetAside())));
    }

    /// <summary>
    /// The wildcard covers the time stamp and whatever else keeps two names apart.
    /// </summary>
    private string[] SetAside() => Directory.GetFiles(folder, "settings.json.*.broken");

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>Files the store cannot read whole, and the entries it can still read from each.</summary>
    public static TheoryData<string, byte[], string[]> UnreadableFiles => new()
    {
        { "not JSON", Utf8("{ not json"), [] },
        { "a duplicate key", Utf8("""{"Region":{"int":1},"Nickname":{"string":"Ann"},"Region":{"int":2}}"""), ["Nickname"] },
        { "an int that is text", Utf8("""{"Region":{"int":"three"},"Nickname":{"string":"Ann"}}"""), ["Nickname"] },
        { "a bare value", Utf8("""{"Region":3,"Nickname":{"string":"Ann"}}"""), ["Nickname"] },
        { "two types at once", Utf8("""{"Region":{"int":3,"string":"x"},"Nickname":{"string":"Ann"}}"""), ["Nickname"] },
        { "an int too large", Utf8("""{"Region":{"int":99999999999},"Nickname":{"string":"Ann"}}"""), ["Nickname"] },
        { "NaN for a float", Utf8("""{"Sensivity":{"float":"NaN"},"Nickname":{"string":"Ann"}}"""), ["Nickname"] },
        { "a float past the float range", Utf8("""{"Sensivity":{"float":1e39},"Nickname":{"string":"Ann"}}"""), ["Nickname"] },
        { "an array root", Utf8("""[{"Nickname":{"string":"Ann"}}]"""), [] },
        { "a null root", Utf8("null"), [] },
        { "a number root", Utf8("3"), [] },
        { "invalid UTF-8", [.. Utf8("""{"Nickname":{"string":"A"""), 0xC3, 0x28, .. Utf8("\"}}")], [] },
        { "nothing", [], [] },
    };

    /// <summary>
    /// Each row gives a label for failure messages, the file's bytes and the keys that must
    /// survive. One bad entry costs only itself: 99999999999 is past the int limit of 2147483647
    /// and 1e39 past the float limit of about 3.4e38, yet Nickname is kept. A key given twice is
    /// dropped altogether, as neither value can be preferred. Broken syntax, a root that is not an
    /// object or invalid UTF-8 leaves nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_the_store_cannot_read_is_set_aside_under_a_dated_name_with_one_log_line(string what, byte[] content, string[] kept)
    {
        using var host = new TestHost();
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(FilePath, content);
        var written = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        // The name of the set-aside file comes from this UTC write time, not from the clock, so
        // 05:06:07 must appear in it as 050607.
        File.SetLastWriteTimeUtc(FilePath, written);

        var store = new SettingsStore(FilePath);

        string aside = Path.Combine(folder, "settings.json.2026-03-04_050607.broken");
        Assert.True(File.Exists(aside), what);
        Assert.Equal(content, File.ReadAllBytes(aside));
        var line = Assert.Single(host.log.Lines);
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains("settings.json.2026-03-04_050607.broken", line.message);
        Assert.Equal(aside, store.TakeSetAsideNotice());
        // Taking the notice clears it, so it can be shown only once.
        Assert.Null(store.TakeSetAsideNotice());
        Assert.Equal(kept, new[] { "Nickname", "Region", "Sensivity" }.Where(store.HasKey));
        if (kept.Length > 0) Assert.Equal("Ann", store.GetString("Nickname"));

        // What could be read is written back, and the next start reads it without a word.
        store.Save();
        var again = new SettingsStore(FilePath);
        Assert.Equal(kept, new[] { "Nickname", "Region", "Sensivity" }.Where(again.HasKey));
        Assert.Null(again.TakeSetAsideNotice());
        // Still the single line from the first store: neither the save nor the second start logged
        // anything.
        Assert.Single(host.log.Lines);
    }

    [Fact]
    public void A_second_unreadable_file_of_the_same_time_does_not_replace_the_first()
    {
        using var host = new TestHost();
        Directory.CreateDirectory(folder);
        var written = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        // Both files carry the same write time and so ask for the same name; the second must get
        // another one. Constructing the store is enough to move the file.
        foreach (string content in new[] { "[1]", "[2]" })
        {
            File.WriteAllText(FilePath, content);
            File.SetLastWriteTimeUtc(FilePath, written);
            _ = new SettingsStore(FilePath);
        }
        // Sorted by content, because a directory listing promises no order.
        Assert.Equal(new[] { "[1]", "[2]" }, SetAside().Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_value_nothing_can_use_is_refused_and_saving_never_throws()
    {
        using var host = new TestHost();
        var store = new SettingsStore(FilePath);
        store.SetFloat("Sensivity", 2.5f);
        // Each refused value logs one warning and leaves the stored 2.5 alone, hence the count of
        // 3 below.
        foreach (float bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
            store.SetFloat("Sensivity", bad);
        Assert.Equal(2.5f, store.GetFloat("Sensivity"));
        Assert.Equal(3, host.log.Lines.Count(l => l.level == LogLevel.Warning));
        store.Save();
        Assert.Equal(2.5f, new SettingsStore(FilePath).GetFloat("Sensivity"));

        // A folder where the file should be: the save fails with a warning, keeps its changes and tries again later.
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        store.SetInt("Region", 3);
        store.Save();
        // The failed save keeps the store dirty; otherwise the retry below would find nothing to
        // write and Region would be lost.
        Assert.True(store.isDirty);
        Assert.Contains(host.log.Lines, l => l.message.Contains("could not be saved", StringComparison.Ordinal));
        Directory.Delete(FilePath);
        store.Save();
        Assert.Equal(3, new SettingsStore(FilePath).GetInt("Region"));
    }

    [Fact]
    public void Saving_writes_only_when_something_changed()
    {
        var store = new SettingsStore(FilePath);
        // A new store has no changes, so saving does not even create the file.
        store.Save();
        Assert.False(File.Exists(FilePath));
        store.SetInt("Region", 1);
        Assert.True(store.isDirty);
        store.Save();
        DateTime written = File.GetLastWriteTimeUtc(FilePath);
        // Setting the value already held does not count as a change.
        store.SetInt("Region", 1);
        Assert.False(store.isDirty);
        Assert.Equal(written, File.GetLastWriteTimeUtc(FilePath));
    }
}
