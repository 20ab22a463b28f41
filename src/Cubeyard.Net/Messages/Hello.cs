using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client, first message: the protocol number, the game's version text (rooms are kept apart by it) and the nickname.</summary>
public sealed record Hello(int ProtocolVersion, string GameVersion, string NickName) : INetMessage
{
    public MessageType Type => MessageType.Hello;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ProtocolVersion);
        w.WriteString(GameVersion);
        w.WriteString(NickName);
    }

    public static Hello Read(NetReader r) => new(r.ReadVarInt(), r.ReadString(), r.ReadString());
}
