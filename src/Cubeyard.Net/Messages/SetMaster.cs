using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client, master only: hand the master role to another player.</summary>
public sealed record SetMaster(int Actor) : INetMessage
{
    public MessageType Type => MessageType.SetMaster;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(Actor);
    }

    public static SetMaster Read(NetReader r) => new(r.ReadVarInt());
}
