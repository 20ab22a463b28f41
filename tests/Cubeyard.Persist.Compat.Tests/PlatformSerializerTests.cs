/*
 * Compares LegacySaveFile with the platform's BinaryFormatter, which serves as the reference for
 * the legacy save format. One test writes with ours and reads with the platform's, another goes
 * the opposite way, and two cover leftover bytes and a wrong root object. OurWorld supplies the
 * worlds written by our side, and the SaveManagerOld classes stand for the same records on the
 * platform side. The Flat overloads bring both forms to one tuple type so they can be compared.
 * Streams are rewound by hand between writing and reading.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Persist;

namespace Cubeyard.Persist.Compat.Tests;

public class PlatformSerializerTests
{
    /// <summary>Finds the record classes here when a file names the game's script assembly.</summary>
    private sealed class ScriptAssemblyBinder : SerializationBinder
    {
        /// <summary>
        /// The full name of the assembly that holds SaveManagerOld, which takes the place of the
        /// library name found in a file.
        /// </summary>
        private static readonly string here = typeof(SaveManagerOld).Assembly.FullName!;

        public override Type? BindToType(string assemblyName, string typeName)
        {
            // A generic list carries its element type's assembly inside its own type name, so the
            // name must be replaced in the text too and not only in assemblyName. Types from other
            // assemblies keep the names they came with.
            typeName = typeName.Replace(LegacySaveFile.Library, here, StringComparison.Ordinal);
            if (assemblyName == LegacySaveFile.Library) assemblyName = here;
            // Throws for an unknown type, because the formatter would take null as a request to
            // fall back on its own lookup.
            return Type.GetType($"{typeName}, {assemblyName}", throwOnError: true);
        }
    }

    private static BinaryFormatter Formatter() => new() { Binder = new ScriptAssemblyBinder() };

    private static LegacyWorld OurWorld(int blocks)
    {
        var world = new LegacyWorld();
        // The content depends on the index alone, so two worlds of the same size are equal. Block
        // 5 is a "Blockx4x1x4x90" at (5, -0.5, 1.25) turned 90 degrees, as 5 % 3 is 2 and 5 % 4 *
        // 90 is 90.
        for (int i = 0; i < blocks; i++) world.blocks.Add(new LegacyObject(i % 3 == 0 ? "Blockx1x1x" : "Blockx4x1x4x90", new Vector3(i, -0.5f, i * 0.25f), new Vector3(0f, i % 4 * 90f, 0f)));
        world.vehicles.Add(new LegacyObject("VehicleHorse", new Vector3(3f, 0f, -3f), new Vector3(350f, 90f, 0f)));
        // Values are compared without tolerance, so a coordinate as small as 1E-05 must come back
        // unchanged.
        world.vehicles.Add(new LegacyObject("VehiclePig", new Vector3(1E-05f, 12.5f, -3f), Vector3.zero));
        world.mechanisms.Add(new LegacyObject("MechanismDoor", new Vector3(1f, 0f, 5f), new Vector3(0f, 180f, 0f), active: true));
        world.mechanisms.Add(new LegacyObject("MechanismSign", new Vector3(2f, 1f, 5f), Vector3.zero, active: false));
        return world;
    }

    /// <summary>
    /// Gives the record's name, position and rotation as one tuple, which compares by value. The
    /// active flag of mechanisms is not part of it, so the tests check that separately.
    /// </summary>
    private static (string, float, float, float, float, float, float) Flat(string name, SaveManagerOld.SerializableVector3 p, SaveManagerOld.SerializableVector3 r)
        => (name, p.x, p.y, p.z, r.x, r.y, r.z);

    private static (string, float, float, float, float, float, float) Flat(LegacyObject o)
        => (o.name, o.position.x, o.position.y, o.position.z, o.rotation.x, o.rotation.y, o.rotation.z);

    private static SaveManagerOld.SerializableVector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The sizes cover an empty block list, a single item and a long list; vehicles and mechanisms
    /// stay at two each.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(500)]
    public void The_platform_serializer_reads_what_our_writer_writes(int blocks)
    {
        LegacyWorld world = OurWorld(blocks);
        using var stream = new MemoryStream();
        LegacySaveFile.Write(world, stream);
        stream.Position = 0;

        var data = Assert.IsType<SaveManagerOld.SaveData>(Formatter().Deserialize(stream));
        // The formatter must stop exactly at the last byte, so our writer leaves nothing after the
        // end record.
        Assert.Equal(stream.Length, stream.Position);
        Assert.Equal(world.blocks.Select(Flat), data.blocks_data.Select(b => Flat(b.name, b.position, b.rotation)));
        Assert.Equal(world.vehicles.Select(Flat), data.vehicles_data.Select(v => Flat(v.name, v.position, v.rotation)));
        Assert.Equal(world.mechanisms.Select(Flat), data.mechanism_data.Select(m => Flat(m.name, m.position, m.rotation)));
        Assert.Equal(new[] { true, false }, data.mechanism_data.Select(m => m.active));
        // The lists work as lists after reading, not only as field bags.
        data.blocks_data.Add(new SaveManagerOld.BlockData());
        Assert.Equal(blocks + 1, data.blocks_data.Count);
    }

    [Fact]
    public void Our_reader_reads_what_the_platform_serializer_writes()
    {
        // Lists grown by adding have spare capacity, which the serializer writes as nulls after the items.
        var data = new SaveManagerOld.SaveData();
        // One string object is used by all 37 blocks. The formatter writes it once and refers back
        // to it afterwards, so our reader has to resolve such references.
        string shared = "Blockx2x1x";
        // A list that grows by doubling from 4 has room for 64 after 37 additions, so 27 nulls
        // follow the items and must not become blocks.
        for (int i = 0; i < 37; i++) data.blocks_data.Add(new SaveManagerOld.BlockData { name = shared, position = V(i, 0.5f, -i), rotation = V(0f, 270f, 0f) });
        data.vehicles_data.Add(new SaveManagerOld.VehicleData { name = "VehicleChicken", position = V(1f, 2f, 3f), rotation = V(350f, 90f, 0f) });
        data.mechanism_data.Add(new SaveManagerOld.MechanismData { name = "MechanismDoor", position = V(4f, 0f, 4f), rotation = V(0f, 90f, 0f), active = true });
        data.mechanism_data.Add(new SaveManagerOld.MechanismData { name = "MechanismSign", position = V(-4f, 0f, 4f), rotation = V(0f, 0f, 0f), active = false });

        using var stream = new MemoryStream();
        // Written without the binder, so the record classes are named with this test's own
        // assembly, and our reader has to accept that name.
        new BinaryFormatter().Serialize(stream, data);
        stream.Position = 0;
        LegacyWorld world = LegacySaveFile.Read(stream);

        Assert.Equal(data.blocks_data.Select(b => Flat(b.name, b.position, b.rotation)), world.blocks.Select(Flat));
        Assert.Equal(data.vehicles_data.Select(v => Flat(v.name, v.position, v.rotation)), world.vehicles.Select(Flat));
        Assert.Equal(data.mechanism_data.Select(m => Flat(m.name, m.position, m.rotation)), world.mechanisms.Select(Flat));
        Assert.Equal(new[] { true, false }, world.mechanisms.Select(m => m.active));
    }

    /// <summary>
    /// Writing the short world over the long one does not shorten the stream, so the tail of the
    /// 60-block world stays behind the new end record. Both readers must return the two blocks and
    /// ignore that tail.
    /// </summary>
    [Fact]
    public void Both_readers_stop_at_the_end_record_of_a_shorter_world_written_over_a_longer_one()
    {
        using var stream = new MemoryStream();
        LegacySaveFile.Write(OurWorld(60), stream);
        stream.Position = 0;
        LegacySaveFile.Write(OurWorld(2), stream);
        // Makes sure that old bytes really remain; without them the test would prove nothing.
        Assert.True(stream.Position < stream.Length);

        stream.Position = 0;
        var data = Assert.IsType<SaveManagerOld.SaveData>(Formatter().Deserialize(stream));
        Assert.Equal(2, data.blocks_data.Count);
        stream.Position = 0;
        Assert.Equal(OurWorld(2).blocks, LegacySaveFile.Read(stream).blocks);
    }

    [Fact]
    public void Our_reader_refuses_a_graph_that_is_not_a_saved_world()
    {
        using var stream = new MemoryStream();
        // A valid stream whose root is a list of blocks and not a SaveData, so only a check of
        // what the graph holds can refuse it.
        new BinaryFormatter().Serialize(stream, new List<SaveManagerOld.BlockData> { new() { name = "Blockx1x1x" } });
        stream.Position = 0;
        var e = Assert.Throws<InvalidDataException>(() => LegacySaveFile.Read(stream));
        // The message is checked as well, because a plain parsing failure could raise the same
        // exception type.
        Assert.Contains("not a saved world", e.Message);
    }
}
