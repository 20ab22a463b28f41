/*
 * Follows a world from the scene into a save file and back, and checks how a load is spread over
 * frames. The round-trip tests build in one GameSession, save, keep the file's bytes, dispose the
 * session and start a second one on those bytes, so nothing but the file can carry state across.
 * The later tests call Load in a running session after lowering its limits (objects_per_frame,
 * read_at_once_bytes, frame_budget_ms), then call Step and look at the world after each frame.
 * Scene lookups and saveAndLoad refer to the current session, so two sessions must not overlap.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Storage;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Core;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.World;
using static Cubeyard.Game.Tests.Persist.SavedGames;

namespace Cubeyard.Game.Tests.Persist;

/// <summary>Saving the game scene's world and loading it back when single play starts on the save.</summary>
public class SaveAndLoadTests
{
    /// <summary>Every orientation placement gives a shape, and one turned on two axes.</summary>
    private static readonly Vector3[] rotations =
    {
        new(0, 0, 0), new(0, 90, 0), new(0, 180, 0), new(0, 270, 0), new(0, 0, 180), new(180, 0, 0), new(270, 0, 0), new(350, 90, 0),
    };

    /// <summary>
    /// Yields the template name of each block shape. Doors and signs share the enum but are
    /// mechanisms, so they are passed over; a shape with a quarter variant gives a second name, as
    /// Blockx2x1x also gives Blockx2x1x90.
    /// </summary>
    private static IEnumerable<string> BlockNames()
    {
        foreach (BuildType type in Enum.GetValues<BuildType>())
        {
            if (type is BuildType.Door or BuildType.Sign) continue;
            yield return "Block" + type;
            if (BlockShape.HasQuarterVariant(type)) yield return "Block" + type + "90";
        }
    }

    /// <summary>
    /// Compares the whole message, so a line that merely contains the text is not counted.
    /// </summary>
    private static int Count(string line, GameSession game) => game.host.log.Lines.Count(l => l.message == line);

    [Fact]
    public void Blocks_of_every_shape_texture_and_rotation_come_back_as_they_were_saved()
    {
        var placed = new List<(string name, Vector3 at, Quaternion rotation, int texture)>();
        byte[] file;
        using (var game = new GameSession())
        {
            int i = 0;
            foreach (string name in BlockNames())
                foreach (Vector3 euler in rotations)
                {
                    // Gives each block a position of its own, sixteen to a row and eight units
                    // apart, so that it can be found again by position. For i = 17 this is x =
                    // -52, y = 1 and z = 28.25. The halves and quarters also show whether
                    // fractions survive the file.
                    var at = new Vector3(-60 + 8 * (i % 16), 0.5f * (i % 3), 20 + 8 * (i / 16) + 0.25f);
                    Quaternion rotation = Quaternion.Euler(euler);
                    // The build type is the same for all shapes while the name varies; the lookup
                    // after loading shows that the name decides which template is made.
                    game.build.SpawnBlockOfflineMod(name, at, rotation, BuildType.x1x2x, i % 16);
                    // Instantiating a template appends "(Clone)" to its name, and the loaded copy
                    // bears the same suffix, so it is added to the expected name.
                    placed.Add((name + "(Clone)", at, rotation, i % 16));
                    i++;
                }
            game.Step();
            Assert.True(saveAndLoad.Save("blocks", out string problem), problem);
            // The bytes are read before the session is disposed, since they are all that the
            // second session gets.
            file = Read("blocks.xml");
        }

        using var loaded = StartOn("blocks.xml", file);
        Block[] blocks = EngineObject.FindObjectsOfType<Block>();
        // Equal counts rule out extra blocks, which the search for each placed block below would
        // not notice.
        Assert.Equal(placed.Count, blocks.Length);
        // Guards the test itself: i % 16 has to have run through all sixteen textures for the
        // comparison to cover them.
        Assert.Equal(16, placed.Select(p => p.texture).Distinct().Count());
        foreach (var (name, at, rotation, texture) in placed)
        {
            Block block = Assert.Single(blocks, b => b.name == name && b.transform.position == at);
            // Rotations pass through Euler angles on their way to the file, so they are compared
            // by the angle between them, with a hundredth of a degree allowed.
            Assert.True(Quaternion.Angle(rotation, block.transform.rotation) < 0.01f, $"{name} at {at} turned {block.transform.eulerAngles}");
            Assert.Equal(texture, block.block_texture);
            // Checks for the same material instance that the build manager hands out, not merely
            // one that looks equal.
            Assert.Same(BuildManager.Current!.GetBlockMaterial(texture), block.material);
        }
    }

    [Fact]
    public void Doors_and_signs_come_back_with_the_signs_text_and_colour()
    {
        byte[] file;
        using (var game = new GameSession())
        {
            game.build.SpawnBlockOfflineMod("MechanismDoor", new Vector3(3, 0, 4), Quaternion.Euler(0, 90, 0), BuildType.Door, 0);
            game.build.SpawnBlockOfflineMod("MechanismSign", new Vector3(-2, 1, 4), Quaternion.Euler(0, 180, 0), BuildType.Sign, 0);
            game.Step();
            Mechanism sign = EngineObject.FindObjectsOfType<Mechanism>().Single(m => m.type == MechanismType.Sign);
            // The ampersand and the angle bracket have to be escaped in XML, which the check on
            // the file's text confirms before the loading side is tried.
            sign.SetSignText("Tom & Jerry <3");
            sign.SetColor(3);
            Assert.True(saveAndLoad.Save("mechanisms", out _));
            file = Read("mechanisms.xml");
            Assert.Contains("Text=\"Tom &amp; Jerry &lt;3\" Color=\"3\"", ReadText("mechanisms.xml"));
        }

        using var loaded = StartOn("mechanisms.xml", file);
        Mechanism[] mechanisms = EngineObject.FindObjectsOfType<Mechanism>();
        Mechanism door = Assert.Single(mechanisms, m => m.type == MechanismType.Door);
        Assert.Equal("MechanismDoor(Clone)", door.name);
        Assert.Equal(new Vector3(3, 0, 4), door.transform.position);
        Assert.True(Quaternion.Euler(0, 90, 0) == door.transform.rotation);
        Mechanism loadedSign = Assert.Single(mechanisms, m => m.type == MechanismType.Sign);
        Assert.Equal("Tom & Jerry <3", loadedSign.sign_text);
        // The text is held twice, in the mechanism's own field and in the component that shows it.
        // Loading has to fill both, and the same goes for the colour index and the panel's colour
        // below.
        Assert.Equal("Tom & Jerry <3", loadedSign.sign!.text);
        Assert.Equal(3, loadedSign.sign_color);
        Assert.Equal(MechanismManager.Current!.GetSignColor(3), loadedSign.panel!.color);
    }

    [Fact]
    public void An_empty_world_saves_a_bare_root_on_the_ground_texture_and_loads_as_empty()
    {
        // The ground texture is set in the setup callback, so the session already starts with it
        // and the save takes its root name, Texture5, from it.
        using (var game = new GameSession(_ => Settings.SetInt(GameSettings.MapTexture.key, 5)))
        {
            Assert.True(saveAndLoad.Save("empty", out _));
            Assert.Equal("<Texture5 />", ReadText("empty.xml"));
        }
        using var loaded = StartOn("empty.xml", "<Texture5 />");
        Assert.Empty(TopLevel(Block.Tag));
        Assert.Empty(TopLevel(Mechanism.Tag));
        Assert.False(saveAndLoad.loading);
    }

    [Fact]
    public void Only_top_level_objects_are_saved_blocks_first_then_vehicles_then_mechanisms()
    {
        // The test animal is no built-in template, so it is registered with the engine before
        // anything can instantiate it.
        using var game = new GameSession(host => RegisterTestAnimal(host.engine));
        // The objects are made in the order mechanism, vehicle, block, the reverse of the expected
        // one, so creation order cannot produce the right answer by chance.
        game.build.SpawnBlockOfflineMod("MechanismDoor", new Vector3(3, 0, 4), Quaternion.identity, BuildType.Door, 0);
        EngineObject.Instantiate(Template("Vehicles/" + TestAnimal), new Vector3(1, 0, 1), Quaternion.identity);
        game.build.SpawnBlockOfflineMod("Blockx2x1x", new Vector3(0, 0, 8), Quaternion.identity, BuildType.x2x1x, 2);
        GameObject child = EngineObject.Instantiate(Template("Blocks/Blockx1x2x"), new Vector3(5, 0, 5), Quaternion.identity);
        // Parented to the door, this block is no longer at the top level. It still exists in the
        // scene, yet must not appear in the save.
        child.transform.SetParent(EngineObject.FindObjectsOfType<Mechanism>()[0].transform, true);
        game.Step();

        SavedWorld world = saveAndLoad.CurrentWorld();
        Assert.Equal(new[] { "Blockx2x1x", TestAnimal, "MechanismDoor" }, world.objects.Select(o => o.elementName));
        // CurrentWorld hands back its result and leaves the objects list of saveAndLoad empty.
        Assert.Empty(saveAndLoad.objects);
    }

    [Fact]
    public void Unknown_and_missing_templates_log_Null_and_the_rest_loads_with_defaults_for_missing_attributes()
    {
        // The first four elements have no usable template. Blockx1x2x has no attributes at all,
        // the next block has damaged ones, and the sign lacks text and colour.
        const string xml = """
            <Texture2>
              <Tree Px="1" Py="0" Pz="1" />
              <BlockNotAShape Px="2" Py="0" Pz="2" T="3" />
              <VehicleUnicorn Px="3" Py="0" Pz="3" />
              <MechanismGate Px="4" Py="0" Pz="4" />
              <Blockx1x2x />
              <Blockx2x1x Px="oops" Py="1" Pz="2,5" Rx="" Ry="90" T="many" />
              <MechanismSign Px="0" Py="1" Pz="9" />
            </Texture2>
            """;
        using var game = StartOn("odd.xml", xml);
        // One line each for Tree, BlockNotAShape, VehicleUnicorn and MechanismGate; bad attributes
        // alone do not make an object count as skipped.
        Assert.Equal(4, Count(WorldLoadPlan.SkippedLogLine, game));
        Block[] blocks = EngineObject.FindObjectsOfType<Block>();
        Block plain = Assert.Single(blocks, b => b.name == "Blockx1x2x(Clone)");
        Assert.Equal(Vector3.zero, plain.transform.position);
        Assert.Equal(0, plain.block_texture);
        Block odd = Assert.Single(blocks, b => b.name == "Blockx2x1x(Clone)");
        // Px="oops" cannot be read and becomes 0, while Pz="2,5" is read with the comma as decimal
        // separator and becomes 2.5. In the same way the empty Rx and T="many" fall back to 0.
        Assert.Equal(new Vector3(0f, 1f, 2.5f), odd.transform.position);
        Assert.True(Quaternion.Euler(0, 90, 0) == odd.transform.rotation);
        Assert.Equal(0, odd.block_texture);
        Mechanism sign = Assert.Single(EngineObject.FindObjectsOfType<Mechanism>());
        Assert.Equal("", sign.sign_text);
        Assert.Equal(0, sign.sign_color);
    }

    [Theory]
    [InlineData("missing.xml", null, SaveFolder.MissingFileLogLine)]
    [InlineData("broken.xml", "<Texture1><Blockx1x2x Px=\"1\" /><Blockx1x2x", "cannot be read")]
    [InlineData("..outside.xml", null, "\"..\"")]
    [InlineData("hostile.xml", "<!DOCTYPE Texture1 [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><Texture1><Blockx1x2x Px=\"&e;\" /></Texture1>", "cannot be read")]
    public void A_save_that_is_missing_refused_or_damaged_loads_nothing_and_says_why(string fileName, string? xml, string logged)
    {
        // The save is chosen in the setup callback, so the load happens as the session starts. A
        // null xml means that no file is written, which serves both the missing file and the name
        // refused for its "..".
        using var game = new GameSession(_ =>
        {
            if (xml is not null) Put(fileName, xml);
            SaveSettings.ChooseSaveFile(fileName);
        });
        // The broken file has one complete block before the damage. It must not appear either, so
        // a file has to be read to its end before anything is created.
        Assert.Empty(TopLevel(Block.Tag));
        Assert.Contains(game.host.log.Lines, l => l.message.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_ridden_animal_keeps_its_heading_inside_its_vehicle()
    {
        byte[] file;
        using (var game = new GameSession(host => RegisterTestAnimal(host.engine)))
        {
            GameObject animal = EngineObject.Instantiate(Template("Vehicles/" + TestAnimal), new Vector3(2, 0, 6), Quaternion.Euler(0, 30, 0));
            // The heading is the local rotation of the body inside the vehicle, kept apart from
            // the vehicle's own turn of 30 degrees. It is saved as LRy, so neither angle may leak
            // into the other.
            animal.transform.Find(SaveAndLoad.AnimalBody)!.localRotation = Quaternion.Euler(0, 135.5f, 0);
            game.Step();
            Assert.True(saveAndLoad.Save("animal", out _));
            Assert.Contains("LRy=\"135.5\"", ReadText("animal.xml"), StringComparison.Ordinal);
            file = Read("animal.xml");
        }
        using var loaded = StartOn("animal.xml", file, host => RegisterTestAnimal(host.engine));
        GameObject back = Assert.Single(TopLevel("Vehicle"));
        Assert.True(Quaternion.Euler(0, 30, 0) == back.transform.rotation);
        Assert.Equal(135.5f, back.transform.Find(SaveAndLoad.AnimalBody)!.localEulerAngles.y, 3);
    }

    [Fact]
    public void A_large_world_is_created_over_frames_behind_the_loading_screen_and_cannot_be_saved_meanwhile()
    {
        using var game = new GameSession();
        var world = new SavedWorld(0);
        // The blocks stand at x = 0 to 48, two apart. Chunks are 16 wide, so each of the first
        // three holds eight blocks and the last block falls into a fourth.
        for (int i = 0; i < 25; i++) world.objects.Add(new SavedObject("Blockx1x2x", new Vector3(i * 2, 0, 10), Vector3.zero) { texture = i % 16 });
        Assert.True(SaveFolder.Current().TrySave("big", world, out _));
        SaveAndLoad saving = saveAndLoad;
        saving.objects_per_frame = 10;
        GameObject screen = GameManager.Current!.hud!.transform.Find("LoadingScreen")!.gameObject;
        RenderWorld render = RenderWorld.Of(saving.gameObject.scene);

        saving.Load("big.xml");
        Assert.True(saving.loading);
        // Load itself creates the first batch before it returns, so ten blocks exist without a
        // step. They reach x = 18, which is already in the second chunk.
        Assert.Equal(10, TopLevel(Block.Tag).Length);
        Assert.True(render.holdStaticRebuilds, "the window may mesh chunks while their blocks are still coming");
        Assert.True(render.IsChunkHeld(0, 0, 0), "the first chunk was let go with its neighbour still to come");
        // A save made now would hold ten of the 25 blocks, so it is refused with a reason.
        Assert.False(saving.Save("during", out string problem));
        Assert.Contains("still loading", problem);
        game.Step();
        // The load is at the third chunk along x: the first is done with, the second still borders what comes.
        Assert.False(render.IsChunkHeld(0, 0, 0));
        Assert.True(render.IsChunkHeld(1, 0, 0));
        Assert.True(screen.activeSelf);
        Assert.Equal("Loading the world: 20 of 25 objects", screen.GetComponentInChildren<Cubeyard.Engine.UI.Text>()!.text);
        var fill = (Cubeyard.Engine.UI.RectTransform)screen.transform.Find("Progress")!.Find("Bar")!.Find("Fill")!;
        // The bar is filled through its right anchor: 20 of 25 objects give 0.8.
        Assert.Equal(0.8f, fill.anchorMax.x, 3);
        Assert.False(screen.transform.Find("CancelJoinButton")!.gameObject.activeSelf, "a load offers to cancel a join");
        Assert.True(render.covered, "the window draws the world under the screen");
        // A window reports meshes still to build while rebuilds are held; the screen waits for them.
        render.meshing = true;
        // This step creates the last five blocks. The load is then over and the hold on the chunks
        // is lifted, but the screen depends on meshing too and stays.
        game.Step();
        Assert.False(saving.loading);
        Assert.Equal(25, TopLevel(Block.Tag).Length);
        Assert.False(render.holdStaticRebuilds, "the chunks stay held after the load");
        game.Step();
        Assert.True(screen.activeSelf, "the screen went before the window had built the world");
        Assert.Equal("Loading the world: 25 of 25 objects", screen.GetComponentInChildren<Cubeyard.Engine.UI.Text>()!.text);
        Assert.Equal(1f, fill.anchorMax.x, 3);
        render.meshing = false;
        game.Step();
        Assert.False(screen.activeSelf);
        Assert.False(render.covered);
        // The refusal lasted no longer than the load.
        Assert.True(saving.Save("after", out _));
    }

    [Fact]
    public void A_large_save_is_read_on_a_worker_while_the_frames_go_on_and_then_loads_as_any_other()
    {
        using var game = new GameSession();
        var world = new SavedWorld(0);
        // Two rows of twenty blocks, at z = 10 and z = 30. Block 25, for example, stands at x =
        // 10, z = 30.
        for (int i = 0; i < 40; i++) world.objects.Add(new SavedObject("Blockx1x2x", new Vector3(i % 20 * 2, 0, 10 + i / 20 * 20), Vector3.zero) { texture = i % 16 });
        world.objects.Add(new SavedObject("MechanismSign", new Vector3(0, 0, 4), Vector3.zero) { signText = "far" });
        Assert.True(SaveFolder.Current().TrySave("worker", world, out _));
        Assert.True(SaveFolder.Current().TrySave("broken", world, out _));
        // Overwrites the valid save directly on disk, because saving through the folder would
        // always produce a complete file.
        File.WriteAllText(Path.Combine(SaveFolder.Current().path, "broken.xml"), "<Texture1><Blockx1x2x Px=\"1\" /><Blockx1x2x");
        SaveAndLoad saving = saveAndLoad;
        // With a limit of zero bytes even these small files count as large and are read on the
        // worker.
        saving.read_at_once_bytes = 0;
        saving.objects_per_frame = 15;

        saving.Load("worker.xml");
        Assert.True(saving.loading);
        // Unlike a small load, this one has created nothing when Load returns; yet it already
        // blocks saving and holds the chunks.
        Assert.Empty(TopLevel(Block.Tag));
        Assert.False(saving.Save("during", out string problem));
        Assert.Contains("still loading", problem);
        Assert.True(RenderWorld.Of(saving.gameObject.scene).holdStaticRebuilds);
        // A second load is turned down and not queued. The textures and the sign checked below
        // must all come from worker.xml.
        saving.Load("broken.xml");
        Assert.Contains(game.host.log.Lines, l => l.message.Contains("another world is still loading", StringComparison.Ordinal));
        int frames = 0, most = 0, before = 0;
        // How many frames the worker needs is not known, so the loop steps until the load ends,
        // with 5000 frames as a bound against hanging. The short sleep leaves the worker time to
        // run.
        for (; frames < 5000 && saving.loading; frames++)
        {
            game.Step();
            // Records the largest number of blocks that appeared in a single frame.
            most = Math.Max(most, TopLevel(Block.Tag).Length - before);
            before = TopLevel(Block.Tag).Length;
            Thread.Sleep(1);
        }
        Assert.False(saving.loading);
        // Forty blocks at fifteen a frame come as 15, 15 and 10. The most must be exactly 15: more
        // would break the limit, less would mean that batches were not filled.
        Assert.Equal(15, most);
        Block[] blocks = EngineObject.FindObjectsOfType<Block>();
        // Both sides are sorted, since blocks are created by chunk and not in file order.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => i % 16).OrderBy(t => t), blocks.Select(b => b.block_texture).OrderBy(t => t));
        Assert.Equal("far", Assert.Single(EngineObject.FindObjectsOfType<Mechanism>()).sign_text);
        game.Step();
        Assert.False(RenderWorld.Of(saving.gameObject.scene).holdStaticRebuilds);
        Assert.True(saving.Save("after", out _));

        // A damaged large save creates nothing and says why, as a small one does.
        saving.Load("broken.xml");
        for (frames = 0; frames < 5000 && saving.loading; frames++)
        {
            game.Step();
            Thread.Sleep(1);
        }
        Assert.False(saving.loading);
        // The forty blocks of the first world are still there, and the one complete block of the
        // broken file was not added.
        Assert.Equal(40, TopLevel(Block.Tag).Length);
        Assert.Contains(game.host.log.Lines, l => l.message.Contains("\"broken.xml\" cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_load_is_created_in_chunk_order_with_blocks_of_a_chunk_in_file_order_and_the_rest_after()
    {
        static PlannedObject Planned(string name, float x, float y, float z, SavedObjectKind kind = SavedObjectKind.Block)
            => new(new SavedObject(name, new Vector3(x, y, z), Vector3.zero), kind, name);
        // The letters are scattered over the chunks on purpose. By x, e falls into chunk -1, b, c
        // and f into chunk 0, d into 1 and a into 2. The car at 0 and the door at -50 must still
        // come last, as they are not blocks.
        var planned = new List<PlannedObject>
        {
            Planned("a", 40, 0, 0), Planned("car", 0, 0, 0, SavedObjectKind.Vehicle), Planned("b", 0, 0, 0), Planned("c", 15, 3, 15),
            Planned("d", 16, 0, 0), Planned("door", -50, 0, 0, SavedObjectKind.Mechanism), Planned("e", -1, 0, 0), Planned("f", 2, 0, 1),
        };

        // Chunks of 16 cells: x from -0.5 to 15.5 is chunk 0, 15.5 to 31.5 chunk 1, 39.5 on chunk 2; below -0.5 chunk -1.
        // The blocks spread furthest along x, so x goes first.
        Assert.Equal(new[] { "e", "b", "c", "f", "d", "a", "car", "door" }, SaveAndLoad.ByChunk(planned, out int axis).Select(p => p.saved.elementName));
        // The axis is reported as an index, 0 for x and 2 for z. Here the blocks span 41 units
        // along x and 15 along z.
        Assert.Equal(0, axis);

        // The same blocks spread along z instead: z goes first, and the order is the same.
        var alongZ = planned.Select(p => p with { saved = p.saved with { position = new Vector3(p.saved.position.z, p.saved.position.y, p.saved.position.x) } }).ToList();
        Assert.Equal(new[] { "e", "b", "c", "f", "d", "a", "car", "door" }, SaveAndLoad.ByChunk(alongZ, out axis).Select(p => p.saved.elementName));
        Assert.Equal(2, axis);
    }

    [Fact]
    public void A_load_creates_objects_each_frame_until_its_time_budget_is_spent()
    {
        // The step stays 0 until the test sets it, so building the session uses up no time on this
        // clock.
        var clock = new TickingClock();
        using var game = new GameSession(workClock: clock);
        var world = new SavedWorld(0);
        // Thirty objects are more than the seventeen created below, so the load never runs out of
        // work during the checks.
        for (int i = 0; i < 30; i++) world.objects.Add(new SavedObject("Blockx1x2x", new Vector3(i * 2, 0, 10), Vector3.zero));
        Assert.True(SaveFolder.Current().TrySave("timed", world, out _));
        SaveAndLoad saving = saveAndLoad;
        saving.frame_budget_ms = 8f;

        // Each object takes one millisecond of the work clock (one reading before each): eight fit a frame.
        clock.step = 1;
        saving.Load("timed.xml");
        Assert.Equal(8, TopLevel(Block.Tag).Length);
        game.Step();
        Assert.Equal(16, TopLevel(Block.Tag).Length);

        // A frame whose budget runs out at once still makes one object, so a load always ends.
        saving.frame_budget_ms = 0f;
        // Sixteen blocks plus the one guaranteed object make seventeen.
        game.Step();
        Assert.Equal(17, TopLevel(Block.Tag).Length);
    }

    /// <summary>A work clock that moves on by <see cref="step"/> milliseconds each time it is read.</summary>
    private sealed class TickingClock : Cubeyard.Net.IClock
    {
        public long step;
        private long now;
        /// <summary>
        /// Reading has a side effect: the value moves on by step with each call. The number of
        /// readings thus decides how much time seems to pass, which keeps the test independent of
        /// the machine's speed.
        /// </summary>
        public long ElapsedMilliseconds => now += step;
    }

    [Fact]
    public void A_large_load_keeps_the_collector_out_until_the_frame_after_it_and_gives_it_back()
    {
        using var game = new GameSession();
        var world = new SavedWorld(0);
        // Eighty blocks to a row and 75 rows, two units apart both ways.
        for (int i = 0; i < 6000; i++) world.objects.Add(new SavedObject("Blockx1x2x", new Vector3(i % 80 * 2, 0, 10 + i / 80 * 2), Vector3.zero));
        Assert.True(SaveFolder.Current().TrySave("large", world, out _));
        SaveAndLoad saving = saveAndLoad;
        saving.objects_per_frame = 4000;

        saving.Load("large.xml");
        // Begin reports whether it took the collector, so a refusal here shows that the load holds
        // it. The test uses the same call as a probe further down.
        Assert.False(LoadingCollector.Begin(100_000), "a second load could take the collector while the first holds it");
        // The first frame's 4000 blocks were made by Load; this step makes the other 2000 and ends
        // the load, but the collector is handed back one frame later.
        game.Step();
        Assert.False(saving.loading);
        Assert.False(LoadingCollector.Begin(100_000), "the collector came back before the new blocks started");
        game.Step();
        Assert.Equal(6000, TopLevel(Block.Tag).Length);

        // A refusal by size, not because the collector is held: the next call asks for 6000 and
        // succeeds.
        Assert.False(LoadingCollector.Begin(4000), "a small load took the collector");
        // A reservation the size of this load's: a far larger one can be refused by the runtime while the other tests
        // of this process allocate, which would say nothing about whether the load gave the collector back.
        Assert.True(LoadingCollector.Begin(6000), "the load did not give the collector back");
        // A Begin that succeeded needs its End, or the whole test process would stay in the
        // no-collection mode that the last line checks for.
        LoadingCollector.End();
        Assert.NotEqual(System.Runtime.GCLatencyMode.NoGCRegion, System.Runtime.GCSettings.LatencyMode);
    }
}
