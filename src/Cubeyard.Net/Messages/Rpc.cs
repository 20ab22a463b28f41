using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client: a remote call on a view, to a target group or one player.</summary>
public sealed record Rpc(int ViewId, string Method, RpcTargetCode Target, int TargetActor, byte[] Args) : INetMessage
{
    public MessageType Type => MessageType.Rpc;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(ViewId);
        w.WriteString(Method);
        w.WriteVarInt((int)Target);
        w.WriteVarInt(TargetActor);
        w.WriteBlob(Args);
    }

    /// <summary>
    /// Checks a call's body, as <see cref="Read"/> takes it, without building anything, and reads past it; the arguments must
    /// be a well-formed list of at most <paramref name="maxValues"/> values. Throws <see cref="ProtocolException"/> otherwise.
    /// </summary>
    public static void Check(NetReader r, int maxValues)
    {
        r.ReadVarInt();
        r.ReadUtf8();
        r.ReadVarInt();
        r.ReadVarInt();
        r.SkipValueList(r.ReadCount(Protocol.MaxPacketBytes), maxValues);
    }

    public static Rpc Read(NetReader r) => new(r.ReadVarInt(), r.ReadString(), (RpcTargetCode)r.ReadVarInt(), r.ReadVarInt(), r.ReadBlob(Protocol.MaxPacketBytes));
}
