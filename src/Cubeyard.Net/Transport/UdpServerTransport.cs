using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Cubeyard.Net.Transport;

/// <summary>
/// The service's transport over UDP (LiteNetLib): reliable ordered packets for events and calls, unreliable ones
/// for streams. Connections are spread over several lanes, each a manager of the library with its own socket
/// and threads on the same port (the system hands each client's datagrams to one socket, so a connection
/// stays in its lane): resends, acknowledgements and the sockets' work run in parallel, and one lane's thread
/// is not the ceiling of the whole service. Events wait for <see cref="Poll"/>, which takes every lane's.
/// </summary>
public sealed class UdpServerTransport : IServerTransport
{
    private readonly Lane[] lanes;
    private readonly Dictionary<int, (Lane lane, LiteNetPeer peer)> peers = new();
    private List<TransportEvent>? sink;
    // Received packets come in arrays of exactly their length, taken back at the next poll and handed out again for a
    // packet as long: most of what arrives is stream packets of a few lengths, so receiving allocates nothing for them.
    private readonly Dictionary<int, Stack<byte[]>> spareArrays = new();
    private readonly List<byte[]> handedOut = new();
    private long spareBytes;
    /// <summary>The most bytes kept in spare arrays; past it, a packet's array is left to the collector.</summary>
    private const long MaxSpareBytes = 4 << 20;
    /// <summary>Longer packets (reliable messages in fragments) are rare, and get arrays of their own.</summary>
    private const int MaxSpareLength = 2048;

    /// <summary>
    /// Binds the port (0: any free one) on every interface when <paramref name="lanVisible"/>, else on loopback only,
    /// with <paramref name="lanes"/> lanes (unset: one per four processors, at least one, at most eight). Throws
    /// <see cref="SocketException"/> when the port is taken.
    /// </summary>
    public UdpServerTransport(int port, bool lanVisible = true, int maxIncomingPacketBytes = Protocol.MaxClientMessageBytes + 64, int? lanes = null)
    {
        int count = Math.Clamp(lanes ?? DefaultLaneCount, 1, 8);
        IPAddress v4 = lanVisible ? IPAddress.Any : IPAddress.Loopback, v6 = lanVisible ? IPAddress.IPv6Any : IPAddress.IPv6Loopback;
        // Lanes share the port by reusing it; the port itself must be free first, so a second service on it still fails to start.
        if (count > 1) port = ClaimFreePort(v4, port);
        this.lanes = new Lane[count];
        try
        {
            for (int i = 0; i < count; i++)
            {
                var lane = new Lane(this, i);
                UdpSettings.Apply(lane.manager, maxIncomingPacketBytes);
                lane.manager.ReuseAddress = count > 1;
                this.lanes[i] = lane;
                if (!lane.manager.Start(v4, v6, port)) throw new SocketException((int)SocketError.AddressAlreadyInUse);
                port = lane.manager.LocalPort;
            }
        }
        catch
        {
            foreach (Lane? lane in this.lanes) lane?.manager.Stop(false);
            throw;
        }
    }

    /// <summary>The lanes a transport gets unless told: one per four processors, at least one, at most eight.</summary>
    public static int DefaultLaneCount => Math.Clamp(Environment.ProcessorCount / 4, 1, 8);

    public int Port => lanes[0].manager.LocalPort;

    /// <summary>How many managers share the port.</summary>
    public int LaneCount => lanes.Length;

    /// <summary>Connections per lane, for measurements: how evenly the system spreads the clients.</summary>
    public int[] ConnectionsPerLane()
    {
        var counts = new int[lanes.Length];
        foreach (var (lane, _) in peers.Values) counts[lane.index]++;
        return counts;
    }

    /// <summary>Appends what arrived since the last poll; a packet's bytes are the caller's until the next poll, which takes them back.</summary>
    public void Poll(List<TransportEvent> into)
    {
        foreach (byte[] a in handedOut)
        {
            if (spareBytes + a.Length > MaxSpareBytes) continue;
            if (!spareArrays.TryGetValue(a.Length, out Stack<byte[]>? spare)) spareArrays[a.Length] = spare = new Stack<byte[]>();
            spare.Push(a);
            spareBytes += a.Length;
        }
        handedOut.Clear();
        sink = into;
        try
        {
            foreach (Lane lane in lanes) lane.manager.PollEvents();
        }
        finally { sink = null; }
    }

    public void Send(int connection, ReadOnlySpan<byte> packet, Delivery delivery)
    {
        if (peers.TryGetValue(connection, out var p) && UdpSettings.Fits(p.peer, packet, delivery)) p.peer.Send(packet, UdpSettings.Method(delivery));
    }

    public void Disconnect(int connection, byte[]? farewell = null)
    {
        if (!peers.Remove(connection, out var p)) return;
        if (farewell is null) p.lane.manager.DisconnectPeer(p.peer);
        else p.lane.manager.DisconnectPeer(p.peer, farewell);
    }

    public int PendingReliable(int connection) => peers.TryGetValue(connection, out var p) ? p.peer.GetPacketsCountInReliableQueue(true) : 0;

    public string AddressOf(int connection) => peers.TryGetValue(connection, out var p) ? p.peer.Address.ToString() : "";

    /// <summary>
    /// Waits, at most <paramref name="limit"/>, until every client told to go has acknowledged its farewell,
    /// so that a stopping service's reasons are not lost with its socket (the library resends them meanwhile).
    /// </summary>
    public void AwaitFarewells(TimeSpan limit)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var pause = new ManualResetEventSlim(false);
        while (lanes.Any(l => l.manager.GetPeersCount(ConnectionState.ShutdownRequested) > 0) && watch.Elapsed < limit) pause.Wait(10);
    }

    public void Dispose()
    {
        foreach (Lane lane in lanes) lane.manager.Stop(true);
    }

    /// <summary>The port given, or a free one for 0, checked by binding it alone for a moment.</summary>
    private static int ClaimFreePort(IPAddress address, int port)
    {
        using var probe = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(address, port));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>An array of exactly <paramref name="length"/> bytes for a received packet, a spare one when there is.</summary>
    private byte[] ArrayFor(int length)
    {
        if (length == 0 || length > MaxSpareLength) return new byte[length];
        byte[] a;
        if (spareArrays.TryGetValue(length, out Stack<byte[]>? spare) && spare.TryPop(out byte[]? kept))
        {
            a = kept;
            spareBytes -= length;
        }
        else a = new byte[length];
        handedOut.Add(a);
        return a;
    }

    // Connection numbers interleave the lanes: lane i's peer n is n * lanes + i + 1.
    private int ConnectionOf(Lane lane, LiteNetPeer peer) => peer.Id * lanes.Length + lane.index + 1;

    private sealed class Lane : ILiteNetEventListener
    {
        public readonly LiteNetManager manager;
        public readonly int index;
        private readonly UdpServerTransport owner;

        public Lane(UdpServerTransport owner, int index)
        {
            this.owner = owner;
            this.index = index;
            manager = new LiteNetManager(this);
        }

        void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.AcceptIfKey(UdpSettings.ConnectionKey);

        void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
        {
            int connection = owner.ConnectionOf(this, peer);
            owner.peers[connection] = (this, peer);
            owner.sink?.Add(new TransportEvent(TransportEventKind.Connected, connection));
        }

        void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
        {
            // A close the service asked for was already forgotten; report only the others.
            int connection = owner.ConnectionOf(this, peer);
            if (owner.peers.TryGetValue(connection, out var known) && ReferenceEquals(known.peer, peer))
            {
                owner.peers.Remove(connection);
                owner.sink?.Add(new TransportEvent(TransportEventKind.Disconnected, connection, Reason: info.Reason.ToString(),
                    ClosedByPeer: info.Reason == DisconnectReason.RemoteConnectionClose));
            }
        }

        void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
        {
            byte[] data = owner.ArrayFor(reader.AvailableBytes);
            reader.GetRemainingBytesSpan().CopyTo(data);
            reader.Recycle();
            int connection = owner.ConnectionOf(this, peer);
            if (owner.peers.TryGetValue(connection, out var known) && ReferenceEquals(known.peer, peer))
                owner.sink?.Add(new TransportEvent(TransportEventKind.Data, connection, data, UdpSettings.FromMethod(method)));
        }

        void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

        void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) => reader.Recycle();

        void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

        void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }

        void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
    }
}
