using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Either way, inside a room: how many counted room messages this side has received, so the other side may forget
/// its copies of them (they are kept to be sent again after a dropped connection). The service answers each with its own.
/// </summary>
public sealed record Ack(long Received) : INetMessage
{
    public MessageType Type => MessageType.Ack;

    public void Write(NetWriter w) => w.WriteVarInt(Received);

    public static Ack Read(NetReader r) => new(r.ReadVarLong());
}
