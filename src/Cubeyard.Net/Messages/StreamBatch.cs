using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: the owner's stream values of its views, sent unreliably several times a second.</summary>
public sealed record StreamBatch(ushort Sequence, IReadOnlyList<StreamEntry> Views) : INetMessage
{
    public MessageType Type => MessageType.StreamBatch;

    public void Write(NetWriter w)
    {
        w.WriteVarUInt(Sequence);
        w.WriteVarUInt((uint)Views.Count);
        foreach (StreamEntry item in Views) item.Write(w);
    }

    public static StreamBatch Read(NetReader r) => new(r.ReadVarUShort(), MessageLimits.ReadList(r, StreamEntry.Read));

    /// <summary>
    /// Checks a batch's body, as <see cref="Read"/> takes it, without building anything, and reads past it; each entry's
    /// values must be a well-formed list of at most <paramref name="maxValues"/> values. Throws <see cref="ProtocolException"/> otherwise.
    /// </summary>
    public static void Check(NetReader r, int maxValues)
    {
        r.ReadVarUShort();
        int n = r.ReadCount(MessageLimits.MaxListEntries);
        for (int i = 0; i < n; i++)
        {
            r.ReadVarInt();
            r.SkipValueList(r.ReadCount(Protocol.MaxPacketBytes), maxValues);
        }
    }
}
