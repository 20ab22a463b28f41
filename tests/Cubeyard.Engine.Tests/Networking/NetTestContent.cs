/*
 * Gives the networking tests a small scene and templates whose components write down what reaches
 * them. Register fills an engine with a scene holding one Manager, which has a view and a Probe,
 * and with templates for a block and a car. Notifications and remote calls become strings in
 * Probe.log or TestBlock.calls, in the order they ran. Tests compare those strings exactly, so
 * changing the wording of an entry breaks them. The static lookups search the objects of the
 * current client, so tests call them inside On.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;

namespace Cubeyard.Engine.Tests.Networking;

/// <summary>
/// The byte base lets a test send a plain (byte)2 where SetTeam takes a Team; it is logged as "Team
/// blue".
/// </summary>
public enum Team : byte { none = 0, red = 1, blue = 2 }

/// <summary>Records the notifications and remote calls it receives.</summary>
public sealed class Probe : NetworkBehaviour
{
    public readonly List<string> log = new();

    public override void OnConnectedToMaster() => log.Add("connected");
    public override void OnJoinedLobby() => log.Add("lobby");
    public override void OnCreatedRoom() => log.Add("created");
    public override void OnJoinedRoom() => log.Add("joined");
    public override void OnCreateRoomFailed(short code, string message) => log.Add("create failed " + code);
    public override void OnJoinRoomFailed(short code, string message) => log.Add("join failed " + code);
    public override void OnLeftRoom() => log.Add("left");
    public override void OnPlayerEnteredRoom(Player p) => log.Add("entered " + p.NickName);
    public override void OnPlayerLeftRoom(Player p) => log.Add("player left " + p.NickName);
    public override void OnMasterClientSwitched(Player p) => log.Add("master " + p.NickName);
    public override void OnPlayerLostConnection(Player p) => log.Add("lost " + p.NickName);
    public override void OnPlayerReconnected(Player p) => log.Add("back " + p.NickName);
    public override void OnReconnected() => log.Add("reconnected");
    public override void OnPlayerPropertiesUpdate(Player p, PropertyTable changed) => log.Add($"player props {p.NickName} {string.Join(",", changed.Keys)}");
    /// <summary>
    /// Writes the changed keys without their values: setting VehiclesCount to 1 gives "room props
    /// VehiclesCount".
    /// </summary>
    public override void OnRoomPropertiesUpdate(PropertyTable changed) => log.Add("room props " + string.Join(",", changed.Keys));
    public override void OnDisconnected(DisconnectCause cause) => log.Add("disconnected " + cause);
    public override void OnOwnershipTransferred(NetworkView view, Player? previous) => log.Add($"owner {view.ViewID} {view.OwnerActorNr}");
    public override void OnOwnershipTransferFailed(NetworkView view, Player? owner) => log.Add($"takeover lost {view.ViewID} to {owner?.NickName}");

    /// <summary>
    /// The caller passes the damage alone and the receiving side supplies info: RPC("Hit", target,
    /// 5f) from actor 2 logs "Hit 5 from 2".
    /// </summary>
    [RemoteCallable]
    public void Hit(float damage, NetworkMessageInfo info) => log.Add($"Hit {damage} from {info.Sender?.ActorNumber}");

    [RemoteCallable]
    public void Say(string text) => log.Add("Say " + text);

    [RemoteCallable]
    public void SetTeam(Team team) => log.Add("Team " + team);

    [RemoteCallable]
    public void Spawn(string name, Vector3 position, Quaternion rotation, bool mechanism, int texture) => log.Add($"Spawn {name} {position.x},{position.y},{position.z} {mechanism} {texture}");

    /// <summary>
    /// Has no RemoteCallable attribute, so a remote call by this name must leave no entry in the
    /// log.
    /// </summary>
    public void NotCallable() => log.Add("NotCallable");

    /// <summary>
    /// Compares whole entries, so "Hit 5 from 2" does not count "Hit 5 from 21".
    /// </summary>
    public int Count(string entry) => log.Count(l => l == entry);
}

/// <summary>A placed block: reads its material from the instantiation data when it wakes.</summary>
public sealed class TestBlock : Behaviour
{
    /// <summary>
    /// Stays -1 when the object was created without usable data.
    /// </summary>
    public int material = -1;
    public readonly List<string> calls = new();

    protected internal override void Awake()
    {
        // The pattern needs a view and data whose first item is an int: { 7 } gives 7, while null,
        // an empty array or another type leaves -1.
        if (GetComponent<NetworkView>()?.InstantiationData is [int m, ..]) material = m;
    }

    [RemoteCallable]
    public void ChangeSize(float size) => calls.Add("ChangeSize " + size);

    [RemoteCallable]
    public void TakeDamage(float damage) => calls.Add("TakeDamage " + damage);
}

/// <summary>Streams one counter from the owner.</summary>
public sealed class CounterStream : Behaviour, INetworkObservable
{
    public int value;

    public void OnSerializeView(NetworkStream stream, NetworkMessageInfo info)
    {
        // Both branches must handle the same values in the same order, here a single one.
        if (stream.IsWriting) stream.SendNext(value);
        else value = stream.ReceiveNext(0);
    }
}

public static class NetTestContent
{
    /// <summary>A scene "Game" with a manager that has a scene view, and block and car templates.</summary>
    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register("Game", () =>
        {
            var manager = new GameObject("Manager");
            manager.AddComponent<NetworkView>();
            manager.AddComponent<Probe>();
        });
        engine.Templates.Register("Test/Block", root =>
        {
            root.AddComponent<NetworkView>();
            root.AddComponent<TestBlock>();
        });
        // Takeover lets another player claim the car on request; the block keeps the default
        // option, under which a request does not change its owner.
        engine.Templates.Register("Test/Car", root =>
        {
            root.AddComponent<NetworkView>().OwnershipTransfer = OwnershipOption.Takeover;
            root.AddComponent<NetworkTransformSync>();
            root.AddComponent<CounterStream>();
        });
        // Comes after the registrations because it looks the scene up by name; Probe and
        // ManagerView need the Manager it creates.
        engine.LoadSceneNow("Game");
    }

    public static Probe Probe() => GameObject.Find("Manager")!.GetComponent<Probe>()!;

    public static NetworkView ManagerView() => GameObject.Find("Manager")!.GetComponent<NetworkView>()!;

    /// <summary>
    /// Returns null while no object has that ID, so tests can poll it for both arrival and removal.
    /// </summary>
    public static GameObject? FindView(int viewId)
        => EngineObject.FindObjectsOfType<NetworkView>().FirstOrDefault(v => v.ViewID == viewId)?.gameObject;
}
