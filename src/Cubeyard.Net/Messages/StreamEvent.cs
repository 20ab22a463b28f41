/*
 * Carries one sender's stream entries under a sequence number and a time; Write and Read must keep
 * the same field order, since the bytes name no fields.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: a batch of stream values from one sender.</summary>
public sealed record StreamEvent(int Sender, ushort Sequence, int ServerTime, IReadOnlyList<StreamEntry> Views) : INetMessage
{
    public MessageType Type => MessageType.StreamEvent;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(Sender);
        w.WriteVarUInt(Sequence);
        w.WriteVarInt(ServerTime);
        // The count precedes the entries, which have no end mark.
        w.WriteVarUInt((uint)Views.Count);
        foreach (StreamEntry item in Views) item.Write(w);
    }

    public static StreamEvent Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarUShort(), r.ReadVarInt(), MessageLimits.ReadList(r, StreamEntry.Read));
}
