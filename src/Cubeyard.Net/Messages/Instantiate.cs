using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Client: a networked object was created from a template; the service caches it and tells the others.
/// <see cref="Editor"/> names the player who placed it as a world edit (a block, a door, a sign), which the room's
/// edit history keeps; 0 when it is no edit (a player's body, a car, a loaded world).
/// </summary>
public sealed record Instantiate(int ViewId, string Path, NetVector3 Position, NetQuaternion Rotation, byte Group, bool RoomObject, bool Takeover, byte[] Data, int Editor = 0) : INetMessage
{
    public MessageType Type => MessageType.Instantiate;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ViewId);
        w.WriteString(Path);
        w.WriteVector3(Position);
        w.WriteQuaternion(Rotation);
        w.WriteByte(Group);
        w.WriteBool(RoomObject);
        w.WriteBool(Takeover);
        w.WriteBlob(Data);
        w.WriteVarInt(Editor);
    }

    public static Instantiate Read(NetReader r) => new(r.ReadVarInt(), r.ReadString(), r.ReadVector3(), r.ReadQuaternion(), r.ReadByte(), r.ReadBool(), r.ReadBool(), r.ReadBlob(Protocol.MaxPacketBytes), r.ReadVarInt());
}
