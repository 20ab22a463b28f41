namespace Cubeyard.Net.Transport;

/// <summary>
/// Something that happened on a transport: a peer connected, a packet arrived, or a peer went away (with a reason;
/// <see cref="ClosedByPeer"/> when the peer closed the connection on purpose, rather than falling silent or out of reach).
/// </summary>
public readonly record struct TransportEvent(TransportEventKind Kind, int Connection, byte[]? Data = null, Delivery Delivery = Delivery.Reliable, string? Reason = null,
    bool ClosedByPeer = false);
