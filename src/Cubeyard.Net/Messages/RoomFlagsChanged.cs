/*
 * Carries both room flags every time, even if one changed; they are plain booleans, so swapping
 * their order would go unnoticed.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: the room's open and visible flags.</summary>
public sealed record RoomFlagsChanged(bool IsOpen, bool IsVisible) : INetMessage
{
    public MessageType Type => MessageType.RoomFlagsChanged;

    public void Write(NetWriter w)
    {
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
    }

    public static RoomFlagsChanged Read(NetReader r) => new(r.ReadBool(), r.ReadBool());
}
