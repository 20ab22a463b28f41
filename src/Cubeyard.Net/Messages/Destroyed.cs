/*
 * Carries one view identifier; Write and Read must change together, because the body holds no
 * field names.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: a networked object is gone.</summary>
public sealed record Destroyed(int ViewId) : INetMessage
{
    public MessageType Type => MessageType.Destroyed;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ViewId);
    }

    public static Destroyed Read(NetReader r) => new(r.ReadVarInt());
}
