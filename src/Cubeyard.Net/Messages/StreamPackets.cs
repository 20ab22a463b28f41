namespace Cubeyard.Net.Messages;

/// <summary>
/// Splits stream entries into unreliable packets of at most <see cref="Protocol.MaxStreamPacketBytes"/>, each one
/// message that carries as many whole entries as fit. All parts of one batch share its sequence number.
/// </summary>
public static class StreamPackets
{
    // A stream message's fields besides its entries (type, sender, sequence, time, count) and the packet's length prefix.
    public const int FramingBytes = 24;

    /// <summary>The packets of <paramref name="entries"/>, each made by <paramref name="message"/> from a run of them; an entry too large for any packet is left out and counted in <paramref name="skipped"/>.</summary>
    public static List<byte[]> Split(IReadOnlyList<StreamEntry> entries, Func<IReadOnlyList<StreamEntry>, INetMessage> message, out int skipped)
    {
        var packets = new List<byte[]>();
        var part = new List<StreamEntry>();
        int partBytes = 0;
        skipped = 0;
        foreach (StreamEntry e in entries)
        {
            int bytes = SizeOf(e);
            if (bytes + FramingBytes > Protocol.MaxStreamPacketBytes) { skipped++; continue; }
            if (partBytes + bytes + FramingBytes > Protocol.MaxStreamPacketBytes)
            {
                packets.Add(PacketBuilder.Single(message(part.ToArray())));
                part.Clear();
                partBytes = 0;
            }
            part.Add(e);
            partBytes += bytes;
        }
        if (part.Count > 0) packets.Add(PacketBuilder.Single(message(part.ToArray())));
        return packets;
    }

    // The view identifier and the values' length take at most five bytes each.
    private static int SizeOf(StreamEntry e) => 10 + e.Values.Length;
}
