using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: a player's connection dropped (its place is kept for a while), or it is back.</summary>
public sealed record PlayerConnection(int Actor, bool Connected) : INetMessage
{
    public MessageType Type => MessageType.PlayerConnection;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(Actor);
        w.WriteBool(Connected);
    }

    public static PlayerConnection Read(NetReader r) => new(r.ReadVarInt(), r.ReadBool());
}
