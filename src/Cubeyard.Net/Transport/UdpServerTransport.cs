using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Cubeyard.Net.Transport;

/// <summary>
/// The service's transport over UDP (LiteNetLib): reliable ordered packets for events and calls,
/// sequenced ones for streams. The library runs its own socket thread; events wait for <see cref="Poll"/>.
/// </summary>
public sealed class UdpServerTransport : IServerTransport, ILiteNetEventListener
{
    private readonly LiteNetManager manager;
    private readonly Dictionary<int, LiteNetPeer> peers = new();
    private List<TransportEvent>? sink;

    /// <summary>Binds the port (0: any free one) on every interface when <paramref name="lanVisible"/>, else on loopback only.</summary>
    public UdpServerTransport(int port, bool lanVisible = true, int maxIncomingPacketBytes = Protocol.MaxClientMessageBytes + 64)
    {
        manager = new LiteNetManager(this);
        UdpSettings.Apply(manager, maxIncomingPacketBytes);
        bool started = lanVisible ? manager.Start(IPAddress.Any, IPAddress.IPv6Any, port) : manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port);
        if (!started) throw new SocketException((int)SocketError.AddressAlreadyInUse);
    }

    public int Port => manager.LocalPort;

    public void Poll(List<TransportEvent> into)
    {
        sink = into;
        try { manager.PollEvents(); }
        finally { sink = null; }
    }

    public void Send(int connection, byte[] packet, Delivery delivery)
    {
        if (peers.TryGetValue(connection, out LiteNetPeer? peer) && UdpSettings.Fits(peer, packet, delivery)) peer.Send(packet, UdpSettings.Method(delivery));
    }

    public void Disconnect(int connection, byte[]? farewell = null)
    {
        if (!peers.Remove(connection, out LiteNetPeer? peer)) return;
        if (farewell is null) manager.DisconnectPeer(peer);
        else manager.DisconnectPeer(peer, farewell);
    }

    public int PendingReliable(int connection) => peers.TryGetValue(connection, out LiteNetPeer? peer) ? peer.GetPacketsCountInReliableQueue(true) : 0;

    public string AddressOf(int connection) => peers.TryGetValue(connection, out LiteNetPeer? peer) ? peer.Address.ToString() : "";

    /// <summary>
    /// Waits, at most <paramref name="limit"/>, until every client told to go has acknowledged its farewell,
    /// so that a stopping service's reasons are not lost with its socket (the library resends them meanwhile).
    /// </summary>
    public void AwaitFarewells(TimeSpan limit)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var pause = new ManualResetEventSlim(false);
        while (manager.GetPeersCount(ConnectionState.ShutdownRequested) > 0 && watch.Elapsed < limit) pause.Wait(10);
    }

    public void Dispose() => manager.Stop(true);

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.AcceptIfKey(UdpSettings.ConnectionKey);

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        peers[peer.Id + 1] = peer;
        sink?.Add(new TransportEvent(TransportEventKind.Connected, peer.Id + 1));
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        // A close the service asked for was already forgotten; report only the others.
        if (peers.TryGetValue(peer.Id + 1, out LiteNetPeer? known) && ReferenceEquals(known, peer))
        {
            peers.Remove(peer.Id + 1);
            sink?.Add(new TransportEvent(TransportEventKind.Disconnected, peer.Id + 1, Reason: info.Reason.ToString()));
        }
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        byte[] data = reader.GetRemainingBytes();
        reader.Recycle();
        if (peers.TryGetValue(peer.Id + 1, out LiteNetPeer? known) && ReferenceEquals(known, peer))
            sink?.Add(new TransportEvent(TransportEventKind.Data, peer.Id + 1, data, UdpSettings.FromMethod(method)));
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) => reader.Recycle();

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
}
