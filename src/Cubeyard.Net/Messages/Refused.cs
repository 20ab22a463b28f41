using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: a request broke a rule and had no effect.</summary>
public sealed record Refused(MessageType Request, string Text) : INetMessage
{
    public MessageType Type => MessageType.Refused;

    public void Write(NetWriter w)
    {
        w.WriteVarInt((int)Request);
        w.WriteString(Text);
    }

    public static Refused Read(NetReader r) => new((MessageType)r.ReadVarInt(), r.ReadString());
}
