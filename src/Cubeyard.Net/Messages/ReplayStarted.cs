using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: the room's cache replay begins, with the number of cached objects the joiner is about to receive.</summary>
public sealed record ReplayStarted(int Objects) : INetMessage
{
    public MessageType Type => MessageType.ReplayStarted;

    public void Write(NetWriter w) => w.WriteVarInt(Objects);

    public static ReplayStarted Read(NetReader r)
    {
        int objects = r.ReadVarInt();
        if (objects < 0) throw new ProtocolException("A replay cannot bring fewer than no objects.");
        return new ReplayStarted(objects);
    }
}
