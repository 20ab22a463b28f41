using Cubeyard.Engine.Logging;
using Cubeyard.Net;
using Cubeyard.Net.Lobby;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;

namespace Cubeyard.Engine.Networking;

public sealed partial class NetworkSystem
{
    private readonly List<(long rtt, long offset)> clockSamples = new();
    private long clockOffsetMs;
    private long lastPingMs = -1_000_000;
    private int pingsSent;
    private bool offline;

    /// <summary>
    /// The most rooms the client keeps of a page of the lobby's list. A service sending more (none does: a
    /// page holds at most 100) is shown only its first rooms, so a hostile one cannot make the list cost without end.
    /// </summary>
    public const int MaxListedRooms = 1000;

    private readonly List<RoomInfo> roomList = new();
    internal bool inLobby, wantsLobby;
    /// <summary>What the room list shows; asked for again at every entry into the lobby.</summary>
    internal RoomListQuery roomListQuery = new();
    /// <summary>The page of the list held (from 1), its size and how many rooms matched the query in all.</summary>
    internal int roomListPage, roomListPageSize = RoomListQuery.DefaultPageSize, roomListMatching;
    internal int playersOnline, roomCount;

    /// <summary>Joins the lobby by itself after connecting and after leaving a room.</summary>
    public bool autoJoinLobby = true;

    internal bool isOffline => offline;

    /// <summary>Connected (or offline); false while reconnecting, though the room stays.</summary>
    internal bool isConnected => offline || state == State.Connected;

    internal bool isConnectedAndReady => isConnected && !joining;

    internal IReadOnlyList<RoomInfo> RoomList => roomList;

    internal int RoundTripMs => clockSamples.Count == 0 ? 0 : (int)clockSamples.Min(s => s.rtt);

    /// <summary>The room clock in milliseconds; offline (and before the first clock answer) the local clock.</summary>
    internal int ServerTimestamp => unchecked((int)(LocalMs + (offline ? 0 : clockOffsetMs)));

    /// <summary>
    /// Starts a connection over a transport the caller made (an address, an in-memory service). Only from the
    /// disconnected state. With only a transport, a dropped connection cannot be resumed: see the overload.
    /// </summary>
    internal bool Connect(IClientTransport newTransport, string version) => Connect(newTransport, null, version);

    /// <summary>Starts a connection opened by <paramref name="open"/>, which opens more to the same service to come back after a drop.</summary>
    internal bool Connect(Func<IClientTransport> open, string version)
    {
        if (offline || state != State.Disconnected) return Connect(open(), null, version);
        return Connect(open(), open, version);
    }

    private bool Connect(IClientTransport newTransport, Func<IClientTransport>? reopenWith, string version)
    {
        if (offline || state != State.Disconnected)
        {
            Debug.LogWarning("Connecting was ignored: the client is already connected, connecting or offline.");
            newTransport.Dispose();
            return false;
        }
        transport = newTransport;
        reopen = reopenWith;
        gameVersion = version;
        serviceVersion = "";
        state = State.Connecting;
        goodbye = null;
        clockSamples.Clear();
        pingsSent = 0;
        lastPingMs = -1_000_000;
        sendTokens = MessagesPerSecond;
        sendByteTokens = BytesPerSecond;
        lastFlushMs = LocalMs;
        wantsLobby = autoJoinLobby;
        Send(new Hello(Protocol.Version, version, nickName));
        FlushNow();
        return true;
    }

    internal bool ConnectToAddress(string host, int port, string version)
    {
        if (offline || state != State.Disconnected)
        {
            Debug.LogWarning("Connecting was ignored: the client is already connected, connecting or offline.");
            return false;
        }
        return Connect(() => new UdpClientTransport(host, port), version);
    }

    internal bool ConnectToRegion(int region, string version)
    {
        if (region == RegionTable.NoRegion) return false;
        if (RegionTable.Load(engine.App.configFolder).Address(region) is not { } address)
        {
            Debug.LogWarning($"Region {region} has no service address in {RegionTable.FileName}.");
            deferred.Enqueue(() => Raise(b => b.OnDisconnected(DisconnectCause.InvalidRegion)));
            return false;
        }
        return ConnectToAddress(address.host, address.port, version);
    }

    /// <summary>Closes the connection (or leaves offline mode). <c>OnDisconnected</c> follows at the start of the next frame.</summary>
    internal void Disconnect()
    {
        if (transport is null && state != State.Reconnecting) return;
        bool wasOffline = offline;
        SendFarewell();
        DropConnection();
        if (!wasOffline) deferred.Enqueue(() => Raise(b => b.OnDisconnected(DisconnectCause.DisconnectByClientLogic)));
    }

    private void DropConnection()
    {
        // What waited for a place that is not coming back has nowhere to go.
        if (state == State.Reconnecting) outgoing.Clear();
        FlushNow();
        transport?.Dispose();
        transport = null;
        state = State.Disconnected;
        offline = false;
        reconnectToken = null;
        countingRoom = false;
        resend.Clear();
        resendBytes = 0;
        incoming.Clear();
        outgoing.Clear();
        if (currentRoom is not null) ForgetRoom();
        joining = false;
        roomRequest = null;
        redirectedRequest = null;
        inLobby = false;
        ClearRoomList();
    }

    private void HandleTransportLost(string? reason)
    {
        if (state == State.Reconnecting)
        {
            AttemptLost();
            return;
        }
        if (transport is null) return;
        DisconnectCause cause = goodbye switch
        {
            ServiceDisconnectReason.ProtocolMismatch => DisconnectCause.ProtocolMismatch,
            ServiceDisconnectReason.TimedOut => DisconnectCause.Timeout,
            ServiceDisconnectReason.TooManyConnections => DisconnectCause.MaxConnectionsPerAddress,
            ServiceDisconnectReason.MalformedData or ServiceDisconnectReason.LimitExceeded => DisconnectCause.DisconnectByServerLogic,
            ServiceDisconnectReason.ServiceStopping or ServiceDisconnectReason.Restarting => DisconnectCause.DisconnectByServer,
            _ => state == State.Connecting ? DisconnectCause.ExceptionOnConnect
                : reason is not null && reason.Contains("Timeout", StringComparison.Ordinal) ? DisconnectCause.Timeout
                : DisconnectCause.DisconnectByServer,
        };
        if (CanResume())
        {
            BeginReconnect(cause);
            return;
        }
        DropConnection();
        Raise(b => b.OnDisconnected(cause));
    }

    /// <summary>
    /// Offline on: a fresh in-process service (from <see cref="OfflineTransport.Factory"/>) is started and
    /// the client enters a room of its own at once, as its only player and master client, without
    /// notifications. Offline off: that room and service go.
    /// </summary>
    internal void SetOffline(bool value)
    {
        if (value == offline) return;
        if (!value)
        {
            DropConnection();
            return;
        }
        if (state != State.Disconnected)
        {
            Debug.LogError("Offline mode cannot start while the client is connected; disconnect first.");
            return;
        }
        Func<IClock, IClientTransport> factory = OfflineTransport.Factory
            ?? throw new InvalidOperationException("Offline mode needs an in-process room service: call Cubeyard.Server.Hosting.OfflineService.Install() when composing the application.");
        bool lobby = autoJoinLobby;
        autoJoinLobby = false;
        suppressCallbacks = true;
        try
        {
            Connect(factory(engine.Time), "offline");
            Send(new CreateRoom("Offline", 1, false, false, new Dictionary<string, object?>(), Array.Empty<string>(), null));
            FlushNow();
            for (int i = 0; i < 100 && currentRoom is null && transport is not null; i++)
            {
                PollTransport();
                Dispatch();
            }
            if (currentRoom is null) throw new InvalidOperationException("The offline room service did not answer.");
            offline = true;
        }
        finally
        {
            suppressCallbacks = false;
            autoJoinLobby = lobby;
        }
    }

    private void HandleWelcome(Welcome w)
    {
        // Only ever shown: clipped, so a hostile service cannot fill the menu with it.
        serviceVersion = w.ServiceVersion.Length > Protocol.MaxNameBytes ? w.ServiceVersion[..Protocol.MaxNameBytes] : w.ServiceVersion;
        clockOffsetMs = w.ServerTime - LocalMs;
        // An attempt to come back waits for its answer to the rejoin, not for the greeting.
        if (state == State.Reconnecting) return;
        state = State.Connected;
        if (redirectedRequest is not null)
        {
            // Moved here by a redirect: the game is already connected, and only its create or join goes on.
            Send(redirectedRequest);
            redirectedRequest = null;
            return;
        }
        if (!suppressCallbacks) Raise(b => b.OnConnectedToMaster());
        if (wantsLobby) Send(LobbyRequestFor(roomListQuery));
    }

    private void SendPing()
    {
        if (state != State.Connected || offline) return;
        long now = LocalMs;
        // A few quick probes first, for a good clock soon after connecting; then one a second.
        long interval = pingsSent < 5 ? 100 : 1000;
        if (now - lastPingMs < interval) return;
        lastPingMs = now;
        pingsSent++;
        Send(new Ping(unchecked((int)now)));
    }

    private void HandlePong(Pong p)
    {
        long now = LocalMs;
        long rtt = Math.Max(0, unchecked((int)now - p.ClientTime));
        clockSamples.Add((rtt, p.ServerTime + rtt / 2 - now));
        if (clockSamples.Count > 8) clockSamples.RemoveAt(0);
        // The quickest round trip says the most about the true offset.
        clockOffsetMs = clockSamples.MinBy(s => s.rtt).offset;
    }

    internal void JoinLobby()
    {
        wantsLobby = true;
        if (state == State.Connected && !inLobby && currentRoom is null) Send(LobbyRequestFor(roomListQuery));
    }

    /// <summary>Asks the lobby for the rooms that match a query (joining the lobby first when outside it); <c>OnRoomListUpdate</c> follows with the page.</summary>
    internal void ListRooms(RoomListQuery query)
    {
        roomListQuery = query;
        wantsLobby = true;
        if (state == State.Connected && currentRoom is null && !offline) Send(LobbyRequestFor(query));
    }

    internal static LobbyRequest LobbyRequestFor(RoomListQuery query) => new(true, new LobbyQuery
    {
        Search = query.Search,
        FreePlaces = query.FreePlaces,
        NoPassword = query.NoPassword,
        Properties = ValueConversion.TableToWire(query.Properties),
        Sort = query.Order switch { RoomListOrder.Name => LobbySort.Name, RoomListOrder.Newest => LobbySort.Newest, _ => LobbySort.Players },
        Page = Math.Max(1, query.Page),
        PageSize = Math.Clamp(query.PageSize, 1, LobbyQuery.MaxPageSize),
    });

    internal void LeaveLobby()
    {
        wantsLobby = false;
        if (inLobby) Send(new LobbyRequest(false));
    }

    private void HandleLobbyState(LobbyState l)
    {
        bool was = inLobby;
        inLobby = l.InLobby;
        if (inLobby && !was) Raise(b => b.OnJoinedLobby());
        if (!inLobby && was)
        {
            ClearRoomList();
            Raise(b => b.OnLeftLobby());
        }
    }

    internal void ClearRoomList()
    {
        roomList.Clear();
        roomListPage = 0;
        roomListMatching = 0;
    }

    /// <summary>Takes the page the service sent for the last query; past <see cref="MaxListedRooms"/> its rooms are left out.</summary>
    private void HandleRoomList(RoomList l)
    {
        roomList.Clear();
        foreach (RoomListEntry e in l.Rooms.Take(MaxListedRooms))
            roomList.Add(new RoomInfo(e.Name, e.PlayerCount, e.MaxPlayers, e.IsOpen, e.IsVisible, e.HasPassword, ValueConversion.MergeFromWire(new PropertyTable(), e.Properties)));
        if (l.Rooms.Count > MaxListedRooms) Warn($"The lobby sent a page of {l.Rooms.Count} rooms; only the first {MaxListedRooms} are shown.");
        roomListPage = Math.Max(1, l.Page);
        roomListPageSize = Math.Max(1, l.PageSize);
        roomListMatching = Math.Max(0, l.Matching);
        Raise(b => b.OnRoomListUpdate(roomList.ToArray()));
    }

    private void HandleLobbyStats(LobbyStats s)
    {
        playersOnline = s.PlayersOnline;
        roomCount = s.Rooms;
        Raise(b => b.OnLobbyStatisticsUpdate(s.PlayersOnline, s.Rooms));
    }
}
