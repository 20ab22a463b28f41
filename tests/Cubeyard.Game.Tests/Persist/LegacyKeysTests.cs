/*
 * Presses the legacy save and load buttons in a running game and checks the slot file and the
 * world that results. The tests spawn objects, step the game so that they exist, tap a button and
 * then read either the scene or the bytes of the slot. Loaded objects are compared with what the
 * format keeps: name, position, rotation and the open state of a door. Block textures and sign
 * texts are not kept, so they come back as the defaults.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Storage;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Vehicles;
using Cubeyard.Game.World;
using Cubeyard.Engine.Templates;
using static Cubeyard.Game.Tests.Persist.SavedGames;

namespace Cubeyard.Game.Tests.Persist;

/// <summary>The legacy save's buttons in the game scene.</summary>
public class LegacyKeysTests
{
    /// <summary>
    /// The buttons need developer mode; without it the SaveManagerOld component is disabled, as the
    /// last test shows.
    /// </summary>
    private static GameSession DeveloperSession() => new(_ => Settings.SetInt(GameSettings.DeveloperMode.key, 1));

    private static string SlotFile => SaveManagerOld.DefaultSlot + LegacySaveFile.Extension;

    /// <summary>
    /// Destroys the top-level objects with this tag. The caller steps the game afterwards, before
    /// it relies on their being gone.
    /// </summary>
    private static void Clear(string tag)
    {
        foreach (GameObject go in TopLevel(tag)) EngineObject.Destroy(go);
    }

    [Fact]
    public void Saving_twice_with_fewer_objects_then_loading_gives_exactly_the_second_world_with_the_open_door_open()
    {
        using var game = DeveloperSession();
        // Blocks at x = 0, 4 and 8, all with texture 5, which the load is expected to lose.
        for (int i = 0; i < 3; i++) game.build.SpawnBlockOfflineMod("Blockx2x1x90", new Vector3(4 * i, 0, 10), Quaternion.Euler(0, 180, 0), BuildType.x2x1x, 5);
        game.build.SpawnBlockOfflineMod("MechanismDoor", new Vector3(-3, 0, 6), Quaternion.identity, BuildType.Door, 0);
        game.build.SpawnBlockOfflineMod("MechanismSign", new Vector3(-6, 1, 6), Quaternion.identity, BuildType.Sign, 0);
        game.Step();
        Mechanism door = EngineObject.FindObjectsOfType<Mechanism>().Single(m => m.type == MechanismType.Door);
        // Opens the door, so that the saved state differs from that of a newly spawned one.
        door.UseRpc();
        Mechanism sign = EngineObject.FindObjectsOfType<Mechanism>().Single(m => m.type == MechanismType.Sign);
        // Read before the text is changed, because this is what the sign must show after the load.
        string templateText = sign.sign_text;
        sign.SetSignText("Gone after a legacy load");
        game.Tap(SaveManagerOld.SaveButton);
        long firstLength = Read(SlotFile).Length;

        // Takes away the block at x = 0, so the second save holds only those at 4 and 8.
        EngineObject.Destroy(TopLevel(Block.Tag)[0]);
        game.Step();
        game.Tap(SaveManagerOld.SaveButton);
        // The slot is replaced whole, so the smaller world makes a smaller file.
        Assert.True(Read(SlotFile).Length < firstLength);
        Assert.Equal(2, game.host.log.Lines.Count(l => l.message == LegacySaveFile.SavedLogLine));

        // With the scene emptied, whatever is found after the load came from the file.
        Clear(Block.Tag);
        Clear(Mechanism.Tag);
        game.Step();
        game.Tap(SaveManagerOld.LoadButton);
        // Lets 0.8 seconds of game time pass before the results are read, the hinge angle among
        // them.
        game.host.StepSeconds(0.8f);

        Block[] blocks = EngineObject.FindObjectsOfType<Block>();
        Assert.Equal(new[] { new Vector3(4, 0, 10), new Vector3(8, 0, 10) }, blocks.Select(b => b.transform.position).OrderBy(p => p.x));
        Assert.All(blocks, b => Assert.Equal("Blockx2x1x90(Clone)", b.name));
        Assert.All(blocks, b => Assert.True(Quaternion.Euler(0, 180, 0) == b.transform.rotation));
        // Saved with texture 5 but loaded with 0, since the legacy file holds no texture.
        Assert.All(blocks, b => Assert.Equal(0, b.block_texture));
        Mechanism[] mechanisms = EngineObject.FindObjectsOfType<Mechanism>();
        Mechanism loadedDoor = Assert.Single(mechanisms, m => m.type == MechanismType.Door);
        Assert.True(loadedDoor.active);
        Assert.Equal(90f, loadedDoor.transform.Find("Hinge")!.localEulerAngles.y, 1);
        Assert.Equal(templateText, Assert.Single(mechanisms, m => m.type == MechanismType.Sign).sign_text);
    }

    [Fact]
    public void A_car_is_saved_as_one_vehicle_whatever_its_tagged_colliders()
    {
        using var game = DeveloperSession();
        EngineObject.Instantiate(Resources.Load(CarTemplate.Path)!, new Vector3(0f, CreativeMapScene.GroundTop + 0.1f, 12f), Quaternion.identity);
        game.Step();
        // Guards the test itself: with a single tagged object, one saved vehicle would prove
        // nothing.
        Assert.True(GameObject.FindGameObjectsWithTag(SaveAndLoad.VehicleTag).Length > 1, "the car has tagged parts");

        game.Tap(SaveManagerOld.SaveButton);
        // Reads the file directly, so the count is that of the save and doesn't depend on how a
        // load spawns vehicles.
        LegacyWorld saved = LegacySaveFile.Read(new MemoryStream(Read(SlotFile)));
        Assert.Equal("VehicleCar", Assert.Single(saved.vehicles).name);
    }

    [Fact]
    public void Without_developer_mode_the_buttons_do_nothing()
    {
        using var game = new GameSession();
        game.build.SpawnBlockOfflineMod("Blockx2x1x", new Vector3(0, 0, 10), Quaternion.identity, BuildType.x2x1x, 5);
        game.Step();
        game.Tap(SaveManagerOld.SaveButton);
        Assert.False(Exists(SlotFile));
        Assert.False(EngineObject.FindObjectOfType<SaveManagerOld>(includeInactive: true)!.enabled);

        // A slot file now exists, so the load button isn't idle merely for want of one. The block
        // placed above must still stand.
        Put(SlotFile, Array.Empty<byte>());
        game.Tap(SaveManagerOld.LoadButton);
        Assert.Single(TopLevel(Block.Tag));
    }
}
