using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: the handshake succeeded; the service's own build version, so a game can say when it reached another version's service.</summary>
public sealed record Welcome(int ConnectionId, int ServerTime, string ServiceVersion) : INetMessage
{
    public MessageType Type => MessageType.Welcome;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ConnectionId);
        w.WriteVarInt(ServerTime);
        w.WriteString(ServiceVersion);
    }

    public static Welcome Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt(), r.ReadString());
}
