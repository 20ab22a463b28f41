using Cubeyard.Engine.Logging;
using Cubeyard.Net;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;

namespace Cubeyard.Engine.Networking;

// Coming back after a dropped connection. In a room this client counts the reliable messages it receives and the
// room requests it sends, and keeps copies of those requests until the service acknowledges them. When the
// connection drops without a goodbye, the room stays as it is (frozen: nothing arrives, nothing is sent) while the
// client opens new connections to the same service and asks for its place back with the token the service gave it;
// the service then sends exactly what this client missed, and this client sends again what the service did not get.
// Past the grace period the service named, or when the service refuses, the connection is lost as before.
public sealed partial class NetworkSystem
{
    private Func<IClientTransport>? reopen;
    private byte[]? reconnectToken;
    private int reconnectGraceMs;
    private bool countingRoom;
    private long roomReceived, roomSent;
    // Room requests sent and not yet acknowledged, oldest first: sent again after a resume.
    private readonly Queue<byte[]> resend = new();
    private long resendBytes;
    private long ackedReceived = -1, ackedSent = -1, lastAckMs;
    private DisconnectCause lostCause;
    private long lostAtMs, attemptAtMs, nextAttemptMs;
    // The connection that asks the service to give the place up after the player chose to go while reconnecting.
    private IClientTransport? farewell;
    private long farewellUntilMs;

    /// <summary>Room requests kept for sending again; beyond it the oldest go (a resume that needs them fails).</summary>
    private const long MaxResendBytes = 16L * 1024 * 1024;
    /// <summary>How often acknowledgements go while messages flow.</summary>
    private const long AckIntervalMs = 200;
    /// <summary>Time between attempts, and how long one may take before the next is tried.</summary>
    private const long RetryMs = 1000, AttemptTimeoutMs = 5000;
    /// <summary>How long the request to give the place up waits for the service's answer.</summary>
    private const long FarewellTimeoutMs = 5000;

    internal bool isReconnecting => state == State.Reconnecting;

    /// <summary>Counts a reliable message as it is read from the transport, in the order the service queued it.</summary>
    private void CountReceived(INetMessage m)
    {
        switch (m)
        {
            case RoomJoined:
                countingRoom = true;
                roomReceived = 1;
                roomSent = 0;
                resend.Clear();
                resendBytes = 0;
                ackedReceived = ackedSent = -1;
                break;
            case LeftRoom:
                countingRoom = false;
                reconnectToken = null;
                break;
            case Resumed:
                countingRoom = true;
                break;
            case Goodbye or Ack:
                break;
            default:
                if (countingRoom) roomReceived++;
                break;
        }
    }

    /// <summary>Counts a message as it leaves in a packet; a room request is kept until the service has it.</summary>
    private void CountSent(byte[] encoded)
    {
        if (!Protocol.IsRoomRequest((MessageType)encoded[0]) || offline) return;
        roomSent++;
        if (reconnectToken is null) return;
        resend.Enqueue(encoded);
        resendBytes += encoded.Length;
        while (resendBytes > MaxResendBytes) resendBytes -= resend.Dequeue().Length;
    }

    private long FirstResent => roomSent - resend.Count + 1;

    private void HandleReconnectToken(ReconnectToken t)
    {
        reconnectToken = t.Token;
        reconnectGraceMs = t.GraceMs;
    }

    private void HandleAck(Ack a)
    {
        while (resend.Count > 0 && FirstResent <= a.Received) resendBytes -= resend.Dequeue().Length;
    }

    /// <summary>While in a room with a token, tells the service what arrived, a few times a second while anything flows either way.</summary>
    private void SendAck()
    {
        if (state != State.Connected || offline || currentRoom is null || reconnectToken is null) return;
        if (roomReceived == ackedReceived && roomSent == ackedSent) return;
        long now = LocalMs;
        if (now - lastAckMs < AckIntervalMs) return;
        lastAckMs = now;
        ackedReceived = roomReceived;
        ackedSent = roomSent;
        Send(new Ack(roomReceived));
    }

    /// <summary>
    /// A connection lost while in a room can be resumed when it went without a goodbye, or when the service timed it out
    /// or is restarting (it keeps the rooms and their places across its restart).
    /// </summary>
    private bool CanResume() => state == State.Connected && !offline && currentRoom is not null && reopen is not null && reconnectToken is not null
        && goodbye is null or ServiceDisconnectReason.TimedOut or ServiceDisconnectReason.Restarting;

    private void BeginReconnect(DisconnectCause cause)
    {
        Debug.Log($"The connection to the room service dropped ({cause}); trying to take this player's place back.");
        transport?.Dispose();
        transport = null;
        state = State.Reconnecting;
        lostCause = cause;
        countingRoom = false;
        lostAtMs = LocalMs;
        nextAttemptMs = lostAtMs;
        LocalPlayer.IsInactive = true;
    }

    /// <summary>Runs each frame while reconnecting: starts an attempt when one is due, and gives up past the grace period.</summary>
    private void ReconnectStep()
    {
        long now = LocalMs;
        if (now - lostAtMs > reconnectGraceMs)
        {
            GiveUpReconnecting();
            return;
        }
        if (transport is not null)
        {
            if (now - attemptAtMs < AttemptTimeoutMs) return;
            transport.Dispose();
            transport = null;
        }
        if (now < nextAttemptMs) return;
        attemptAtMs = now;
        nextAttemptMs = now + RetryMs;
        goodbye = null;
        transport = reopen!();
        SendNow(new Hello(Protocol.Version, gameVersion, nickName));
        SendNow(new Rejoin(currentRoom!.Name, localActor, reconnectToken!, roomReceived));
    }

    /// <summary>An attempt's connection went: the next one follows when due.</summary>
    private void AttemptLost()
    {
        transport?.Dispose();
        transport = null;
    }

    private void GiveUpReconnecting()
    {
        Debug.Log("The place in the room could not be taken back; the connection is lost.");
        outgoing.Clear();
        DropConnection();
        Raise(b => b.OnDisconnected(lostCause));
    }

    /// <summary>
    /// The place is back: the room requests the service did not get go again, ahead of everything sent since, and
    /// what this client missed follows from the service in order.
    /// </summary>
    private void HandleResumed(Resumed r)
    {
        if (state != State.Reconnecting || transport is null) return;
        state = State.Connected;
        LocalPlayer.IsInactive = false;
        if (r.Received < FirstResent - 1) Warn("Some of what this client sent just before its connection dropped was lost.");
        var packets = new PacketBuilder();
        foreach (byte[] m in resend.Skip((int)Math.Max(0, r.Received - FirstResent + 1))) packets.AddEncoded(m);
        foreach (byte[] p in packets.TakeAll()) transport.Send(p, Delivery.Reliable);
        lastFlushMs = LocalMs;
        lastPingMs = -1_000_000;
        ackedReceived = ackedSent = -1;
        Debug.Log("This player is back in its room.");
        Raise(b => b.OnReconnected());
    }

    private void HandlePlayerConnection(PlayerConnection c)
    {
        if (PlayerByActor(c.Actor) is not { } p || p.IsLocal || p.IsInactive == !c.Connected) return;
        p.IsInactive = !c.Connected;
        if (c.Connected) Raise(b => b.OnPlayerReconnected(p));
        else Raise(b => b.OnPlayerLostConnection(p));
    }

    /// <summary>
    /// The player chose to go while this client was trying to come back: a connection of its own asks the service to
    /// give the place up now (its objects go for everyone at once, as on a leave) rather than when the grace period
    /// ends. The game moves on meanwhile; the connection closes at the service's answer, or unanswered after
    /// <see cref="FarewellTimeoutMs"/>, when the place is simply left to expire.
    /// </summary>
    private void SendFarewell()
    {
        if (state != State.Reconnecting || reopen is null || reconnectToken is null || currentRoom is null) return;
        farewell?.Dispose();
        farewell = reopen();
        farewellUntilMs = LocalMs + FarewellTimeoutMs;
        farewell.Send(PacketBuilder.Single(new Hello(Protocol.Version, gameVersion, nickName)), Delivery.Reliable);
        farewell.Send(PacketBuilder.Single(new LeavePlace(currentRoom.Name, localActor, reconnectToken)), Delivery.Reliable);
        Debug.Log("Asking the room service to give this player's place up.");
    }

    /// <summary>Runs each frame while a farewell is on its way: it ends at the service's answer, its connection's end or its time.</summary>
    private void FarewellStep()
    {
        if (farewell is null) return;
        events.Clear();
        farewell.Poll(events);
        bool done = LocalMs > farewellUntilMs;
        foreach (TransportEvent e in events)
        {
            if (e.Kind == TransportEventKind.Disconnected) done = true;
            if (e.Kind != TransportEventKind.Data) continue;
            decoded.Clear();
            try { PacketBuilder.ReadPacket(e.Data!, Protocol.MaxPacketBytes, Protocol.MaxPacketBytes, decoded); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { done = true; }
            foreach (INetMessage m in decoded)
            {
                if (m is LeftRoom) Debug.Log("The room service gave this player's place up.");
                else if (m is JoinFailed f) Debug.Log($"The room service kept no place to give up: {f.Text}");
                done |= m is LeftRoom or JoinFailed or Goodbye;
            }
        }
        if (!done) return;
        farewell.Dispose();
        farewell = null;
    }

    /// <summary>Sends one message at once, ahead of the queue: the handshake of an attempt.</summary>
    private void SendNow(INetMessage m) => transport?.Send(PacketBuilder.Single(m), Delivery.Reliable);

    /// <summary>Drops the connection as a failing network would (see <see cref="IClientTransport.Cut"/>); the client reacts as to any drop.</summary>
    internal void CutConnection()
    {
        if (offline || state != State.Connected) return;
        transport?.Cut();
    }
}
