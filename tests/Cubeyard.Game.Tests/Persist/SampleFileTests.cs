/*
 * Reads two stored sample files, one XML and one in the legacy format, and compares the result
 * with values written out by hand. CopySample puts a sample into the saves folder of the current
 * TestHost, so the host has to be created first. Because the expected values do not come from the
 * game's own writer, a change made to writer and reader alike still fails here.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Persist;

namespace Cubeyard.Game.Tests.Persist;

/// <summary>Saves kept from earlier builds: whatever changes in the code, these must still load.</summary>
public class SampleFileTests
{
    private static void CopySample(string sample, string fileName)
    {
        string saves = GameFunctions.CreateDirectoryIfNotExists(GameFunctions.GetSavesDirectory());
        // File.Copy without an overwrite argument throws if the target exists, so a sample name
        // can be copied once per saves folder.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Persist", "Samples", sample), Path.Combine(saves, fileName));
    }

    [Fact]
    public void The_xml_sample_lists_and_loads_every_object()
    {
        using var host = new TestHost();
        CopySample("world.xml", "sample.xml");
        SaveFolder folder = SaveFolder.Current();
        Assert.Equal(new[] { new SaveEntry("sample", "sample.xml", "Texture3") }, folder.List());
        Assert.True(folder.TryLoad("sample.xml", out SavedWorld world, out _));

        // Objects are compared whole and in file order. A property not set here, such as the
        // texture of Blockx4x1x4x, must come back with the default of SavedObject.
        Assert.Equal(new SavedObject[]
        {
            new("Blockx1x1x", Vector3.zero, Vector3.zero) { texture = 0 },
            new("Blockx2x1x", new Vector3(1.5f, 0f, -2f), new Vector3(0f, 90f, 0f)) { texture = 4 },
            new("Blockx2x1x90", new Vector3(-3f, 1f, 2.5f), new Vector3(0f, 180f, 0f)) { texture = 15 },
            new("Blockx4x1x4x", new Vector3(10f, -0.25f, 10f), new Vector3(0f, 270f, 0f)),
            new("VehicleHorse", new Vector3(5f, 0f, -5f), new Vector3(350f, 90f, 0f)) { animalHeading = 45f },
            new("VehiclePig", new Vector3(1E-05f, 12.5f, -3f), Vector3.zero) { animalHeading = 0f },
            new("MechanismDoor", new Vector3(0f, 0.5f, 3f), new Vector3(0f, 180f, 0f)),
            new("MechanismSign", new Vector3(1f, 1f, 3f), Vector3.zero) { signText = "Tom & Jerry <3", signColor = 3 },
            new("Tree", new Vector3(7f, 0f, 7f), Vector3.zero),
        }, world.objects);

        // The predicate stands in for the template lookup and denies the pig. Of nine objects the
        // pig and the Tree, which is no block, vehicle or mechanism, drop out, which leaves seven
        // planned and two skip lines in the log.
        WorldLoadPlan plan = WorldLoadPlan.Make(world, path => !path.EndsWith("Pig", StringComparison.Ordinal), online: false);
        Assert.Equal(7, plan.objects.Count);
        Assert.Equal(2, host.log.Lines.Count(l => l.message == WorldLoadPlan.SkippedLogLine));
    }

    [Fact]
    public void The_legacy_sample_loads_the_last_world_written_into_it()
    {
        using var host = new TestHost();
        // Written by the platform's serializer: five blocks over an older world of twelve, never truncated.
        CopySample("legacy-world.cys", "sample.cys");
        Assert.True(LegacySaveFile.TryLoad("sample", out LegacyWorld world, out _));

        // Five names and no more: the reader has to stop at the end of the newer world and not run
        // on into the bytes left from the older one.
        Assert.Equal(new[] { "Blockx1x1x", "Blockx2x1x", "Blockx2x1x90", "Blockx4x1x4x", "Blockx1x1x" }, world.blocks.Select(b => b.name));
        Assert.Equal(new LegacyObject("Blockx2x1x90", new Vector3(2f, -0.5f, 4.5f), new Vector3(0f, 180f, 0f)), world.blocks[2]);
        Assert.Equal(new[] { new LegacyObject("VehicleHorse", new Vector3(5f, 0f, -5f), new Vector3(350f, 90f, 0f)) }, world.vehicles);
        // Mechanisms carry an active flag as well, and the two entries differ in it so that a
        // reader returning a constant would fail.
        Assert.Equal(new[]
        {
            new LegacyObject("MechanismDoor", new Vector3(0f, 0.5f, 3f), new Vector3(0f, 180f, 0f), active: true),
            new LegacyObject("MechanismSign", new Vector3(1f, 1f, 3f), Vector3.zero, active: false),
        }, world.mechanisms);
    }
}
