using System.Collections.Concurrent;
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Logging;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;

namespace Cubeyard.Server;

/// <summary>
/// The room service: lobby, rooms, relay, cache and the rules of who may do what, on one transport.
/// Drive it with <see cref="Step"/> from one thread, or let <see cref="Start"/> run it on its own.
/// A client that sends malformed bytes or breaks a limit is closed; nothing else is affected. Every
/// time it keeps (the room clock, time-outs, rates, lobby pushes) is read from the clock it is given.
/// </summary>
public sealed partial class RoomService : IDisposable
{
    private readonly IServerTransport transport;
    private readonly ServiceLimits limits;
    private readonly RateLimitedLog log;
    private readonly IClock clock;
    private readonly Dictionary<int, ClientSession> sessions = new();
    private readonly Dictionary<string, Realm> realms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> connectionsPerAddress = new(StringComparer.Ordinal);
    private readonly TokenBucket handshakes;
    /// <summary>Connections that have not sent their Hello yet, oldest first.</summary>
    private readonly LinkedList<ClientSession> awaitingHello = new();
    /// <summary>Players whose connection dropped, whose places are kept for them to come back.</summary>
    private readonly HashSet<ClientSession> awaySessions = new();
    private readonly bool passwordChecksOffThread;
    private readonly ConcurrentQueue<PasswordCheck> finishedPasswordChecks = new();
    private int passwordChecksInFlight;
    /// <summary>Connections whose room list query waits for their rate.</summary>
    private readonly HashSet<ClientSession> waitingQueries = new();
    private readonly List<TransportEvent> events = new();
    /// <summary>The messages of the packet being handled; null for a stream batch or a call, which is only checked and relayed from the packet's bytes.</summary>
    private readonly List<INetMessage?> inbox = new();
    private readonly List<(int Offset, int Length)> inboxSpans = new();
    // Kept readers of the packet being handled and of one of its messages, so reading a packet allocates no reader.
    private readonly NetReader packetReader, messageReader;
    private readonly NetWriter encoder = new(1024);
    /// <summary>The stream packet being relayed, written once and sent from here to each member.</summary>
    private readonly byte[] relayPacket = new byte[Protocol.MaxStreamPacketBytes];
    // Kept between steps, so a step allocates nothing to walk the sessions or hand out their packets.
    private readonly List<ClientSession> stepSessions = new();
    private readonly List<byte[]> stepPackets = new();
    private readonly object runGate = new();
    private Thread? thread;
    private volatile bool stopRequested;
    private long lastHousekeepingMs;
    private readonly string version;

    /// <param name="passwordChecksOffThread">
    /// Compare room passwords on the thread pool, so a guesser's hashes never hold up the service; false
    /// compares them in the step (a service stepped by its owner in memory, whose tests need a fixed order).
    /// Either way the answer is given at the next step.
    /// </param>
    /// <param name="version">The build version the service tells each client it welcomes; this build's unless given.</param>
    /// <param name="directory">The cluster's shared room directory; null for a node on its own.</param>
    public RoomService(IServerTransport transport, IClock clock, ServiceLimits? limits = null, Action<string>? log = null, bool passwordChecksOffThread = true, string? version = null,
        Cluster.RedisDirectory? directory = null)
    {
        this.version = version ?? BuildVersion.Text;
        this.directory = directory;
        this.transport = transport;
        this.clock = clock;
        this.limits = limits ?? new ServiceLimits();
        this.log = new RateLimitedLog(log ?? (_ => { }), () => NowMs);
        this.passwordChecksOffThread = passwordChecksOffThread;
        handshakes = new TokenBucket(this.limits.HandshakesPerSecond, this.limits.BurstSeconds, NowMs);
        packetReader = new NetReader(Array.Empty<byte>());
        messageReader = new NetReader(Array.Empty<byte>()) { maxStringBytes = this.limits.MaxStringBytes };
    }

    /// <summary>The transport's bound port (0 in memory).</summary>
    public int Port => transport.Port;

    public ServiceLimits Limits => limits;

    /// <summary>
    /// The room clock: the milliseconds of the service's clock, wrapping as a 32-bit number; a service that took its
    /// rooms back from a state file goes on from the time the stopping one wrote, so the times its rooms keep stay in order.
    /// </summary>
    public int ServerTime => unchecked((int)(clock.ElapsedMilliseconds + serverTimeOffset));

    private long serverTimeOffset;

    public int ConnectionCount { get { lock (runGate) return sessions.Count; } }

    public int RoomCount { get { lock (runGate) return realms.Values.Sum(r => r.rooms.Count); } }

    /// <summary>Game versions with a connected client.</summary>
    public int RealmCount { get { lock (runGate) return realms.Count; } }

    /// <summary>Cached instantiations and buffered calls of a room, or -1 when there is no such room (any version).</summary>
    public int CachedEntries(string roomName) => FindRoom(roomName)?.cachedEntries ?? -1;

    /// <summary>The room of that name in any version, or null.</summary>
    internal Room? FindRoom(string roomName)
    {
        lock (runGate)
        {
            foreach (Realm realm in realms.Values)
                if (realm.rooms.TryGetValue(roomName, out Room? room)) return room;
            return null;
        }
    }

    private long NowMs => clock.ElapsedMilliseconds;

    /// <summary>Handles everything that arrived, runs time-outs and lobby updates, and sends what is queued.</summary>
    public void Step()
    {
        lock (runGate)
        {
            FinishPasswordChecks();
            FinishDirectoryAnswers();
            ApplyDirectoryView();
            events.Clear();
            transport.Poll(events);
            foreach (TransportEvent e in events)
            {
                // Each event on its own: one that fails must not drop the others of this step.
                try { HandleTransportEvent(e); }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    log.Warning($"An event of connection #{e.Connection} failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
            long now = NowMs;
            if (now - lastHousekeepingMs >= 100)
            {
                lastHousekeepingMs = now;
                CheckTimeouts(now);
                ExpirePlaces(now);
                ExpirePasswordAttempts(now);
                ReportToDirectory(now);
                log.Flush();
            }
            AnswerWaitingQueries(now);
            PushLobbies(now);
            FlushAll();
        }
    }

    /// <summary>Runs the service on a thread of its own, stepping about every millisecond, until <see cref="Stop"/>.</summary>
    public void Start()
    {
        if (thread is not null) return;
        stopRequested = false;
        thread = new Thread(() =>
        {
            using var idle = new ManualResetEventSlim(false);
            while (!stopRequested)
            {
                try { Step(); }
                catch (Exception e) { log.Warning($"The service step failed: {e}"); }
                idle.Wait(1);
            }
        }) { IsBackground = true, Name = "Room service" };
        thread.Start();
    }

    /// <summary>Stops the thread of <see cref="Start"/>, tells every client the service is stopping, and closes them.</summary>
    public void Stop() => Stop(null);

    /// <summary>
    /// Stops the thread of <see cref="Start"/>. With a <paramref name="stateFile"/>, the rooms are written to it first and
    /// every client is told the service is restarting, so its players come back in their places once a service started
    /// from that file runs (see <see cref="RestoreRooms"/>); without one, or when nothing could be written, every client is
    /// told the service is stopping and closed, and the players of its rooms go back to the menu.
    /// </summary>
    public void Stop(string? stateFile)
    {
        stopRequested = true;
        thread?.Join();
        thread = null;
        lock (runGate)
        {
            FlushAll();
            if (stateFile is not null && SaveRooms(stateFile))
            {
                TellRestarting();
                return;
            }
            foreach (ClientSession s in sessions.Values.ToList()) Close(s, ServiceDisconnectReason.ServiceStopping, "The service is stopping.");
            FlushAll();
        }
    }

    public void Dispose()
    {
        Stop();
        transport.Dispose();
    }

    private void HandleTransportEvent(TransportEvent e)
    {
        switch (e.Kind)
        {
            case TransportEventKind.Connected:
                {
                    string address = transport.AddressOf(e.Connection);
                    long now = NowMs;
                    var s = new ClientSession(e.Connection, address, now, limits);
                    int count = connectionsPerAddress.GetValueOrDefault(address) + 1;
                    connectionsPerAddress[address] = count;
                    sessions[e.Connection] = s;
                    s.awaitingHello = awaitingHello.AddLast(s);
                    log.Info($"Connection #{e.Connection} from {address}.");
                    // Limits per address are easily spread over many addresses; these two hold whatever the addresses.
                    if (count > limits.MaxConnectionsPerAddress) Close(s, ServiceDisconnectReason.TooManyConnections, "Too many connections from one address.");
                    else if (!handshakes.TrySpend(1, now)) Close(s, ServiceDisconnectReason.TooManyConnections, "The service takes no more connections this second.");
                    else if (awaitingHello.Count > limits.MaxPendingHandshakes)
                        Close(awaitingHello.First!.Value, ServiceDisconnectReason.TooManyConnections, "Too many connections are waiting for their handshake.");
                    break;
                }
            case TransportEventKind.Disconnected:
                if (sessions.TryGetValue(e.Connection, out ClientSession? gone))
                {
                    log.Info($"Connection {gone} closed: {e.Reason}.");
                    // A close the client asked for is a leave; a connection that fell out of reach keeps its place.
                    Forget(gone, keepPlace: !e.ClosedByPeer);
                }
                break;
            case TransportEventKind.Data:
                if (sessions.TryGetValue(e.Connection, out ClientSession? from) && !from.closing) HandlePacket(from, e.Data!);
                break;
        }
    }

    private void HandlePacket(ClientSession s, byte[] packet)
    {
        long now = NowMs;
        s.lastHeardMs = now;
        inbox.Clear();
        inboxSpans.Clear();
        try
        {
            ReadInbox(packet);
        }
        catch (ProtocolException e)
        {
            log.Warning($"Malformed data from {s}: {e.Message}");
            Close(s, ServiceDisconnectReason.MalformedData, e.Message);
            return;
        }
        // Counted as they arrive, whatever becomes of them, as the client counts what it sent.
        if (s.room is not null)
            for (int i = 0; i < inbox.Count; i++)
                if (Protocol.IsRoomRequest(TypeOf(packet, i))) s.receivedInRoom++;
        if (!s.bytes.TrySpend(packet.Length, now))
        {
            OverRate(s, now);
            return;
        }
        for (int i = 0; i < inbox.Count; i++)
        {
            INetMessage? m = inbox[i];
            if (s.closing) return;
            // Alone in a room nothing is relayed (a master loading its world at the room's start), so nothing is charged.
            if (!s.messages.TrySpend(1, now) || (s.room is { members.Count: > 1 } && !s.relay.TrySpend(RelayCost(TypeOf(packet, i), inboxSpans[i].Length), now)))
            {
                OverRate(s, now);
                return;
            }
            try
            {
                if (m is not null) Handle(s, m);
                else if (!s.ready) Close(s, ServiceDisconnectReason.MalformedData, HelloFirst);
                else if (TypeOf(packet, i) == MessageType.StreamBatch) HandleStreams(s, packet, inboxSpans[i]);
                else HandleRpc(s, packet, inboxSpans[i]);
            }
            catch (ProtocolException e)
            {
                log.Warning($"Malformed values from {s}: {e.Message}");
                Close(s, ServiceDisconnectReason.MalformedData, e.Message);
                return;
            }
        }
    }

    /// <summary>
    /// Reads a packet's messages into <see cref="inbox"/>, all of them before any is handled, as one malformed message
    /// closes the connection whatever came before it. A stream batch, most of what arrives, is only checked here (with the
    /// same bounds its decoding has) and stays in the packet, to be relayed from its bytes; so is a remote call.
    /// </summary>
    private void ReadInbox(byte[] packet)
    {
        packetReader.Reset(packet, 0, packet.Length);
        while (!packetReader.AtEnd)
        {
            int length = PacketBuilder.NextMessage(packetReader, limits.MaxMessageBytes);
            int offset = packetReader.Position;
            messageReader.Reset(packet, offset, length);
            if (packet[offset] is (byte)MessageType.StreamBatch or (byte)MessageType.Rpc)
            {
                messageReader.Skip(1);
                if (packet[offset] == (byte)MessageType.StreamBatch) StreamBatch.Check(messageReader, limits.MaxCallValues);
                else Rpc.Check(messageReader, limits.MaxCallValues);
                inbox.Add(null);
            }
            else inbox.Add(MessageCodec.Read(messageReader));
            if (!messageReader.AtEnd) throw new ProtocolException("A message has bytes after its last field.");
            inboxSpans.Add((offset, length));
            packetReader.Skip(length);
        }
    }

    private const string HelloFirst = "The first message must be Hello.";

    /// <summary>The type of the inbox's message <paramref name="i"/>, decoded or left in <paramref name="packet"/>.</summary>
    private MessageType TypeOf(byte[] packet, int i) => inbox[i]?.Type ?? (MessageType)packet[inboxSpans[i].Offset];

    /// <summary>The bytes a message makes the room relay into each member it reaches: its length as it came for what is relayed, else nothing.</summary>
    private static int RelayCost(MessageType type, int length) => type is MessageType.Rpc or MessageType.Instantiate or MessageType.Destroy or MessageType.ChangeOwner
        or MessageType.SetRoomProperties or MessageType.SetPlayerProperties or MessageType.SetNickName ? length : 0;

    /// <summary>Gives every member of the room an equal share of what the room relays, as players come and go.</summary>
    private void ShareRelay(Room room)
    {
        double share = limits.RoomRelayBytesPerSecond / Math.Max(1, room.members.Count);
        foreach (ClientSession member in room.members.Values) member.relay.SetRate(share, limits.BurstSeconds, NowMs);
    }

    private void OverRate(ClientSession s, long now)
    {
        // Drops that keep coming within the grace of each other form one episode; a long episode closes the client.
        if (s.overRateSinceMs is null || now - s.lastDropMs > limits.OverRateGraceMs) s.overRateSinceMs = now;
        s.lastDropMs = now;
        if (now - s.overRateSinceMs.Value > limits.OverRateGraceMs)
        {
            log.Warning($"{s} stayed over its message rate and is closed.");
            Close(s, ServiceDisconnectReason.LimitExceeded, "Too many messages.");
        }
    }

    private void Handle(ClientSession s, INetMessage m)
    {
        if (!s.ready)
        {
            if (m is Hello hello) HandleHello(s, hello);
            else Close(s, ServiceDisconnectReason.MalformedData, HelloFirst);
            return;
        }
        switch (m)
        {
            case Ping p: Send(s, new Pong(p.ClientTime, ServerTime)); break;
            case LobbyRequest r: HandleLobbyRequest(s, r); break;
            case CreateRoom c: HandleCreateRoom(s, c); break;
            case JoinRoom j: HandleJoinRoom(s, j); break;
            case LeaveRoom: if (s.room is not null) { LeaveCurrentRoom(s); Send(s, new LeftRoom(LeaveReason.Left)); } break;
            case SetNickName n: HandleSetNickName(s, n); break;
            case SetRoomProperties p: HandleSetRoomProperties(s, p); break;
            case SetPlayerProperties p: HandleSetPlayerProperties(s, p); break;
            case SetRoomFlags f: HandleSetRoomFlags(s, f); break;
            case Kick k: HandleKick(s, k); break;
            case SetMaster sm: HandleSetMaster(s, sm); break;
            case Instantiate i: HandleInstantiate(s, i); break;
            case InstantiateBatch b: HandleInstantiateBatch(s, b); break;
            case Destroy d: HandleDestroy(s, d); break;
            case ChangeOwner c: HandleChangeOwner(s, c); break;
            case UndoEdits u: HandleUndoEdits(s, u); break;
            case EditorsRequest: HandleEditorsRequest(s); break;
            case Ack a: HandleAck(s, a); break;
            case Rejoin r: HandleRejoin(s, r); break;
            case LeavePlace l: HandleLeavePlace(s, l); break;
            default: Close(s, ServiceDisconnectReason.MalformedData, $"{m.Type} is not a client message."); break;
        }
    }

    private void HandleHello(ClientSession s, Hello hello)
    {
        if (hello.ProtocolVersion != Protocol.Version)
        {
            Close(s, ServiceDisconnectReason.ProtocolMismatch, $"The service ({version}) speaks protocol {Protocol.Version}, the client {hello.ProtocolVersion}.");
            return;
        }
        if (!FitsName(hello.GameVersion) || Utf8Length(hello.NickName) > limits.MaxNameBytes)
        {
            Close(s, ServiceDisconnectReason.LimitExceeded, "The version text or nickname is too long.");
            return;
        }
        s.ready = true;
        StopAwaitingHello(s);
        s.gameVersion = hello.GameVersion;
        s.nickName = hello.NickName;
        if (!realms.TryGetValue(hello.GameVersion, out Realm? realm))
        {
            realm = new Realm(hello.GameVersion);
            realms[hello.GameVersion] = realm;
            SyncRealm(realm);
        }
        s.realm = realm;
        realm.players++;
        realm.statsChanged = true;
        Send(s, new Welcome(s.connection, ServerTime, version));
    }

    private void CheckTimeouts(long now)
    {
        stepSessions.Clear();
        stepSessions.AddRange(sessions.Values);
        foreach (ClientSession s in stepSessions)
        {
            if (s.closing) continue;
            if (!s.ready && now - s.connectedMs > limits.HandshakeTimeoutMs) Close(s, ServiceDisconnectReason.TimedOut, "No handshake.");
            else if (now - s.lastHeardMs > limits.SilentTimeoutMs) Close(s, ServiceDisconnectReason.TimedOut, "The client fell silent.", keepPlace: true);
        }
    }

    /// <summary>
    /// Tells the client why, sends what it still has queued, and closes it. A player closed for falling silent
    /// (<paramref name="keepPlace"/>) keeps its place for a while; any other close is the end of its stay. A player
    /// already away just gives its place up.
    /// </summary>
    private void Close(ClientSession s, ServiceDisconnectReason reason, string text, bool keepPlace = false)
    {
        if (s.away)
        {
            s.giveUp = true;
            return;
        }
        if (s.closing) return;
        s.closing = true;
        log.Info($"Closing {s}: {reason} ({text}).");
        keepPlace &= CanKeepPlace(s);
        // A kept place goes on with its replay where it stopped, once its player is back.
        if (!keepPlace)
        {
            s.replay = ReplayPhase.None;
            s.held = null;
        }
        Flush(s);
        // The reason rides the close itself, so it arrives even when queued packets are cut off.
        transport.Disconnect(s.connection, PacketBuilder.Single(new Goodbye(reason, text.Length > 200 ? text[..200] : text)));
        Forget(s, keepPlace);
    }

    /// <summary>The connection is gone: the player leaves, or, when <paramref name="keepPlace"/> and it can come back, its place is kept.</summary>
    private void Forget(ClientSession s, bool keepPlace = false)
    {
        if (!sessions.Remove(s.connection)) return;
        StopAwaitingHello(s);
        ReleaseAddress(s.address);
        if (keepPlace && CanKeepPlace(s))
        {
            KeepPlace(s);
            return;
        }
        s.closing = true;
        if (s.room is not null) LeaveCurrentRoom(s);
        LeaveRealm(s);
    }

    private void LeaveRealm(ClientSession s)
    {
        if (s.realm is not { } realm) return;
        s.realm = null;
        realm.lobby.Remove(s);
        realm.players--;
        realm.statsChanged = true;
        // Its rooms went with their last players; a version nobody speaks any more keeps nothing.
        if (realm.players == 0) realms.Remove(realm.gameVersion);
    }

    private void ReleaseAddress(string address)
    {
        int count = connectionsPerAddress.GetValueOrDefault(address) - 1;
        if (count <= 0) connectionsPerAddress.Remove(address);
        else connectionsPerAddress[address] = count;
    }

    private void StopAwaitingHello(ClientSession s)
    {
        if (s.awaitingHello is null) return;
        awaitingHello.Remove(s.awaitingHello);
        s.awaitingHello = null;
    }

    private byte[] Encode(INetMessage m)
    {
        encoder.Reset();
        MessageCodec.Write(encoder, m);
        return encoder.ToArray();
    }

    private void Send(ClientSession s, INetMessage m) => SendEncoded(s, Encode(m));

    /// <summary>Queues a live message; a joiner still replaying gets it once the replay ends.</summary>
    private void SendEncoded(ClientSession s, byte[] encoded)
    {
        if (s.replay != ReplayPhase.None && s.held is not null)
        {
            s.held.Add(encoded);
            s.heldBytes += encoded.Length;
            if (s.heldBytes > limits.MaxHeldBytes) Close(s, ServiceDisconnectReason.LimitExceeded, "The client does not read its messages.");
            return;
        }
        Queue(s, encoded);
    }

    private void FlushAll()
    {
        // Sending may close a session (one that does not read), so the walk goes over a copy in a kept list.
        stepSessions.Clear();
        stepSessions.AddRange(sessions.Values);
        foreach (ClientSession s in stepSessions)
        {
            try
            {
                if (s.replay != ReplayPhase.None) PumpReplay(s);
                Flush(s);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                log.Warning($"Sending to {s} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void Flush(ClientSession s)
    {
        if (s.outgoing.IsEmpty) return;
        stepPackets.Clear();
        s.outgoing.TakeAll(stepPackets);
        foreach (byte[] packet in stepPackets) transport.Send(s.connection, packet, Delivery.Reliable);
        stepPackets.Clear();
        if (!s.closing && transport.PendingReliable(s.connection) > limits.MaxPendingReliablePackets)
            Close(s, ServiceDisconnectReason.LimitExceeded, "The client does not read its messages.");
    }

    private bool FitsName(string text) => text.Length > 0 && Utf8Length(text) <= limits.MaxNameBytes;

    private static int Utf8Length(string text) => System.Text.Encoding.UTF8.GetByteCount(text);

    private void Refuse(ClientSession s, MessageType request, string text)
    {
        log.Warning($"Refused {request} from {s}: {text}");
        Send(s, new Refused(request, text));
    }
}
