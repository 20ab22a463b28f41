/*
 * Encodes one room as an element of RoomList, whose count precedes the entries; it has no type
 * byte or length of its own, so Read must consume exactly what Write produced or the next entry
 * starts at the wrong byte.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>One room as the lobby lists it. Properties hold only the lobby-listed keys.</summary>
public sealed record RoomListEntry(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsVisible, bool HasPassword, IReadOnlyDictionary<string, object?> Properties)
{
    public void Write(NetWriter w)
    {
        w.WriteString(Name);
        w.WriteVarInt(PlayerCount);
        w.WriteVarInt(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteBool(HasPassword);
        w.WriteTable(Properties);
    }

    public static RoomListEntry Read(NetReader r) => new(r.ReadString(), r.ReadVarInt(), r.ReadVarInt(), r.ReadBool(), r.ReadBool(), r.ReadBool(), r.ReadTable(MessageLimits.MaxTableEntries));
}
