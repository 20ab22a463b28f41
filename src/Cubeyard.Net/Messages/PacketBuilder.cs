using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Packs messages, each behind its length, into packets of about <see cref="Protocol.PacketTargetBytes"/>;
/// a message larger than that travels alone (the transport splits it). Order is kept.
/// </summary>
public sealed class PacketBuilder
{
    private readonly NetWriter scratch = new(256);
    private readonly List<byte[]> done = new();
    private NetWriter current = new(Protocol.PacketTargetBytes + 64);
    private int queuedBytes;

    /// <summary>Bytes waiting in finished and open packets.</summary>
    public int QueuedBytes => queuedBytes;

    public bool IsEmpty => done.Count == 0 && current.Length == 0;

    public void Add(INetMessage message)
    {
        scratch.Reset();
        MessageCodec.Write(scratch, message);
        AddEncoded(scratch.Span);
    }

    /// <summary>Adds a message already written with <see cref="MessageCodec.Write"/> (one encoding, many receivers).</summary>
    public void AddEncoded(ReadOnlySpan<byte> message)
    {
        int framed = message.Length + 5;
        if (current.Length > 0 && current.Length + framed > Protocol.PacketTargetBytes) Finish();
        current.WriteVarUInt((uint)message.Length);
        current.WriteBytes(message);
        queuedBytes += message.Length;
        if (current.Length >= Protocol.PacketTargetBytes) Finish();
    }

    private void Finish()
    {
        if (current.Length == 0) return;
        done.Add(current.ToArray());
        current.Reset();
    }

    /// <summary>Hands out every packet, the open one included, and starts empty.</summary>
    public List<byte[]> TakeAll()
    {
        Finish();
        var packets = new List<byte[]>(done);
        done.Clear();
        queuedBytes = 0;
        return packets;
    }

    /// <summary>Moves every packet, the open one included, into <paramref name="into"/> (a list the caller keeps, so nothing is allocated for it) and starts empty.</summary>
    public void TakeAll(List<byte[]> into)
    {
        Finish();
        into.AddRange(done);
        done.Clear();
        queuedBytes = 0;
    }

    /// <summary>Hands out the oldest finished or open packet, or null when nothing waits.</summary>
    public byte[]? TakeOne()
    {
        if (done.Count == 0) Finish();
        if (done.Count == 0) return null;
        byte[] p = done[0];
        done.RemoveAt(0);
        queuedBytes = Math.Max(0, queuedBytes - p.Length);
        return p;
    }

    /// <summary>Encodes one message alone, for a single receiver of an unreliable packet.</summary>
    public static byte[] Single(INetMessage message)
    {
        var body = new NetWriter(128);
        MessageCodec.Write(body, message);
        return Frame(body.Span);
    }

    /// <summary>A packet of one message already written with <see cref="MessageCodec.Write"/>: its length, then its bytes.</summary>
    public static byte[] Frame(ReadOnlySpan<byte> message)
    {
        byte[] packet = new byte[FramedLength(message.Length)];
        FrameInto(message, packet);
        return packet;
    }

    /// <summary>
    /// Reads every message of a packet in order. A message longer than <paramref name="maxMessageBytes"/>,
    /// a truncated one, or one whose body does not fill its length throws <see cref="ProtocolException"/>.
    /// </summary>
    public static void ReadPacket(byte[] packet, int maxMessageBytes, int maxStringBytes, List<INetMessage> into)
    {
        var outer = new NetReader(packet);
        while (!outer.AtEnd)
        {
            int length = NextMessage(outer, maxMessageBytes);
            var r = new NetReader(packet, outer.Position, length) { maxStringBytes = maxStringBytes };
            into.Add(MessageCodec.Read(r));
            if (!r.AtEnd) throw new ProtocolException("A message has bytes after its last field.");
            outer.Skip(length);
        }
    }

    /// <summary>
    /// The length of the next message of a packet read by <paramref name="outer"/>, which is left at the message's first
    /// byte; throws <see cref="ProtocolException"/> for an empty message, one over <paramref name="maxMessageBytes"/>, or one the packet cuts short.
    /// </summary>
    public static int NextMessage(NetReader outer, int maxMessageBytes)
    {
        int length = outer.ReadCount(maxMessageBytes);
        if (length == 0 || length > outer.Remaining) throw new ProtocolException("A message length does not match the packet.");
        return length;
    }

    /// <summary>The bytes of a packet of one message of <paramref name="messageLength"/> bytes: the length's prefix and the message.</summary>
    public static int FramedLength(int messageLength)
    {
        int prefix = 1;
        for (uint rest = (uint)messageLength >> 7; rest != 0; rest >>= 7) prefix++;
        return prefix + messageLength;
    }

    /// <summary>Writes the packet of one message, as <see cref="Frame"/> makes it, into <paramref name="into"/> (kept by the caller); returns its length.</summary>
    public static int FrameInto(ReadOnlySpan<byte> message, Span<byte> into)
    {
        int prefix = FramedLength(message.Length) - message.Length;
        uint value = (uint)message.Length;
        for (int i = 0; i < prefix; i++, value >>= 7) into[i] = (byte)((value & 0x7Fu) | (i < prefix - 1 ? 0x80u : 0u));
        message.CopyTo(into[prefix..]);
        return prefix + message.Length;
    }
}
