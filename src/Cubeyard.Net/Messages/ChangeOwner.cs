using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Client: take over a view (Takeover) or hand it to another actor (0: the room). A take-over names the
/// owner the requester saw (<paramref name="SeenOwner"/>) and is granted only while that is still the owner.
/// </summary>
public sealed record ChangeOwner(int ViewId, int NewOwner, bool Takeover, int SeenOwner) : INetMessage
{
    public MessageType Type => MessageType.ChangeOwner;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ViewId);
        w.WriteVarInt(NewOwner);
        w.WriteBool(Takeover);
        w.WriteVarInt(SeenOwner);
    }

    public static ChangeOwner Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt(), r.ReadBool(), r.ReadVarInt());
}
