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
}
