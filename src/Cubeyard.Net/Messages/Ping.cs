using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: a clock probe, sent about once a second; it also keeps the connection alive.</summary>
public sealed record Ping(int ClientTime) : INetMessage
{
    public MessageType Type => MessageType.Ping;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ClientTime);
    }

    public static Ping Read(NetReader r) => new(r.ReadVarInt());
}
