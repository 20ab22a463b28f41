using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Client, right after <see cref="Hello"/> on a new connection: take back the place of <paramref name="Actor"/> in
/// the room, proving it with the token; <paramref name="Received"/> counts the room messages this client got before
/// the connection dropped, so the service sends only what came after.
/// </summary>
public sealed record Rejoin(string Room, int Actor, byte[] Token, long Received) : INetMessage
{
    public MessageType Type => MessageType.Rejoin;

    public void Write(NetWriter w)
    {
        w.WriteString(Room);
        w.WriteVarInt(Actor);
        w.WriteBlob(Token);
        w.WriteVarInt(Received);
    }

    public static Rejoin Read(NetReader r) => new(r.ReadString(), r.ReadVarInt(), r.ReadBlob(ReconnectToken.Bytes), r.ReadVarLong());
}
