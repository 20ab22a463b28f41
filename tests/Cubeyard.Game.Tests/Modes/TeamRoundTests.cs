/*
 * Plays whole team rounds with several clients in one RoundRoom: the room fills, the countdown
 * runs, players move to their round spawns, and a side with nobody left alive loses. The tests act
 * through a client with On, let game time pass with Run or RunUntil, and then compare what each
 * client sees, above all its recorded chat lines. Lines are recorded only while the round's own
 * methods run the frames, so tests step through those and not through the room directly. Most time
 * limits are the expected wait plus some slack.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Core;
using Cubeyard.Game.Modes;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Ui;
using Hotbar = Cubeyard.Game.Inventory.Inventory;
using static Cubeyard.Game.Tests.Modes.RoundRoom;
using static Cubeyard.Game.Tests.Support.GameRoom;

namespace Cubeyard.Game.Tests.Modes;

/// <summary>The red-against-blue round of a PvP10x10 room, and the join and leave lines of every mode.</summary>
public sealed class TeamRoundTests
{
    /// <summary>
    /// Eleven lines, from "Start game: 10" down to "Start game: 0".
    /// </summary>
    private static readonly string[] FromTen = Enumerable.Range(0, 11).Reverse().Select(n => "Start game: " + n).ToArray();

    /// <summary>Ann creates a room of two and Bob fills it; returns once both have seen the countdown end and both players stand at round spawns.</summary>
    private static RoundRoom StartedRound()
    {
        var round = new RoundRoom(GameMode.PvP10x10, 2, "Ann");
        round.Join("Bob");
        // The limit covers the ten seconds of countdown and leaves four for the messages and the
        // move.
        round.RunUntil(() => RoundStarted(round[0]) && RoundStarted(round[1]), 14f, "the round to start everywhere");
        return round;
    }

    /// <summary>
    /// Judged by position alone: the client's own player must stand at a round spawn of its team,
    /// within the tolerances of AtOneOf. A player still at a waiting spawn does not count, and a
    /// team other than red is looked up among blue's spawns.
    /// </summary>
    private static bool RoundStarted(TestHost host)
    {
        MinigameSetup setup = Setup(host);
        return AtOneOf(host, TeamOf(host) == Team.red ? setup.spawns_point_red : setup.spawns_point_blue);
    }

    /// <summary>The hotbar's items other than the empty ones, as "number" or "number x amount" or "number +reserve".</summary>
    private static string[] Items(TestHost host) => On(host, () => Hotbar.Current!.items.Where(i => !i.isEmpty).Select(i =>
        i.has_amount ? $"{i.id} x{i.amount}" : i.uses_ammo ? $"{i.id} +{i.reserve_ammo}" : $"{i.id}").ToArray());

    [Fact]
    public void The_player_who_fills_the_room_starts_a_ten_second_countdown_everywhere_and_the_round_moves_everyone_to_team_spawns_with_the_round_items()
    {
        var round = new RoundRoom(GameMode.PvP10x10, 2, "Ann");
        using (round)
        {
            TestHost ann = round[0];
            // Taken before the round, since the round items are expected after those the player
            // already has.
            string[] before = Items(ann);
            TestHost bob = round.Join("Bob");
            // The duration is set as soon as Bob has filled the room, while the room is still
            // listed; it is hidden only by the time the round has started, as checked further
            // down.
            Assert.Equal((10, true), On(ann, () => (RoomProperties.GetDurationTime(), Network.CurrentRoom!.IsVisible)));
            Assert.Equal((Team.red, Team.blue), (TeamOf(ann), TeamOf(bob)));
            Assert.True(AtOneOf(bob, new[] { Setup(bob).spawns_point[0] }), "Bob waits at blue's waiting spawn");
            GameObject waiting = PlayerOn(ann);

            // Waits for both clients, because Bob's countdown may end a little after Ann's.
            round.RunUntil(() => round.Countdown(ann).Contains("Start game: 0") && round.Countdown(bob).Contains("Start game: 0"), 12f, "the countdown to end");
            Assert.Equal(new[] { "Bob connected(2/2)" }.Concat(FromTen), round.Lines(ann));
            // Bob's countdown starts once the timer has reached him, and then goes down a second at a time like Ann's.
            string[] bobs = round.Countdown(bob).ToArray();
            Assert.InRange(bobs.Length, 9, 11);
            // Compares from the end, so a late start is allowed but a gap or a repeat is not. With
            // nine lines, Bob must have seen 8 down to 0.
            Assert.Equal(FromTen[^bobs.Length..], bobs);
            Assert.True(waiting != null, "the players stay where they wait until the round starts");

            round.RunUntil(() => RoundStarted(ann) && RoundStarted(bob), 2f, "the round to start");
            // The variable still holds its reference, so this is true only because a destroyed
            // object compares equal to null.
            Assert.True(waiting == null, "the waiting player object is replaced");
            foreach (TestHost c in round.room.clients)
            {
                Assert.Equal(before.Concat(new[] { "101", "104 +6", "400 x10" }), Items(c));
                Assert.True(On(c, () => RoomProperties.GetGameStarted()));
                // The new player object carries its team as a byte in the data it was instantiated
                // with, so every client can read the side from the object itself.
                Assert.Equal(new object?[] { 0, (byte)TeamOf(c) }, On(c, () => GameManager.Current!.player!.GetComponent<NetworkView>()!.InstantiationData));
            }
            Assert.False(On(ann, () => Network.CurrentRoom!.IsVisible), "the lobby no longer lists the room");
            // Replacing the players must not look like a death. Both sides still have a living
            // player, so three more seconds must bring no winner line.
            round.Run(3f);
            Assert.DoesNotContain(round.Lines(ann).Concat(round.Lines(bob)), l => l.EndsWith("team win the game", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void When_the_last_red_player_dies_blue_wins_everywhere_and_everyone_is_back_in_the_menu_fifteen_seconds_later()
    {
        using RoundRoom round = StartedRound();
        TestHost ann = round[0], bob = round[1];
        Assert.Equal(Team.red, TeamOf(ann));
        // Ann is the only red player, so her death leaves red with nobody alive.
        round.Kill(ann);
        round.RunUntil(() => round.room.clients.All(c => round.Lines(c).Contains("blue team win the game")), 1f, "the winner line everywhere");

        // The time counts from the winner line: half a second before the end both are still in the
        // map, and after one more second, half a second past it, both are in the menu.
        round.Run(MiniGameManager.ReturnToMenuSeconds - 0.5f);
        Assert.All(round.room.clients, c => Assert.True(InScene(c, CreativeMapScene.Name)));
        round.Run(1f);
        Assert.All(round.room.clients, c => Assert.True(InScene(c, MenuScene.Name)));
        round.RunUntil(() => round.room.clients.All(c => On(c, () => Network.InLobby)), 5f, "both clients back in the lobby, still connected");
    }

    [Fact]
    public void A_player_who_joins_once_the_round_is_under_way_gets_the_round_start_from_the_buffer()
    {
        using var round = new RoundRoom(GameMode.PvP10x10, 3, "Ann", "Bob");
        TestHost ann = round[0];
        round.Join("Cid");
        round.RunUntil(() => round.room.clients.All(RoundStarted), 14f, "the round to start");
        // Kept to show at the end that Dan's joining did not set a new start time.
        int startTime = On(ann, () => RoomProperties.GetStartTime());
        // Cid (red) leaves; Dan takes the free place and the red side that goes with it.
        On(round[2], () => Network.LeaveRoom());
        // Waits until the room has counted Cid out, as it would otherwise still be full when Dan
        // joins.
        round.RunUntil(() => On(ann, () => Network.CurrentRoom!.PlayerCount) == 2, 2f, "Cid gone");
        GameObject annsPlayer = PlayerOn(ann);

        TestHost dan = round.Join("Dan");
        // Two seconds are far too short for a countdown, so Dan can get there only through the
        // start call kept for late joiners.
        round.RunUntil(() => RoundStarted(dan), 2f, "Dan moved to a round spawn");
        Assert.Equal(Team.red, TeamOf(dan));
        Assert.Equal(new[] { "101", "104 +6", "400 x10" }, Items(dan)[^3..]);
        // Longer than a whole countdown, so one started by Dan filling the room again would have
        // shown its lines by now.
        round.Run(12f);
        Assert.Empty(round.Countdown(dan));
        Assert.Equal(startTime, On(ann, () => RoomProperties.GetStartTime()));
        Assert.True(annsPlayer == PlayerOn(ann), "the round does not start again for those already in it");
        // Red was never empty, since Ann stayed on it when Cid left.
        Assert.DoesNotContain(round.Lines(ann), l => l.EndsWith("team win the game", StringComparison.Ordinal));
    }

    [Fact]
    public void A_side_with_nobody_on_it_loses_at_the_first_player_property_change_after_the_start()
    {
        using var round = new RoundRoom(GameMode.PvP10x10, 2, "Ann");
        TestHost ann = round[0];
        TestHost bob = round.Join("Bob");
        round.Run(2f);
        // Bob (blue) leaves during the countdown; the countdown goes on and the round starts with red alone.
        On(bob, () => Network.LeaveRoom());
        round.RunUntil(() => round.Lines(ann).Contains("Bob disconnected(1/2)"), 2f, "Bob's leaving line");
        // Blue is already empty here, but before the round starts that must not decide anything.
        Assert.DoesNotContain(round.Lines(ann), l => l.EndsWith("team win the game", StringComparison.Ordinal));
        // Ann's new player object sets her "Death" to false: the first property change of the round.
        round.RunUntil(() => round.Lines(ann).Contains("red team win the game"), 10f, "red to win");
        // Shows that the countdown ran to its end and was not cut short by Bob's leaving.
        Assert.Contains("Start game: 0", round.Lines(ann));
    }

    [Fact]
    public void When_the_master_leaves_during_the_countdown_the_new_master_starts_the_round()
    {
        using var round = new RoundRoom(GameMode.PvP10x10, 3, "Ann", "Bob");
        TestHost bob = round[1];
        TestHost cid = round.Join("Cid");
        round.Run(3f);
        On(round[0], () => Network.LeaveRoom());
        // About seven seconds of the countdown are left, so ten are enough only if it goes on
        // under the new master and does not wait much longer.
        round.RunUntil(() => RoundStarted(bob) && RoundStarted(cid), 10f, "the round to start without Ann");
        Assert.True(On(bob, () => Network.IsMasterClient));
        // Item 101 is one of the round items, so both were given their equipment and not merely
        // moved.
        Assert.All(new[] { bob, cid }, c => Assert.Contains("101", Items(c)));
    }

    [Theory]
    [InlineData(GameMode.Creative_Free, "Cid connected", "Cid disconnected")]
    [InlineData(GameMode.Creative_Private, "Cid connected", "Cid disconnected")]
    [InlineData(GameMode.PvP10x10, "Cid connected(3/20)", "Cid disconnected(2/20)")]
    public void Players_joining_and_leaving_are_announced_with_the_count_only_in_the_team_round(GameMode mode, string joined, string left)
    {
        using var round = new RoundRoom(mode, 20, "Ann", "Bob");
        TestHost cid = round.Join("Cid");
        On(cid, () => Network.LeaveRoom());
        round.Run(1f);
        Assert.All(new[] { round[0], round[1] }, c => Assert.Equal(new[] { joined, left }, round.Lines(c)));
        // Three players in a room of twenty do not fill it, so no countdown may have been set.
        Assert.Equal(0, On(round[0], () => RoomProperties.GetDurationTime()));
    }

    [Fact]
    public void In_a_team_round_room_the_respawn_button_brings_a_player_back_on_its_own_side()
    {
        // With two players in twenty places no countdown begins, so the test decides itself when
        // the round starts.
        using var round = new RoundRoom(GameMode.PvP10x10, 20, "Ann", "Bob");
        TestHost bob = round[1];
        MinigameSetup setup = Setup(bob);

        // Kills Bob, waits until the respawn button can be clicked, clicks it and lets the new
        // player appear. The last check makes sure that the old object is gone, so that later
        // checks look at the new one.
        void DieAndRespawn()
        {
            GameObject fallen = PlayerOn(bob);
            round.Kill(bob);
            round.RunUntil(() => On(bob, () => GuiManager.Current!.respawn_button!.interactable), 3f, "the respawn button");
            On(bob, () => UiTesting.Click(GuiManager.Current!.respawn_button!.gameObject));
            round.Run(0.2f);
            Assert.True(fallen == null, "a new player object");
        }

        DieAndRespawn();
        Assert.True(AtOneOf(bob, new[] { setup.spawns_point[0] }), "before the round: blue's waiting spawn");
        Assert.Equal(new object?[] { 0, (byte)Team.blue }, On(bob, () => GameManager.Current!.player!.GetComponent<NetworkView>()!.InstantiationData));

        // Ann starts the round by sending the start call directly, without a countdown.
        On(round[0], () => MiniGameManager.Current!.networkView.RPC(nameof(MiniGameManager.StartMiniGame), RpcTarget.AllBufferedViaServer));
        round.RunUntil(() => RoundStarted(bob), 2f, "the round");
        DieAndRespawn();
        Assert.True(RoundStarted(bob), "during the round: a blue round spawn");
        // The death mark must be cleared by the respawn, or Bob would still count as dead in the
        // round.
        Assert.False(On(bob, () => PlayerProps.GetDeath(Network.LocalPlayer)));
    }

    [Fact]
    public void A_death_camera_can_be_put_where_the_player_fell()
    {
        using var round = new RoundRoom(GameMode.PvP10x10, 20, "Ann");
        On(round[0], () =>
        {
            MiniGameManager.Current!.OnPlayerDeath(new Engine.Mathematics.Vector3(3f, 2f, 1f), 10f, 90f, 0f);
            // Single also fails if a second camera of this kind exists.
            GameObject cam = EngineObject.FindObjectsOfType<Cubeyard.Game.Player.FreeLookCamera>().Single().gameObject;
            Assert.Equal(new Engine.Mathematics.Vector3(3f, 2f, 1f), cam.transform.position);
            Assert.True(Engine.Mathematics.Quaternion.Angle(Engine.Mathematics.Quaternion.Euler(10f, 90f, 0f), cam.transform.rotation) < 0.1f);
            // Without a NetworkView the camera is no networked object and stays with the client
            // whose player fell.
            Assert.Null(cam.GetComponent<NetworkView>());
        });
    }
}
