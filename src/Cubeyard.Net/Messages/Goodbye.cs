using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: the connection is about to be closed, and why.</summary>
public sealed record Goodbye(ServiceDisconnectReason Reason, string Text) : INetMessage
{
    public MessageType Type => MessageType.Goodbye;

    public void Write(NetWriter w)
    {
        w.WriteVarInt((int)Reason);
        w.WriteString(Text);
    }

    public static Goodbye Read(NetReader r) => new((ServiceDisconnectReason)r.ReadVarInt(), r.ReadString());
}
