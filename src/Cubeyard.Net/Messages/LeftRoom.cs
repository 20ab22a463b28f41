using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: the client is no longer in a room.</summary>
public sealed record LeftRoom(LeaveReason Reason) : INetMessage
{
    public MessageType Type => MessageType.LeftRoom;

    public void Write(NetWriter w)
    {
        w.WriteVarInt((int)Reason);
    }

    public static LeftRoom Read(NetReader r) => new((LeaveReason)r.ReadVarInt());
}
