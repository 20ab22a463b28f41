using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: the whole room list (Full) or the entries that changed since the last one.</summary>
public sealed record RoomList(IReadOnlyList<RoomListEntry> Rooms, bool Full) : INetMessage
{
    public MessageType Type => MessageType.RoomList;

    public void Write(NetWriter w)
    {
        w.WriteVarUInt((uint)Rooms.Count);
        foreach (RoomListEntry item in Rooms) item.Write(w);
        w.WriteBool(Full);
    }

    public static RoomList Read(NetReader r) => new(MessageLimits.ReadList(r, RoomListEntry.Read), r.ReadBool());
}
