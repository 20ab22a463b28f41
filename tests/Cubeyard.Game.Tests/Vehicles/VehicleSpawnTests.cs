/*
 * Checks where vehicles are placed when space is free, partly blocked or lacking. Standing puts
 * the player at Feet facing +Z, Pillars blocks chosen cells, and SpawnClear spawns a vehicle and
 * verifies with a physics query that its whole space is free. VehicleSpace gives the room each
 * template asks for, and the last test ties that size to the visible model, since the other checks
 * rely on it. Refusals are checked both offline and in an online room, where the vehicle count
 * must stay untouched.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using Cubeyard.Game.Vehicles;
using Cubeyard.Game.World;
using static Cubeyard.Game.Tests.Support.GameRoom;

namespace Cubeyard.Game.Tests.Vehicles;

/// <summary>Vehicles appear in free space in front of the player that fits them, or not at all.</summary>
public class VehicleSpawnTests
{
    public static TheoryData<string> Vehicles => new() { "VehicleCar", "VehicleHorse", "VehiclePig", "VehicleChicken" };

    private static readonly Vector3 Feet = new(0f, CreativeMapScene.GroundTop, 0f);

    /// <summary>The player stands at <see cref="Feet"/> facing +Z.</summary>
    private static GameSession Standing()
    {
        var game = new GameSession();
        game.host.Use();
        // With the identity rotation the player looks along +Z, so in these tests being ahead
        // simply means having a larger z.
        game.player.transform.rotation = Quaternion.identity;
        game.MoveTo(Feet);
        return game;
    }

    /// <summary>Unit blocks two high in each of the cells (x, z).</summary>
    private static void Pillars(GameSession game, IEnumerable<(int x, int z)> cells)
    {
        game.host.Use();
        foreach (var (x, z) in cells) game.build.SpawnBlockOfflineMod("Blockx1x2x", new Vector3(x, 0f, z), Quaternion.identity, BuildType.x1x2x, 0);
        // The new blocks get two frames to come into being before a spawn looks for free space.
        game.Step(2);
    }

    /// <summary>
    /// Only root objects count, so a tagged child of some other object is not taken for a spawned
    /// vehicle. Null means that nothing was spawned.
    /// </summary>
    private static GameObject? Spawned() => GameObject.FindGameObjectsWithTag("Vehicle").FirstOrDefault(g => g.transform.parent is null);

    private static Bounds BoundsOf(IEnumerable<Bounds> parts)
    {
        Bounds all = default;
        // The first box is taken as it is. Growing from the default box would stretch the result
        // to the world's origin. An empty sequence returns that default.
        bool first = true;
        foreach (Bounds b in parts)
        {
            if (first) all = b;
            else
            {
                all.Encapsulate(b.min);
                all.Encapsulate(b.max);
            }
            first = false;
        }
        return all;
    }

    /// <summary>Spawns the vehicle and checks that it stands on the ground, ahead of the player, touching no block and not the player.</summary>
    private static GameObject SpawnClear(GameSession game, string name)
    {
        VehicleManager.Current!.SpawnVehicle(name);
        GameObject vehicle = Spawned() ?? throw new Xunit.Sdk.XunitException($"no {name} was spawned");
        // The overlap query below must see the vehicle where it now stands, so its transform is
        // pushed to physics first.
        Physics.SyncTransforms();
        Vector3 at = vehicle.transform.position;
        Assert.Equal(CreativeMapScene.GroundTop + VehicleSpace.Clearance, at.y, 3);
        Assert.True(at.z > Feet.z, $"the {name} at {at} is not in front of the player");
        Vector3 size = VehicleSpace.Of(VehicleManager.TemplateFolder + name).size;
        // The box has the vehicle's full size but is lifted by the clearance, so its underside
        // hangs clear of the ground and the ground is not reported as an overlap.
        Collider[] inside = Physics.OverlapBox(at + Vector3.up * (VehicleSpace.Clearance + size.y / 2f), size / 2f, Quaternion.identity);
        // The vehicle's own colliders are allowed; anything else, a block or the player, fails the
        // test.
        Assert.All(inside, c => Assert.True(c.transform.IsChildOf(vehicle.transform), $"the {name} overlaps {c.gameObject.name}"));
        return vehicle;
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void On_open_ground_a_vehicle_stands_four_units_ahead_on_the_ground(string name)
    {
        using GameSession game = Standing();
        GameObject vehicle = SpawnClear(game, name);
        Assert.True(Vector3.Distance(Feet + new Vector3(0f, VehicleSpace.Clearance, 4f), vehicle.transform.position) < 1e-3f, $"the {name} is at {vehicle.transform.position}");
        Assert.Equal(Quaternion.identity, vehicle.transform.rotation);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_pillar_where_the_vehicle_would_go_puts_it_beside_the_pillar_on_the_ground(string name)
    {
        using GameSession game = Standing();
        Pillars(game, new[] { (0, 4) });
        GameObject vehicle = SpawnClear(game, name);
        // Four units from the ideal spot is the furthest a vehicle may be shifted to get round the
        // pillar.
        Assert.True(Vector3.Distance(vehicle.transform.position, Feet + new Vector3(0f, 0f, 4f)) < 4f, "the vehicle went far from where the player looked");
    }

    [Fact]
    public void A_wall_ahead_keeps_the_car_on_the_players_side_of_it()
    {
        using GameSession game = Standing();
        // Range takes a start and a count, so this gives x from -12 to 12: a wall of 25 pillars at
        // z 5, too wide for the car to be placed past its end.
        Pillars(game, Enumerable.Range(-12, 25).Select(x => (x, 5)));
        GameObject car = SpawnClear(game, "VehicleCar");
        // Blocks are one unit wide, so the wall's near face is at 4.5. The car's centre plus half
        // its length must stay below that.
        Assert.True(car.transform.position.z + VehicleSpace.Of(CarTemplate.Path).size.z / 2f < 4.5f, $"the car at {car.transform.position} is not before the wall");
    }

    /// <summary>Pillars all round the player, two cells out: the inside has room for a chicken but not for a car.</summary>
    private static IEnumerable<(int, int)> Ring() =>
        from x in Enumerable.Range(-2, 5) from z in Enumerable.Range(-2, 5) where Math.Max(Math.Abs(x), Math.Abs(z)) == 2 select (x, z);

    [Fact]
    public void With_no_room_in_front_the_spawn_is_refused_with_a_warning()
    {
        using GameSession game = Standing();
        // Ring picks the cells of a 5 by 5 square whose larger distance from the middle is 2,
        // which makes 16 pillars: (2, 0) and (1, -2) belong to it, (1, 1) does not. The inner 3 by
        // 3 cells stay free.
        Pillars(game, Ring());
        VehicleManager.Current!.SpawnVehicle("VehicleCar");
        game.Step();
        Assert.Null(Spawned());
        string[] chat = GuiManager.Current!.chat!.GetComponentsInChildren<Cubeyard.Engine.UI.Text>().Select(t => t.text).ToArray();
        Assert.Contains(chat, line => line.Contains(VehicleManager.NoRoomWarning, StringComparison.Ordinal));

        // Waiting out the cooldown leaves space as the only thing that can decide the next spawn.
        // The chicken then fits inside the same ring that had no room for the car.
        game.host.StepSeconds(VehicleManager.SpawnCooldownSeconds + 0.1f);
        SpawnClear(game, "VehicleChicken");
    }

    [Fact]
    public void Online_a_refused_spawn_takes_no_vehicle_slot_of_the_room()
    {
        using var room = new GameRoom(GameMode.Creative_Private, "Ann");
        On(room[0], () =>
        {
            GameObject player = Cubeyard.Game.Core.GameManager.Current!.player!;
            player.transform.SetPositionAndRotation(Feet, Quaternion.identity);
            // The player was moved by hand, so physics is brought up to date before the blocks are
            // placed around it.
            Physics.SyncTransforms();
            foreach (var (x, z) in Ring())
                BuildManager.Current!.SpawnBuildingPrivate("Blockx1x2x", new Vector3(x, 0f, z), Quaternion.identity, BuildType.x1x2x, 0);
        });
        room.Step(3);
        On(room[0], () => VehicleManager.Current!.SpawnVehicle("VehicleCar"));
        // The room gets half a second so that a vehicle or a count arriving late would still be
        // caught.
        room.StepSeconds(0.5f);
        On(room[0], () =>
        {
            Assert.Null(Spawned());
            Assert.Equal(0, RoomProperties.GetVehiclesCount());
        });
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_room_a_vehicle_asks_for_holds_its_whole_model(string name)
    {
        using var game = new GameSession();
        string path = VehicleManager.TemplateFolder + name;
        // Placed at a height of 20 without rotation, so the model's world bounds line up with the
        // axes of the space it is compared with.
        GameObject vehicle = EngineObject.Instantiate(Resources.Load(path)!, new Vector3(0f, 20f, 20f), Quaternion.identity);
        Bounds model = BoundsOf(vehicle.GetComponentsInChildren<MeshRenderer>().Select(r => r.bounds));
        Vector3 size = VehicleSpace.Of(path).size;
        // A hundredth of slack for the model's faces that lie on the space's own.
        var space = new Bounds(vehicle.transform.position + Vector3.up * (size.y / 2f), size + Vector3.one * 0.02f);
        // Both volumes are axis-aligned boxes, so if the lowest and highest corners are inside,
        // the whole model is.
        foreach (Vector3 corner in new[] { model.min, model.max })
            Assert.True(space.Contains(corner), $"the {name}'s model {model.min}..{model.max} reaches {corner}, outside its space {space}");
    }
}
