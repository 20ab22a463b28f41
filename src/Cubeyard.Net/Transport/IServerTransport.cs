namespace Cubeyard.Net.Transport;

/// <summary>
/// The service's side of a transport. Every call is made from the one thread that runs the service;
/// events are handed out only by <see cref="Poll"/>.
/// </summary>
public interface IServerTransport : IDisposable
{
    /// <summary>The bound port, or 0 for a transport without one.</summary>
    int Port { get; }

    /// <summary>
    /// Appends the events that arrived since the last poll, in arrival order. A packet's bytes may be reused once the next
    /// poll begins: a packet is handled, or copied, before that.
    /// </summary>
    void Poll(List<TransportEvent> into);

    /// <summary>Sends a copy of the packet's bytes: the caller may write its next packet into the same buffer.</summary>
    void Send(int connection, ReadOnlySpan<byte> packet, Delivery delivery);

    /// <summary>
    /// Closes a connection; no event is reported for a close the service asked for. A farewell packet, when
    /// given, reaches the client just before it learns of the close (keep it small: it rides the close itself).
    /// </summary>
    void Disconnect(int connection, byte[]? farewell = null);

    /// <summary>Reliable packets sent to the connection and not yet taken by it.</summary>
    int PendingReliable(int connection);

    /// <summary>The peer's address without port, for limits per address and the log.</summary>
    string AddressOf(int connection);
}
