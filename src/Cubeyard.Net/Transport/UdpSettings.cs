using LiteNetLib;

namespace Cubeyard.Net.Transport;

/// <summary>The LiteNetLib settings both ends use.</summary>
internal static class UdpSettings
{
    /// <summary>The connection key: peers of another protocol are turned away before any packet is read.</summary>
    public const string ConnectionKey = "Cubeyard-room-protocol";

    public const int DisconnectTimeoutMs = 10_000;

    /// <summary>The most packets the library keeps for reuse (its default is 1,000); it only keeps what it made already.</summary>
    public const int PacketPoolSize = 20_000;

    public static void Apply(LiteNetManager manager, int maxPacketBytes)
    {
        manager.DisconnectTimeout = DisconnectTimeoutMs;
        manager.UpdateTime = 5;
        manager.AutoRecycle = false;
        manager.IPv6Enabled = false;
        // Sends and the receive thread call the system directly: no address object made per datagram sent, and no
        // extra system call per datagram received to ask whether one is there.
        manager.UseNativeSockets = true;
        // The library's default lets one reliable message grow to tens of megabytes; before the path's MTU is found a fragment carries only a few hundred bytes.
        // Every datagram sent or received takes a packet from the library's pool; a service relaying hundreds of thousands a
        // second has more in flight at once than the default keeps, and each one past it was a new packet for the collector.
        manager.PacketPoolSize = PacketPoolSize;
        manager.MaxFragmentsCount = (ushort)Math.Clamp(maxPacketBytes / 400 + 1, 8, ushort.MaxValue);
    }

    /// <summary>
    /// Whether the packet can go as asked. An unreliable packet travels in one datagram; a larger one is lost,
    /// as the network would lose it, where the library would throw out of the caller.
    /// </summary>
    public static bool Fits(LiteNetPeer peer, ReadOnlySpan<byte> packet, Delivery delivery)
        => delivery == Delivery.Reliable || packet.Length <= peer.GetMaxSinglePacketSize(Method(delivery));

    /// <summary>
    /// Streams go unreliable: the library's sequenced channel acknowledges every packet and sends the last one
    /// again until acknowledged, which doubled the datagrams of a room's streams. Receivers drop a batch older than
    /// the last one from its sender by the batch's own sequence number, so nothing older is applied.
    /// </summary>
    public static DeliveryMethod Method(Delivery delivery) => delivery == Delivery.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable;

    public static Delivery FromMethod(DeliveryMethod method) => method is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered ? Delivery.Reliable : Delivery.Sequenced;
}
