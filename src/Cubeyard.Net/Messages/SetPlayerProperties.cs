using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: merge keys into a player's properties; only the sender's own are accepted.</summary>
public sealed record SetPlayerProperties(int Actor, IReadOnlyDictionary<string, object?> Properties) : INetMessage
{
    public MessageType Type => MessageType.SetPlayerProperties;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(Actor);
        w.WriteTable(Properties);
    }

    public static SetPlayerProperties Read(NetReader r) => new(r.ReadVarInt(), r.ReadTable(MessageLimits.MaxTableEntries));
}
