using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: remove a networked object everywhere; <see cref="Editor"/> names the player who broke it as a world edit, or is 0.</summary>
public sealed record Destroy(int ViewId, int Editor = 0) : INetMessage
{
    public MessageType Type => MessageType.Destroy;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ViewId);
        w.WriteVarInt(Editor);
    }

    public static Destroy Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt());
}
