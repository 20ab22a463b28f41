/*
 * Carries a view's ownership change as three integers; Read matches Write's order because C#
 * evaluates arguments left to right, and a swap would go unnoticed.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: a view has a new owner (0: the room).</summary>
public sealed record OwnerChanged(int ViewId, int Owner, int Previous) : INetMessage
{
    public MessageType Type => MessageType.OwnerChanged;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ViewId);
        w.WriteVarInt(Owner);
        w.WriteVarInt(Previous);
    }

    public static OwnerChanged Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt(), r.ReadVarInt());
}
