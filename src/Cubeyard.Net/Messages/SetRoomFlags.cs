using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client, master only: open and visible flags of the room.</summary>
public sealed record SetRoomFlags(bool IsOpen, bool IsVisible) : INetMessage
{
    public MessageType Type => MessageType.SetRoomFlags;

    public void Write(NetWriter w)
    {
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
    }

    public static SetRoomFlags Read(NetReader r) => new(r.ReadBool(), r.ReadBool());
}
