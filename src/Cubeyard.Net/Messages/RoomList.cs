using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Service: one page of the rooms that match the client's last query, in the query's order. <see cref="Page"/>
/// counts from 1 (the last page when the one asked for is past the end); <see cref="Matching"/> is how many rooms
/// matched in all, so the client knows its pages.
/// </summary>
public sealed record RoomList(IReadOnlyList<RoomListEntry> Rooms, int Page, int PageSize, int Matching) : INetMessage
{
    public MessageType Type => MessageType.RoomList;

    public void Write(NetWriter w)
    {
        w.WriteVarUInt((uint)Rooms.Count);
        foreach (RoomListEntry item in Rooms) item.Write(w);
        w.WriteVarInt(Page);
        w.WriteVarInt(PageSize);
        w.WriteVarInt(Matching);
    }

    public static RoomList Read(NetReader r) => new(MessageLimits.ReadList(r, RoomListEntry.Read), r.ReadVarInt(), r.ReadVarInt(), r.ReadVarInt());
}
