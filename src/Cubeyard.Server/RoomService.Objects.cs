using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;

namespace Cubeyard.Server;

public sealed partial class RoomService
{
    private readonly List<ViewRecord> replayViews = new();
    private readonly List<CallRecord> replayCalls = new();

    private static bool IsSceneView(int viewId) => viewId is > 0 and < Protocol.ViewsPerActor;

    private void HandleInstantiate(ClientSession s, Instantiate i)
    {
        if (s.room is not { } room) { Refuse(s, MessageType.Instantiate, "Not in a room."); return; }
        if (i.RoomObject && room.master != s.actor) { Refuse(s, MessageType.Instantiate, "Only the master client creates room objects."); return; }
        if (i.ViewId / Protocol.ViewsPerActor != s.actor || i.ViewId % Protocol.ViewsPerActor == 0) { Refuse(s, MessageType.Instantiate, $"View {i.ViewId} is not in the sender's range."); return; }
        if (room.views.ContainsKey(i.ViewId)) { Refuse(s, MessageType.Instantiate, $"View {i.ViewId} exists."); return; }
        if (i.Path.Length == 0 || Utf8Length(i.Path) > limits.MaxPathBytes) { Close(s, ServiceDisconnectReason.LimitExceeded, "The resource path is too long."); return; }
        ValueBlob.Validate(i.Data, limits.MaxCallValues, limits.MaxStringBytes);
        byte[] data = i.Data.Length <= 1 ? ValueBlob.Empty : i.Data;
        int bytes = Room.EntryOverheadBytes + Utf8Length(i.Path) + data.Length;
        if (room.CacheRefusal(s.actor, bytes, limits) is { } full) { Refuse(s, MessageType.Instantiate, full); return; }

        var v = new ViewRecord
        {
            seq = room.nextSeq++, viewId = i.ViewId, creator = s.actor, owner = i.RoomObject ? Protocol.RoomActor : s.actor,
            path = room.names.Acquire(i.Path), position = i.Position, rotation = i.Rotation, group = i.Group, takeover = i.Takeover,
            roomObject = i.RoomObject, data = data, serverTime = ServerTime, bytes = bytes,
        };
        room.AddView(v);
        RecordEdit(room, s, i.Editor, i.RoomObject, v.viewId, broken: null);
        byte[] encoded = Encode(InstantiatedOf(v));
        foreach (ClientSession member in room.members.Values)
        {
            // A joiner still replaying reaches this one by its cursor, ahead of any buffered call on it.
            if (member == s || member.replay != ReplayPhase.None) continue;
            SendEncoded(member, encoded);
        }
    }

    /// <summary>
    /// A batch stands or falls whole: the same checks as a lone instantiation, for every view of it and
    /// for the cache room of all of them. Each object is then cached as if instantiated alone (so it is
    /// destroyed, handed over and replayed to joiners one by one), and the room gets the batch as one message.
    /// </summary>
    private void HandleInstantiateBatch(ClientSession s, InstantiateBatch b)
    {
        const MessageType kind = MessageType.InstantiateBatch;
        if (s.room is not { } room) { Refuse(s, kind, "Not in a room."); return; }
        int n = b.Positions.Length;
        if (n == 0) { Refuse(s, kind, "The batch is empty."); return; }
        if (b.RoomObject && room.master != s.actor) { Refuse(s, kind, "Only the master client creates room objects."); return; }
        long last = (long)b.FirstViewId + n - 1;
        if (b.FirstViewId / Protocol.ViewsPerActor != s.actor || b.FirstViewId % Protocol.ViewsPerActor == 0 || last / Protocol.ViewsPerActor != s.actor)
        {
            Refuse(s, kind, $"Views {b.FirstViewId} to {last} are not in the sender's range.");
            return;
        }
        for (int k = 0; k < n; k++)
            if (room.views.ContainsKey(b.FirstViewId + k)) { Refuse(s, kind, $"View {b.FirstViewId + k} exists."); return; }
        if (b.Path.Length == 0 || Utf8Length(b.Path) > limits.MaxPathBytes) { Close(s, ServiceDisconnectReason.LimitExceeded, "The resource path is too long."); return; }
        ValueBlob.Validate(b.Data, limits.MaxCallValues, limits.MaxStringBytes);
        byte[] data = b.Data.Length <= 1 ? ValueBlob.Empty : b.Data;
        int bytes = Room.EntryOverheadBytes + Utf8Length(b.Path) + data.Length;
        if (room.CacheRefusal(s.actor, bytes * n, limits, n) is { } full) { Refuse(s, kind, full); return; }

        string path = room.names.Acquire(b.Path);
        int owner = b.RoomObject ? Protocol.RoomActor : s.actor;
        int now = ServerTime;
        for (int k = 0; k < n; k++)
        {
            if (k > 0) room.names.Acquire(b.Path);
            room.AddView(new ViewRecord
            {
                seq = room.nextSeq++, viewId = b.FirstViewId + k, creator = s.actor, owner = owner, path = path,
                position = b.Positions[k], rotation = b.Rotation, group = b.Group, takeover = b.Takeover,
                roomObject = b.RoomObject, data = data, serverTime = now, bytes = bytes,
            });
            RecordEdit(room, s, b.Editor, b.RoomObject, b.FirstViewId + k, broken: null);
        }
        byte[] encoded = Encode(new InstantiatedBatch(b.FirstViewId, s.actor, owner, path, b.Rotation, b.Group, b.Takeover, data, now, b.Positions));
        foreach (ClientSession member in room.members.Values)
        {
            // A joiner still replaying reaches these by its cursor, as it does a lone instantiation.
            if (member == s || member.replay != ReplayPhase.None) continue;
            SendEncoded(member, encoded);
        }
    }

    private static Instantiated InstantiatedOf(ViewRecord v)
        => new(v.viewId, v.creator, v.owner, v.path, v.position, v.rotation, v.group, v.takeover, v.data, v.serverTime);

    /// <summary>The actor that may act as owner of a view: its owner, or the master for room-owned and scene views.</summary>
    private static int Controller(Room room, int viewId) => Controller(room, viewId, out _);

    private static int Controller(Room room, int viewId, out ViewRecord? v)
    {
        if (room.views.TryGetValue(viewId, out v)) return v.owner == Protocol.RoomActor ? room.master : v.owner;
        return IsSceneView(viewId) ? room.master : -1;
    }

    private void HandleDestroy(ClientSession s, Destroy d)
    {
        if (s.room is not { } room) return;
        if (!room.views.TryGetValue(d.ViewId, out ViewRecord? v)) { Refuse(s, MessageType.Destroy, $"View {d.ViewId} is not a networked object of this room."); return; }
        if (Controller(room, d.ViewId) != s.actor)
        {
            Refuse(s, MessageType.Destroy, "Only the owner (the master for room objects) destroys an object.");
            // The sender has already removed its copy (it owned the object when it sent this, or thought so):
            // it gets the object back as a joiner would, with its buffered calls, so every client keeps it.
            Send(s, InstantiatedOf(v));
            if (v.calls is not null)
                foreach (CallRecord c in v.calls) Send(s, new RpcEvent(c.sender, c.viewId, c.method, c.args, c.serverTime));
            return;
        }
        DropView(room, v, notify: true, except: s);
        RecordEdit(room, s, d.Editor, v.roomObject, v.viewId, broken: v);
    }

    /// <summary>Removes an object and its buffered calls from the cache in one step, and tells the room.</summary>
    private void DropView(Room room, ViewRecord v, bool notify, ClientSession? except = null)
    {
        room.RemoveView(v);
        if (notify) Broadcast(room, new Destroyed(v.viewId), except);
    }

    private void HandleRpc(ClientSession s, Rpc r)
    {
        if (s.room is not { } room) return;
        if (!Enum.IsDefined(r.Target)) { Close(s, ServiceDisconnectReason.MalformedData, "Unknown call target."); return; }
        if (r.Method.Length == 0 || Utf8Length(r.Method) > limits.MaxNameBytes) { Close(s, ServiceDisconnectReason.LimitExceeded, "The method name is too long."); return; }
        ValueBlob.Validate(r.Args, limits.MaxCallValues, limits.MaxStringBytes);
        room.views.TryGetValue(r.ViewId, out ViewRecord? view);
        if (view is null && !IsSceneView(r.ViewId)) { Refuse(s, MessageType.Rpc, $"View {r.ViewId} is not a networked object of this room."); return; }

        bool buffered = IsBuffered(r.Target);
        int now = ServerTime;
        CallRecord? record = null;
        if (buffered)
        {
            // A call that cannot be cached is not relayed either, so players present and joiners to come agree.
            int bytes = Room.EntryOverheadBytes + Utf8Length(r.Method) + r.Args.Length;
            if (room.CacheRefusal(s.actor, bytes, limits) is { } full) { Refuse(s, MessageType.Rpc, full); return; }
            record = new CallRecord { seq = room.nextSeq++, viewId = r.ViewId, sender = s.actor, method = room.names.Acquire(r.Method), args = r.Args, serverTime = now,
                viaServer = r.Target == RpcTargetCode.AllBufferedViaServer, bytes = bytes };
            room.AddCall(record, view);
        }

        RelayCall(s, room, r.Target, r.TargetActor, Encode(new RpcEvent(s.actor, r.ViewId, r.Method, r.Args, now)), buffered);
    }

    private static bool IsBuffered(RpcTargetCode target) => target is RpcTargetCode.AllBuffered or RpcTargetCode.AllBufferedViaServer or RpcTargetCode.OthersBuffered;

    /// <summary>
    /// A call checked already by <see cref="ReadInbox"/>, from the bytes of <paramref name="packet"/> it came in. One that is
    /// not buffered (most are not) goes on without being decoded, its view, method name and arguments copied as they came;
    /// a buffered one is decoded, as the cache keeps it.
    /// </summary>
    private void HandleRpc(ClientSession s, byte[] packet, (int Offset, int Length) message)
    {
        if (s.room is not { } room) return;
        NetReader r = messageReader;
        r.Reset(packet, message.Offset + 1, message.Length - 1);
        int viewAt = r.Position;
        int viewId = r.ReadVarInt();
        int methodBytes = r.ReadUtf8().Length, methodEnd = r.Position;
        var target = (RpcTargetCode)r.ReadVarInt();
        int targetActor = r.ReadVarInt(), argsAt = r.Position;
        if (IsBuffered(target))
        {
            r.Reset(packet, message.Offset, message.Length);
            HandleRpc(s, (Rpc)MessageCodec.Read(r));
            return;
        }
        if (!Enum.IsDefined(target)) { Close(s, ServiceDisconnectReason.MalformedData, "Unknown call target."); return; }
        if (methodBytes == 0 || methodBytes > limits.MaxNameBytes) { Close(s, ServiceDisconnectReason.LimitExceeded, "The method name is too long."); return; }
        if (!room.views.ContainsKey(viewId) && !IsSceneView(viewId)) { Refuse(s, MessageType.Rpc, $"View {viewId} is not a networked object of this room."); return; }
        // The event's fields: the sender, the view and method as they came, the arguments as they came, the room time.
        encoder.Reset();
        encoder.WriteByte((byte)MessageType.RpcEvent);
        encoder.WriteVarInt(s.actor);
        encoder.WriteBytes(packet.AsSpan(viewAt, methodEnd - viewAt));
        encoder.WriteBytes(packet.AsSpan(argsAt, message.Offset + message.Length - argsAt));
        encoder.WriteVarInt(ServerTime);
        RelayCall(s, room, target, targetActor, encoder.ToArray(), buffered: false);
    }

    /// <summary>Sends an encoded call event to the call's target; a buffered one skips joiners still replaying, which reach it in the cache.</summary>
    private void RelayCall(ClientSession s, Room room, RpcTargetCode target, int targetActor, byte[] encoded, bool buffered)
    {
        switch (target)
        {
            case RpcTargetCode.MasterClient:
                // Whoever is master now runs it, the sender included: it may have become master since it sent the call.
                SendEncoded(room.members[room.master], encoded);
                break;
            case RpcTargetCode.Player:
                if (targetActor != s.actor && room.members.TryGetValue(targetActor, out ClientSession? player)) SendEncoded(player, encoded);
                break;
            default:
                bool toSender = target is RpcTargetCode.AllViaServer or RpcTargetCode.AllBufferedViaServer;
                foreach (ClientSession member in room.members.Values)
                {
                    if (member == s && !toSender) continue;
                    if (buffered && member.replay != ReplayPhase.None) continue;
                    SendEncoded(member, encoded);
                }
                break;
        }
    }

    /// <summary>
    /// Relays a stream batch, checked already by <see cref="ReadInbox"/>, from the bytes of <paramref name="packet"/> it came in
    /// (<paramref name="message"/> is where). Only an object's controller streams it; what the others' entries name is left out.
    /// </summary>
    private void HandleStreams(ClientSession s, byte[] packet, (int Offset, int Length) message)
    {
        if (s.room is not { } room) return;
        NetReader r = messageReader;
        r.Reset(packet, message.Offset + 1, message.Length - 1);
        ushort sequence = r.ReadVarUShort();
        // Stream packets can overtake each other on the way; one older than the last taken would set an object back. The parts of one batch share its number.
        if (s.lastStreamSequence is ushort last && (short)(sequence - last) < 0) return;
        s.lastStreamSequence = sequence;
        int entriesAt = r.Position;
        int count = r.ReadCount(MessageLimits.MaxListEntries);
        int mine = 0, bytes = 0;
        for (int i = 0; i < count; i++)
        {
            int viewId = r.ReadVarInt();
            int length = r.ReadCount(Protocol.MaxPacketBytes);
            ReadOnlySpan<byte> values = packet.AsSpan(r.Position, length);
            r.Skip(length);
            if (Controller(room, viewId, out ViewRecord? streamed) != s.actor) continue;
            mine++;
            if (streamed is not null) streamed.state = KeepState(streamed.state, values);
            bytes += length + 10;
        }
        if (mine == 0) return;
        int now = ServerTime;
        // The usual batch (all the sender's own, one datagram's worth) goes on as it came behind the sender and the time, the
        // entries copied as they are: one packet written into a kept buffer, and nothing built for it.
        if (mine == count && bytes + StreamPackets.FramingBytes <= Protocol.MaxStreamPacketBytes)
        {
            encoder.Reset();
            encoder.WriteByte((byte)MessageType.StreamEvent);
            encoder.WriteVarInt(s.actor);
            encoder.WriteVarUInt(sequence);
            encoder.WriteVarInt(now);
            encoder.WriteBytes(packet.AsSpan(entriesAt, message.Offset + message.Length - entriesAt));
            ReadOnlySpan<byte> relayed = relayPacket.AsSpan(0, PacketBuilder.FrameInto(encoder.Span, relayPacket));
            foreach (ClientSession member in room.memberList)
                if (member != s && member.replay == ReplayPhase.None && !member.closing && !member.away) transport.Send(member.connection, relayed, Delivery.Sequenced);
            return;
        }
        r.Reset(packet, message.Offset, message.Length);
        RelaySplit(s, room, (StreamBatch)MessageCodec.Read(r), mine, now);
    }

    /// <summary>
    /// A batch with others' objects in it, or too large for one datagram, is decoded and split: rare, and it allocates (in a
    /// method of its own, as the closure it makes would otherwise be made for every batch).
    /// </summary>
    private void RelaySplit(ClientSession s, Room room, StreamBatch b, int mine, int now)
    {
        var accepted = new List<StreamEntry>(mine);
        foreach (StreamEntry e in b.Views)
            if (Controller(room, e.ViewId) == s.actor) accepted.Add(e);
        List<byte[]> packets = StreamPackets.Split(accepted, part => new StreamEvent(s.actor, b.Sequence, now, part), out _);
        foreach (ClientSession member in room.memberList)
        {
            if (member == s || member.replay != ReplayPhase.None || member.closing || member.away) continue;
            foreach (byte[] part in packets) transport.Send(member.connection, part, Delivery.Sequenced);
        }
    }

    /// <summary>
    /// The last values streamed for an object, which the service keeps: written over the kept ones when they are as long,
    /// as an object's usually are, so streaming allocates nothing for them.
    /// </summary>
    private static byte[] KeepState(byte[]? kept, ReadOnlySpan<byte> values)
    {
        if (kept is null || kept.Length != values.Length) return values.ToArray();
        values.CopyTo(kept);
        return kept;
    }

    private void HandleChangeOwner(ClientSession s, ChangeOwner c)
    {
        if (s.room is not { } room) return;
        if (!room.views.TryGetValue(c.ViewId, out ViewRecord? v)) { Refuse(s, MessageType.ChangeOwner, $"View {c.ViewId} cannot change owner."); return; }
        int newOwner;
        if (c.Takeover)
        {
            if (!v.takeover) { Refuse(s, MessageType.ChangeOwner, "This object cannot be taken over."); return; }
            if (v.owner == s.actor) return;
            // Compare and swap: a request made before the requester could know of an earlier grant names an owner
            // that is gone, so of two players taking over the same object at once the first one wins.
            if (c.SeenOwner != v.owner) { Send(s, new TakeoverRefused(v.viewId, v.owner)); return; }
            newOwner = s.actor;
        }
        else
        {
            if (Controller(room, c.ViewId) != s.actor) { Refuse(s, MessageType.ChangeOwner, "Only the owner hands an object over."); return; }
            if (c.NewOwner != Protocol.RoomActor && !room.members.ContainsKey(c.NewOwner)) { Refuse(s, MessageType.ChangeOwner, $"No player {c.NewOwner} in the room."); return; }
            newOwner = c.NewOwner;
        }
        if (newOwner == v.owner) return;
        int previous = v.owner;
        v.owner = newOwner;
        Broadcast(room, new OwnerChanged(v.viewId, newOwner, previous));
    }

    /// <summary>
    /// Sends the next part of a joiner's replay while its transport has room: instantiations in creation
    /// order, then buffered calls, then everything held back meanwhile. An object created during the
    /// replay goes out just before the first buffered call that follows it, so no call precedes its object.
    /// </summary>
    private void PumpReplay(ClientSession s)
    {
        Room? room = s.room;
        if (room is null || s.closing) { s.replay = ReplayPhase.None; return; }
        int inFlight = transport.PendingReliable(s.connection);
        while (s.replay != ReplayPhase.None && inFlight < limits.ReplayWindowPackets)
        {
            if (s.replay == ReplayPhase.Instantiations)
            {
                if (ReplayInstantiations(s, room, long.MaxValue, 512) == 0) s.replay = ReplayPhase.Calls;
            }
            else
            {
                replayCalls.Clear();
                room.calls.After(s.replayCallCursor, 512, replayCalls);
                foreach (CallRecord c in replayCalls)
                {
                    while (ReplayInstantiations(s, room, c.seq, 16) > 0) { }
                    if (c.sender != s.actor || c.viaServer) Queue(s, Encode(new RpcEvent(c.sender, c.viewId, c.method, c.args, c.serverTime)));
                    s.replayCallCursor = c.seq;
                }
                if (replayCalls.Count == 0 && ReplayInstantiations(s, room, long.MaxValue, 512) == 0)
                {
                    s.replay = ReplayPhase.None;
                    Queue(s, Encode(new ReplayFinished()));
                    foreach (byte[] m in s.held!) Queue(s, m);
                    s.held = null;
                    s.heldBytes = 0;
                }
            }
            List<byte[]> packets = s.outgoing.TakeAll();
            foreach (byte[] p in packets) transport.Send(s.connection, p, Delivery.Reliable);
            inFlight += packets.Count;
        }
    }

    /// <summary>Queues up to <paramref name="max"/> cached instantiations after the joiner's cursor and before <paramref name="before"/>; returns how many it passed.</summary>
    private int ReplayInstantiations(ClientSession s, Room room, long before, int max)
    {
        replayViews.Clear();
        room.instantiations.After(s.replayViewCursor, max, replayViews);
        int passed = 0;
        foreach (ViewRecord v in replayViews)
        {
            if (v.seq >= before) break;
            // The joiner's own objects, made while it replays, it has already.
            if (v.creator != s.actor) Queue(s, Encode(InstantiatedOf(v)));
            s.replayViewCursor = v.seq;
            passed++;
        }
        return passed;
    }
}
