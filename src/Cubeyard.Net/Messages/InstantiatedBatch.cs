/*
 * Sends many objects that share one path, rotation, group and data as a single message, so only
 * the positions repeat. The position helpers also serve InstantiateBatch, which keeps the list's
 * encoding the same in both directions.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: create the networked objects of a batch, one per position, with view identifiers from <see cref="FirstViewId"/> on.</summary>
public sealed record InstantiatedBatch(int FirstViewId, int Creator, int Owner, string Path, NetQuaternion Rotation, byte Group, bool Takeover, byte[] Data, int ServerTime, NetVector3[] Positions) : INetMessage
{
    public MessageType Type => MessageType.InstantiatedBatch;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(FirstViewId);
        w.WriteVarInt(Creator);
        w.WriteVarInt(Owner);
        w.WriteString(Path);
        w.WriteQuaternion(Rotation);
        w.WriteByte(Group);
        w.WriteBool(Takeover);
        w.WriteBlob(Data);
        w.WriteVarInt(ServerTime);
        WritePositions(w, Positions);
    }

    public static InstantiatedBatch Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt(), r.ReadVarInt(), r.ReadString(), r.ReadQuaternion(), r.ReadByte(), r.ReadBool(), r.ReadBlob(Protocol.MaxPacketBytes), r.ReadVarInt(), ReadPositions(r));

    /// <summary>
    /// Index order matters: position i belongs to view FirstViewId + i, so with FirstViewId 500
    /// three positions stand for views 500, 501 and 502.
    /// </summary>
    internal static void WritePositions(NetWriter w, NetVector3[] positions)
    {
        w.WriteVarUInt((ulong)positions.Length);
        foreach (NetVector3 p in positions) w.WriteVector3(p);
    }

    internal static NetVector3[] ReadPositions(NetReader r)
    {
        // The count is read against the 4096 limit before it sizes the array; zero gives an empty
        // array.
        int n = r.ReadCount(InstantiateBatch.MaxObjects);
        var positions = new NetVector3[n];
        for (int i = 0; i < n; i++) positions[i] = r.ReadVector3();
        return positions;
    }
}
