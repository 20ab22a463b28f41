using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: the answer to a probe, with the room clock when it was answered.</summary>
public sealed record Pong(int ClientTime, int ServerTime) : INetMessage
{
    public MessageType Type => MessageType.Pong;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ClientTime);
        w.WriteVarInt(ServerTime);
    }

    public static Pong Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt());
}
