using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Service: the secret that lets this player take its place back after a dropped connection, and how long the
/// place is kept. Sent after <see cref="RoomJoined"/> and again after every resume (each token works once).
/// </summary>
public sealed record ReconnectToken(byte[] Token, int GraceMs) : INetMessage
{
    /// <summary>The length of a token in bytes.</summary>
    public const int Bytes = 32;

    public MessageType Type => MessageType.ReconnectToken;

    public void Write(NetWriter w)
    {
        w.WriteBlob(Token);
        w.WriteVarInt(GraceMs);
    }

    public static ReconnectToken Read(NetReader r) => new(r.ReadBlob(Bytes), r.ReadVarInt());
}
