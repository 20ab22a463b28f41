using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: take over a view (Takeover) or hand it to another actor (0: the room).</summary>
public sealed record ChangeOwner(int ViewId, int NewOwner, bool Takeover) : INetMessage
{
    public MessageType Type => MessageType.ChangeOwner;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ViewId);
        w.WriteVarInt(NewOwner);
        w.WriteBool(Takeover);
    }

    public static ChangeOwner Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt(), r.ReadBool());
}
