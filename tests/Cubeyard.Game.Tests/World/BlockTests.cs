/*
 * Checks how a placed block takes damage, breaks and leaves a timed scatter effect, in an offline
 * session. Place puts down one block and hands it back; a test then hits it directly or with a
 * held tool. Counting the DestoyBlockParticle objects tells a real break from a mere removal.
 * Breaking shows only after the session is stepped, so a step separates the hit from the checks.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Tests.World;

public class BlockTests
{
    /// <summary>
    /// The block is fetched by tag, not from the spawn call, so use this for one block per session.
    /// </summary>
    private static Block Place(GameSession game, string template = "Blockx1x2x", Vector3? at = null, int material = 3)
    {
        game.build.SpawnBlockOfflineMod(template, at ?? new Vector3(0, 0, -2), Quaternion.identity, BuildType.x1x2x, material);
        game.Step();
        return GameObject.FindWithTag(Block.Tag)!.GetComponent<Block>()!;
    }

    private static int Effects() => EngineObject.FindObjectsOfType<DestoyBlockParticle>().Length;

    /// <summary>
    /// A block starts with 100 hit points, so 99.9 leaves it standing and 100 breaks it. Infinity
    /// is ignored like NaN, although it exceeds the hit points.
    /// </summary>
    [Theory]
    [InlineData(99.9f, false)]
    [InlineData(100f, true)]
    [InlineData(800f, true)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    public void A_hit_of_at_least_the_hit_points_breaks_the_block_and_one_of_no_finite_size_is_ignored(float damage, bool breaks)
    {
        using var game = new GameSession();
        Block block = Place(game);
        block.TakeDamage(damage);
        game.Step();
        Assert.Equal(breaks, block == null);
        Assert.Equal(breaks ? 1 : 0, Effects());
    }

    [Fact]
    public void Two_hits_in_one_frame_break_the_block_once()
    {
        using var game = new GameSession();
        Block block = Place(game);
        block.TakeDamage(60f);
        block.TakeDamage(60f);
        block.TakeDamage(60f);
        // Every hit is subtracted at once, 100 - 180 = -80, even though the second had already
        // used up the points. The block itself goes in the next step, with one effect for all
        // three hits.
        Assert.Equal(-80f, block.hp);
        game.Step();
        Assert.True(block == null);
        Assert.Equal(1, Effects());
    }

    [Fact]
    public void The_break_effect_scatters_a_piece_per_point_in_the_block_material_and_lasts_its_time()
    {
        using var game = new GameSession();
        Block block = Place(game, material: 9);
        int points = block.block_points.Length;
        Assert.Equal(8, points);
        block.TakeDamage(800f);
        game.Step(2);
        DestoyBlockParticle effect = Assert.Single(EngineObject.FindObjectsOfType<DestoyBlockParticle>());
        Assert.Equal(points, effect.blocks.Count);
        Assert.All(effect.blocks, p => Assert.Same(game.build.GetBlockMaterial(9), p.GetComponentInChildren<Cubeyard.Engine.Rendering.MeshRenderer>()!.material));
        Assert.All(effect.blocks, p => Assert.Equal(VisualBlock.PieceTag, p.tag));
        // With 8 points this is 3.9 s, so the effect is looked for after about 3.75 s and again
        // after 4.05 s.
        float lifetime = 1.5f + 0.3f * points;
        game.host.StepSeconds(lifetime - 0.15f);
        Assert.Equal(1, Effects());
        game.host.StepSeconds(0.3f);
        Assert.Equal(0, Effects());
        Assert.Empty(GameObject.FindGameObjectsWithTag(VisualBlock.PieceTag));
    }

    [Fact]
    public void An_effect_without_points_removes_itself_after_the_start_delay()
    {
        using var game = new GameSession();
        var holder = new GameObject("Holder");
        GameObject go = EngineObject.Instantiate(Resources.Load(BlockTemplates.BreakEffect)!, Vector3.zero, Quaternion.identity);
        go.GetComponent<DestoyBlockParticle>()!.SetSettings(2, holder.transform, Array.Empty<Vector3>());
        // No points leaves only the 1.5 s base of the lifetime, bracketed here by 1.4 s and 1.6 s.
        game.host.StepSeconds(1.4f);
        Assert.True(go != null);
        game.host.StepSeconds(0.2f);
        Assert.True(go == null);
    }

    [Fact]
    public void Unloading_the_scene_removes_blocks_without_break_effects()
    {
        using var game = new GameSession();
        Place(game);
        // Loading a scene also destroys the blocks, so an effect tied to destruction instead of
        // breaking would show up here.
        game.host.LoadScene(CreativeMapScene.Name);
        game.Step();
        Assert.Empty(GameObject.FindGameObjectsWithTag(Block.Tag));
        Assert.Equal(0, Effects());
    }

    [Fact]
    public void The_pickaxe_breaks_a_block_at_once_and_the_sword_leaves_it()
    {
        using var game = new GameSession();
        Block block = Place(game, at: new Vector3(0, 0, -3));
        game.hotbar.SetItem(0, 101);
        game.AimAt(new Vector3(0, 0.4f, -3.5f));
        game.host.Press("Fire");
        game.host.StepSeconds(1f);
        game.host.Release("Fire");
        Assert.True(block != null);
        Assert.Equal(100f, block.hp);

        // Only the held item changes; the aim stays, so the different outcome comes from the tool.
        game.hotbar.SetItem(0, 100);
        game.host.Press("Fire");
        game.host.StepSeconds(0.5f);
        game.host.Release("Fire");
        Assert.True(block == null);
        Assert.Equal(1, Effects());
    }
}
