using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Cubeyard.Net.Transport;

/// <summary>
/// A client's transport over UDP (LiteNetLib). Connecting starts at construction. By default the library runs
/// its own threads; a transport made with <c>driven</c> set runs none, and its owner calls <see cref="Update"/>
/// often (a load test runs thousands of clients on a few threads that way).
/// </summary>
public sealed class UdpClientTransport : IClientTransport, ILiteNetEventListener
{
    private readonly Manager manager;
    private readonly LiteNetPeer? peer;
    private readonly List<TransportEvent> early = new();
    private readonly List<(byte[] packet, Delivery delivery)> beforeConnect = new();
    private List<TransportEvent>? sink;
    private readonly bool driven;
    private bool finished;

    /// <param name="localAddress">The address to send from; unset, the system chooses (a test may spread clients over 127.0.0.0/8).</param>
    /// <param name="driven">No threads of its own: <see cref="Poll"/> reads one datagram from the socket and <see cref="Update"/> sends and keeps time.</param>
    public UdpClientTransport(string host, int port, int maxIncomingPacketBytes = Protocol.MaxPacketBytes, IPAddress? localAddress = null, bool driven = false)
    {
        this.driven = driven;
        manager = new Manager(this);
        UdpSettings.Apply(manager, maxIncomingPacketBytes);
        // A driven transport's poll reads one datagram: the library asks the system twice more after each datagram
        // whether another waits, which its owner learns for all its sockets at once (see Socket).
        if (driven) manager.MaxPacketPerManualReceive = 1;
        manager.Start(localAddress ?? IPAddress.Any, IPAddress.IPv6Any, 0, driven);
        try
        {
            peer = manager.Connect(host, port, UdpSettings.ConnectionKey);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            peer = null;
        }
        if (peer is null)
        {
            early.Add(new TransportEvent(TransportEventKind.Disconnected, 0, Reason: $"The address {host}:{port} cannot be reached."));
            finished = true;
        }
    }

    /// <summary>
    /// The socket a driven transport reads, so that its owner can ask many at once which have datagrams waiting
    /// (<see cref="Socket.Select"/>) and poll only those; null once closed. The transport alone reads and closes it.
    /// </summary>
    public Socket? Socket => finished ? null : manager.Socket;

    /// <summary>Payload bytes received so far, for measurements.</summary>
    public long BytesReceived { get; private set; }

    public void Poll(List<TransportEvent> into)
    {
        into.AddRange(early);
        early.Clear();
        if (finished && peer is null) return;
        sink = into;
        try { manager.PollEvents(); }
        finally { sink = null; }
    }

    public void Send(byte[] packet, Delivery delivery)
    {
        if (finished || peer is null || !UdpSettings.Fits(peer, packet, delivery)) return;
        // Packets sent while the connection is still being made leave once it stands.
        if (peer.ConnectionState == ConnectionState.Connected && beforeConnect.Count == 0) peer.Send(packet, UdpSettings.Method(delivery));
        else beforeConnect.Add((packet, delivery));
    }

    /// <summary>For a driven transport: resends, acknowledges and time-outs for the milliseconds since the last call.</summary>
    public void Update(float elapsedMilliseconds)
    {
        if (driven && !finished) manager.ManualUpdate(elapsedMilliseconds);
    }

    public void Disconnect()
    {
        finished = true;
        manager.Stop(true);
    }

    public void Cut()
    {
        if (finished) return;
        finished = true;
        // Stopping without the library's farewell leaves the service to time the connection out.
        manager.Stop(false);
        early.Add(new TransportEvent(TransportEventKind.Disconnected, 0, Reason: "Timeout"));
    }

    public void Dispose() => Disconnect();

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer p)
    {
        if (finished) return;
        sink?.Add(new TransportEvent(TransportEventKind.Connected, 0));
        foreach (var (packet, delivery) in beforeConnect)
            if (UdpSettings.Fits(p, packet, delivery)) p.Send(packet, UdpSettings.Method(delivery));
        beforeConnect.Clear();
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer p, DisconnectInfo info)
    {
        if (finished) return;
        finished = true;
        if (info.AdditionalData is { AvailableBytes: > 0 } farewell) sink?.Add(new TransportEvent(TransportEventKind.Data, 0, farewell.GetRemainingBytes()));
        sink?.Add(new TransportEvent(TransportEventKind.Disconnected, 0, Reason: info.Reason.ToString()));
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer p, NetPacketReader reader, DeliveryMethod method)
    {
        byte[] data = reader.GetRemainingBytes();
        reader.Recycle();
        BytesReceived += data.Length;
        if (!finished) sink?.Add(new TransportEvent(TransportEventKind.Data, 0, data, UdpSettings.FromMethod(method)));
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) => reader.Recycle();

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer p, int latency) { }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer p, object userData) { }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer p, IPEndPoint previousAddress) { }

    /// <summary>The library's manager, which keeps its socket to itself otherwise.</summary>
    private sealed class Manager(ILiteNetEventListener listener) : LiteNetManager(listener)
    {
        public Socket? Socket => _udpSocketv4;
    }
}
