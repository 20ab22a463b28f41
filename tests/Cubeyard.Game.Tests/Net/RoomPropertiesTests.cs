/*
 * Checks the typed access to room and player properties: the round timer's arithmetic, the
 * defaults for absent keys, the writer's immediate view of its own changes and their arrival at
 * the other player. The timer is checked with plain numbers, the rest with two connected clients,
 * Ann and Bob, whose changes reach each other only while the network is stepped. The last test
 * follows the room creator's mark through leaving, a change of master and a return.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Content;
using Cubeyard.Game.Core;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Tests.Support;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Net;

public class RoomPropertiesTests
{
    /// <summary>
    /// The results follow from cutting both clock readings to whole seconds. A start at 123.9
    /// counts as 123 and 129.2 as 129, so 6 of 10 seconds are gone and 4 remain. At 133.0 the timer
    /// reads 0 though just 9.1 seconds have passed. It isn't held at zero: at 140.5 it reads 10 -
    /// 17 = -7.
    /// </summary>
    [Theory]
    [InlineData(123.9, 10, 123.9, 10)]
    [InlineData(123.9, 10, 129.2, 4)]
    [InlineData(123.9, 10, 133.0, 0)]
    [InlineData(123.9, 10, 140.5, -7)]
    [InlineData(0.4, 5, 0.99, 5)]
    public void The_round_timer_counts_whole_seconds_of_the_room_clock(double started, int duration, double now, int remaining)
    {
        Assert.Equal(remaining, RoundTimer.Remaining(now, RoundTimer.WholeSeconds(started), duration));
    }

    [Fact]
    public void Absent_keys_read_as_their_defaults_and_a_writer_sees_its_own_change_at_once()
    {
        using var net = new NetworkTestRoom(GameContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob");
        net.CreateAndJoin("Room", new RoomOptions(), a, b);
        // All of this runs without a network step in between, so each read has to see the write
        // before it without waiting for the service.
        On(a, () =>
        {
            Assert.Equal((0, 0, false, ""), (RoomProperties.GetStartTime(), RoomProperties.GetDurationTime(), RoomProperties.GetGameStarted(), RoomProperties.GetRoomCreatorKey()));
            Assert.Equal((Team.none, false, false), (PlayerProps.GetTeam(Network.LocalPlayer), PlayerProps.GetDeath(Network.LocalPlayer), PlayerProps.GetIsCreator(Network.LocalPlayer)));
            Assert.Equal(GameMode.Creative_Free, RoomProperties.GetGameMode());
            RoomProperties.SetGameStarted(true);
            Assert.True(RoomProperties.GetGameStarted());
            // The duration comes first, then the clock reading, which is stored as 123.
            RoomProperties.SetupTimerToStart(10, 123.9);
            Assert.Equal((123, 10), (RoomProperties.GetStartTime(), RoomProperties.GetDurationTime()));
            // The fraction is cut off, not rounded: 456.75 becomes 456.
            RoomProperties.SetStartTime(456.75f);
            Assert.Equal(456, RoomProperties.GetStartTime());
            RoomProperties.SetVehiclesCount(3);
            // Adds a signed change to the current count: 3 + 1 - 2 = 2. Were the first change not
            // visible at once, the second would start from an old value.
            RoomProperties.AddVehiclesCount(1);
            RoomProperties.AddVehiclesCount(-2);
            Assert.Equal(2, RoomProperties.GetVehiclesCount());
        });
        On(b, () => PlayerProps.SetTeam(Network.LocalPlayer, Team.blue));
        // Waits for both directions, Bob's team at Ann and Ann's changes at Bob. The key itself is
        // awaited, since a missing team would read as none without an error.
        net.StepUntil(() => On(a, () => Network.PlayerListOthers.Single().CustomProperties.ContainsKey(PropertyKeys.Team)) && On(b, () => RoomProperties.GetGameStarted()), what: "the changes to travel");
        On(a, () => Assert.Equal(Team.blue, PlayerProps.GetTeam(Network.PlayerListOthers.Single())));
        On(b, () =>
        {
            Assert.Equal(2, RoomProperties.GetVehiclesCount());
            Assert.Equal(456, RoomProperties.GetStartTime());
            Assert.True(RoomProperties.GetGameStarted());
        });
        Assert.Equal(2, RoomProperties.GameModeToInt(GameMode.PvP10x10));
    }

    /// <summary>
    /// The creator is known by the device key kept in the room, not by being master, so the mark
    /// must neither pass to Bob nor be lost to Ann.
    /// </summary>
    [Fact]
    public void The_room_ground_texture_is_shown_and_the_creator_is_recognised_first_second_and_on_return()
    {
        using var room = new GameRoom(GameRoom.Options(GameMode.Creative_Private, texture: 10), "Ann", "Bob");
        // Both clients must show the very same material object that their block 10 uses, not an
        // equal copy.
        foreach (TestHost c in room.clients)
            GameRoom.On(c, () => Assert.Same(Cubeyard.Game.World.BuildManager.Current!.GetBlockMaterial(10), GameManager.Current!.creative_map.material));
        string annDevice = GameRoom.On(room[0], () => Cubeyard.Engine.App.Application.deviceUniqueIdentifier);
        GameRoom.On(room[1], () =>
        {
            Assert.Equal(annDevice, RoomProperties.GetRoomCreatorKey());
            Assert.False(PlayerProps.GetIsCreator(Network.LocalPlayer));
            Assert.True(PlayerProps.GetIsCreator(Network.MasterClient!));
        });
        GameRoom.On(room[0], () => Assert.True(PlayerProps.GetIsCreator(Network.LocalPlayer)));

        // Ann leaves (and, as the game does then, disconnects): Bob becomes master, finds the key and stays no creator;
        // Ann connects again, comes back as a guest and is creator again.
        GameRoom.On(room[0], () => Network.LeaveRoom());
        // Both sides are awaited, because Bob's promotion and Ann's disconnection need not fall in
        // the same step.
        room.StepUntil(() => GameRoom.On(room[1], () => Network.IsMasterClient) && GameRoom.On(room[0], () => !Network.IsConnected), "Ann out and Bob master");
        Assert.Equal("Kick", GameRoom.On(room[0], () => room[0].engine.Scenes.activeScene.name));
        // Leaving also ended the connection, so Ann has to connect and reach the lobby before she
        // can join again.
        GameRoom.On(room[0], () => Network.Connect(room.net.Service.Connect(), NetworkTestRoom.TestGameVersion));
        room.StepUntil(() => GameRoom.On(room[0], () => Network.InLobby), "Ann in the lobby again");
        room.Enter(room[0]);
        GameRoom.On(room[0], () => Network.JoinRoom("Room"));
        // Being in the room is not enough: the game scene must have its player and the creator
        // mark must be set before Bob's view is checked.
        room.StepUntil(() => GameRoom.On(room[0], () => Network.InRoom && GameManager.Current?.player != null && PlayerProps.GetIsCreator(Network.LocalPlayer)), "Ann back as creator");
        GameRoom.On(room[1], () =>
        {
            Assert.False(PlayerProps.GetIsCreator(Network.LocalPlayer));
            Assert.Equal(annDevice, RoomProperties.GetRoomCreatorKey());
        });
    }
}
