using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: which players the room's edit history names; answered with <see cref="EditorList"/>.</summary>
public sealed record EditorsRequest : INetMessage
{
    public MessageType Type => MessageType.EditorsRequest;

    public void Write(NetWriter w) { }

    public static EditorsRequest Read(NetReader r) => new();
}
