using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: the master client is now this actor.</summary>
public sealed record MasterChanged(int Actor) : INetMessage
{
    public MessageType Type => MessageType.MasterChanged;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(Actor);
    }

    public static MasterChanged Read(NetReader r) => new(r.ReadVarInt());
}
