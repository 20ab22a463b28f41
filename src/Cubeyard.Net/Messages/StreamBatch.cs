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
}
