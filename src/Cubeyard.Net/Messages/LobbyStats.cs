using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: players online (in the lobby and in rooms) and rooms, for this game version.</summary>
public sealed record LobbyStats(int PlayersOnline, int Rooms) : INetMessage
{
    public MessageType Type => MessageType.LobbyStats;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(PlayersOnline);
        w.WriteVarInt(Rooms);
    }

    public static LobbyStats Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt());
}
