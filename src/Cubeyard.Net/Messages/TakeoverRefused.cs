using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service, to the requester only: a take-over lost, because the view's owner was no longer the one it saw; the owner now (0: the room).</summary>
public sealed record TakeoverRefused(int ViewId, int Owner) : INetMessage
{
    public MessageType Type => MessageType.TakeoverRefused;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ViewId);
        w.WriteVarInt(Owner);
    }

    public static TakeoverRefused Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt());
}
