using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Client: many networked objects of one template, turn and instantiation data were created at once (a
/// filled box), with consecutive view identifiers from <see cref="FirstViewId"/>, one per position. The
/// service checks the batch as a whole, caches each object as if instantiated alone and relays the
/// batch as one <see cref="InstantiatedBatch"/>. <see cref="Editor"/> names the player whose world edits they are, as in <see cref="Instantiate"/>.
/// </summary>
public sealed record InstantiateBatch(int FirstViewId, string Path, NetQuaternion Rotation, byte Group, bool RoomObject, bool Takeover, byte[] Data, NetVector3[] Positions, int Editor = 0) : INetMessage
{
    /// <summary>The most objects one batch creates.</summary>
    public const int MaxObjects = 4096;

    public MessageType Type => MessageType.InstantiateBatch;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(FirstViewId);
        w.WriteString(Path);
        w.WriteQuaternion(Rotation);
        w.WriteByte(Group);
        w.WriteBool(RoomObject);
        w.WriteBool(Takeover);
        w.WriteBlob(Data);
        InstantiatedBatch.WritePositions(w, Positions);
        w.WriteVarInt(Editor);
    }

    public static InstantiateBatch Read(NetReader r) => new(r.ReadVarInt(), r.ReadString(), r.ReadQuaternion(), r.ReadByte(), r.ReadBool(), r.ReadBool(), r.ReadBlob(Protocol.MaxPacketBytes), InstantiatedBatch.ReadPositions(r), r.ReadVarInt());
}
