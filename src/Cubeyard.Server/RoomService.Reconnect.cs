using System.Security.Cryptography;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server;

// Coming back after a dropped connection. Inside a room the service counts the reliable messages it queues to each
// player and keeps copies of those the player has not acknowledged; the player counts what it receives, and both
// count the room requests the player sends. A player whose connection drops keeps its place (actor number, objects,
// seats) for the grace period while what it would have been sent is kept; when it comes back on a new connection
// with its token and its count, it is sent exactly what it missed, and its session goes on as if nothing had happened.
public sealed partial class RoomService
{
    /// <summary>Queues a message for the client; inside a room it is counted, and kept until acknowledged so it can go again after a drop.</summary>
    private void Queue(ClientSession s, byte[] encoded)
    {
        if (s.room is not null)
        {
            s.sentInRoom++;
            if (s.reconnectTokenHash is not null)
            {
                s.resend.Enqueue(encoded);
                s.resendBytes += encoded.Length;
                if (s.resendBytes > limits.MaxResendBytes)
                {
                    while (s.resendBytes > limits.MaxResendBytes) s.resendBytes -= s.resend.Dequeue().Length;
                    // Away, the player could not be given what it missed any more.
                    if (s.away) s.giveUp = true;
                }
            }
        }
        if (!s.away) s.outgoing.AddEncoded(encoded);
    }

    private void GiveReconnectToken(ClientSession s)
    {
        if (limits.ReconnectGraceMs <= 0) return;
        byte[] token = RandomNumberGenerator.GetBytes(ReconnectToken.Bytes);
        s.reconnectTokenHash = SHA256.HashData(token);
        // Straight to the queue, past a replay's held messages: a drop during a long replay must find the new token there.
        Queue(s, Encode(new ReconnectToken(token, limits.ReconnectGraceMs)));
    }

    private bool CanKeepPlace(ClientSession s) => s.room is not null && s.reconnectTokenHash is not null && !s.giveUp && limits.ReconnectGraceMs > 0;

    /// <summary>The connection dropped: the player stays in its room as away, the others are told, and the master role moves on.</summary>
    private void KeepPlace(ClientSession s)
    {
        Room room = s.room!;
        s.closing = false;
        s.away = true;
        s.awaySinceMs = NowMs;
        awaySessions.Add(s);
        // What was queued and not sent has its copy among the messages to send again.
        s.outgoing.TakeAll();
        log.Info($"{s} dropped; its place in \"{room.name}\" is kept for {limits.ReconnectGraceMs / 1000} s.");
        Broadcast(room, new PlayerConnection(s.actor, false), except: s);
        if (room.master == s.actor && NextMaster(room) != s.actor) SetMasterTo(room, NextMaster(room));
    }

    /// <summary>Who takes the master role: the lowest actor number of the players here, else (everyone away) the lowest of all.</summary>
    private static int NextMaster(Room room)
    {
        foreach (ClientSession m in room.members.Values)
            if (!m.away) return m.actor;
        return room.members.Keys.First();
    }

    /// <summary>Places kept past the grace period, or that can no longer be resumed, are given up: the player leaves as today.</summary>
    private void ExpirePlaces(long now)
    {
        if (awaySessions.Count == 0) return;
        foreach (ClientSession s in awaySessions.ToList())
        {
            if (!s.giveUp && now - s.awaySinceMs <= limits.ReconnectGraceMs) continue;
            log.Info($"{s} did not come back; its place is given up.");
            EndPlace(s);
        }
    }

    private void EndPlace(ClientSession s)
    {
        awaySessions.Remove(s);
        if (s.room is not null) LeaveCurrentRoom(s);
        s.away = false;
        s.closing = true;
        LeaveRealm(s);
    }

    private void HandleAck(ClientSession s, Ack a)
    {
        if (s.room is null) return;
        while (s.resend.Count > 0 && s.firstResent <= a.Received) s.resendBytes -= s.resend.Dequeue().Length;
        // The answer is not counted, so acknowledgements never feed each other.
        s.outgoing.Add(new Ack(s.receivedInRoom));
    }

    /// <summary>
    /// The place a rejoin or a leave from a new connection names, when its token matches the place's (compared in
    /// constant time); otherwise the connection is refused, and the place, if any, goes on as it was.
    /// </summary>
    private ClientSession? KeptPlace(ClientSession s, string roomName, int actor, byte[] proof, string what)
    {
        if (s.room is not null) { Send(s, new JoinFailed(false, RoomRefusal.NotReady, "Leave the current room first.")); return null; }
        if (!SpendJoin(s, create: false)) return null;
        Room? room = s.realm!.rooms.GetValueOrDefault(roomName);
        ClientSession? place = room?.members.GetValueOrDefault(actor);
        if (room is null || place?.reconnectTokenHash is not { } hash || place.giveUp || !CryptographicOperations.FixedTimeEquals(hash, SHA256.HashData(proof)))
        {
            log.Warning($"Refused a {what} from {s}: no place kept for that token.");
            Send(s, new JoinFailed(false, RoomRefusal.RejoinRefused, "No place is kept for you in that room."));
            return null;
        }
        return place;
    }

    /// <summary>
    /// The player whose connection dropped chose to go: its place is given up now, as on a leave (its objects go, the
    /// master role moves on), not at the end of the grace period. A connection the service still holds for it (it has
    /// not seen the drop yet) is closed. The asking connection stays, outside any room.
    /// </summary>
    private void HandleLeavePlace(ClientSession s, LeavePlace l)
    {
        if (KeptPlace(s, l.Room, l.Actor, l.Token, "leave") is not { } place) return;
        log.Info($"{place} left \"{place.room!.name}\" from another connection.");
        if (place.away) EndPlace(place);
        else Close(place, ServiceDisconnectReason.TimedOut, "Its player left from another connection.");
        Send(s, new LeftRoom(LeaveReason.Left));
    }

    /// <summary>
    /// A new connection takes back a kept place: the token must match the place's (each works once), and the
    /// player's count must fall within what is kept for it. The old connection, if the service has not seen it
    /// drop yet (a change of network), is closed without a word to the room.
    /// </summary>
    private void HandleRejoin(ClientSession s, Rejoin r)
    {
        if (KeptPlace(s, r.Room, r.Actor, r.Token, "rejoin") is not { } place) return;
        Room room = place.room!;
        if (r.Received > place.sentInRoom || r.Received < place.firstResent - 1)
        {
            log.Warning($"{s} came back for {place}, missing more than was kept; the place is given up.");
            Send(s, new JoinFailed(false, RoomRefusal.RejoinRefused, "The room went on too far to catch up with."));
            if (place.away) EndPlace(place);
            else Close(place, ServiceDisconnectReason.TimedOut, "Its player came back on another connection.");
            return;
        }

        bool wasAway = place.away;
        if (wasAway) awaySessions.Remove(place);
        else
        {
            sessions.Remove(place.connection);
            ReleaseAddress(place.address);
            transport.Disconnect(place.connection);
        }
        // The new connection carries the kept session from here; its own record ends.
        sessions.Remove(s.connection);
        s.closing = true;
        LeaveRealm(s);
        place.connection = s.connection;
        place.address = s.address;
        place.lastHeardMs = NowMs;
        place.overRateSinceMs = null;
        // The new connection's stream batches are numbered afresh by a client that started again.
        place.lastStreamSequence = null;
        place.away = false;
        place.closing = false;
        sessions[place.connection] = place;

        place.outgoing.TakeAll();
        place.outgoing.Add(new Resumed(place.receivedInRoom));
        while (place.resend.Count > 0 && place.firstResent <= r.Received) place.resendBytes -= place.resend.Dequeue().Length;
        foreach (byte[] m in place.resend) place.outgoing.AddEncoded(m);
        GiveReconnectToken(place);
        log.Info($"{place} took its place in \"{room.name}\" back.");
        if (s.nickName != place.nickName)
        {
            place.nickName = s.nickName;
            Broadcast(room, new NickChanged(place.actor, place.nickName));
        }
        if (wasAway) Broadcast(room, new PlayerConnection(place.actor, true), except: place);
        if (room.members[room.master].away) SetMasterTo(room, NextMaster(room));
    }
}
