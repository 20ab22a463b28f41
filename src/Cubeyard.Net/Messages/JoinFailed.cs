/*
 * Reports a refused entry, with Create separating a failed create from a failed join; Code travels
 * as its integer, so renumbering RoomRefusal changes its meaning.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: a create or join was refused.</summary>
public sealed record JoinFailed(bool Create, RoomRefusal Code, string Text) : INetMessage
{
    public MessageType Type => MessageType.JoinFailed;

    public void Write(NetWriter w)
    {
        w.WriteBool(Create);
        w.WriteVarInt((int)Code);
        w.WriteString(Text);
    }

    public static JoinFailed Read(NetReader r) => new(r.ReadBool(), (RoomRefusal)r.ReadVarInt(), r.ReadString());
}
