/*
 * Looks at the scene of a team round room from the spawns outwards: ray casts and overlap boxes
 * check that each waiting spawn stands inside its own base, that the gate is open, and that no
 * spawn is blocked. Each test builds its own GameRoom with one player and does its checks inside
 * On, in the context of that client. The creative modes are checked for having no bases.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Modes;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using static Cubeyard.Game.Tests.Support.GameRoom;

namespace Cubeyard.Game.Tests.Modes;

/// <summary>The two bases of the team round in the game scene.</summary>
public sealed class TeamBasesTests
{
    /// <summary>
    /// Indices into the materials list of BlockMaterials; reordering that list means changing them
    /// here.
    /// </summary>
    private const int RedBrick = 0, BlueBrick = 7;

    public static TheoryData<Team, string, int, int> Sides => new()
    {
        { Team.red, "RedBase", RedBrick, BlueBrick },
        { Team.blue, "BlueBase", BlueBrick, RedBrick },
    };

    /// <summary>
    /// Once for each side, with the brick it must use and the brick of the other side, which must
    /// not occur. Other materials are allowed in a base.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sides))]
    public void Each_side_waits_inside_a_base_of_its_own_brick_whose_gate_looks_towards_the_other_side(Team team, string name, int own, int other)
    {
        using var room = new GameRoom(GameMode.PvP10x10, "Ann");
        On(room[0], () =>
        {
            MinigameSetup setup = MiniGameManager.Current!.minigame_setup;
            // Index 0 is blue's waiting spawn and index 1 is red's.
            Transform wait = setup.spawns_point[team == Team.blue ? 0 : 1];
            Transform otherWait = setup.spawns_point[team == Team.blue ? 1 : 0];
            GameObject bases = GameObject.Find(name)!;
            IReadOnlyList<Material> bricks = Resources.Load<BlockMaterials>(ResourcePaths.BlockMaterialList)!.materials;
            MeshRenderer[] parts = bases.GetComponentsInChildren<MeshRenderer>();
            Assert.Contains(parts, r => r.material == bricks[own]);
            Assert.DoesNotContain(parts, r => r.material == bricks[other]);

            // The walls stand round the waiting spawn on all four sides, a little above the ground.
            Vector3 eye = wait.position + Vector3.up;
            // Only right, left and behind are tried, as the gate is ahead. Right and left are
            // world axes, so this holds only while the spawn looks along the world's z axis;
            // turned by 90 degrees, one of the two rays would go out through the gate.
            foreach (Vector3 way in new[] { Vector3.right, Vector3.left, -wait.forward })
                Assert.True(Physics.Raycast(eye, way, out RaycastHit wall, 10f) && wall.collider.transform.IsChildOf(bases.transform), "a wall of the base towards " + way);
            // Ahead lies the gate, and beyond it, far off, the other side's base.
            Assert.True(Vector3.Dot(wait.forward, (otherWait.position - wait.position).normalized) > 0.99f, "the waiting spawn faces the other base");
            // Cast half a unit above the spawn, lower than the rays for the walls, so that a low
            // step in the gateway would be hit too.
            Vector3 low = wait.position + new Vector3(0f, 0.5f, 0f);
            Assert.False(Physics.Raycast(low, wait.forward, 25f), "the way out through the gate is open");
            Assert.True(Vector3.Distance(wait.position, otherWait.position) > 60f);
        });
    }

    [Fact]
    public void Every_spawn_of_the_round_is_clear_of_the_bases_and_their_cover_and_the_round_spawns_look_out_over_the_field()
    {
        using var room = new GameRoom(GameMode.PvP10x10, "Ann");
        On(room[0], () =>
        {
            MinigameSetup setup = MiniGameManager.Current!.minigame_setup;
            // Ann's own player already stands in the scene, so colliders that belong to a
            // PlayerManager are let through; anything else inside the box fails the test.
            foreach (Transform spawn in setup.spawns_point.Concat(setup.spawns_point_red).Concat(setup.spawns_point_blue))
                Assert.DoesNotContain(Physics.OverlapBox(spawn.position + new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.9f, 0.4f)),
                    c => c.GetComponentInParent<PlayerManager>() == null);
            // A player who appears for the round looks out over the field, not at a wall.
            foreach (Transform spawn in setup.spawns_point_red.Concat(setup.spawns_point_blue))
                Assert.False(Physics.Raycast(spawn.position + new Vector3(0f, 1.5f, 0f), spawn.forward, 25f), spawn.name + " looks at cover close by");
        });
    }

    [Theory]
    [InlineData(GameMode.Creative_Free)]
    [InlineData(GameMode.Creative_Private)]
    public void Creative_rooms_keep_the_open_ground(GameMode mode)
    {
        using var room = new GameRoom(mode, "Ann");
        // The names must match those in Sides. If a base were renamed only there, Find would
        // return null here and this test would pass without checking anything.
        On(room[0], () => Assert.True(GameObject.Find("RedBase") == null && GameObject.Find("BlueBase") == null));
    }
}
