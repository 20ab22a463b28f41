/*
 * Loads the CreativeMap scene offline in a test host and follows one block through placing,
 * recolouring and destruction. After each change Sync steps the host and brings the chunk grid up
 * to date, and only then does the test read the grid's materials and face counts. The host and
 * grid are shared by the constructor, Sync and the test, and Dispose releases the host.
 */
using Cubeyard.Desktop.Rendering;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Desktop.Tests.Rendering;

/// <summary>A block placed in the real game scene is drawn by its chunk alone, through no renderer of its own.</summary>
public sealed class PlacedBlockDrawingTests : IDisposable
{
    private readonly TestHost host;
    private readonly ChunkGrid grid = new();

    public PlacedBlockDrawingTests()
    {
        OfflineService.Install();
        host = new TestHost(GameContent.Register);
        Network.OfflineMode = true;
        host.LoadScene("CreativeMap");
        host.Step(2);
        // Takes in the loaded map first, so the test's own syncs start from a grid that already
        // follows the scene.
        Sync();
    }

    public void Dispose() => host.Dispose();

    private HashSet<ChunkKey> Sync()
    {
        host.Step();
        grid.Follow(RenderWorld.Of(host.engine.Scenes.activeScene));
        return grid.TakeDirty().ToHashSet();
    }

    private static BuildManager build => BuildManager.Current!;

    [Fact]
    public void A_placed_block_has_no_renderer_yet_its_chunk_draws_it_and_redraws_it_in_a_new_material()
    {
        // A block one cell wide and two tall, in the air: its two cells show ten faces.
        var at = new Cell(40, 10, 40);
        build.SpawnBlockOfflineMod("Blockx1x2x", new Vector3(at.x, at.y, at.z), Quaternion.identity, BuildType.x1x2x, 7);
        HashSet<ChunkKey> dirty = Sync();
        Block block = Assert.Single(EngineObject.FindObjectsOfType<Block>());

        // Passing true also searches inactive children, so a renderer that is merely switched off
        // would fail too.
        Assert.Empty(block.GetComponentsInChildren<MeshRenderer>(true));
        Assert.Contains(ChunkKey.Of(at), dirty);
        Assert.Same(build.GetBlockMaterial(7), grid.MaterialAt(at));
        Assert.Same(build.GetBlockMaterial(7), grid.MaterialAt(at with { y = at.y + 1 }));
        // Two cells have 2 x 6 = 12 faces; the two that touch are hidden, leaving 10.
        Assert.Equal(10, grid.Build(ChunkKey.Of(at)).Sum(s => s.FacesOf(build.GetBlockMaterial(7))));
        Assert.DoesNotContain(block, grid.wholeBoxes);

        block.material = build.GetBlockMaterial(3);
        // Set equality, unlike the Contains above, also fails if a recolour dirties any other
        // chunk.
        Assert.Equal(new HashSet<ChunkKey> { ChunkKey.Of(at) }, Sync());
        Assert.Same(build.GetBlockMaterial(3), grid.MaterialAt(at));
        Assert.Equal(0, grid.Build(ChunkKey.Of(at)).Sum(s => s.FacesOf(build.GetBlockMaterial(7))));
        Assert.Equal(10, grid.Build(ChunkKey.Of(at)).Sum(s => s.FacesOf(build.GetBlockMaterial(3))));

        EngineObject.Destroy(block.gameObject);
        Assert.Contains(ChunkKey.Of(at), Sync());
        Assert.Null(grid.MaterialAt(at));
    }
}
