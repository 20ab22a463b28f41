/*
 * Follows Bob's place, blocks, car and properties through a lost connection that ends in four
 * ways: he returns in time, the grace period runs out, the service restarts, or he leaves from the
 * banner. Each test starts from BobWithThings and owns the GameRoom it returns, which is why the
 * rest runs in a using block. Objects are traced across clients by view ID. A drop is made by
 * turning the network unreachable and then cutting Bob's connection, in that order, since he could
 * otherwise reconnect at once.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Core;
using Cubeyard.Game.Modes;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Tests.Vehicles;
using Cubeyard.Game.Ui;
using Cubeyard.Game.Vehicles;
using Cubeyard.Game.World;
using static Cubeyard.Game.Tests.Net.MenuTesting;

namespace Cubeyard.Game.Tests.Net;

/// <summary>A player whose connection drops mid-game, with its own blocks and car in a private-building room.</summary>
public sealed class ReconnectTests
{
    private static readonly Vector3 Ground = new(2f, CreativeMapScene.GroundTop, 2f);
    /// <summary>
    /// Waits below are worked out from these limits, so they follow when the defaults change.
    /// </summary>
    private static readonly Cubeyard.Server.ServiceLimits Defaults = new();

    private static bool Reconnecting(TestHost host) => GameRoom.On(host, () => Network.IsReconnecting);

    /// <summary>
    /// Call this only while the host's game scene is up: the null-forgiving operators check
    /// nothing, and without a GuiManager this throws.
    /// </summary>
    private static bool BannerShown(TestHost host) => GameRoom.On(host, () => GuiManager.Current!.reconnect_banner!.activeSelf);

    /// <summary>Ann and Bob in a room; Bob has placed a block, spawned a car and marked himself the creator.</summary>
    private static (GameRoom room, int block, int car) BobWithThings()
    {
        var room = new GameRoom(GameMode.Creative_Private, "Ann", "Bob");
        TestHost bob = room[1];
        GameRoom.On(bob, () =>
        {
            // Item and build type have to be set before the aim and the press that place the
            // block.
            Cubeyard.Game.Inventory.Inventory.Current!.SetItem(0, 1003);
            Cubeyard.Game.Inventory.Inventory.Current!.SetBuildType(BuildType.x1x2x);
        });
        room.AimAt(bob, Ground);
        room.Tap(bob, "Fire");
        // Waiting on Ann's side proves that the block is shared, not just present in Bob's own
        // world.
        room.Until("Ann sees Bob's block", () => room.BlocksOn(room[0]).Length == 1);
        OnlineVehicleTests.SpawnCar(room, bob);
        // Gives Bob a property whose survival the tests can check later.
        GameRoom.On(bob, () => PlayerProps.SetIsCreator(Network.LocalPlayer, true));
        // Leaves time for the car and the property to reach Ann; they are not awaited one by one.
        room.StepSeconds(0.5f);
        // Single also checks that Bob has exactly one block. The IDs are read on Bob's client but
        // find the same objects on Ann's.
        int block = GameRoom.On(bob, () => room.BlocksOn(bob).Single().GetComponent<NetworkView>()!.ViewID);
        int car = GameRoom.On(bob, () => OnlineVehicleTests.CarOn(bob)!.networkView.ViewID);
        return (room, block, car);
    }

    private static bool Has(TestHost host, int view) => GameRoom.On(host, () => EngineObject.FindObjectsOfType<NetworkView>().Any(v => v.ViewID == view));

    [Fact]
    public void A_player_cut_off_mid_game_sees_the_game_frozen_and_comes_back_with_its_blocks_car_and_properties()
    {
        var (room, block, car) = BobWithThings();
        using (room)
        {
            TestHost ann = room[0], bob = room[1];
            // The reference is kept so that the end can show it is the same object, not a player
            // spawned anew.
            GameObject bobsPlayer = GameRoom.On(bob, () => GameManager.Current!.player!);
            int actor = GameRoom.On(bob, () => Network.LocalPlayer.ActorNumber);

            room.Step("the network goes down under Bob", () =>
            {
                room.net.Unreachable = true;
                GameRoom.On(bob, () => Network.CutConnection());
            });
            // The banner, the reconnecting state and a time scale of 0 must hold together; the
            // room itself goes on stepping while Bob's game time stands still.
            room.Until("Bob's game frozen under the banner", () => Reconnecting(bob) && BannerShown(bob) && GameRoom.On(bob, () => Time.timeScale == 0f));
            // Ann hears of it only when the silence has been noticed, so up to 720 frames are
            // allowed.
            room.Until("Ann told that Bob lost his connection", () => room.ChatOn(ann).Contains("Bob" + MiniGameManager.LostConnectionLine), frames: 60 * 12);
            room.Check("Bob's block and car stay on Ann's side", () => Assert.True(Has(ann, block) && Has(ann, car)));
            // Long enough to be a real absence, yet it must stay under ReconnectGraceMs or Bob
            // would be sent to the menu.
            room.StepSeconds(5);

            room.Step("the network comes back", () => room.net.Unreachable = false);
            room.Until("Bob back in play", () => !Reconnecting(bob) && !BannerShown(bob), frames: 120);
            room.Until("Ann told that Bob is back", () => room.ChatOn(ann).Contains("Bob" + MiniGameManager.BackLine));
            room.Check("Bob is where he was, with what he had", () => GameRoom.On(bob, () =>
            {
                Assert.Equal(CreativeMapScene.Name, SceneManagerName());
                Assert.Equal(1f, Time.timeScale);
                Assert.Equal(actor, Network.LocalPlayer.ActorNumber);
                Assert.Same(bobsPlayer, GameManager.Current!.player);
                Assert.True(Has(bob, block) && Has(bob, car));
                Assert.True(OnlineVehicleTests.CarOn(bob)!.networkView.IsMine);
            }));
            room.Check("Ann sees the same player, his things and his properties", () => GameRoom.On(ann, () =>
            {
                Engine.Networking.Player p = Network.PlayerList.Single(p => p.ActorNumber == actor);
                Assert.False(p.IsInactive);
                Assert.True(PlayerProps.GetIsCreator(p));
                Assert.True(Has(ann, block) && Has(ann, car));
                // "Bob disconnected" is the chat line for a place given up, so its absence shows
                // that Bob was only away.
                Assert.DoesNotContain("Bob disconnected", room.ChatOn(ann));
            }));
        }
    }

    [Fact]
    public void A_player_who_cannot_come_back_in_time_lands_in_the_menu_which_says_so_and_its_things_go()
    {
        var (room, block, car) = BobWithThings();
        using (room)
        {
            TestHost ann = room[0], bob = room[1];
            room.Step("the network goes down under Bob for good", () =>
            {
                room.net.Unreachable = true;
                GameRoom.On(bob, () => Network.CutConnection());
            });
            // Whole seconds of the grace period plus five spare ones, at 60 frames each; the
            // division drops any part of a second, which the spare time covers.
            room.Until("Bob in the menu", () => GameRoom.On(bob, () => SceneManagerName()) == MenuScene.Name,
                frames: 60 * (Defaults.ReconnectGraceMs / 1000 + 5));
            room.Step(2);
            Assert.Equal(ConnectionProblem.Describe(DisconnectCause.Timeout), Notice(bob));
            // The freeze has to be lifted on the way out, or the menu would run with game time
            // stopped.
            Assert.Equal(1f, GameRoom.On(bob, () => Time.timeScale));
            // Bob's client giving up and the service giving up his place are separate events with
            // separate limits, so this wait is sized from SilentTimeoutMs.
            room.Until("the service gives Bob's place up", () => room.ChatOn(ann).Contains("Bob disconnected"), frames: 60 * (Defaults.SilentTimeoutMs / 1000 + 5));
            room.Check("Bob's block and car are gone from Ann's world", () => Assert.False(Has(ann, block) || Has(ann, car)));
        }
    }

    [Fact]
    public void A_restart_of_the_service_freezes_both_games_and_brings_both_players_back_with_their_blocks_car_and_properties()
    {
        var (room, block, car) = BobWithThings();
        // A folder of its own keeps the state file apart from that of any other run.
        string folder = Directory.CreateTempSubdirectory("cubeyard-restart-").FullName;
        string stateFile = Path.Combine(folder, "server-rooms.bin");
        using (room)
        {
            TestHost ann = room[0], bob = room[1];
            int annActor = GameRoom.On(ann, () => Network.LocalPlayer.ActorNumber), bobActor = GameRoom.On(bob, () => Network.LocalPlayer.ActorNumber);
            GameObject bobsPlayer = GameRoom.On(bob, () => GameManager.Current!.player!);
            // The later check that Ann is still master means something only if she was master
            // before the restart.
            Assert.True(GameRoom.On(ann, () => Network.IsMasterClient));

            // No client is cut here: stopping the service drops both. The same path must be given
            // to StartService, or the rooms would not be found again.
            room.Step("the service stops to restart", () => room.net.StopService(stateFile));
            room.Until("both games frozen under the banner", () => room.clients.All(c => Reconnecting(c) && BannerShown(c) && GameRoom.On(c, () => Time.timeScale == 0f)));
            room.StepSeconds(3);
            room.Step("the service starts again from its state file", () => room.net.StartService(stateFile));
            room.Until("both back in play", () => room.clients.All(c => !Reconnecting(c) && !BannerShown(c)), frames: 60 * 5);

            room.Check("each is the same player in the same game, with what it had", () =>
            {
                foreach (TestHost c in room.clients)
                    GameRoom.On(c, () =>
                    {
                        Assert.Equal(CreativeMapScene.Name, SceneManagerName());
                        Assert.Equal(1f, Time.timeScale);
                        // The lambda runs once per client, so the expected number is Ann's on her
                        // client and Bob's on his.
                        Assert.Equal(c == ann ? annActor : bobActor, Network.LocalPlayer.ActorNumber);
                        Assert.Equal(annActor, Network.MasterClient!.ActorNumber);
                        Assert.True(Has(c, block) && Has(c, car));
                        // This is Bob's entry on both clients; on his own client it is he himself,
                        // despite the variable's name.
                        Engine.Networking.Player other = Network.PlayerList.Single(p => p.ActorNumber == bobActor);
                        Assert.False(other.IsInactive);
                        Assert.True(PlayerProps.GetIsCreator(other));
                    });
                Assert.Same(bobsPlayer, GameRoom.On(bob, () => GameManager.Current!.player));
                Assert.True(GameRoom.On(bob, () => OnlineVehicleTests.CarOn(bob)!.networkView.IsMine));
                Assert.DoesNotContain("Bob disconnected", room.ChatOn(ann));
            });

            // A change made after the restart must still travel from Bob to Ann, which restored
            // state alone would not prove.
            room.Step("Bob leaves the creator mark off", () => GameRoom.On(bob, () => PlayerProps.SetIsCreator(Network.LocalPlayer, false)));
            room.Until("Ann sees Bob's change", () => GameRoom.On(ann, () => !PlayerProps.GetIsCreator(Network.PlayerList.Single(p => p.ActorNumber == bobActor))));
        }
        // Done after the using block, when the room and its service are finished with the file.
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Bob, reconnecting, chooses to go with the banner's button or Esc: he is in the menu at once, which has nothing to
    /// say of a lost connection, and his place is given up for Ann at once, his block and car gone, long before the
    /// service would even have noticed his silence.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_who_goes_from_the_reconnect_banner_lands_in_the_menu_and_its_things_go_for_the_others_at_once(bool byEsc)
    {
        var (room, block, car) = BobWithThings();
        using (room)
        {
            TestHost ann = room[0], bob = room[1];
            room.Step("the network goes down under Bob", () =>
            {
                room.net.Unreachable = true;
                GameRoom.On(bob, () => Network.CutConnection());
            });
            room.Until("Bob's game frozen under the banner, the cursor free for its button", () => BannerShown(bob)
                && GameRoom.On(bob, () => Engine.Rendering.Cursor.lockState == Engine.Rendering.CursorLockMode.None && GameObject.Find("ReconnectLeaveButton") is not null));
            room.StepSeconds(2);
            // The network returns before Bob goes, so that word of his leaving can reach the
            // service; Ann's short wait below depends on it.
            room.Step("the network is back", () => room.net.Unreachable = false);
            // Both ways out must lead to the same result, so everything after this line is shared.
            if (byEsc) room.Tap(bob, InputNames.Escape);
            else Click(bob, "ReconnectLeaveButton");
            room.Until("Bob in the menu", () => GameRoom.On(bob, () => SceneManagerName()) == MenuScene.Name, frames: 10);
            // Just 30 frames, against the 720 allowed where a silent drop must first be noticed,
            // so only an explicit leave can pass.
            room.Until("Ann told that Bob left", () => room.ChatOn(ann).Contains("Bob disconnected"), frames: 30);
            room.Check("Bob's block and car are gone from Ann's world", () => Assert.False(Has(ann, block) || Has(ann, car)));
            room.Step(2);
            room.Check("Bob's menu has no word of a lost connection, and his game runs", () =>
            {
                // In contrast to the expired grace period, leaving by choice must not be reported
                // as a lost connection.
                Assert.Equal("", Notice(bob));
                Assert.Equal(1f, GameRoom.On(bob, () => Time.timeScale));
                Assert.False(Reconnecting(bob));
            });
        }
    }

    /// <summary>
    /// Picks no host itself, so call it inside On; it then answers for the client being run.
    /// </summary>
    private static string SceneManagerName() => Engine.Scenes.SceneManager.GetActiveScene().name;
}
