using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: remove a networked object everywhere.</summary>
public sealed record Destroy(int ViewId) : INetMessage
{
    public MessageType Type => MessageType.Destroy;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ViewId);
    }

    public static Destroy Read(NetReader r) => new(r.ReadVarInt());
}
