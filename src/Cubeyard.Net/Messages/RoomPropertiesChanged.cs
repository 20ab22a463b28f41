/*
 * Carries the sender's number, then a table of room properties; Read takes them in that order and
 * passes 4096 as the limit on table entries.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: keys of the room's properties changed.</summary>
public sealed record RoomPropertiesChanged(int Sender, IReadOnlyDictionary<string, object?> Properties) : INetMessage
{
    public MessageType Type => MessageType.RoomPropertiesChanged;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(Sender);
        w.WriteTable(Properties);
    }

    public static RoomPropertiesChanged Read(NetReader r) => new(r.ReadVarInt(), r.ReadTable(MessageLimits.MaxTableEntries));
}
