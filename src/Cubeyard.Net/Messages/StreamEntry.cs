/*
 * Writes a view's number, then its values as a length-prefixed blob, and reads both back in that
 * order.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>The stream values of one view.</summary>
public sealed record StreamEntry(int ViewId, byte[] Values)
{
    public void Write(NetWriter w)
    {
        w.WriteVarInt(ViewId);
        w.WriteBlob(Values);
    }

    public static StreamEntry Read(NetReader r) => new(r.ReadVarInt(), r.ReadBlob(Protocol.MaxPacketBytes));
}
