using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Service: the room asked for is (or is to be) hosted by another node of the cluster. The client connects to
/// <see cref="Host"/>:<see cref="Port"/> and sends the same create or join again with <see cref="Ticket"/>.
/// </summary>
public sealed record Redirect(bool Create, string Room, string Host, int Port, byte[] Ticket) : INetMessage
{
    /// <summary>The longest ticket either side accepts.</summary>
    public const int MaxTicketBytes = 512;

    public MessageType Type => MessageType.Redirect;

    public void Write(NetWriter w)
    {
        w.WriteBool(Create);
        w.WriteString(Room);
        w.WriteString(Host);
        w.WriteVarInt(Port);
        w.WriteBlob(Ticket);
    }

    public static Redirect Read(NetReader r) => new(r.ReadBool(), r.ReadString(), r.ReadString(), r.ReadVarInt(), r.ReadBlob(MaxTicketBytes));
}
