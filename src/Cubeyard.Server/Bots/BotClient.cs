using System.Diagnostics;
using System.Net;
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;

namespace Cubeyard.Server.Bots;

/// <summary>
/// One headless client of a load test: connects, creates or joins its room (following a redirect to the
/// node that hosts it), streams one object at the run's rate with the time it was sent, and places its blocks.
/// Asked to drop its connection now and then, it cuts it at a random moment and takes its place back as the game
/// does: it counts what it receives and the room requests it sends, and rejoins with its token and its count.
/// Stepped by the worker thread that owns it; its transport runs no threads of its own.
/// </summary>
internal sealed class BotClient
{
    private enum Phase { Waiting, Connecting, Joining, InRoom, Reconnecting, Failed }

    /// <summary>The template the bots stream; a game in the same room has no such template and leaves it out.</summary>
    public const string StreamedPath = "Bots/Bot";
    /// <summary>A real block shape with its material as instantiation data, as the game places it.</summary>
    public const string BlockPath = "Blocks/Blockx1x2x";

    private static readonly long TicksPerMs = Stopwatch.Frequency / 1000;
    private static readonly long UpdateEveryTicks = 5 * TicksPerMs;
    private readonly BotRun run;
    private readonly int room;
    private readonly bool creates;
    private readonly long startTicks;
    private readonly IPAddress? localAddress;
    private readonly List<TransportEvent> events = new();
    private readonly List<INetMessage> messages = new();
    private readonly NetWriter streamWriter = new(32);
    private UdpClientTransport? transport;
    private Phase phase = Phase.Waiting;
    private byte[]? ticket;
    private string host;
    private int port;
    private int actor;
    private ushort sequence;
    private bool sentThisStep;
    private long lastUpdateTicks, lastPingTicks, nextStreamTicks, nextBlockTicks, retryJoinTicks;
    /// <summary>When the first connection was opened: a join is timed from there, through any redirect.</summary>
    private long openedTicks;
    private int blocksLeft;
    private readonly Random random;
    // Coming back after a drop: the token, the counts both ends keep, and copies of room requests not yet acknowledged.
    private byte[]? token;
    private int graceMs;
    private bool counting;
    private long roomReceived, roomSent, lastAcked = -1;
    private readonly Queue<byte[]> resend = new();
    private long nextDropTicks = long.MaxValue, droppedAtTicks, reopenAtTicks, lastAckTicks;

    public BotClient(BotRun run, int index, int room, bool creates, long startTicks, IPAddress? localAddress)
    {
        this.run = run;
        this.room = room;
        this.creates = creates;
        this.startTicks = startTicks;
        this.localAddress = localAddress;
        host = run.options.Host;
        port = run.options.Port;
        blocksLeft = run.options.Blocks;
        NickName = $"bot{index}";
        random = new Random(index);
    }

    public string NickName { get; }

    public bool InRoom => phase == Phase.InRoom;

    /// <summary>In its room, or given up: the join phase is over for this client.</summary>
    public bool Settled => phase is Phase.InRoom or Phase.Failed;

    /// <summary>The socket its transport reads, while it has one: the worker asks all of its clients' at once which have data.</summary>
    public System.Net.Sockets.Socket? Socket => transport?.Socket;

    /// <param name="poll">Read the transport: its socket has datagrams waiting, or it has no socket (what it reports then comes from itself).</param>
    public void Step(long now, BotStats stats, bool poll)
    {
        switch (phase)
        {
            case Phase.Waiting:
                // A joiner starts once its room's creator is in, so it does not find the room missing.
                if (now >= startTicks && (creates || run.RoomReady(room) || now - startTicks > 5000 * TicksPerMs)) Open(now);
                return;
            case Phase.Failed:
                return;
            case Phase.Reconnecting when transport is null:
                if (now - droppedAtTicks > graceMs * TicksPerMs) FailReconnect(stats, "Not back within the grace period.");
                else if (now >= reopenAtTicks) Reopen(now);
                return;
        }
        events.Clear();
        if (poll) transport!.Poll(events);
        foreach (TransportEvent e in events)
        {
            if (e.Kind == TransportEventKind.Disconnected)
            {
                if (phase is Phase.InRoom or Phase.Reconnecting && token is not null) Dropped(now, retry: phase == Phase.Reconnecting);
                else Fail(stats, $"The connection closed ({e.Reason}).");
                return;
            }
            if (e.Kind != TransportEventKind.Data) continue;
            messages.Clear();
            try { PacketBuilder.ReadPacket(e.Data!, Protocol.MaxPacketBytes, Protocol.MaxPacketBytes, messages); }
            catch (ProtocolException ex) { Fail(stats, $"Malformed data from the service: {ex.Message}"); return; }
            foreach (INetMessage m in messages)
            {
                if (e.Delivery == Delivery.Reliable) Count(m);
                Handle(m, now, stats);
                if (phase == Phase.Failed) return;
            }
        }
        if (phase == Phase.Joining && retryJoinTicks != 0 && now >= retryJoinTicks)
        {
            retryJoinTicks = 0;
            SendRequest();
        }
        if (phase == Phase.InRoom) Play(now, stats);
        else if (now - lastPingTicks > 1000 * TicksPerMs && phase != Phase.Connecting)
        {
            lastPingTicks = now;
            Send(new Ping(0));
        }
        // The library's resends, acknowledgements and pings keep their pace with an update every few milliseconds;
        // what this step sent leaves at once.
        if (sentThisStep || now - lastUpdateTicks >= UpdateEveryTicks)
        {
            transport?.Update((float)(now - lastUpdateTicks) / TicksPerMs);
            lastUpdateTicks = now;
            sentThisStep = false;
        }
        if (phase == Phase.Reconnecting && now - droppedAtTicks > graceMs * TicksPerMs) FailReconnect(stats, "Not back within the grace period.");
        else if (phase is not (Phase.InRoom or Phase.Reconnecting) && now - startTicks > run.JoinTimeoutTicks) Fail(stats, "No room joined in time.");
    }

    public void Close()
    {
        transport?.Dispose();
        transport = null;
    }

    private void Open(long now)
    {
        transport?.Dispose();
        transport = new UdpClientTransport(host, port, localAddress: localAddress, driven: true);
        if (openedTicks == 0) openedTicks = now;
        lastUpdateTicks = now;
        lastPingTicks = now;
        phase = Phase.Connecting;
        Send(new Hello(Protocol.Version, run.options.GameVersion, NickName));
    }

    private void Handle(INetMessage m, long now, BotStats stats)
    {
        switch (m)
        {
            case Welcome when phase == Phase.Reconnecting:
                break;
            case Welcome:
                phase = Phase.Joining;
                SendRequest();
                break;
            case ReconnectToken t:
                token = t.Token;
                graceMs = t.GraceMs;
                break;
            case Ack a:
                while (resend.Count > 0 && roomSent - resend.Count + 1 <= a.Received) resend.Dequeue();
                break;
            case Resumed r:
                // The service sends what this bot missed; this bot sends again what the service did not get.
                phase = Phase.InRoom;
                long first = roomSent - resend.Count + 1;
                foreach (byte[] request in resend.Skip((int)Math.Max(0, r.Received - first + 1))) transport!.Send(request, Delivery.Reliable);
                sentThisStep = true;
                stats.reconnects++;
                stats.reconnectMs.Add((now - droppedAtTicks) / (double)TicksPerMs);
                ScheduleDrop(now);
                break;
            case JoinFailed f when phase == Phase.Reconnecting:
                FailReconnect(stats, $"Rejoin refused: {f.Code} ({f.Text})");
                break;
            case Redirect r:
                // The room lives on another node: connect there and ask again with the ticket.
                stats.redirects++;
                host = r.Host;
                port = r.Port;
                ticket = r.Ticket;
                Open(now);
                break;
            case RoomJoined j:
                phase = Phase.InRoom;
                actor = j.LocalActor;
                stats.joinMs.Add((now - openedTicks) / (double)TicksPerMs);
                if (ticket is not null) stats.redirectedJoinMs.Add((now - openedTicks) / (double)TicksPerMs);
                if (creates) run.MarkRoomReady(room);
                ScheduleDrop(now);
                Send(new Instantiate(actor * Protocol.ViewsPerActor + 1, StreamedPath, new NetVector3(0, 0, 0), new NetQuaternion(0, 0, 0, 1), 0, false, false, ValueBlob.Empty));
                nextStreamTicks = now;
                nextBlockTicks = now;
                break;
            case JoinFailed f when (f.Code == RoomRefusal.NotFound && !creates) || f.Code == RoomRefusal.TooManyAttempts:
                // The creator's room is not there yet, or the joins ran out: ask again shortly, or in a second, as the service allows.
                retryJoinTicks = now + (f.Code == RoomRefusal.NotFound ? 250 : 1000) * TicksPerMs;
                break;
            case JoinFailed f:
                Fail(stats, $"{(f.Create ? "Create" : "Join")} refused: {f.Code} ({f.Text})");
                break;
            case StreamEvent s:
                foreach (StreamEntry e in s.Views)
                    if (SentTicks(e.Values) is long sent) stats.Delivered(now, sent);
                break;
            case Instantiated i when i.Path == BlockPath:
                stats.blocksSeen++;
                break;
            case Refused r:
                stats.Error($"Refused {r.Request}: {r.Text}");
                break;
            case Goodbye g:
                Fail(stats, $"Closed by the service: {g.Reason} ({g.Text})");
                break;
        }
    }

    private void SendRequest()
    {
        string name = run.RoomName(room);
        if (creates)
            Send(new CreateRoom(name, run.options.PerRoom, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null, ticket));
        else
            Send(new JoinRoom(name, null, ticket));
    }

    private void Play(long now, BotStats stats)
    {
        if (now >= nextDropTicks)
        {
            transport!.Cut();
            Dropped(now, retry: false);
            return;
        }
        if (token is not null && roomReceived != lastAcked && now - lastAckTicks > 250 * TicksPerMs)
        {
            lastAckTicks = now;
            lastAcked = roomReceived;
            Send(new Ack(roomReceived));
        }
        if (now >= nextStreamTicks)
        {
            nextStreamTicks += (long)(Stopwatch.Frequency / run.options.Rate);
            if (nextStreamTicks < now) nextStreamTicks = now;
            streamWriter.Reset();
            streamWriter.WriteValues([now, new NetVector3(actor % 100, 1, sequence % 100)]);
            var batch = new StreamBatch(++sequence, [new StreamEntry(actor * Protocol.ViewsPerActor + 1, streamWriter.ToArray())]);
            transport!.Send(PacketBuilder.Single(batch), Delivery.Sequenced);
            sentThisStep = true;
            stats.Sent();
        }
        if (blocksLeft > 0 && now >= nextBlockTicks)
        {
            // A block every tenth of a second, each on its own cell of the bot's own row.
            nextBlockTicks = now + 100 * TicksPerMs;
            int n = run.options.Blocks - blocksLeft--;
            var position = new NetVector3(actor * 2, 0, n);
            Send(new Instantiate(actor * Protocol.ViewsPerActor + 2 + n, BlockPath, position, new NetQuaternion(0, 0, 0, 1), 0, false, false, ValueBlob.Encode([n % 16])));
            stats.blocksPlaced++;
        }
    }

    private void Send(INetMessage m)
    {
        byte[] packet = PacketBuilder.Single(m);
        if (counting && Protocol.IsRoomRequest(m.Type))
        {
            roomSent++;
            resend.Enqueue(packet);
        }
        transport?.Send(packet, Delivery.Reliable);
        sentThisStep = true;
    }

    /// <summary>Counts a reliable message as the service counts what it queues in a room.</summary>
    private void Count(INetMessage m)
    {
        switch (m)
        {
            case RoomJoined:
                counting = true;
                roomReceived = 1;
                roomSent = 0;
                resend.Clear();
                break;
            case Resumed:
                counting = true;
                break;
            case Goodbye or Ack:
                break;
            default:
                if (counting) roomReceived++;
                break;
        }
    }

    /// <summary>The next drop, at a random moment around the interval asked for.</summary>
    private void ScheduleDrop(long now)
    {
        if (run.options.DropEvery <= 0) return;
        nextDropTicks = now + (long)((0.5 + random.NextDouble()) * run.options.DropEvery * Stopwatch.Frequency);
    }

    /// <summary>The connection is gone (cut here, or lost): a new one goes to the same node after a short pause, as a phone changing network would.</summary>
    private void Dropped(long now, bool retry)
    {
        transport?.Dispose();
        transport = null;
        counting = false;
        nextDropTicks = long.MaxValue;
        if (!retry)
        {
            phase = Phase.Reconnecting;
            droppedAtTicks = now;
        }
        reopenAtTicks = now + (long)((retry ? 1000 : 200 + random.Next(1800)) * TicksPerMs);
    }

    private void Reopen(long now)
    {
        transport = new UdpClientTransport(host, port, localAddress: localAddress, driven: true);
        lastUpdateTicks = now;
        lastPingTicks = now;
        transport.Send(PacketBuilder.Single(new Hello(Protocol.Version, run.options.GameVersion, NickName)), Delivery.Reliable);
        transport.Send(PacketBuilder.Single(new Rejoin(run.RoomName(room), actor, token!, roomReceived)), Delivery.Reliable);
        sentThisStep = true;
    }

    private void FailReconnect(BotStats stats, string error)
    {
        stats.reconnectsFailed++;
        Fail(stats, error);
    }

    private void Fail(BotStats stats, string error)
    {
        stats.Error(error);
        phase = Phase.Failed;
        Close();
    }

    /// <summary>The send time a bot put first in its stream values, or null for values of another client.</summary>
    private static long? SentTicks(byte[] values)
    {
        try
        {
            var r = new NetReader(values);
            if (r.ReadCount(64) < 1 || r.ReadByte() != (byte)ValueTag.Long) return null;
            return r.ReadVarLong();
        }
        catch (ProtocolException) { return null; }
    }
}
