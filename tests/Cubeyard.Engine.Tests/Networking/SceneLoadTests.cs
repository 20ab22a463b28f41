/*
 * Covers what happens to networked objects, buffered calls and listeners when scenes change, and
 * who may close or hide a room. The joining test makes Bob load a new scene from inside his joined
 * notification, while the room's earlier objects and calls are being replayed to him. The memory
 * test uses one host without a service and watches a listener through a weak reference across
 * scene loads. The last test follows a room's visibility and openness from the master to the other
 * clients and the lobby.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Scenes;
using Cubeyard.Tests.Support;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Engine.Tests.Networking;

public class SceneLoadTests
{
    /// <summary>A menu that loads the game scene as soon as the room is joined, as the server browser does.</summary>
    private sealed class Menu : NetworkBehaviour
    {
        public override void OnJoinedRoom() => Network.LoadLevel("Game");
    }

    private static void Register(GameEngine engine)
    {
        // The shared content comes first; the Menu scene is added to it for this class's joining
        // test.
        NetTestContent.Register(engine);
        engine.Scenes.Register("Menu", () => new GameObject("Menu").AddComponent<Menu>());
    }

    [Fact]
    public void Objects_replayed_to_a_joiner_arrive_in_the_scene_it_loads_on_joining()
    {
        using var net = new NetworkTestRoom(Register);
        TestHost a = net.AddClient("Ann");
        net.CreateAndJoin("Room", a);
        int view = On(a, () => Network.Instantiate("Test/Block", Vector3.one, Quaternion.identity, 0, new object?[] { 4 })!.GetComponent<NetworkView>()!.ViewID);
        // Both the block and the buffered call are sent before Bob exists, so he can only get them
        // by replay.
        On(a, () => NetTestContent.ManagerView().RPC("Say", RpcTarget.AllBuffered, "hi"));
        net.Step(3);

        TestHost b = net.AddClient("Bob");
        b.LoadScene("Menu");
        On(b, () => Network.JoinRoom("Room"));
        net.StepUntil(() => On(b, () => NetTestContent.FindView(view) != null), what: "the replayed block");
        On(b, () =>
        {
            Assert.Equal("Game", SceneManager.GetActiveScene().name);
            Assert.Equal(SceneManager.GetActiveScene(), NetTestContent.FindView(view)!.scene);
            // Loading the level must not leave Bob's message queue paused.
            Assert.True(Network.IsMessageQueueRunning);
            // The buffered call reached the scene view of the loaded scene, not the menu.
            Assert.Contains("Say hi", NetTestContent.Probe().log);
        });
    }

    private sealed class Listener : NetworkBehaviour
    {
        public override void OnJoinedRoom() { }
    }

    [Fact]
    public void A_scene_left_behind_offline_is_not_kept_alive_by_its_network_listeners()
    {
        using var host = new TestHost(e =>
        {
            e.Scenes.Register("One", () => new GameObject("one").AddComponent<Listener>());
            e.Scenes.Register("Two", () => new GameObject("two").AddComponent<Listener>());
        });
        WeakReference first = LoadAndWatch(host, "One");
        host.LoadScene("Two");
        // Loading One again creates a new listener, so the first one has no scene left to live in
        // and only a forgotten registration could keep it.
        host.LoadScene("One");
        host.Step();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection picks up what the finalizers have just released.
        GC.Collect();
        Assert.False(first.IsAlive);
    }

    // Kept apart so that no local of the test holds the listener.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndWatch(TestHost host, string scene)
    {
        host.LoadScene(scene);
        // Only the weak reference leaves this method, so the caller never has a strong one on its
        // stack.
        return new WeakReference(EngineObject.FindObjectOfType<Listener>());
    }

    [Fact]
    public void Only_the_master_closes_or_hides_the_room_and_the_lobby_lists_it_so()
    {
        using var net = new NetworkTestRoom(NetTestContent.Register);
        TestHost a = net.AddClient("Ann"), b = net.AddClient("Bob"), watcher = net.AddClient("Wat");
        net.CreateAndJoin("Room", a, b);
        On(watcher, () => Network.ListRooms(new RoomListQuery()));
        net.StepUntil(() => On(watcher, () => Network.RoomList.Count == 1));
        On(b, () => Network.CurrentRoom!.IsVisible = false);
        // Bob's write must have no effect, so there is nothing to wait for; a few steps give a
        // wrongly accepted change time to reach Ann.
        net.Step(5);
        Assert.True(On(a, () => Network.CurrentRoom!.IsVisible));
        On(a, () => Network.CurrentRoom!.IsVisible = false);
        net.StepUntil(() => On(b, () => !Network.CurrentRoom!.IsVisible));
        // Bob already sees the room hidden, so the service has handled the change before the
        // watcher asks for a new list.
        On(watcher, () => Network.ListRooms(new RoomListQuery()));
        net.StepUntil(() => On(watcher, () => Network.RoomList.Count == 0));
        On(a, () => Network.CurrentRoom!.IsOpen = false);
        net.StepUntil(() => On(b, () => !Network.CurrentRoom!.IsOpen));
        // The room is hidden by now as well, yet the refusal says Closed: a hidden room is still
        // found by name, and only IsOpen keeps the watcher out.
        On(watcher, () => Network.JoinRoom("Room"));
        net.StepUntil(() => On(watcher, () => NetTestContent.Probe().log.Contains("join failed " + RoomFailure.Closed)));
    }
}
