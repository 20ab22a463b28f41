using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Client, right after <see cref="Hello"/> on a new connection: the player who lost its connection chose to go, so
/// the place of <paramref name="Actor"/> in the room is to be given up at once, as on a leave, proving it with the
/// same token a <see cref="Rejoin"/> would bring. The service answers <see cref="LeftRoom"/> or <see cref="JoinFailed"/>.
/// </summary>
public sealed record LeavePlace(string Room, int Actor, byte[] Token) : INetMessage
{
    public MessageType Type => MessageType.LeavePlace;

    public void Write(NetWriter w)
    {
        w.WriteString(Room);
        w.WriteVarInt(Actor);
        w.WriteBlob(Token);
    }

    public static LeavePlace Read(NetReader r) => new(r.ReadString(), r.ReadVarInt(), r.ReadBlob(ReconnectToken.Bytes));
}
