using System.Buffers.Binary;
using System.Security.Cryptography;
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server;

// Rooms across a restart of the service. A service stopping with a state file writes down every room a player can come
// back to, exactly as it stands: settings, properties, the password's salted hash, the cache, ownerships, the edit history,
// and each player's place with what reconnecting needs (its counts, what it has not acknowledged, the hash of its token).
// A service started from the file takes them back with every player away, its grace starting then: a player that comes
// back with its token resumes as after any drop, and one that does not is given up as after any drop.
//
// The file: "CYRS", the format, the protocol version, the room clock and the room count (four-byte little-endian numbers),
// then each room as a four-byte length and its record in the message codec's encoding, then the SHA-256 of everything
// before it. It is written to a temporary file renamed over the old one, and deleted once read.
public sealed partial class RoomService
{
    private static ReadOnlySpan<byte> StateMagic => "CYRS"u8;
    /// <summary>Changes whenever the layout of the state file does; a file of another format is not taken.</summary>
    private const int StateFormat = 1;
    private const int StateHeaderBytes = 20;

    /// <summary>A player the service can give its place back to: it holds a token, and what it missed is all kept.</summary>
    private static bool CanComeBack(ClientSession s) => s.reconnectTokenHash is not null && !s.giveUp;

    /// <summary>Writes the rooms a player can come back to into <paramref name="path"/>; false (one line says why) when none was written.</summary>
    private bool SaveRooms(string path)
    {
        var kept = realms.Values.SelectMany(r => r.roomOrder).Where(room => room.members.Values.Any(CanComeBack)).ToList();
        if (kept.Count == 0)
        {
            log.Info($"No room has a player who could come back; nothing is written to {path}.");
            return false;
        }
        string temp = path + ".tmp";
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
            {
                void Put(ReadOnlySpan<byte> bytes)
                {
                    file.Write(bytes);
                    hash.AppendData(bytes);
                }
                Span<byte> header = stackalloc byte[StateHeaderBytes];
                StateMagic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], StateFormat);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], Protocol.Version);
                BinaryPrimitives.WriteInt32LittleEndian(header[12..], ServerTime);
                BinaryPrimitives.WriteInt32LittleEndian(header[16..], kept.Count);
                Put(header);
                var w = new NetWriter(64 * 1024);
                Span<byte> length = stackalloc byte[4];
                foreach (Room room in kept)
                {
                    w.Reset();
                    WriteRoom(w, room);
                    BinaryPrimitives.WriteInt32LittleEndian(length, w.Length);
                    Put(length);
                    Put(w.Span);
                }
                file.Write(hash.GetHashAndReset());
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"The rooms could not be written to {path} ({e.GetType().Name}: {e.Message}); they are closed.");
            try { File.Delete(temp); }
            catch (Exception) { /* Nothing more to do about a folder that refuses. */ }
            return false;
        }
        int players = kept.Sum(r => r.members.Count);
        log.Info($"Wrote {kept.Count} {(kept.Count == 1 ? "room" : "rooms")} with {players} {(players == 1 ? "player" : "players")} to {path}.");
        return true;
    }

    /// <summary>Tells every client the service is restarting and lets them all go; the rooms live on in the state file only.</summary>
    private void TellRestarting()
    {
        byte[] goodbye = PacketBuilder.Single(new Goodbye(ServiceDisconnectReason.Restarting, "The service is restarting; places in rooms are kept."));
        foreach (ClientSession s in sessions.Values) transport.Disconnect(s.connection, goodbye);
        log.Info($"Told {sessions.Count} {(sessions.Count == 1 ? "client" : "clients")} the service is restarting.");
        sessions.Clear();
        awaySessions.Clear();
        awaitingHello.Clear();
        waitingQueries.Clear();
        connectionsPerAddress.Clear();
        realms.Clear();
    }

    /// <summary>
    /// Takes back the rooms a stopping service wrote to <paramref name="path"/>, before any client arrives: they are listed
    /// again, their names are taken, and each of their players is away with the whole grace period from now to come back in.
    /// The file is deleted once read; one that cannot be read (damaged, cut short, of another format or protocol) is
    /// renamed with ".rejected" and left out, and one line says so. Returns the rooms taken back.
    /// </summary>
    public int RestoreRooms(string path)
    {
        lock (runGate)
        {
            if (!File.Exists(path)) return 0;
            var restored = new Dictionary<string, Realm>(StringComparer.Ordinal);
            List<Room> rooms;
            int savedTime;
            try { rooms = ReadState(path, restored, out savedTime); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Warning($"The state file {path} is left out and renamed {Path.GetFileName(path)}.rejected: {e.Message}");
                try { File.Move(path, path + ".rejected", overwrite: true); }
                catch (Exception) { /* A file that stays is refused again at the next start, the same way. */ }
                return 0;
            }
            try { File.Delete(path); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Rooms taken back from a file that stays would come back again after the next start.
                log.Warning($"The state file {path} cannot be deleted ({e.Message}); its rooms are not taken back.");
                return 0;
            }

            serverTimeOffset = savedTime - clock.ElapsedMilliseconds;
            int taken = 0, players = 0;
            foreach (Room room in rooms)
            {
                Realm realm = realms.GetValueOrDefault(room.realm.gameVersion) ?? room.realm;
                if (realm != room.realm || realm.rooms.ContainsKey(room.name))
                {
                    log.Warning($"Room \"{room.name}\" of the state file is left out: the service has that name or version in use already.");
                    continue;
                }
                realms[realm.gameVersion] = realm;
                realm.rooms[room.name] = room;
                realm.roomOrder.Add(room);
                realm.players += room.members.Count;
                realm.statsChanged = true;
                foreach (ClientSession m in room.members.Values) awaySessions.Add(m);
                ShareRelay(room);
                // Everyone dropped at once: each player who comes back hears who else has not, as after any drop.
                foreach (ClientSession m in room.members.Values) Broadcast(room, new PlayerConnection(m.actor, false), except: m);
                taken++;
                players += room.members.Count;
            }
            // Listed in a cluster's directory by the next report, as a room made here is.
            foreach (Realm realm in realms.Values) SyncRealm(realm);
            log.Info($"Took back {taken} {(taken == 1 ? "room" : "rooms")} with {players} {(players == 1 ? "player" : "players")} from {path}; "
                + $"their players have {limits.ReconnectGraceMs / 1000} s to come back.");
            return taken;
        }
    }

    private List<Room> ReadState(string path, Dictionary<string, Realm> restored, out int savedTime)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[] Take(long count)
        {
            if (count < 0 || count > file.Length - file.Position) throw new InvalidDataException("the file is cut short.");
            var bytes = new byte[count];
            file.ReadExactly(bytes);
            hash.AppendData(bytes);
            return bytes;
        }
        byte[] header = Take(StateHeaderBytes);
        if (!header.AsSpan(0, 4).SequenceEqual(StateMagic)) throw new InvalidDataException("it is not a state file of this service.");
        int format = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(4)), protocol = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(8));
        if (format != StateFormat || protocol != Protocol.Version)
            throw new InvalidDataException($"it was written in format {format} for protocol {protocol}; this service reads format {StateFormat} for protocol {Protocol.Version}.");
        savedTime = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(12));
        int count = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(16));
        var rooms = new List<Room>();
        for (int i = 0; i < count; i++)
        {
            byte[] record = Take(BinaryPrimitives.ReadInt32LittleEndian(Take(4)));
            var r = new NetReader(record) { maxStringBytes = Protocol.MaxPacketBytes };
            rooms.Add(ReadRoom(r, restored));
            if (!r.AtEnd) throw new InvalidDataException($"room {i + 1} has bytes left over.");
        }
        byte[] expected = hash.GetHashAndReset(), stated = new byte[expected.Length];
        if (file.Length - file.Position != stated.Length) throw new InvalidDataException("the file is cut short or has bytes left over.");
        file.ReadExactly(stated);
        if (!expected.AsSpan().SequenceEqual(stated)) throw new InvalidDataException("its checksum does not match: it is damaged.");
        return rooms;
    }

    private void WriteRoom(NetWriter w, Room room)
    {
        w.WriteString(room.realm.gameVersion);
        w.WriteString(room.name);
        w.WriteVarInt(room.maxPlayers);
        w.WriteBool(room.isOpen);
        w.WriteBool(room.isVisible);
        w.WriteBool(room.password is not null);
        room.password?.Write(w);
        w.WriteStrings(room.lobbyKeys);
        w.WriteTable(room.properties);
        w.WriteVarInt(room.propertyBytes);
        w.WriteVarInt(room.master);
        w.WriteVarInt(room.nextActor);
        w.WriteVarInt(room.nextSeq);

        w.WriteVarUInt((uint)room.members.Count);
        foreach (ClientSession s in room.members.Values) WritePlayer(w, s);

        // Objects in the cache's order, then buffered calls in theirs: read back in the same order they are cached alike.
        var views = new List<ViewRecord>(room.instantiations.Count);
        room.instantiations.After(0, int.MaxValue, views);
        var records = new Dictionary<ViewRecord, int>(ReferenceEqualityComparer.Instance);
        w.WriteVarUInt((uint)views.Count);
        foreach (ViewRecord v in views)
        {
            records[v] = records.Count;
            WriteView(w, v, withCalls: false);
        }
        var calls = new List<CallRecord>(room.calls.Count);
        room.calls.After(0, int.MaxValue, calls);
        w.WriteVarUInt((uint)calls.Count);
        foreach (CallRecord c in calls) WriteCall(w, c);

        // An edit names the record it broke by its number among those written, so one record several edits (or the cache) share stays one.
        long now = NowMs;
        var edits = room.edits.All.ToList();
        w.WriteVarUInt((uint)edits.Count);
        foreach (Edit e in edits)
        {
            w.WriteVarInt(now - e.Ms);
            w.WriteVarInt(e.Actor);
            w.WriteVarInt(e.ViewId);
            if (e.Broken is not { } broken) w.WriteVarInt(-1);
            else if (records.TryGetValue(broken, out int known)) w.WriteVarInt(known);
            else
            {
                w.WriteVarInt(records.Count);
                records[broken] = records.Count;
                WriteView(w, broken, withCalls: true);
            }
        }
        IReadOnlyList<EditorEntry> editors = room.edits.Editors();
        w.WriteVarUInt((uint)editors.Count);
        foreach (EditorEntry e in editors)
        {
            w.WriteVarInt(e.Actor);
            w.WriteString(e.NickName);
        }
    }

    private Room ReadRoom(NetReader r, Dictionary<string, Realm> restored)
    {
        string version = r.ReadString(), name = r.ReadString();
        int maxPlayers = r.ReadVarInt();
        bool isOpen = r.ReadBool(), isVisible = r.ReadBool();
        PasswordHash? password = r.ReadBool() ? PasswordHash.Read(r) : null;
        string[] lobbyKeys = r.ReadStrings(limits.MaxLobbyKeys);
        Dictionary<string, object?> properties = r.ReadTable(int.MaxValue);
        if (!restored.TryGetValue(version, out Realm? realm)) restored[version] = realm = new Realm(version);
        var room = new Room(name, realm, maxPlayers, isOpen, isVisible, password, lobbyKeys, properties, limits)
        {
            propertyBytes = r.ReadVarInt(), master = r.ReadVarInt(), nextActor = r.ReadVarInt(), nextSeq = r.ReadVarLong(),
        };

        int players = r.ReadCount(Protocol.MaxActorNumber);
        for (int i = 0; i < players; i++)
        {
            ClientSession s = ReadPlayer(r, room);
            room.AddMember(s);
        }
        if (!room.members.ContainsKey(room.master)) throw new InvalidDataException($"room \"{name}\" names a master who is not in it.");

        var records = new List<ViewRecord>();
        int views = r.ReadCount(int.MaxValue);
        for (int i = 0; i < views; i++)
        {
            ViewRecord v = ReadView(r, withCalls: false);
            v.path = room.names.Acquire(v.path);
            room.AddView(v);
            records.Add(v);
        }
        int calls = r.ReadCount(int.MaxValue);
        for (int i = 0; i < calls; i++)
        {
            CallRecord c = ReadCall(r);
            c.method = room.names.Acquire(c.method);
            room.AddCall(c, room.views.GetValueOrDefault(c.viewId));
        }

        long now = NowMs;
        var edits = new List<Edit>();
        int editCount = r.ReadCount(int.MaxValue);
        for (int i = 0; i < editCount; i++)
        {
            long ms = now - r.ReadVarLong();
            int actor = r.ReadVarInt(), viewId = r.ReadVarInt(), broken = r.ReadVarInt();
            ViewRecord? record = null;
            if (broken == records.Count) records.Add(record = ReadView(r, withCalls: true));
            else if (broken >= 0) record = broken < records.Count ? records[broken] : throw new InvalidDataException($"an edit of room \"{name}\" names a record that is not there.");
            edits.Add(new Edit(ms, actor, viewId, record));
        }
        var editorNames = new Dictionary<int, string>();
        int editors = r.ReadCount(int.MaxValue);
        for (int i = 0; i < editors; i++) editorNames[r.ReadVarInt()] = r.ReadString();
        foreach (Edit e in edits) room.edits.Add(e, editorNames.GetValueOrDefault(e.Actor, ""));
        return room;
    }

    private void WritePlayer(NetWriter w, ClientSession s)
    {
        w.WriteVarInt(s.actor);
        w.WriteString(s.nickName);
        w.WriteTable(s.player.properties);
        w.WriteVarInt(s.player.propertyBytes);
        // Only the token's hash: the file lets nobody take a place, and a player that could not come back has none.
        w.WriteNullableBlob(CanComeBack(s) ? s.reconnectTokenHash : null);
        w.WriteVarInt(s.sentInRoom);
        w.WriteVarInt(s.receivedInRoom);
        w.WriteVarUInt((uint)s.resend.Count);
        foreach (byte[] m in s.resend) w.WriteBlob(WithoutToken(m));
        w.WriteByte((byte)s.replay);
        w.WriteVarInt(s.replayViewCursor);
        w.WriteVarInt(s.replayCallCursor);
        List<byte[]> held = s.held ?? new List<byte[]>();
        w.WriteVarUInt((uint)held.Count);
        foreach (byte[] m in held) w.WriteBlob(WithoutToken(m));
    }

    /// <summary>
    /// A kept message as it may be written down: a token the player has not acknowledged yet is blanked, so the file holds
    /// no token. It still counts as the message it was; the player that comes back gets a new token right after it anyway.
    /// </summary>
    private byte[] WithoutToken(byte[] message)
    {
        if (message.Length == 0 || message[0] != (byte)MessageType.ReconnectToken) return message;
        var token = (ReconnectToken)MessageCodec.Read(new NetReader(message));
        return Encode(new ReconnectToken(new byte[ReconnectToken.Bytes], token.GraceMs));
    }

    private ClientSession ReadPlayer(NetReader r, Room room)
    {
        long now = NowMs;
        // A place waiting for its player, as after a drop: no connection yet, its grace starting now.
        var s = new ClientSession(0, "restored", now, limits)
        {
            ready = true, gameVersion = room.realm.gameVersion, realm = room.realm, room = room,
            actor = r.ReadVarInt(), nickName = r.ReadString(), away = true, awaySinceMs = now,
        };
        if (s.actor is < 1 or > Protocol.MaxActorNumber || room.members.ContainsKey(s.actor)) throw new InvalidDataException($"room \"{room.name}\" has a player numbered {s.actor}.");
        foreach (var (key, value) in r.ReadTable(int.MaxValue)) s.player.properties[key] = value;
        s.player.propertyBytes = r.ReadVarInt();
        s.reconnectTokenHash = r.ReadNullableBlob(SHA256.HashSizeInBytes);
        s.giveUp = s.reconnectTokenHash is null;
        s.sentInRoom = r.ReadVarLong();
        s.receivedInRoom = r.ReadVarLong();
        int resend = r.ReadCount(int.MaxValue);
        for (int i = 0; i < resend; i++)
        {
            byte[] m = r.ReadBlob(Protocol.MaxPacketBytes);
            s.resend.Enqueue(m);
            s.resendBytes += m.Length;
        }
        byte replay = r.ReadByte();
        s.replay = replay <= (byte)ReplayPhase.Calls ? (ReplayPhase)replay : throw new InvalidDataException($"a player of room \"{room.name}\" has an unknown replay phase.");
        s.replayViewCursor = r.ReadVarLong();
        s.replayCallCursor = r.ReadVarLong();
        int held = r.ReadCount(int.MaxValue);
        if (s.replay != ReplayPhase.None) s.held = new List<byte[]>(held);
        else if (held > 0) throw new InvalidDataException($"a player of room \"{room.name}\" holds messages without a replay.");
        for (int i = 0; i < held; i++)
        {
            byte[] m = r.ReadBlob(Protocol.MaxPacketBytes);
            s.held!.Add(m);
            s.heldBytes += m.Length;
        }
        return s;
    }

    private static void WriteView(NetWriter w, ViewRecord v, bool withCalls)
    {
        w.WriteVarInt(v.seq);
        w.WriteVarInt(v.viewId);
        w.WriteVarInt(v.creator);
        w.WriteVarInt(v.owner);
        w.WriteString(v.path);
        w.WriteVector3(v.position);
        w.WriteQuaternion(v.rotation);
        w.WriteByte(v.group);
        w.WriteBool(v.takeover);
        w.WriteBool(v.roomObject);
        w.WriteBlob(v.data);
        w.WriteVarInt(v.serverTime);
        w.WriteVarInt(v.bytes);
        w.WriteNullableBlob(v.state);
        if (!withCalls) return;
        w.WriteVarUInt((uint)(v.calls?.Count ?? 0));
        if (v.calls is null) return;
        foreach (CallRecord c in v.calls) WriteCall(w, c);
    }

    private static ViewRecord ReadView(NetReader r, bool withCalls)
    {
        var v = new ViewRecord
        {
            seq = r.ReadVarLong(), viewId = r.ReadVarInt(), creator = r.ReadVarInt(), owner = r.ReadVarInt(), path = r.ReadString(),
            position = r.ReadVector3(), rotation = r.ReadQuaternion(), group = r.ReadByte(), takeover = r.ReadBool(), roomObject = r.ReadBool(),
            data = r.ReadBlob(Protocol.MaxPacketBytes), serverTime = r.ReadVarInt(), bytes = r.ReadVarInt(), state = r.ReadNullableBlob(Protocol.MaxPacketBytes),
        };
        if (!withCalls) return v;
        int calls = r.ReadCount(int.MaxValue);
        if (calls > 0) v.calls = new List<CallRecord>(calls);
        for (int i = 0; i < calls; i++) v.calls!.Add(ReadCall(r));
        return v;
    }

    private static void WriteCall(NetWriter w, CallRecord c)
    {
        w.WriteVarInt(c.seq);
        w.WriteVarInt(c.viewId);
        w.WriteVarInt(c.sender);
        w.WriteString(c.method);
        w.WriteBlob(c.args);
        w.WriteVarInt(c.serverTime);
        w.WriteVarInt(c.bytes);
        w.WriteBool(c.viaServer);
    }

    private static CallRecord ReadCall(NetReader r) => new()
    {
        seq = r.ReadVarLong(), viewId = r.ReadVarInt(), sender = r.ReadVarInt(), method = r.ReadString(), args = r.ReadBlob(Protocol.MaxPacketBytes),
        serverTime = r.ReadVarInt(), bytes = r.ReadVarInt(), viaServer = r.ReadBool(),
    };
}
