namespace Cubeyard.Net.Transport;

/// <summary>Something that happened on a transport: a peer connected, a packet arrived, or a peer went away (with a reason).</summary>
public readonly record struct TransportEvent(TransportEventKind Kind, int Connection, byte[]? Data = null, Delivery Delivery = Delivery.Reliable, string? Reason = null);
