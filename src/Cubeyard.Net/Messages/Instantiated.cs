/*
 * Carries what a client needs to build one networked object; Write and Read handle the same ten
 * fields in the same order, with no names or tags between them.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: create a networked object (live, or replayed to a late joiner with its current owner).</summary>
public sealed record Instantiated(int ViewId, int Creator, int Owner, string Path, NetVector3 Position, NetQuaternion Rotation, byte Group, bool Takeover, byte[] Data, int ServerTime) : INetMessage
{
    public MessageType Type => MessageType.Instantiated;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ViewId);
        w.WriteVarInt(Creator);
        w.WriteVarInt(Owner);
        w.WriteString(Path);
        w.WriteVector3(Position);
        w.WriteQuaternion(Rotation);
        w.WriteByte(Group);
        w.WriteBool(Takeover);
        w.WriteBlob(Data);
        w.WriteVarInt(ServerTime);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so their order is the wire order; swapping two of the
    /// leading integers would still compile but mix up view, creator and owner.
    /// </summary>
    public static Instantiated Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt(), r.ReadVarInt(), r.ReadString(), r.ReadVector3(), r.ReadQuaternion(), r.ReadByte(), r.ReadBool(), r.ReadBlob(Protocol.MaxPacketBytes), r.ReadVarInt());
}
