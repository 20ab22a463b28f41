using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: create a room and enter it as its first master client; <see cref="Ticket"/> is set when a redirect sent it here.</summary>
public sealed record CreateRoom(string Name, int MaxPlayers, bool IsVisible, bool IsOpen, IReadOnlyDictionary<string, object?> Properties, IReadOnlyList<string> LobbyKeys, string? Password, byte[]? Ticket = null) : INetMessage
{
    public MessageType Type => MessageType.CreateRoom;

    public void Write(NetWriter w)
    {
        w.WriteString(Name);
        w.WriteVarInt(MaxPlayers);
        w.WriteBool(IsVisible);
        w.WriteBool(IsOpen);
        w.WriteTable(Properties);
        w.WriteStrings(LobbyKeys);
        w.WriteNullableString(Password);
        w.WriteNullableBlob(Ticket);
    }

    public static CreateRoom Read(NetReader r) => new(r.ReadString(), r.ReadVarInt(), r.ReadBool(), r.ReadBool(), r.ReadTable(MessageLimits.MaxTableEntries), r.ReadStrings(MessageLimits.MaxListEntries), r.ReadNullableString(), r.ReadNullableBlob(Redirect.MaxTicketBytes));
}
