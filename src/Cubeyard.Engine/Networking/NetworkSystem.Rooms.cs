using Cubeyard.Engine.Logging;
using Cubeyard.Net;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;

namespace Cubeyard.Engine.Networking;

public sealed partial class NetworkSystem
{
    internal Room? currentRoom;
    internal int localActor, masterActor;
    internal bool joining;
    /// <summary>The create or join on its way, to be sent again with a ticket when the service redirects it.</summary>
    private INetMessage? roomRequest;
    /// <summary>The request the node this client was sent to is to get once it has welcomed it.</summary>
    private INetMessage? redirectedRequest;
    private Player? localPlayer;

    internal bool inRoom => currentRoom is not null;

    internal bool isMasterClient => offline || (currentRoom is not null && masterActor == localActor);

    /// <summary>The local player; outside a room it has actor number 0.</summary>
    internal Player LocalPlayer => localPlayer ??= new Player(this, 0, nickName, true);

    internal Player? PlayerByActor(int actor) => currentRoom?.players.GetValueOrDefault(actor);

    /// <summary>Whether the service takes this nickname: at most <see cref="Protocol.MaxNameBytes"/> bytes of UTF-8.</summary>
    internal static bool NickNameFits(string value) => System.Text.Encoding.UTF8.GetByteCount(value) <= Protocol.MaxNameBytes;

    internal void SetNickName(string value)
    {
        value ??= "";
        if (!NickNameFits(value))
        {
            Warn($"The nickname was not changed: it is longer than {Protocol.MaxNameBytes} bytes.");
            return;
        }
        nickName = value;
        LocalPlayer.NickName = nickName;
        if (state == State.Connected) Send(new SetNickName(nickName));
    }

    private bool ReadyForRoom(bool create)
    {
        if (state == State.Connected && !offline && currentRoom is null && !joining) return true;
        Debug.LogWarning("A room operation was ignored: the client must be connected and outside any room.");
        deferred.Enqueue(() =>
        {
            if (create) Raise(b => b.OnCreateRoomFailed(RoomFailure.NotReady, "Not connected, or already in a room."));
            else Raise(b => b.OnJoinRoomFailed(RoomFailure.NotReady, "Not connected, or already in a room."));
        });
        return false;
    }

    internal bool CreateRoom(string name, RoomOptions? options, string? password)
    {
        if (!ReadyForRoom(true)) return false;
        options ??= new RoomOptions();
        joining = true;
        roomRequest = new CreateRoom(name, options.MaxPlayers, options.IsVisible, options.IsOpen, ValueConversion.TableToWire(options.CustomRoomProperties),
            options.CustomRoomPropertiesForLobby, string.IsNullOrEmpty(password) ? null : password);
        Send(roomRequest);
        return true;
    }

    internal bool JoinRoom(string name, string? password)
    {
        if (!ReadyForRoom(false)) return false;
        joining = true;
        roomRequest = new JoinRoom(name, string.IsNullOrEmpty(password) ? null : password);
        Send(roomRequest);
        return true;
    }

    /// <summary>Leaves the room; <c>OnLeftRoom</c> follows. Offline, leaving ends offline mode with its room.</summary>
    internal bool LeaveRoom()
    {
        if (currentRoom is null) return false;
        // Offline, leaving ends offline mode with its room; while reconnecting, the service is asked on a connection
        // of its own to give the place up, and the client is left outside, disconnected, as after a lost connection.
        if (offline || state == State.Reconnecting)
        {
            SendFarewell();
            DropConnection();
            deferred.Enqueue(() => Raise(b => b.OnLeftRoom()));
            return true;
        }
        Send(new LeaveRoom());
        return true;
    }

    /// <summary>
    /// The room is (or is to be) on another node of the service's cluster: the client moves its connection there,
    /// quietly, and asks again with the ticket. One redirect per request; a second one fails the request.
    /// </summary>
    private void HandleRedirect(Redirect r)
    {
        if (!joining || roomRequest is null || (roomRequest is CreateRoom c ? c.Name : ((JoinRoom)roomRequest).Name) != r.Room || r.Create != roomRequest is CreateRoom)
        {
            Warn("The service sent a redirect nobody asked for; it was ignored.");
            return;
        }
        INetMessage again = roomRequest switch
        {
            CreateRoom create when create.Ticket is null => create with { Ticket = r.Ticket },
            JoinRoom join when join.Ticket is null => join with { Ticket = r.Ticket },
            _ => roomRequest,
        };
        if (ReferenceEquals(again, roomRequest))
        {
            HandleJoinFailed(new JoinFailed(r.Create, RoomRefusal.NotFound, "The room's node sent the client on again."));
            return;
        }
        Debug.Log($"Joining \"{r.Room}\" on another node of the service ({ServiceAddress.Format(r.Host, r.Port)}).");
        // What the first node still had queued (lobby updates) belongs to the connection that ends here.
        incoming.Clear();
        outgoing.Clear();
        transport?.Dispose();
        transport = new UdpClientTransport(r.Host, r.Port);
        // The room lives on that node: a dropped connection comes back there.
        reopen = () => new UdpClientTransport(r.Host, r.Port);
        state = State.Connecting;
        inLobby = false;
        ClearRoomList();
        clockSamples.Clear();
        pingsSent = 0;
        lastPingMs = -1_000_000;
        roomRequest = again;
        redirectedRequest = again;
        Send(new Hello(Protocol.Version, gameVersion, nickName));
        FlushNow();
    }

    private void HandleRoomJoined(RoomJoined j)
    {
        joining = false;
        roomRequest = null;
        inLobby = false;
        ClearRoomList();
        var room = new Room(this, j.Name, j.MaxPlayers, j.HasPassword, j.LobbyKeys.ToArray()) { isOpen = j.IsOpen, isVisible = j.IsVisible };
        ValueConversion.MergeFromWire(room.properties, j.Properties);
        localActor = j.LocalActor;
        masterActor = j.MasterActor;
        foreach (PlayerEntry e in j.Players)
        {
            var p = new Player(this, e.Actor, e.NickName, e.Actor == j.LocalActor);
            ValueConversion.MergeFromWire(p.properties, e.Properties);
            room.players[e.Actor] = p;
        }
        localPlayer = room.players[j.LocalActor];
        currentRoom = room;
        nextViewNumber = 1;
        if (j.Created) Raise(b => b.OnCreatedRoom());
        Raise(b => b.OnJoinedRoom());
    }

    private void HandleJoinFailed(JoinFailed f)
    {
        if (state == State.Reconnecting)
        {
            Debug.Log($"The service would not give this player's place back: {f.Text}");
            GiveUpReconnecting();
            return;
        }
        joining = false;
        roomRequest = null;
        if (f.Create) Raise(b => b.OnCreateRoomFailed((short)f.Code, f.Text));
        else Raise(b => b.OnJoinRoomFailed((short)f.Code, f.Text));
    }

    private void HandleLeftRoom(LeftRoom l)
    {
        if (currentRoom is null) return;
        if (l.Reason == LeaveReason.Kicked) Debug.Log("The master client removed this player from the room.");
        ForgetRoom();
        Raise(b => b.OnLeftRoom());
        if (wantsLobby && state == State.Connected) Send(LobbyRequestFor(roomListQuery));
    }

    /// <summary>Drops the room and every object instantiated through it; views built with the scene stay.</summary>
    private void ForgetRoom()
    {
        foreach (NetworkView v in views.Snapshot())
            if (v.instantiated)
            {
                Unregister(v);
                Core.EngineObject.Destroy(v.gameObject);
            }
        currentRoom = null;
        editors.Clear();
        replaying = false;
        destroysSent.Clear();
        localPlayer = new Player(this, 0, nickName, true);
        localActor = 0;
        masterActor = 0;
        lastSequenceBySender.Clear();
    }

    private void HandlePlayerJoined(PlayerJoined j)
    {
        if (currentRoom is null) return;
        var p = new Player(this, j.Player.Actor, j.Player.NickName, false);
        ValueConversion.MergeFromWire(p.properties, j.Player.Properties);
        currentRoom.players[p.ActorNumber] = p;
        Raise(b => b.OnPlayerEnteredRoom(p));
    }

    private void HandlePlayerLeft(PlayerLeft l)
    {
        if (currentRoom is null || !currentRoom.players.Remove(l.Actor, out Player? p)) return;
        // A long-lived room may give the number to a later player, whose streams count from the start again.
        lastSequenceBySender.Remove(l.Actor);
        Raise(b => b.OnPlayerLeftRoom(p));
    }

    private void HandleMasterChanged(MasterChanged c)
    {
        masterActor = c.Actor;
        if (PlayerByActor(c.Actor) is { } p) Raise(b => b.OnMasterClientSwitched(p));
    }

    internal bool SetRoomProperties(PropertyTable changes)
    {
        if (currentRoom is null) { Debug.LogWarning("Room properties can only be set inside a room."); return false; }
        Dictionary<string, object?> wire = ValueConversion.TableToWire(changes);
        ValueConversion.MergeFromWire(currentRoom.properties, wire);
        Send(new SetRoomProperties(wire));
        return true;
    }

    internal bool SetPlayerProperties(Player player, PropertyTable changes)
    {
        if (currentRoom is null) { Debug.LogWarning("Player properties can only be set inside a room."); return false; }
        if (!player.IsLocal) { Debug.LogWarning($"Only the local player's properties can be set, not {player}'s."); return false; }
        Dictionary<string, object?> wire = ValueConversion.TableToWire(changes);
        ValueConversion.MergeFromWire(player.properties, wire);
        Send(new SetPlayerProperties(localActor, wire));
        return true;
    }

    private void HandleRoomProperties(RoomPropertiesChanged p)
    {
        if (currentRoom is null) return;
        PropertyTable changed = ValueConversion.MergeFromWire(currentRoom.properties, p.Properties);
        Raise(b => b.OnRoomPropertiesUpdate(changed));
    }

    private void HandlePlayerProperties(PlayerPropertiesChanged p)
    {
        if (PlayerByActor(p.Actor) is not { } player) return;
        PropertyTable changed = ValueConversion.MergeFromWire(player.properties, p.Properties);
        Raise(b => b.OnPlayerPropertiesUpdate(player, changed));
    }

    internal void SetRoomFlags(bool open, bool visible)
    {
        if (currentRoom is null || !isMasterClient) { Debug.LogWarning("Only the master client changes whether the room is open or visible."); return; }
        if (open == currentRoom.isOpen && visible == currentRoom.isVisible) return;
        Send(new SetRoomFlags(open, visible));
    }

    internal bool CloseConnection(Player player)
    {
        // The master may remove itself too: it leaves as a kicked player does, and the role moves on.
        if (currentRoom is null || !isMasterClient || offline) { Debug.LogWarning("Only the master client removes players."); return false; }
        Send(new Kick(player.ActorNumber));
        return true;
    }

    internal bool SetMasterClient(Player player)
    {
        if (currentRoom is null || !isMasterClient || offline) { Debug.LogWarning("Only the master client hands the master role on."); return false; }
        Send(new SetMaster(player.ActorNumber));
        return true;
    }
}
