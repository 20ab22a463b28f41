/*
 * Encodes one player as a part of PlayerJoined and RoomJoined; it has no type byte, and Read caps
 * the property table at 4096 entries.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>One player of a room.</summary>
public sealed record PlayerEntry(int Actor, string NickName, IReadOnlyDictionary<string, object?> Properties)
{
    public void Write(NetWriter w)
    {
        w.WriteVarInt(Actor);
        w.WriteString(NickName);
        w.WriteTable(Properties);
    }

    public static PlayerEntry Read(NetReader r) => new(r.ReadVarInt(), r.ReadString(), r.ReadTable(MessageLimits.MaxTableEntries));
}
