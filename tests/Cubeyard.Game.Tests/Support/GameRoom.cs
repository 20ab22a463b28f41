using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Content;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Core;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;
using Cubeyard.Tests.Support;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Support;

/// <summary>
/// The room service and several game clients in one process: the first creates a room of a mode,
/// the others join, and each loads "CreativeMap" on entering, as the server browser does.
/// </summary>
public sealed class GameRoom : IDisposable
{
    /// <summary>Loads the game scene when the client enters a room, with delivery paused until it has loaded.</summary>
    private sealed class EnterGame : NetworkBehaviour
    {
        public override void OnJoinedRoom() => Network.LoadLevel(CreativeMapScene.Name);
    }

    public NetworkTestRoom net { get; }
    public List<TestHost> clients { get; } = new();

    public static RoomOptions Options(GameMode mode, int texture = 0, bool pvp = false, int maxPlayers = 20) => new()
    {
        MaxPlayers = maxPlayers,
        CustomRoomProperties = new PropertyTable
        {
            [PropertyKeys.GameMode] = (int)mode,
            [PropertyKeys.MapTexture] = texture,
            [PropertyKeys.PvP] = pvp,
            [PropertyKeys.MaxVehicles] = 25,
            [PropertyKeys.VehiclesCount] = 0,
        },
        CustomRoomPropertiesForLobby = PropertyKeys.ListedInLobby,
    };

    /// <summary>Connects the named clients; the first creates a room of the mode, the others join; returns when every one has its player and sees the others'.</summary>
    public GameRoom(GameMode mode, params string[] names) : this(Options(mode), names) { }

    public GameRoom(RoomOptions options, params string[] names) : this(options, null, names) { }

    public GameRoom(RoomOptions options, Action<TestHost>? prepare, params string[] names) : this(options, prepare, null, names) { }

    /// <param name="prepare">Runs on each client after it connects and before it enters the room (settings, files).</param>
    /// <param name="clock">The clock of the service and the frame length of every client; unset, 60 frames a second from 0.</param>
    public GameRoom(RoomOptions options, Action<TestHost>? prepare, TestClock? clock, params string[] names)
    {
        net = new NetworkTestRoom(GameContent.Register, clock: clock);
        foreach (string name in names)
        {
            TestHost host = net.AddClient(name);
            if (prepare is not null) On(host, () => prepare(host));
            Enter(host);
            clients.Add(host);
        }
        net.CreateAndJoin("Room", options, clients.ToArray());
        net.StepUntil(() => clients.All(c => On(c, () => EngineObject.FindObjectsOfType<PlayerManager>().Length == clients.Count && GameManager.Current?.player != null)),
            what: "every client in the game scene with every player");
        // The lines saying who joined belong to the set-up; a test starts with every chat empty.
        foreach (TestHost c in clients) ClearChat(c);
    }

    /// <summary>Removes every line from a client's chat.</summary>
    public static void ClearChat(TestHost host) => On(host, () =>
    {
        Transform chat = Cubeyard.Game.Ui.GuiManager.Current!.chat!;
        while (chat.childCount > 0)
        {
            // Taken out of the chat at once; the objects themselves go at the end of the frame.
            Transform line = chat.GetChild(0);
            line.SetParent(null, false);
            EngineObject.Destroy(line.gameObject);
        }
    });

    /// <summary>A client that joins the room now, after the others; returns when it has its player and sees the player of everyone in the room.</summary>
    /// <param name="prepare">Runs on the client after it connects and before it enters the room.</param>
    public TestHost Join(string name, Action<TestHost>? prepare = null)
    {
        TestHost host = net.AddClient(name);
        if (prepare is not null) On(host, () => prepare(host));
        Enter(host);
        clients.Add(host);
        On(host, () => Network.JoinRoom("Room"));
        net.StepUntil(() => On(host, () => Network.InRoom && EngineObject.FindObjectsOfType<PlayerManager>().Length == Network.CurrentRoom!.PlayerCount && GameManager.Current?.player != null),
            what: name + " in the game scene with every player");
        return host;
    }

    /// <summary>On <paramref name="host"/>, the copy of the player object owned by <paramref name="owner"/> (its own when they are the same).</summary>
    public PlayerManager PlayerOf(TestHost host, TestHost owner)
    {
        int actor = On(owner, () => Network.LocalPlayer.ActorNumber);
        return On(host, () => EngineObject.FindObjectsOfType<PlayerManager>().Single(p => p.networkView.OwnerActorNr == actor));
    }

    /// <summary>Puts a client's own player at a point and waits until every client sees it there.</summary>
    public void MoveTo(TestHost host, Vector3 feet)
    {
        On(host, () =>
        {
            GameManager.Current!.player!.transform.position = feet;
            Cubeyard.Engine.Physics.Physics.SyncTransforms();
        });
        StepUntil(() => clients.All(c => Vector3.Distance(PlayerOf(c, host).transform.position, feet) < 0.05f), "every client to see the move");
    }

    /// <summary>Makes the client load the game scene the next time it enters a room.</summary>
    public void Enter(TestHost host) => On(host, () => new GameObject("Lobby").AddComponent<EnterGame>());

    public TestHost this[int index] => clients[index];

    public void Step(int frames = 1) => net.Step(frames);

    public void StepUntil(Func<bool> condition, string what, int frames = 600) => net.StepUntil(condition, frames, what);

    /// <summary>A named step of the scenario; a failure inside it names it.</summary>
    public void Step(string name, Action action) => net.Step(name, action);

    /// <summary>Named assertions; a failing one names the check.</summary>
    public void Check(string name, Action assertions) => net.Check(name, assertions);

    public void Check(string name, Func<bool> condition) => net.Check(name, condition);

    /// <summary>Steps everyone until the condition holds; fails naming the wait after <paramref name="frames"/> frames.</summary>
    public void Until(string name, Func<bool> condition, int frames = 600) => net.Until(name, condition, frames);

    /// <summary>Steps everyone for about the given game time.</summary>
    public void StepSeconds(float seconds) => net.StepSeconds(seconds);

    public static T On<T>(TestHost host, Func<T> read) => NetworkTestRoom.On(host, read);

    public static void On(TestHost host, Action act) => NetworkTestRoom.On(host, act);

    /// <summary>Turns a client's player so its camera looks at a point.</summary>
    public void AimAt(TestHost host, Vector3 point)
    {
        On(host, () => GameManager.Current!.player!.GetComponent<PlayerControllerRigidbody>()!.Look(point));
        Step(3);
    }

    /// <summary>A frame in which the client's virtual button went down, then a few for the messages to travel.</summary>
    public void Tap(TestHost host, string button)
    {
        host.Use();
        host.Press(button);
        Step();
        host.Use();
        host.Release(button);
        Step(2);
    }

    /// <summary>The placed blocks one client sees.</summary>
    public Block[] BlocksOn(TestHost host) => On(host, () => EngineObject.FindObjectsOfType<Block>());

    public Mechanism[] MechanismsOn(TestHost host) => On(host, () => EngineObject.FindObjectsOfType<Mechanism>());

    /// <summary>The chat lines one client shows, oldest first.</summary>
    public string[] ChatOn(TestHost host) => On(host, () =>
        Cubeyard.Game.Ui.GuiManager.Current!.chat!.GetComponentsInChildren<Cubeyard.Engine.UI.Text>().Select(t => t.text).ToArray());

    public void Dispose() => net.Dispose();
}
