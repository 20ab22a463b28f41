/*
 * Carries only the actor number of the player who left, so the receiver must already know that
 * actor.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: a player left the room.</summary>
public sealed record PlayerLeft(int Actor) : INetMessage
{
    public MessageType Type => MessageType.PlayerLeft;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(Actor);
    }

    public static PlayerLeft Read(NetReader r) => new(r.ReadVarInt());
}
