using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: enter a room by name; <see cref="Ticket"/> is set when a redirect sent it here.</summary>
public sealed record JoinRoom(string Name, string? Password, byte[]? Ticket = null) : INetMessage
{
    public MessageType Type => MessageType.JoinRoom;

    public void Write(NetWriter w)
    {
        w.WriteString(Name);
        w.WriteNullableString(Password);
        w.WriteNullableBlob(Ticket);
    }

    public static JoinRoom Read(NetReader r) => new(r.ReadString(), r.ReadNullableString(), r.ReadNullableBlob(Redirect.MaxTicketBytes));
}
