/*
 * Carries the room as a client finds it on entering: settings, its own and the master's actor
 * numbers, properties, lobby keys and players. The password itself is not sent, only whether there
 * is one.
 */
using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Service: the client is in the room; the players, then the cached objects and calls follow.</summary>
public sealed record RoomJoined(string Name, int MaxPlayers, bool IsOpen, bool IsVisible, bool HasPassword, int LocalActor, int MasterActor, bool Created, IReadOnlyDictionary<string, object?> Properties, IReadOnlyList<string> LobbyKeys, IReadOnlyList<PlayerEntry> Players) : INetMessage
{
    public MessageType Type => MessageType.RoomJoined;

    public void Write(NetWriter w)
    {
        w.WriteString(Name);
        w.WriteVarInt(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteBool(HasPassword);
        w.WriteVarInt(LocalActor);
        w.WriteVarInt(MasterActor);
        w.WriteBool(Created);
        w.WriteTable(Properties);
        w.WriteStrings(LobbyKeys);
        // The count goes first because ReadList needs it to size its array; it is read with a
        // limit of 65536.
        w.WriteVarUInt((uint)Players.Count);
        foreach (PlayerEntry item in Players) item.Write(w);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so their order must stay that of Write.
    /// </summary>
    public static RoomJoined Read(NetReader r) => new(r.ReadString(), r.ReadVarInt(), r.ReadBool(), r.ReadBool(), r.ReadBool(), r.ReadVarInt(), r.ReadVarInt(), r.ReadBool(), r.ReadTable(MessageLimits.MaxTableEntries), r.ReadStrings(MessageLimits.MaxListEntries), MessageLimits.ReadList(r, PlayerEntry.Read));
}
