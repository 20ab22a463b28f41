using System.Collections.Concurrent;
using System.Reflection;
using Cubeyard.Engine.Core;

namespace Cubeyard.Engine.Networking;

/// <summary>
/// A behaviour that hears the network client's notifications: every enabled one in the loaded scenes
/// is called, on the main thread, during the start of a frame. Override only what is needed.
/// </summary>
public abstract class NetworkBehaviour : Behaviour
{
    private static readonly ConcurrentDictionary<Type, bool> listensByType = new();

    private NetworkView? view;

    protected NetworkBehaviour()
    {
        // Only classes that override a notification are called, so 100,000 blocks that merely use their view cost nothing.
        if (Listens(GetType())) engine.GetSystem<NetworkSystem>()?.AddListener(this);
    }

    private static bool Listens(Type type) => listensByType.GetOrAdd(type, static t =>
        t.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Any(m => m.IsVirtual && m.DeclaringType != typeof(NetworkBehaviour) && m.GetBaseDefinition().DeclaringType == typeof(NetworkBehaviour)));

    /// <summary>The view of this object or its nearest parent that has one.</summary>
    public NetworkView networkView => view != null ? view! : (view = GetComponentInParent<NetworkView>())!;

    public virtual void OnConnectedToMaster() { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnLeftLobby() { }
    /// <summary>A page of the room list came, answering <see cref="Network.ListRooms"/> or an entry into the lobby; <see cref="Network.RoomList"/> holds it too.</summary>
    public virtual void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }
    public virtual void OnLobbyStatisticsUpdate(int playersOnline, int rooms) { }
    public virtual void OnCreatedRoom() { }
    public virtual void OnCreateRoomFailed(short code, string message) { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnJoinRoomFailed(short code, string message) { }
    /// <summary>The local client left its room: it asked to, or it was kicked. A lost connection raises only <see cref="OnDisconnected"/>.</summary>
    public virtual void OnLeftRoom() { }
    public virtual void OnPlayerEnteredRoom(Player newPlayer) { }
    public virtual void OnPlayerLeftRoom(Player otherPlayer) { }
    public virtual void OnMasterClientSwitched(Player newMasterClient) { }
    /// <summary>Another player's connection dropped; the service keeps its place (and its objects) while it tries to come back.</summary>
    public virtual void OnPlayerLostConnection(Player otherPlayer) { }
    /// <summary>A player whose connection had dropped is back in its place. A player that does not come back leaves (<see cref="OnPlayerLeftRoom"/>).</summary>
    public virtual void OnPlayerReconnected(Player otherPlayer) { }
    /// <summary>
    /// This client's connection had dropped and it is back in its room, with its actor number and objects, having
    /// received what it missed. While it was trying, <see cref="Network.IsReconnecting"/> was true; had it failed,
    /// <see cref="OnDisconnected"/> would have come instead.
    /// </summary>
    public virtual void OnReconnected() { }
    public virtual void OnPlayerPropertiesUpdate(Player target, PropertyTable changedProps) { }
    public virtual void OnRoomPropertiesUpdate(PropertyTable changedProps) { }
    public virtual void OnDisconnected(DisconnectCause cause) { }
    public virtual void OnOwnershipTransferred(NetworkView view, Player? previousOwner) { }
    /// <summary>
    /// The local client's <see cref="NetworkView.RequestOwnership"/> lost: another player's request for the same
    /// object came first. <paramref name="owner"/> is who owns it now (null: the room), as every client learns.
    /// </summary>
    public virtual void OnOwnershipTransferFailed(NetworkView view, Player? owner) { }
    /// <summary>The service answered <see cref="Network.RequestEditors"/>: every player its edit history names, those gone included.</summary>
    public virtual void OnEditorListUpdate(IReadOnlyList<RoomEditor> editors) { }
    /// <summary>
    /// An undo of a player's edits was carried out (<paramref name="by"/> is the master that asked, null when it has gone):
    /// the objects it changed came just before, and <paramref name="count"/> says how many edits it reverted.
    /// </summary>
    public virtual void OnEditsUndone(Player? by, int actor, string nickName, int count) { }
}
