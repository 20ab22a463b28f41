using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: every player the room's edit history names, in actor order, those who have left included.</summary>
public sealed record EditorList(IReadOnlyList<EditorEntry> Editors) : INetMessage
{
    public MessageType Type => MessageType.EditorList;

    public void Write(NetWriter w)
    {
        w.WriteVarUInt((uint)Editors.Count);
        foreach (EditorEntry e in Editors) e.Write(w);
    }

    public static EditorList Read(NetReader r) => new(MessageLimits.ReadList(r, EditorEntry.Read));
}

/// <summary>A player the edit history names: its actor number, its nickname when it edited, and how many of its edits the history holds.</summary>
public sealed record EditorEntry(int Actor, string NickName, int Edits)
{
    public void Write(NetWriter w)
    {
        w.WriteVarInt(Actor);
        w.WriteString(NickName);
        w.WriteVarInt(Edits);
    }

    public static EditorEntry Read(NetReader r) => new(r.ReadVarInt(), r.ReadString(), r.ReadVarInt());
}
