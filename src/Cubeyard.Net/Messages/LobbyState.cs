using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: the client is now in the lobby, or no longer.</summary>
public sealed record LobbyState(bool InLobby) : INetMessage
{
    public MessageType Type => MessageType.LobbyState;

    public void Write(NetWriter w)
    {
        w.WriteBool(InLobby);
    }

    public static LobbyState Read(NetReader r) => new(r.ReadBool());
}
