using System.Text.RegularExpressions;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Core;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.World;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Net;

/// <summary>
/// Joining a room with many objects: the joiner builds them a few at a time behind "Joining: n of m
/// objects", with the window's chunk meshes held back, until the last one is in; cancelling goes back
/// to the server list on the same connection.
/// </summary>
public class JoinProgressTests
{
    private const int Blocks = 40;

    /// <summary>Ann's room of <see cref="Blocks"/> room blocks, and Bob on his way in, taking four messages of the replay a frame.</summary>
    private static (GameRoom room, TestHost bob) RoomAndSlowJoiner()
    {
        var room = new GameRoom(GameMode.Creative_Free, "Ann");
        On(room[0], () =>
        {
            for (int i = 0; i < Blocks; i++)
                BuildManager.Current!.SpawnBuildingMaster("Blockx1x2x", new Vector3(2 * (i % 10), 0, 8 + 2 * (i / 10)), Quaternion.identity, false, i % 16);
        });
        room.Step(3);
        TestHost bob = room.net.AddClient("Bob");
        room.Enter(bob);
        On(bob, () =>
        {
            GameEngine.Current.GetSystem<NetworkSystem>()!.replayMessagesPerFrame = 4;
            Network.JoinRoom("Room");
        });
        return (room, bob);
    }

    private static GameObject? Screen() => GameManager.Current?.hud?.transform.Find("LoadingScreen")?.gameObject;

    private static bool Joining(TestHost host) => On(host, () => Screen() is { activeSelf: true } && Network.IsJoiningRoomObjects);

    [Fact]
    public void A_joiner_sees_how_many_objects_have_come_until_the_last_is_built_then_the_game()
    {
        (GameRoom room, TestHost bob) = RoomAndSlowJoiner();
        using var _ = room;
        room.StepUntil(() => Joining(bob), "Bob's joining screen");

        var seen = new List<(int done, int total)>();
        while (Joining(bob))
        {
            On(bob, () =>
            {
                Match line = Regex.Match(Screen()!.GetComponentInChildren<Text>()!.text, @"^Joining: (\d+) of (\d+) objects$");
                Assert.True(line.Success, Screen()!.GetComponentInChildren<Text>()!.text);
                seen.Add((int.Parse(line.Groups[1].Value), int.Parse(line.Groups[2].Value)));
                Assert.True(RenderWorld.Of(GameManager.Current!.gameObject.scene).holdStaticRebuilds, "chunks were meshed while the room's blocks were still coming");
                Assert.True(Screen()!.transform.Find("CancelJoinButton")!.gameObject.activeSelf);
            });
            room.Step();
            Assert.True(seen.Count < 200, "the join never ended");
        }
        room.Step();

        int total = seen[0].total;
        // Ann's player and her blocks at least; the count never changes, and what has come only grows.
        Assert.True(total >= Blocks + 1, $"announced {total}");
        Assert.All(seen, s => Assert.Equal(total, s.total));
        Assert.True(seen.Select(s => s.done).Distinct().Count() >= 4, "the objects were not built over several frames: " + string.Join(", ", seen));
        Assert.Equal(seen.Select(s => s.done).OrderBy(d => d), seen.Select(s => s.done));
        On(bob, () =>
        {
            Assert.False(Screen()!.activeSelf);
            Assert.False(RenderWorld.Of(GameManager.Current!.gameObject.scene).holdStaticRebuilds);
            Assert.Equal(Blocks, GameObject.FindGameObjectsWithTag(Block.Tag).Length);
        });
    }

    [Fact]
    public void Cancelling_a_join_goes_back_to_the_server_list_still_connected()
    {
        (GameRoom room, TestHost bob) = RoomAndSlowJoiner();
        using var _ = room;
        room.StepUntil(() => Joining(bob), "Bob's joining screen");

        On(bob, () => UiTesting.Click("CancelJoinButton"));
        room.StepUntil(() => On(bob, () => GameObject.Find("MultiplayerPanel") is not null), "Bob back on the server list");

        On(bob, () =>
        {
            Assert.True(Network.IsConnected);
            Assert.False(Network.InRoom);
            // The menu's backdrop has blocks of its own; none of the room's networked ones is left.
            Assert.DoesNotContain(GameObject.FindGameObjectsWithTag(Block.Tag), b => b.GetComponent<NetworkView>() is not null);
        });
        room.StepUntil(() => On(room[0], () => Network.CurrentRoom!.PlayerCount == 1), "Ann alone in the room again");
    }
}
