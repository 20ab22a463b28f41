using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: enter a room by name.</summary>
public sealed record JoinRoom(string Name, string? Password) : INetMessage
{
    public MessageType Type => MessageType.JoinRoom;

    public void Write(NetWriter w)
    {
        w.WriteString(Name);
        w.WriteNullableString(Password);
    }

    public static JoinRoom Read(NetReader r) => new(r.ReadString(), r.ReadNullableString());
}
