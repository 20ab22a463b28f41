/*
 * Carries a remote call to its receivers; unlike Rpc it names the sender and a server time instead
 * of a target. The arguments stay an undecoded blob, read with Protocol.MaxPacketBytes as limit.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: a remote call to run, with the sender the service saw.</summary>
public sealed record RpcEvent(int Sender, int ViewId, string Method, byte[] Args, int ServerTime) : INetMessage
{
    public MessageType Type => MessageType.RpcEvent;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(Sender);
        w.WriteVarInt(ViewId);
        w.WriteString(Method);
        w.WriteBlob(Args);
        w.WriteVarInt(ServerTime);
    }

    public static RpcEvent Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt(), r.ReadString(), r.ReadBlob(Protocol.MaxPacketBytes), r.ReadVarInt());
}
