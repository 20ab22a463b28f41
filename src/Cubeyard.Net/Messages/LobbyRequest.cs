using Cubeyard.Net.Codec;
using Cubeyard.Net.Lobby;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Client: join the lobby and list the rooms that match <see cref="Query"/>, or leave it (no query). Sent again
/// while in the lobby, it asks for another search, filter, order or page; the service answers each with a <see cref="RoomList"/>.
/// </summary>
public sealed record LobbyRequest(bool Join, LobbyQuery? Query = null) : INetMessage
{
    public MessageType Type => MessageType.LobbyRequest;

    public void Write(NetWriter w)
    {
        w.WriteBool(Join);
        if (Join) (Query ?? LobbyQuery.Everything).Write(w);
    }

    public static LobbyRequest Read(NetReader r)
    {
        bool join = r.ReadBool();
        return new LobbyRequest(join, join ? LobbyQuery.Read(r) : null);
    }
}
