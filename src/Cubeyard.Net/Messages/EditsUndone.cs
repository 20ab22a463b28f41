using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service, to everyone in the room: an undo asked by <see cref="By"/> has reverted <see cref="Count"/> edits of a player; the objects it changed came just before.</summary>
public sealed record EditsUndone(int By, int Actor, string NickName, int Count) : INetMessage
{
    public MessageType Type => MessageType.EditsUndone;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(By);
        w.WriteVarInt(Actor);
        w.WriteString(NickName);
        w.WriteVarInt(Count);
    }

    public static EditsUndone Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt(), r.ReadString(), r.ReadVarInt());
}
