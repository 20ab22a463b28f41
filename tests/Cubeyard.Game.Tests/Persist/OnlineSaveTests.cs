/*
 * Runs a two-player room in one process and checks which objects of a save reach both players, who
 * owns them, and what each player may save. RoomOn prepares a room whose clients start with the
 * save chosen; a test then steps the room until the objects show on room[1], the guest, and
 * compares both clients. The last test spawns objects by hand instead and lets each player save.
 * Lookups such as TopLevel, saveAndLoad and BuildManager.Current take no host argument, so they
 * are made inside On, which names the host they are meant for.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Net;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.World;
using static Cubeyard.Game.Tests.Persist.SavedGames;
using static Cubeyard.Game.Tests.Support.GameRoom;

namespace Cubeyard.Game.Tests.Persist;

/// <summary>Loading a save into a room on its master client, and saving what a player may save.</summary>
public class OnlineSaveTests
{
    /// <summary>A room whose every client has chosen the save; only the master client loads it.</summary>
    private static GameRoom RoomOn(string xml, GameMode mode, int maxVehicles = 25)
    {
        RoomOptions options = Options(mode);
        // The limit is a room property, set before the room is made, so it is in place when the
        // save starts to load.
        options.CustomRoomProperties[PropertyKeys.MaxVehicles] = maxVehicles;
        return new GameRoom(options, _ =>
        {
            Put("world.xml", xml);
            SaveSettings.ChooseSaveFile("world.xml");
        }, "Ann", "Bob");
    }

    /// <summary>
    /// TopLevel leaves out vehicles parented to another object, so the count is of vehicles that
    /// stand on their own.
    /// </summary>
    private static GameObject[] VehiclesOn(TestHost host) => On(host, () => TopLevel("Vehicle"));

    [Fact]
    public void With_room_for_two_vehicles_the_third_and_everything_after_it_are_not_loaded()
    {
        const string xml = """
            <Texture0>
              <Blockx2x1x Px="0" Py="0" Pz="10" T="1" />
              <VehicleCar Px="-20" Py="1" Pz="20" />
              <Blockx2x1x Px="4" Py="0" Pz="10" T="2" />
              <VehicleCar Px="0" Py="1" Pz="20" />
              <Blockx2x1x Px="8" Py="0" Pz="10" T="3" />
              <VehicleCar Px="20" Py="1" Pz="20" />
              <Blockx2x1x Px="12" Py="0" Pz="10" T="4" />
              <MechanismSign Px="16" Py="1" Pz="10" />
            </Texture0>
            """;
        // The vehicle at Px="20" is the third and exceeds the limit of 2. Loading stops there, so
        // the block with T="4" and the sign behind it must be missing although neither is a
        // vehicle.
        using var room = RoomOn(xml, GameMode.Creative_Free, maxVehicles: 2);
        room.StepUntil(() => room.BlocksOn(room[1]).Length == 3 && VehiclesOn(room[1]).Length == 2, "the loaded objects on the guest");
        // The wait above ends as soon as the expected counts are met. Ten more steps give a
        // surplus object the time to arrive and fail the test.
        room.Step(10);
        foreach (TestHost c in room.clients)
        {
            // Textures 1, 2 and 3 identify the blocks written before the third vehicle. They are
            // sorted because the test makes no demand on the order in which a client holds them.
            Assert.Equal(new[] { 1, 2, 3 }, room.BlocksOn(c).Select(b => b.block_texture).OrderBy(t => t));
            Assert.Equal(2, VehiclesOn(c).Length);
            Assert.Empty(room.MechanismsOn(c));
            Assert.Equal(2, On(c, RoomProperties.GetVehiclesCount));
        }
    }

    [Theory]
    [InlineData(GameMode.Creative_Free, true)]
    [InlineData(GameMode.Creative_Private, false)]
    public void The_master_loads_the_world_once_as_room_objects_in_shared_building_and_as_its_own_otherwise(GameMode mode, bool roomObjects)
    {
        const string xml = """
            <Texture0>
              <Blockx4x1x Px="0" Py="0" Pz="12" Ry="90" T="6" />
              <MechanismSign Px="5" Py="1" Pz="12" Text="Hi &amp; &lt;you&gt;" Color="3" />
            </Texture0>
            """;
        using var room = RoomOn(xml, mode);
        // Waits for the text and not just for the sign, since the text may reach the guest later
        // than the object. The XML entities must have been decoded by then.
        room.StepUntil(() => room.MechanismsOn(room[1]).FirstOrDefault()?.sign_text == "Hi & <you>", "the sign's text on the guest");
        // The owner is compared by actor number, which is read on Ann's client and then expected
        // on both.
        int ann = On(room[0], () => Network.LocalPlayer.ActorNumber);
        foreach (TestHost c in room.clients)
        {
            Block block = Assert.Single(room.BlocksOn(c));
            Assert.Equal(6, block.block_texture);
            Assert.True(Quaternion.Euler(0, 90, 0) == On(c, () => block.transform.rotation));
            Mechanism sign = Assert.Single(room.MechanismsOn(c));
            Assert.Equal(3, sign.sign_color);
            NetworkView view = On(c, () => block.GetComponent<NetworkView>()!);
            // Owner number 0 marks a room object, which belongs to no player. In private building
            // both clients must instead see Ann, the player who loaded the file, as owner.
            Assert.Equal(roomObjects ? 0 : ann, view.OwnerActorNr);
        }
    }

    [Fact]
    public void In_private_building_each_player_saves_only_what_they_built_on_the_rooms_ground()
    {
        using var room = new GameRoom(Options(GameMode.Creative_Private, texture: 4), "Ann", "Bob");
        On(room[0], () =>
        {
            BuildManager.Current!.SpawnBuildingPrivate("Blockx2x1x", new Vector3(0, 0, 10), Quaternion.identity, BuildType.x2x1x, 1);
            BuildManager.Current!.SpawnBuildingPrivate("MechanismDoor", new Vector3(4, 0, 10), Quaternion.identity, BuildType.Door, 0);
        });
        On(room[1], () => BuildManager.Current!.SpawnBuildingPrivate("Blockx4x1x", new Vector3(0, 0, 20), Quaternion.identity, BuildType.x4x1x, 2));
        // Both clients must hold all three objects before anyone saves; otherwise a save could
        // lack the other player's objects merely because they had not arrived.
        room.StepUntil(() => room.clients.All(c => room.BlocksOn(c).Length == 2 && room.MechanismsOn(c).Length == 1), "every object on both");

        foreach (var (host, expected) in new[] { (room[0], new[] { "Blockx2x1x", "MechanismDoor" }), (room[1], new[] { "Blockx4x1x" }) })
            On(host, () =>
            {
                Assert.True(saveAndLoad.Save("mine", out string problem), problem);
                Assert.True(SaveFolder.Current().TryLoad("mine.xml", out SavedWorld world, out _));
                // Elements are compared in order, blocks before mechanisms. Bob's block is absent
                // from Ann's save, and hers from his, although both clients hold all of them.
                Assert.Equal(expected, world.objects.Select(o => o.elementName));
                // The ground comes from the room option texture: 4, so Bob's save carries it too.
                Assert.Equal("Texture4", world.map);
            });
    }
}
