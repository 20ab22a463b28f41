using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: merge keys into the room's properties (a null value removes a key).</summary>
public sealed record SetRoomProperties(IReadOnlyDictionary<string, object?> Properties) : INetMessage
{
    public MessageType Type => MessageType.SetRoomProperties;

    public void Write(NetWriter w)
    {
        w.WriteTable(Properties);
    }

    public static SetRoomProperties Read(NetReader r) => new(r.ReadTable(MessageLimits.MaxTableEntries));
}
