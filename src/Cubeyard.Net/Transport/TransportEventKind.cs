/*
 * Tells whoever polls whether an event opens, feeds or ends a connection.
 */
namespace Cubeyard.Net.Transport;

public enum TransportEventKind : byte
{
    Connected,
    Data,
    Disconnected,
}
