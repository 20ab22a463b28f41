using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Persist;

namespace Cubeyard.Game.Tests.Persist;

public class LegacySaveFileTests
{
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
        stream.Position = 0;
        return LegacySaveFile.Read(stream);
    }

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
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        foreach (string name in new[] { "SaveManagerOld+SaveData", "SaveManagerOld+BlockData", "SaveManagerOld+VehicleData", "SaveManagerOld+MechanismData", "SaveManagerOld+SerializableVector3", "System.Collections.Generic.List`1[[SaveManagerOld+BlockData", "_items", "_size", "_version", "blocks_data", "vehicles_data", "mechanism_data", "active" })
            Assert.Contains(name, text);
    }

    [Fact]
    public void Reading_stops_at_the_end_record_whatever_bytes_follow()
    {
        using var stream = new MemoryStream();
        LegacySaveFile.Write(World(1), stream);
        stream.Write(new byte[] { 5, 0xFF, 0xFF, 0xFF, 0x7F, 1, 2, 3 });
        stream.Position = 0;
        AssertSame(World(1), LegacySaveFile.Read(stream));
    }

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

        Assert.True(LegacySaveFile.TrySave("world", World(2, doorOpen: false), out _));
        // The file is rewritten in place: the older tail stays behind the new end record.
        Assert.Equal(firstLength, new FileInfo(file).Length);

        Assert.True(LegacySaveFile.TryLoad("world", out LegacyWorld loaded, out _));
        AssertSame(World(2, doorOpen: false), loaded);
        Assert.Equal(2, host.log.Lines.Count(l => l.message == LegacySaveFile.SavedLogLine));
    }

    [Fact]
    public void A_missing_slot_loads_nothing_quietly_and_a_damaged_one_logs_an_error()
    {
        using var host = new TestHost();
        Assert.False(LegacySaveFile.TryLoad("none", out _, out string problem));
        Assert.Equal("", problem);
        Assert.Empty(host.log.Lines);

        Directory.CreateDirectory(GameFunctions.GetSavesDirectory());
        File.WriteAllBytes(Path.Combine(GameFunctions.GetSavesDirectory(), "bad.cys"), new byte[] { 0, 1, 2 });
        host.ExpectErrorsContaining("\"bad\" cannot be loaded");
        Assert.False(LegacySaveFile.TryLoad("bad", out LegacyWorld world, out problem));
        Assert.Null(world);
        Assert.Contains("bad", problem);
    }

    [Fact]
    public void A_refused_slot_name_is_neither_written_nor_read()
    {
        using var host = new TestHost();
        Directory.CreateDirectory(GameFunctions.GetSavesDirectory());
        Assert.False(LegacySaveFile.TrySave("../up", World(1), out string problem));
        Assert.Contains("\"/\"", problem);
        Assert.False(LegacySaveFile.TryLoad("../up", out _, out _));
        Assert.Empty(Directory.GetFiles(host.tempFolder, "*.cys", SearchOption.AllDirectories));
    }
}
