using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: the handshake succeeded.</summary>
public sealed record Welcome(int ConnectionId, int ServerTime) : INetMessage
{
    public MessageType Type => MessageType.Welcome;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ConnectionId);
        w.WriteVarInt(ServerTime);
    }

    public static Welcome Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt());
}
