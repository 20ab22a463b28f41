using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Client, master only: remove a player from the room.</summary>
public sealed record Kick(int Actor) : INetMessage
{
    public MessageType Type => MessageType.Kick;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(Actor);
    }

    public static Kick Read(NetReader r) => new(r.ReadVarInt());
}
