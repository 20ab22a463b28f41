using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>
/// Client, master only: undo the world edits one player made in the last <see cref="Seconds"/> (0 for all the room
/// keeps): what it placed goes, and, with <see cref="RestoreBroken"/>, what it broke comes back as the same objects.
/// </summary>
public sealed record UndoEdits(int Actor, int Seconds, bool RestoreBroken) : INetMessage
{
    public MessageType Type => MessageType.UndoEdits;

    public void Write(NetWriter w)
    {
        w.WriteVarInt(Actor);
        w.WriteVarInt(Seconds);
        w.WriteBool(RestoreBroken);
    }

    public static UndoEdits Read(NetReader r) => new(r.ReadVarInt(), r.ReadVarInt(), r.ReadBool());
}
