/*
 * Feeds material indexes outside the list into the game by each route tested here: a save file, a
 * room's ground setting, a guest's build request and a peer's own network object. Loaded or
 * received blocks fall back to material 0, while a request to the master is refused outright.
 * AllShowTheirMaterial then checks that the index and the material actually shown agree, on each
 * client in the room tests.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Storage;
using Cubeyard.Game.Core;
using Cubeyard.Game.Net;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.World;
using static Cubeyard.Game.Tests.Persist.SavedGames;
using static Cubeyard.Game.Tests.Support.GameRoom;

namespace Cubeyard.Game.Tests.World;

/// <summary>Material indexes that name no material, from a save or from a peer: nothing throws, and nothing invisible is left.</summary>
public class MaterialIndexTests
{
    // The ground and two blocks name materials the list does not hold; the third is sound.
    private const string DamagedSave = """
        <Texture99>
          <Blockx1x2x Px="0" Py="0" Pz="6" T="99" />
          <Blockx1x2x Px="3" Py="0" Pz="6" T="-1" />
          <Blockx1x2x Px="6" Py="0" Pz="6" T="4" />
        </Texture99>
        """;

    /// <summary>
    /// Compares the material object itself, since a corrected index alone would not prove that the
    /// block is visible. It uses the current client's BuildManager, so in a room call it inside On.
    /// </summary>
    private static void AllShowTheirMaterial(Block[] blocks)
    {
        BuildManager build = BuildManager.Current!;
        foreach (Block b in blocks) Assert.Same(build.GetBlockMaterial(b.block_texture), b.material);
    }

    [Fact]
    public void A_save_with_unknown_materials_loads_them_as_the_first_material_noted_once_and_its_blocks_still_break()
    {
        // Single play from the list stores the save's ground as the setting.
        using GameSession game = StartOn("damaged.xml", DamagedSave, host => Settings.SetInt(GameSettings.MapTexture.key, 99));
        game.Step(2);
        // Sorting by x restores the order of the save, so materials 99, -1 and 4 are expected as
        // 0, 0 and 4.
        Block[] blocks = EngineObject.FindObjectsOfType<Block>().OrderBy(b => b.transform.position.x).ToArray();
        Assert.Equal(new[] { 0, 0, 4 }, blocks.Select(b => b.block_texture));
        AllShowTheirMaterial(blocks);
        Assert.Same(BuildManager.Current!.GetBlockMaterial(0), GameManager.Current!.creative_map.material);
        Assert.NotNull(GameManager.Current!.player);
        string[] warnings = game.host.log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToArray();
        // Two bad blocks must give one warning with a count; a warning per block would fail here.
        Assert.Single(warnings, w => w.Contains("\"damaged.xml\" gives 2 blocks a material that does not exist", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("ground's material 99 does not exist", StringComparison.Ordinal));

        // This block was saved with material 99, so its effect must use the corrected index 0.
        blocks[0].TakeDamage(100f);
        game.Step(2);
        DestoyBlockParticle effect = Assert.Single(EngineObject.FindObjectsOfType<DestoyBlockParticle>());
        Assert.Equal(0, effect.material_id);
    }

    [Fact]
    public void A_room_made_from_a_save_with_an_unknown_ground_and_materials_gives_everyone_a_body_and_visible_blocks()
    {
        RoomOptions options = Options(GameMode.Creative_Free, texture: 99);
        // The constructor returns only once every client has its player.
        using var room = new GameRoom(options, _ =>
        {
            Put("damaged.xml", DamagedSave);
            SaveSettings.ChooseSaveFile("damaged.xml");
        }, "Ann", "Bob");
        // The blocks reach the guest over the network, so wait for all three there before checking
        // either client.
        room.StepUntil(() => room.BlocksOn(room[1]).Length == 3, "the loaded blocks on the guest");
        room.Step(3);
        foreach (TestHost c in room.clients)
            On(c, () =>
            {
                Assert.Equal(new[] { 0, 0, 4 }, room.BlocksOn(c).Select(b => b.block_texture).OrderBy(t => t));
                AllShowTheirMaterial(room.BlocksOn(c));
                Assert.Same(BuildManager.Current!.GetBlockMaterial(0), GameManager.Current!.creative_map.material);
            });
    }

    /// <summary>
    /// The edges of the list: 15 is the last valid index, 16 the first beyond it, and -1 lies just
    /// below the start.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(16, false)]
    [InlineData(-1, false)]
    [InlineData(15, true)]
    public void A_guests_block_request_of_a_material_that_does_not_exist_is_refused(int material, bool placed)
    {
        using var room = new GameRoom(GameMode.Creative_Free, "Ann", "Bob");
        // Calls the master's method directly, so the refusal has to come from the master and not
        // from the guest's own tools.
        On(room[1], () => BuildManager.Current!.networkView.RPC(nameof(BuildManager.SpawnBuildingMaster), RpcTarget.MasterClient,
            "Blockx1x2x", new Vector3(0f, 0f, 6f), Quaternion.identity, false, material));
        // A refusal produces nothing to wait for, so a fixed time passes before counting.
        room.StepSeconds(0.5f);
        Assert.Equal(placed ? 1 : 0, room.BlocksOn(room[0]).Length);
        Assert.Equal(placed ? 1 : 0, room.BlocksOn(room[1]).Length);
    }

    [Fact]
    public void A_peers_own_block_of_an_unknown_material_shows_the_first_material_on_every_client()
    {
        using var room = new GameRoom(GameMode.Creative_Private, "Ann", "Bob");
        // Bob creates the block himself with 1000 as its material, so no request passes through
        // the master. Each client has to correct the index on its own copy.
        On(room[1], () => Network.Instantiate(BuildManager.BlockPath("Blockx1x2x"), new Vector3(0f, 0f, 6f), Quaternion.identity, 0, new object?[] { 1000 }));
        room.StepUntil(() => room.BlocksOn(room[0]).Length == 1, "Ann's copy of Bob's block");
        room.Step(2);
        foreach (TestHost c in room.clients)
            On(c, () =>
            {
                Assert.Equal(0, Assert.Single(room.BlocksOn(c)).block_texture);
                AllShowTheirMaterial(room.BlocksOn(c));
            });
    }
}
