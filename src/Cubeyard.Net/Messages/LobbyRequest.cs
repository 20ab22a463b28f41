using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: join or leave the lobby.</summary>
public sealed record LobbyRequest(bool Join) : INetMessage
{
    public MessageType Type => MessageType.LobbyRequest;

    public void Write(NetWriter w)
    {
        w.WriteBool(Join);
    }

    public static LobbyRequest Read(NetReader r) => new(r.ReadBool());
}
