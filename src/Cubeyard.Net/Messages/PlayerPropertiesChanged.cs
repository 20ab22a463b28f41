/*
 * Carries an actor number, then a table of that player's properties; the number must come first in
 * both directions, and Read allows at most 4096 table entries.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: keys of a player's properties changed.</summary>
public sealed record PlayerPropertiesChanged(int Actor, IReadOnlyDictionary<string, object?> Properties) : INetMessage
{
    public MessageType Type => MessageType.PlayerPropertiesChanged;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(Actor);
        w.WriteTable(Properties);
    }

    public static PlayerPropertiesChanged Read(NetReader r) => new(r.ReadVarInt(), r.ReadTable(MessageLimits.MaxTableEntries));
}
