/*
 * Runs the lobby and the life of a room: listing and paging rooms, creating and joining them,
 * leaving, kicking, passing on the master role and changing properties. Create and join requests
 * pass rate, option and entry checks, perhaps a directory, ticket or password step, and meet in
 * Enter, which fills the session's room state. LeaveCurrentRoom undoes that state and removes the
 * room once its last member is gone. Changes to a room are applied to the shared Room first and
 * then broadcast to its members, with ListingChanged called where the lobby's view is affected.
 */
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Lobby;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server;

public sealed partial class RoomService
{
    /// <summary>
    /// A join request from a session already in the lobby only replaces its query. A join from
    /// inside a room, or a leave from outside the lobby, falls through both branches and gets no
    /// answer.
    /// </summary>
    private void HandleLobbyRequest(ClientSession s, LobbyRequest r)
    {
        Realm realm = s.realm!;
        if (r.Join && s.room is null)
        {
            // Stored before the rate is checked, so a query that has to wait is answered with the
            // newest filter and page.
            s.lobbyQuery = r.Query ?? LobbyQuery.Everything;
            if (!s.inLobby)
            {
                realm.lobby.Add(s);
                s.inLobby = true;
                Send(s, new LobbyState(true));
                Send(s, new LobbyStats(realm.players + realm.remotePlayers, realm.rooms.Count + realm.remoteRoomCount));
            }
            if (s.queries.TrySpend(1, NowMs)) AnswerQuery(s);
            else if (!s.queryWaiting)
            {
                // The flag keeps the session in waitingQueries at most once, however many queries
                // arrive while it waits.
                s.queryWaiting = true;
                waitingQueries.Add(s);
            }
        }
        else if (!r.Join && s.inLobby)
        {
            // A query still waiting is not removed here; AnswerWaitingQueries drops it when it
            // finds the session outside the lobby.
            realm.lobby.Remove(s);
            s.inLobby = false;
            Send(s, new LobbyState(false));
        }
    }

    /// <summary>Sends the page of the session's query: the realm's rooms filtered and sorted, then paged.</summary>
    private void AnswerQuery(ClientSession s)
    {
        LobbyPage page = s.lobbyQuery.Apply(ListedRooms(s.realm!));
        Send(s, new RoomList(page.Rooms, page.Page, page.PageSize, page.Matching));
    }

    /// <summary>Answers the queries that waited for their connection's rate, each with the last query it asked.</summary>
    private void AnswerWaitingQueries(long now)
    {
        if (waitingQueries.Count == 0) return;
        // Iterates over a copy, because answered and abandoned sessions are removed from the list
        // inside the loop.
        foreach (ClientSession s in waitingQueries.ToList())
        {
            if (s.closing || !s.inLobby) s.queryWaiting = false;
            else if (s.queries.TrySpend(1, now))
            {
                s.queryWaiting = false;
                AnswerQuery(s);
            }
            if (!s.queryWaiting) waitingQueries.Remove(s);
        }
    }

    /// <summary>Sends the lobby's counters to everyone in it when they changed, at most every push interval.</summary>
    private void PushLobbies(long now)
    {
        foreach (Realm realm in realms.Values)
        {
            // A change inside the interval stays flagged and goes out merged with later ones. With
            // an interval of 1000 ms and a push at 5000, changes at 5200 and 5700 go out together
            // on the first call at 6000 or later.
            if (!realm.statsChanged || now - realm.lastPushMs < limits.LobbyPushIntervalMs) continue;
            realm.lastPushMs = now;
            realm.statsChanged = false;
            byte[] stats = Encode(new LobbyStats(realm.players + realm.remotePlayers, realm.rooms.Count + realm.remoteRoomCount));
            foreach (ClientSession s in realm.lobby) SendEncoded(s, stats);
        }
    }

    /// <summary>
    /// The in-room refusal costs nothing, but from SpendJoin on, a request that fails its options
    /// or finds its name taken has still used up a join. Bad options only refuse the request, while
    /// a property table over its limits closes the connection.
    /// </summary>
    private void HandleCreateRoom(ClientSession s, CreateRoom c)
    {
        Realm realm = s.realm!;
        if (s.room is not null) { Send(s, new JoinFailed(true, RoomRefusal.NotReady, "Leave the current room first.")); return; }
        if (AwaitingDirectory(s, create: true) || !SpendJoin(s, create: true)) return;
        if (!FitsName(c.Name) || c.MaxPlayers is < 1 or > 255 || c.LobbyKeys.Count > limits.MaxLobbyKeys
            || c.LobbyKeys.Any(k => Utf8Length(k) > limits.MaxKeyBytes) || (c.Password is not null && Utf8Length(c.Password) > limits.MaxNameBytes))
        {
            Send(s, new JoinFailed(true, RoomRefusal.InvalidOptions, "The room options are out of range."));
            return;
        }
        // The properties are merged into a fresh table before any room exists, so a failure leaves
        // nothing to undo. The byte count goes along to CreateHere as the room's starting size.
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal);
        int bytes = 0;
        if (!MergeProperties(s, properties, ref bytes, c.Properties)) return;
        // An early answer only: CreateHere is handed on as a callback below and repeats this check
        // and the in-room check when it runs.
        if (realm.rooms.ContainsKey(c.Name)) { Send(s, new JoinFailed(true, RoomRefusal.RoomExists, $"A room named \"{c.Name}\" exists.")); return; }
        if (c.Ticket is not null) RedeemTicket(s, c.Ticket, c.Name, create: true, () => CreateHere(s, c, properties, bytes));
        else if (directory is { Connected: true }) CreateInCluster(s, c, () => CreateHere(s, c, properties, bytes));
        else CreateHere(s, c, properties, bytes);
    }

    /// <summary>Creates the room on this node, when the name is still free here and the client still outside any room.</summary>
    private void CreateHere(ClientSession s, CreateRoom c, Dictionary<string, object?> properties, int bytes)
    {
        Realm realm = s.realm!;
        if (s.room is not null) { Send(s, new JoinFailed(true, RoomRefusal.NotReady, "Leave the current room first.")); return; }
        if (realm.rooms.ContainsKey(c.Name)) { Send(s, new JoinFailed(true, RoomRefusal.RoomExists, $"A room named \"{c.Name}\" exists.")); return; }
        // An empty password makes an open room, the same as none. Repeated lobby keys are stored
        // once, though HandleCreateRoom counted them all: "a", "a", "b" count as three against the
        // limit and are kept as two.
        var room = new Room(c.Name, realm, c.MaxPlayers, c.IsOpen, c.IsVisible, string.IsNullOrEmpty(c.Password) ? null : new PasswordHash(c.Password),
            c.LobbyKeys.Distinct().ToArray(), properties, limits) { propertyBytes = bytes };
        // The rooms table and roomOrder must change together; LeaveCurrentRoom removes the room
        // from both.
        realm.rooms[room.name] = room;
        realm.roomOrder.Add(room);
        realm.statsChanged = true;
        log.Info($"Room \"{room.name}\" created by {s} ({realm.gameVersion}).");
        // RefuseEntry is not needed here: the session was just found outside any room, and the new
        // room has at least one place.
        Enter(s, room, created: true);
    }

    private void HandleJoinRoom(ClientSession s, JoinRoom j)
    {
        if (AwaitingDirectory(s, create: false) || !SpendJoin(s, create: false)) return;
        if (j.Ticket is not null)
        {
            RedeemTicket(s, j.Ticket, j.Name, create: false, () => JoinHere(s, j));
            return;
        }
        // A room this node does not host may be on another node of the cluster.
        if (s.room is null && !s.realm!.rooms.ContainsKey(j.Name) && RedirectJoin(s, j)) return;
        JoinHere(s, j);
    }

    /// <summary>
    /// With a password this returns before the outcome is known: StartPasswordCheck queues the
    /// comparison, and FinishPasswordChecks later calls Enter or refuses.
    /// </summary>
    private void JoinHere(ClientSession s, JoinRoom j)
    {
        if (!s.realm!.rooms.TryGetValue(j.Name, out Room? room))
        {
            if (s.room is not null) Send(s, new JoinFailed(false, RoomRefusal.NotReady, "Leave the current room first."));
            else Send(s, new JoinFailed(false, RoomRefusal.NotFound, $"There is no room named \"{j.Name}\"."));
            return;
        }
        // Asked before the password, so a closed or full room costs neither a hash nor one of the
        // address's attempts.
        if (RefuseEntry(s, room)) return;
        if (room.password is not null) StartPasswordCheck(s, room, j.Password);
        else Enter(s, room, created: false);
    }

    /// <summary>Refuses a join the room cannot take now (asked again when a password check comes back); true when refused.</summary>
    /// <summary>Takes one of the connection's joins; when none is left the request is refused, and the connection stays.</summary>
    private bool SpendJoin(ClientSession s, bool create)
    {
        // Sends the refusal itself, so callers just return on false. Creates, joins, rejoins and
        // leaves from another connection all draw on the same allowance.
        if (s.joins.TrySpend(1, NowMs)) return true;
        Send(s, new JoinFailed(create, RoomRefusal.TooManyAttempts, "Too many rooms joined in a short time; try again in a moment."));
        return false;
    }

    /// <summary>
    /// The room is compared by reference, so one removed and created again under the same name
    /// during a password check counts as not found. Away players are still members and hold their
    /// places: with a maximum of 4, three present and one away make the room full.
    /// </summary>
    private bool RefuseEntry(ClientSession s, Room room)
    {
        if (s.room is not null) Send(s, new JoinFailed(false, RoomRefusal.NotReady, "Leave the current room first."));
        else if (room.realm.rooms.GetValueOrDefault(room.name) != room) Send(s, new JoinFailed(false, RoomRefusal.NotFound, $"There is no room named \"{room.name}\"."));
        else if (!room.isOpen) Send(s, new JoinFailed(false, RoomRefusal.Closed, "The room is closed."));
        else if (room.members.Count >= room.maxPlayers || room.FreeActor() == 0) Send(s, new JoinFailed(false, RoomRefusal.Full, "The room is full."));
        else return false;
        return true;
    }

    /// <summary>
    /// Callers must have made sure that the session is outside any room and that the room has a
    /// free actor number.
    /// </summary>
    private void Enter(ClientSession s, Room room, bool created)
    {
        Realm realm = room.realm;
        if (s.inLobby)
        {
            realm.lobby.Remove(s);
            s.inLobby = false;
        }
        s.room = room;
        s.lastStreamSequence = null;
        s.actor = room.FreeActor();
        // Only ever raises the number: with nextActor at 5, taking actor 3 leaves it at 5, and
        // taking 5 makes it 6.
        room.nextActor = Math.Max(room.nextActor, s.actor + 1);
        s.player = new PlayerRecord();
        room.AddMember(s);
        ShareRelay(room);
        // The first member becomes master before RoomJoined is built, since that message carries
        // the master's number.
        if (room.members.Count == 1) room.master = s.actor;
        room.ListingChanged();

        // Built after AddMember, so the list includes the newcomer itself.
        var players = room.members.Values.Select(m => new PlayerEntry(m.actor, m.nickName, m.player.properties)).ToArray();
        // The counts start afresh for each stay, because HandleAck and HandleRejoin compare them
        // with what the client counted in this room.
        s.sentInRoom = 0;
        s.receivedInRoom = 0;
        s.resend.Clear();
        s.resendBytes = 0;
        Send(s, new RoomJoined(room.name, room.maxPlayers, room.isOpen, room.isVisible, room.password is not null, s.actor, room.master, created,
            room.properties, room.lobbyKeys, players));
        // Until this sets the token hash, Queue counts the room's messages but keeps no copies of
        // them.
        GiveReconnectToken(s);
        // The player entries do not say who is away, so the newcomer is told separately.
        foreach (ClientSession m in room.members.Values)
            if (m.away) Send(s, new PlayerConnection(m.actor, false));
        Broadcast(room, new PlayerJoined(new PlayerEntry(s.actor, s.nickName, s.player.properties)), except: s);
        // A master that is away hands the role to whoever is here.
        if (room.members[room.master].away) SetMasterTo(room, s.actor);
        if (room.cachedEntries > 0)
        {
            Send(s, new ReplayStarted(room.instantiations.Count));
            // Set only after ReplayStarted is sent. The cursors and held messages start empty, so
            // nothing carries over from an earlier room.
            s.replay = ReplayPhase.Instantiations;
            s.replayViewCursor = 0;
            s.replayCallCursor = 0;
            s.held = new List<byte[]>();
            s.heldBytes = 0;
        }
    }

    /// <summary>Takes the player out of its room: its objects go, what it took over goes back, and the master moves if it was the master.</summary>
    private void LeaveCurrentRoom(ClientSession s)
    {
        Room room = s.room!;
        if (s.away)
        {
            // Its place was kept and is given up now: the session has no connection to go on with.
            awaySessions.Remove(s);
            s.away = false;
            s.closing = true;
        }
        // Without the hash no rejoin can match this place, and CanKeepPlace turns false.
        s.reconnectTokenHash = null;
        s.resend.Clear();
        s.resendBytes = 0;
        // Removed before the broadcasts below, so the leaver receives none of them and the creator
        // test sees only those who remain.
        room.RemoveMember(s);
        ShareRelay(room);
        s.room = null;
        s.replay = ReplayPhase.None;
        s.held = null;
        room.ListingChanged();
        // Away players count as members, so a room where everyone is away lives on until the last
        // place is given up.
        if (room.members.Count == 0)
        {
            room.realm.rooms.Remove(room.name);
            room.realm.roomOrder.Remove(room);
            room.realm.statsChanged = true;
            log.Info($"Room \"{room.name}\" removed.");
            return;
        }

        foreach (ViewRecord v in room.views.Values.ToList())
        {
            // If player 2 leaves, a view it created is dropped even when player 3 owns it. A view
            // made by 3 and owned by 2 returns to 3, or to the room actor if 3 has gone. Room
            // objects owned by 2 go to the room actor.
            if (v.creator == s.actor && !v.roomObject) DropView(room, v, notify: true);
            else if (v.owner == s.actor)
            {
                int back = !v.roomObject && room.members.ContainsKey(v.creator) ? v.creator : Protocol.RoomActor;
                v.owner = back;
                Broadcast(room, new OwnerChanged(v.viewId, back, s.actor));
            }
        }
        room.Forget(s.actor);
        Broadcast(room, new PlayerLeft(s.actor));
        // NextMaster needs at least one member, which the early return for an empty room
        // guarantees.
        if (room.master == s.actor) SetMasterTo(room, NextMaster(room));
    }

    private void SetMasterTo(Room room, int actor)
    {
        room.master = actor;
        Broadcast(room, new MasterChanged(actor));
    }

    private void HandleSetNickName(ClientSession s, SetNickName n)
    {
        // The name is the player's own typing, not an attack: refused, the old name kept, the connection kept.
        if (Utf8Length(n.NickName) > limits.MaxNameBytes) { Refuse(s, MessageType.SetNickName, $"A nickname holds at most {limits.MaxNameBytes} bytes of UTF-8."); return; }
        s.nickName = n.NickName;
        if (s.room is not null) Broadcast(s.room, new NickChanged(s.actor, n.NickName));
    }

    private void HandleSetRoomProperties(ClientSession s, SetRoomProperties p)
    {
        if (s.room is not { } room) { Refuse(s, MessageType.SetRoomProperties, "Not in a room."); return; }
        if (!MergeProperties(s, room.properties, ref room.propertyBytes, p.Properties)) return;
        // Lobby listings depend only on the keys named in lobbyKeys, so other changes leave the
        // listing alone.
        if (p.Properties.Keys.Any(k => room.lobbyKeys.Contains(k))) room.ListingChanged();
        // Sends only the change, not the whole table; a null value in it means the key was
        // removed.
        Broadcast(room, new RoomPropertiesChanged(s.actor, p.Properties));
    }

    private void HandleSetPlayerProperties(ClientSession s, SetPlayerProperties p)
    {
        if (s.room is not { } room) { Refuse(s, MessageType.SetPlayerProperties, "Not in a room."); return; }
        if (p.Actor != s.actor) { Refuse(s, MessageType.SetPlayerProperties, "A player sets only its own properties."); return; }
        if (!MergeProperties(s, s.player.properties, ref s.player.propertyBytes, p.Properties)) return;
        Broadcast(room, new PlayerPropertiesChanged(s.actor, p.Properties));
    }

    /// <summary>Applies a change within the table limits; a client over them is closed and the table is left as it was.</summary>
    private bool MergeProperties(ClientSession s, Dictionary<string, object?> target, ref int targetBytes, IReadOnlyDictionary<string, object?> change)
    {
        var sizes = new NetWriter(64);
        // The first pass works out the resulting size and key set on the side; target and
        // targetBytes are written only after every check has passed.
        int bytes = targetBytes;
        var after = new HashSet<string>(target.Keys, StringComparer.Ordinal);
        foreach (var (key, value) in change)
        {
            sizes.Reset();
            sizes.WriteValue(value);
            int valueBytes = sizes.Length;
            int keyBytes = Utf8Length(key);
            if (keyBytes > limits.MaxKeyBytes || valueBytes > limits.MaxValueBytes || (value is string text && Utf8Length(text) > limits.MaxStringBytes))
            {
                Close(s, ServiceDisconnectReason.LimitExceeded, "A property key or value is too large.");
                return false;
            }
            // The old entry's size comes off before the new one is added. In a table of 100 bytes,
            // a 2-byte key whose value grows from 5 to 9 bytes gives 100 - 7 + 11 = 104; a null
            // value stops at 93.
            if (target.TryGetValue(key, out object? old))
            {
                sizes.Reset();
                sizes.WriteValue(old);
                bytes -= keyBytes + sizes.Length;
            }
            if (value is null) after.Remove(key);
            else
            {
                after.Add(key);
                bytes += keyBytes + valueBytes;
            }
        }
        // Only the end result is judged, so a full table accepts a change that removes one key and
        // adds another, in either order.
        if (after.Count > limits.MaxKeysPerTable || bytes > limits.MaxTableBytes)
        {
            Close(s, ServiceDisconnectReason.LimitExceeded, "A property table is over its limits.");
            return false;
        }
        foreach (var (key, value) in change)
        {
            if (value is null) target.Remove(key);
            else target[key] = value;
        }
        targetBytes = bytes;
        return true;
    }

    /// <summary>
    /// Sends the refusal itself; a true result also guarantees that s.room is set, which the
    /// callers rely on.
    /// </summary>
    private bool IsMaster(ClientSession s, MessageType request)
    {
        if (s.room is { } room && room.master == s.actor) return true;
        Refuse(s, request, "Only the master client may do this.");
        return false;
    }

    private void HandleSetRoomFlags(ClientSession s, SetRoomFlags f)
    {
        if (!IsMaster(s, MessageType.SetRoomFlags)) return;
        Room room = s.room!;
        // Closing a room stops new entries through RefuseEntry; members stay, and HandleRejoin
        // does not look at the flag, so a kept place can still be taken back.
        room.isOpen = f.IsOpen;
        room.isVisible = f.IsVisible;
        room.ListingChanged();
        Broadcast(room, new RoomFlagsChanged(f.IsOpen, f.IsVisible));
    }

    private void HandleKick(ClientSession s, Kick k)
    {
        if (!IsMaster(s, MessageType.Kick)) return;
        // The master may be the target too (a creator who is not master asked it to go): it leaves like anyone kicked, and the role moves on.
        if (!s.room!.members.TryGetValue(k.Actor, out ClientSession? target)) return;
        // Logged before the leave, because a master who kicks itself has no room afterwards.
        log.Info($"{target} was kicked from \"{s.room.name}\" by {s}.");
        // Read first, since LeaveCurrentRoom clears the flag.
        bool away = target.away;
        LeaveCurrentRoom(target);
        // A player kicked while away has no connection to tell; its stay ends with its place.
        if (away) LeaveRealm(target);
        else Send(target, new LeftRoom(LeaveReason.Kicked));
    }

    private void HandleSetMaster(ClientSession s, SetMaster m)
    {
        if (!IsMaster(s, MessageType.SetMaster)) return;
        // A target that is absent, away or already the master is ignored without an answer.
        if (s.room!.members.TryGetValue(m.Actor, out ClientSession? next) && !next.away && m.Actor != s.actor) SetMasterTo(s.room, m.Actor);
    }

    /// <summary>
    /// Encodes once and hands the same array to each member, so it must not be changed afterwards.
    /// Away members are included, which lets Queue keep what they miss.
    /// </summary>
    private void Broadcast(Room room, INetMessage m, ClientSession? except = null)
    {
        byte[] encoded = Encode(m);
        foreach (ClientSession member in room.members.Values)
            if (member != except) SendEncoded(member, encoded);
    }
}
