/*
 * Wraps a single PlayerEntry, which does all the encoding, so a change to its fields alters this
 * message too.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: another player entered the room.</summary>
public sealed record PlayerJoined(PlayerEntry Player) : INetMessage
{
    public MessageType Type => MessageType.PlayerJoined;

    public void Write(NetWriter w)
    {
        Player.Write(w);
    }

    public static PlayerJoined Read(NetReader r) => new(PlayerEntry.Read(r));
}
