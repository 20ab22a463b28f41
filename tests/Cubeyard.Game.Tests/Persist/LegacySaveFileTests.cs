/*
 * Tests the legacy save format on two levels: Write and Read on streams in memory, and TrySave and
 * TryLoad on named slots on disk. The stream methods throw InvalidDataException for bytes that are
 * no complete world, while the slot methods return false with a problem text. World builds the
 * sample data and AssertSame compares it with what was read. FileClaimingBlocks writes a hostile
 * file record by record, because Write has no way to produce one. Slot tests create a TestHost
 * first, as it collects the log lines they check.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Persist;

namespace Cubeyard.Game.Tests.Persist;

public class LegacySaveFileTests
{
    /// <summary>
    /// Equal arguments give equal worlds, so a test can compare with a fresh call instead of
    /// keeping the first result. Names alternate and the turn repeats every four blocks: block 3 is
    /// a Blockx2x1x90 at (3, 0.5, -3) turned by 270 degrees, and block 4 starts again at 0. The
    /// door is always mechanism 0 and the sign mechanism 1.
    /// </summary>
    private static LegacyWorld World(int blocks, bool doorOpen = true)
    {
        var world = new LegacyWorld();
        for (int i = 0; i < blocks; i++) world.blocks.Add(new LegacyObject(i % 2 == 0 ? "Blockx1x1x" : "Blockx2x1x90", new Vector3(i, 0.5f, -i), new Vector3(0f, 90f * (i % 4), 0f)));
        world.vehicles.Add(new LegacyObject("VehicleHorse", new Vector3(3f, 0f, 3f), new Vector3(350f, 90f, 0f)));
        world.mechanisms.Add(new LegacyObject("MechanismDoor", new Vector3(1f, 0f, 5f), new Vector3(0f, 180f, 0f), active: doorOpen));
        world.mechanisms.Add(new LegacyObject("MechanismSign", new Vector3(2f, 1f, 5f), Vector3.zero));
        return world;
    }

    private static LegacyWorld RoundTrip(LegacyWorld world)
    {
        using var stream = new MemoryStream();
        LegacySaveFile.Write(world, stream);
        // Writing leaves the position at the end, where a read would find nothing.
        stream.Position = 0;
        return LegacySaveFile.Read(stream);
    }

    /// <summary>
    /// Compares list by list, order included. The two worlds share no objects, so this relies on
    /// LegacyObject comparing by value.
    /// </summary>
    private static void AssertSame(LegacyWorld expected, LegacyWorld actual)
    {
        Assert.Equal(expected.blocks, actual.blocks);
        Assert.Equal(expected.vehicles, actual.vehicles);
        Assert.Equal(expected.mechanisms, actual.mechanisms);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(300)]
    public void A_world_reads_back_as_written_with_the_door_state(int blocks)
    {
        LegacyWorld loaded = RoundTrip(World(blocks));
        AssertSame(World(blocks), loaded);
        // The door was written as active and the sign was not, so both values of the flag make the
        // trip.
        Assert.True(loaded.mechanisms[0].active);
        Assert.False(loaded.mechanisms[1].active);
    }

    [Fact]
    public void An_empty_world_reads_back_empty()
    {
        LegacyWorld loaded = RoundTrip(new LegacyWorld());
        Assert.Empty(loaded.blocks);
        Assert.Empty(loaded.vehicles);
        Assert.Empty(loaded.mechanisms);
    }

    [Fact]
    public void The_stream_starts_with_the_header_and_names_the_record_classes()
    {
        using var stream = new MemoryStream();
        LegacySaveFile.Write(World(2), stream);
        byte[] bytes = stream.ToArray();
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 12 }, bytes[..18]);
        Assert.Equal(11, bytes[^1]);
        // The stream is binary, but decoding it all as text is enough for a search: invalid bytes
        // become replacement characters and the ASCII names stay readable.
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        foreach (string name in new[] { "SaveManagerOld+SaveData", "SaveManagerOld+BlockData", "SaveManagerOld+VehicleData", "SaveManagerOld+MechanismData", "SaveManagerOld+SerializableVector3", "System.Collections.Generic.List`1[[SaveManagerOld+BlockData", "_items", "_size", "_version", "blocks_data", "vehicles_data", "mechanism_data", "active" })
            Assert.Contains(name, text);
    }

    [Fact]
    public void Reading_stops_at_the_end_record_whatever_bytes_follow()
    {
        using var stream = new MemoryStream();
        LegacySaveFile.Write(World(1), stream);
        // These bytes would not read as a further record, so a reader that went past the end would
        // fail here.
        stream.Write(new byte[] { 5, 0xFF, 0xFF, 0xFF, 0x7F, 1, 2, 3 });
        stream.Position = 0;
        AssertSame(World(1), LegacySaveFile.Read(stream));
    }

    /// <summary>
    /// No bytes at all, bytes that don't begin like a save, and the same 17 bytes the header test
    /// expects with nothing after them.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 })]
    public void Bytes_that_are_no_saved_world_fail_with_invalid_data(byte[] bytes)
    {
        Assert.Throws<InvalidDataException>(() => LegacySaveFile.Read(new MemoryStream(bytes)));
    }

    [Fact]
    public void A_cut_off_file_fails_with_invalid_data()
    {
        using var stream = new MemoryStream();
        LegacySaveFile.Write(World(20), stream);
        byte[] bytes = stream.ToArray();
        // Tries lengths 1, 8, 15 and so on, all short of the full file. A step of 7 makes the cuts
        // fall at varied places within the records without trying each one.
        for (int length = 1; length < bytes.Length; length += 7)
            Assert.Throws<InvalidDataException>(() => LegacySaveFile.Read(new MemoryStream(bytes[..length])));
    }

    [Fact]
    public void Saving_twice_with_fewer_objects_loads_exactly_the_second_world()
    {
        using var host = new TestHost();
        Assert.True(LegacySaveFile.TrySave("world", World(50), out _));
        string file = Path.Combine(GameFunctions.GetSavesDirectory(), "world.cys");
        long firstLength = new FileInfo(file).Length;

        // This world differs from the first in its door as well as its block count, so leftovers
        // of either kind would show.
        Assert.True(LegacySaveFile.TrySave("world", World(2, doorOpen: false), out _));
        // The slot is replaced whole: nothing of the longer world stays behind.
        using (var second = new MemoryStream())
        {
            // The expected size comes from writing the same world to memory, so no length is fixed
            // in the test.
            LegacySaveFile.Write(World(2, doorOpen: false), second);
            Assert.Equal(second.Length, new FileInfo(file).Length);
            Assert.True(second.Length < firstLength);
        }

        Assert.True(LegacySaveFile.TryLoad("world", out LegacyWorld loaded, out _));
        AssertSame(World(2, doorOpen: false), loaded);
        Assert.Equal(2, host.log.Lines.Count(l => l.message == LegacySaveFile.SavedLogLine));
    }

    [Fact]
    public void A_missing_slot_loads_nothing_quietly_and_a_damaged_one_logs_an_error()
    {
        using var host = new TestHost();
        Assert.False(LegacySaveFile.TryLoad("none", out _, out string problem));
        // An empty problem is how a caller tells a slot that doesn't exist from one that can't be
        // read.
        Assert.Equal("", problem);
        Assert.Empty(host.log.Lines);

        Directory.CreateDirectory(GameFunctions.GetSavesDirectory());
        File.WriteAllBytes(Path.Combine(GameFunctions.GetSavesDirectory(), "bad.cys"), new byte[] { 0, 1, 2 });
        // Announced before the load, because the error is logged while it runs.
        host.ExpectErrorsContaining("\"bad\" cannot be loaded");
        Assert.False(LegacySaveFile.TryLoad("bad", out LegacyWorld world, out problem));
        // On failure the world is null although its type doesn't say so, so callers must look at
        // the result first.
        Assert.Null(world);
        Assert.Contains("bad", problem);
    }

    [Fact]
    public void A_write_that_fails_leaves_the_previous_slot_intact()
    {
        using var host = new TestHost();
        Assert.True(LegacySaveFile.TrySave("world", World(5), out _));
        string file = Path.Combine(GameFunctions.GetSavesDirectory(), "world.cys");
        byte[] before = File.ReadAllBytes(file);

        // Something in the way of the temporary file makes the write fail as a full disk would.
        string temporary = file + Cubeyard.Engine.Storage.AtomicFile.TemporarySuffix;
        Directory.CreateDirectory(temporary);
        Assert.False(LegacySaveFile.TrySave("world", World(1), out string problem));
        Assert.Contains("world", problem);
        Directory.Delete(temporary);

        // The old slot must match byte for byte, which shows that the failed save never touched
        // it.
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.True(LegacySaveFile.TryLoad("world", out LegacyWorld loaded, out _));
        AssertSame(World(5), loaded);
    }

    /// <summary>
    /// A saved world whose block list holds an array claiming <paramref name="claimed"/> items, all of
    /// them in one run of nulls: a file of a few hundred bytes.
    /// </summary>
    private static byte[] FileClaimingBlocks(int claimed)
    {
        using var stream = new MemoryStream();
        using (var w = new NrbfRecordWriter(stream))
        {
            int root = w.NewId(), library = w.NewId();
            w.Header(root);
            w.Library(library, LegacySaveFile.Library);
            string[] members = { "blocks_data", "vehicles_data", "mechanism_data" };
            // In the same order as the member names, so index i means the same list in both arrays
            // and in the loops below.
            string[] classes = { LegacySaveFile.BlockDataClass, LegacySaveFile.VehicleDataClass, LegacySaveFile.MechanismDataClass };
            string ListOf(string c) => $"System.Collections.Generic.List`1[[{c}, {LegacySaveFile.Library}]]";
            w.ClassWithMembersAndTypes(root, LegacySaveFile.SaveDataClass,
                members.Select((m, i) => new NrbfRecordWriter.Member(m, NrbfRecordWriter.BinaryType.SystemClass, className: ListOf(classes[i]))).ToArray(), library);
            // Each list refers to its array before that array is written, so the IDs are reserved
            // in the first loop and used in the second.
            int[] arrays = new int[3];
            for (int i = 0; i < 3; i++)
            {
                arrays[i] = w.NewId();
                w.SystemClassWithMembersAndTypes(w.NewId(), ListOf(classes[i]), new NrbfRecordWriter.Member[]
                {
                    new("_items", NrbfRecordWriter.BinaryType.Class, className: classes[i] + "[]", libraryId: library),
                    new("_size", NrbfRecordWriter.BinaryType.Primitive, NrbfRecordWriter.PrimitiveType.Int32),
                    new("_version", NrbfRecordWriter.BinaryType.Primitive, NrbfRecordWriter.PrimitiveType.Int32),
                });
                // The values follow in the order the members were declared: the array, then _size,
                // then _version. With _size 0 the list counts as empty however long its array
                // claims to be, which is why the accepted file below has no blocks.
                w.Reference(arrays[i]);
                w.Int32(0);
                w.Int32(0);
            }
            for (int i = 0; i < 3; i++)
            {
                // Only the block list makes the claim; the other two arrays are empty and need no
                // elements after them.
                int length = i == 0 ? claimed : 0;
                w.ClassArray(arrays[i], length, classes[i], library);
                if (length == 0) continue;
                // ObjectNullMultiple: this many nulls, in five bytes.
                stream.WriteByte(14);
                // Goes straight to the stream between two of the writer's records, which works
                // only while the writer holds nothing back in a buffer.
                stream.Write(BitConverter.GetBytes(length));
            }
            w.MessageEnd();
        }
        return stream.ToArray();
    }

    [Theory]
    [InlineData(100_000_000)]
    public void A_tiny_file_claiming_a_huge_array_is_refused_before_the_array_is_made(int claimed)
    {
        byte[] file = FileClaimingBlocks(claimed);
        Assert.True(file.Length < 2000, $"the file has {file.Length} bytes");
        // Counted for this thread alone, so tests running in parallel don't add to it. An array of
        // 100,000,000 references at 8 bytes each would take 800 MB, far over the limit of 10 MB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The exception is caught and kept, so that the allocation is checked even when the read
        // is refused.
        Exception? refusal = Record.Exception(() => LegacySaveFile.Read(new MemoryStream(file)));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 10_000_000, $"reading {file.Length} bytes allocated {allocated} bytes");
        Assert.IsType<InvalidDataException>(refusal);
        // The same shape with a length the file can hold is a world.
        Assert.Empty(LegacySaveFile.Read(new MemoryStream(FileClaimingBlocks(10))).blocks);
    }

    [Fact]
    public void A_slot_that_is_no_regular_file_is_refused_without_waiting_for_it()
    {
        // A FIFO is made with the mkfifo command, so on Windows the test ends here and passes.
        if (OperatingSystem.IsWindows()) return;
        using var host = new TestHost();
        // The folder has to exist first, since mkfifo creates only the pipe itself.
        string fifo = Path.Combine(GameFunctions.CreateDirectoryIfNotExists(GameFunctions.GetSavesDirectory()), "pipe.cys");
        using var rescue = FifoRescue.Make(fifo);
        host.ExpectErrorsContaining("\"pipe\" cannot be loaded");
        Assert.False(LegacySaveFile.TryLoad("pipe", out _, out string problem));
        Assert.Contains("not a regular file", problem);
        // The flag is set only after 30 seconds, so a load that is refused at once leaves it
        // false.
        rescue.AssertNeverNeeded();
    }

    [Fact]
    public void A_refused_slot_name_is_neither_written_nor_read()
    {
        using var host = new TestHost();
        Directory.CreateDirectory(GameFunctions.GetSavesDirectory());
        Assert.False(LegacySaveFile.TrySave("../up", World(1), out string problem));
        Assert.Contains("\"/\"", problem);
        Assert.False(LegacySaveFile.TryLoad("../up", out _, out _));
        // Searches the host's whole temporary folder, because "../up" would land one level above
        // the saves folder.
        Assert.Empty(Directory.GetFiles(host.tempFolder, "*.cys", SearchOption.AllDirectories));
    }
}
