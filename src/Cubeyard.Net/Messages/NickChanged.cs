using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: a player of the room changed its nickname.</summary>
public sealed record NickChanged(int Actor, string NickName) : INetMessage
{
    public MessageType Type => MessageType.NickChanged;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(Actor);
        w.WriteString(NickName);
    }

    public static NickChanged Read(NetReader r) => new(r.ReadVarInt(), r.ReadString());
}
