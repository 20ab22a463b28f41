namespace Cubeyard.Net.Transport;

/// <summary>
/// A client's side of a transport. It reports <see cref="TransportEventKind.Connected"/> once the
/// service accepted it, then packets, and <see cref="TransportEventKind.Disconnected"/> once at the end.
/// </summary>
public interface IClientTransport : IDisposable
{
    void Poll(List<TransportEvent> into);

    void Send(byte[] packet, Delivery delivery);

    /// <summary>Closes the connection; no further events follow.</summary>
    void Disconnect();

    /// <summary>
    /// Drops the connection as a failing network would, for load tests and tests of coming back: the service is
    /// not told (it finds out when the connection falls silent), whatever was on its way is lost, and this end
    /// reports <see cref="TransportEventKind.Disconnected"/> with a time-out at its next poll.
    /// </summary>
    void Cut();
}
