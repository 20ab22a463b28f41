using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Service: the place is taken back. <paramref name="Received"/> counts the room requests of this client the service
/// took before the drop; the client sends again those it sent after them. What the client missed follows.
/// </summary>
public sealed record Resumed(long Received) : INetMessage
{
    public MessageType Type => MessageType.Resumed;

    public void Write(NetWriter w) => w.WriteVarInt(Received);

    public static Resumed Read(NetReader r) => new(r.ReadVarLong());
}
