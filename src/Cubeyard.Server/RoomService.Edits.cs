using Cubeyard.Net;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server;

public sealed partial class RoomService
{
    /// <summary>
    /// Whether <paramref name="editor"/> may be named as the author of an edit the sender makes: the sender itself,
    /// or anyone when the master makes a room object for them (a player asks the master to place and break room objects).
    /// </summary>
    private static bool MayName(Room room, ClientSession s, int editor, bool roomObject)
        => editor == s.actor || (roomObject && room.master == s.actor && editor is > 0 and <= Protocol.MaxActorNumber);

    private void RecordEdit(Room room, ClientSession s, int editor, bool roomObject, int viewId, ViewRecord? broken)
    {
        if (editor == 0) return;
        if (!MayName(room, s, editor, roomObject))
        {
            log.Warning($"{s} named player {editor} as the author of an edit it may not name; the edit is not kept.");
            return;
        }
        string name = room.members.TryGetValue(editor, out ClientSession? who) ? who.nickName : "";
        room.edits.Add(new Edit(NowMs, editor, viewId, broken), name);
    }

    private void HandleEditorsRequest(ClientSession s)
    {
        if (s.room is not { } room) { Refuse(s, MessageType.EditorsRequest, "Not in a room."); return; }
        room.edits.Trim(NowMs);
        Send(s, new EditorList(room.edits.Editors()));
    }

    /// <summary>
    /// Undoes a player's edits of a span in one step: for each object the player touched, its first edit of the span
    /// decides. An object it placed goes (a room object, or one it made itself); an object it broke comes back, the same
    /// object with its buffered calls, when <see cref="UndoEdits.RestoreBroken"/> asks and the cache has room. Everyone
    /// gets the changes in one batch, then <see cref="EditsUndone"/>; the cache holds the result for joiners to come.
    /// </summary>
    private void HandleUndoEdits(ClientSession s, UndoEdits u)
    {
        if (!IsMaster(s, MessageType.UndoEdits)) return;
        if (u.Seconds < 0 || u.Actor is < 1 or > Protocol.MaxActorNumber) { Refuse(s, MessageType.UndoEdits, "The span or the player is out of range."); return; }
        Room room = s.room!;
        long now = NowMs;
        room.edits.Trim(now);
        long since = u.Seconds == 0 ? long.MinValue : now - u.Seconds * 1000L;
        var first = new Dictionary<int, Edit>();
        foreach (Edit e in room.edits.Of(u.Actor, since)) first.TryAdd(e.ViewId, e);

        int undone = 0;
        foreach (Edit e in first.Values)
        {
            if (e.Broken is null)
            {
                if (room.views.TryGetValue(e.ViewId, out ViewRecord? placed) && (placed.roomObject || placed.creator == u.Actor))
                {
                    DropView(room, placed, notify: true);
                    undone++;
                }
            }
            else if (u.RestoreBroken && !room.views.ContainsKey(e.ViewId) && Restore(room, e.Broken)) undone++;
        }
        string name = room.edits.NameOf(u.Actor);
        log.Info($"{s} undid {undone} edits of player {u.Actor} ({name}) in \"{room.name}\".");
        Broadcast(room, new EditsUndone(s.actor, u.Actor, name, undone));
    }

    /// <summary>Puts a broken object back into the cache as it was, with its buffered calls, and sends it to everyone; false when the cache has no room.</summary>
    private bool Restore(Room room, ViewRecord v)
    {
        List<CallRecord> calls = v.calls ?? new List<CallRecord>();
        int bytes = v.bytes + calls.Sum(c => c.bytes);
        if (room.CacheRefusal(v.creator, bytes, limits) is not null) return false;
        if (v.owner != Protocol.RoomActor && !room.members.ContainsKey(v.owner)) v.owner = Protocol.RoomActor;
        v.calls = null;
        v.seq = room.nextSeq++;
        v.path = room.names.Acquire(v.path);
        room.AddView(v);
        var messages = new List<INetMessage> { InstantiatedOf(v) };
        foreach (CallRecord c in calls)
        {
            c.seq = room.nextSeq++;
            c.method = room.names.Acquire(c.method);
            room.AddCall(c, v);
            messages.Add(new RpcEvent(c.sender, c.viewId, c.method, c.args, c.serverTime));
        }
        if (v.state is not null) messages.Add(new ViewState(v.viewId, v.state));
        // Nobody has the object any more, its breaker included; a joiner still replaying reaches it by its cursor.
        foreach (INetMessage m in messages)
        {
            byte[] encoded = Encode(m);
            foreach (ClientSession member in room.members.Values)
                if (member.replay == ReplayPhase.None) SendEncoded(member, encoded);
        }
        return true;
    }
}
