/*
 * Has an empty body: Write adds nothing, Read consumes nothing, and the type alone is the request.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: leave the current room.</summary>
public sealed record LeaveRoom() : INetMessage
{
    public MessageType Type => MessageType.LeaveRoom;

    public void Write(NetWriter w)
    {
    }

    public static LeaveRoom Read(NetReader r) => new();
}
