/*
 * Carries just the new name, with no actor number, whereas NickChanged, the service's message,
 * names the player as well.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: change the nickname.</summary>
public sealed record SetNickName(string NickName) : INetMessage
{
    public MessageType Type => MessageType.SetNickName;

    public void Write(NetWriter w)
    {
        w.WriteString(NickName);
    }

    public static SetNickName Read(NetReader r) => new(r.ReadString());
}
