using Cubeyard.Net.Lobby;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server;

internal enum ReplayPhase { None, Instantiations, Calls }

/// <summary>
/// One connection as the service sees it: handshake state, where it is, its rate and its outgoing queue. A player
/// whose connection dropped keeps its session (and its place in the room) while it is away, and takes it onto the
/// new connection it comes back on.
/// </summary>
internal sealed class ClientSession
{
    public int connection;
    public string address;
    public readonly long connectedMs;
    public readonly PacketBuilder outgoing = new();
    public readonly TokenBucket messages, bytes, joins, queries;
    /// <summary>Its share of what its room relays into each member; re-rated as the room fills and empties.</summary>
    public readonly TokenBucket relay;

    public bool ready;
    public string gameVersion = "";
    public string nickName = "";
    public Realm? realm;
    public bool inLobby;
    /// <summary>What its room list shows; a query asked for faster than the service answers waits here until its turn.</summary>
    public LobbyQuery lobbyQuery = LobbyQuery.Everything;
    public bool queryWaiting;
    public Room? room;
    public int actor;
    public PlayerRecord player = new();
    public long lastHeardMs;
    public long? overRateSinceMs;
    public long lastDropMs;
    public bool closing;
    /// <summary>A create or join of this client waits for the cluster's directory; another is refused meanwhile.</summary>
    public bool awaitingDirectory;

    /// <summary>The sequence number of the last stream batch taken from it on its connection, when one was: an older one is dropped.</summary>
    public ushort? lastStreamSequence;

    /// <summary>While a late join replays the cache, live traffic for this session waits here in order.</summary>
    public ReplayPhase replay;
    /// <summary>The sequence numbers of the last instantiation and the last buffered call replayed.</summary>
    public long replayViewCursor, replayCallCursor;
    public List<byte[]>? held;
    public int heldBytes;

    /// <summary>
    /// The SHA-256 of the secret that takes this place back after a drop (a new one after every resume): the token itself
    /// goes only to the client, so nothing the service keeps or writes down lets anyone else take the place. Never logged.
    /// </summary>
    public byte[]? reconnectTokenHash;
    /// <summary>The connection dropped and the place is kept; nothing is sent, what would be waits in <see cref="resend"/>.</summary>
    public bool away;
    public long awaySinceMs;
    /// <summary>The place cannot be resumed any more (what it missed outgrew its bound): it goes at the next housekeeping.</summary>
    public bool giveUp;
    /// <summary>Counted room messages queued to it since it entered its room, and room requests taken from it.</summary>
    public long sentInRoom, receivedInRoom;
    /// <summary>Copies of the counted messages it has not acknowledged yet, oldest first, to be sent again after a drop.</summary>
    public readonly Queue<byte[]> resend = new();
    public long resendBytes;

    /// <summary>The number of the oldest message in <see cref="resend"/>.</summary>
    public long firstResent => sentInRoom - resend.Count + 1;

    /// <summary>Its place among the connections still waiting for their Hello, while it waits.</summary>
    public LinkedListNode<ClientSession>? awaitingHello;

    public ClientSession(int connection, string address, long nowMs, ServiceLimits limits)
    {
        this.connection = connection;
        this.address = address;
        connectedMs = nowMs;
        lastHeardMs = nowMs;
        messages = new TokenBucket(limits.MessagesPerSecond, limits.BurstSeconds, nowMs);
        bytes = new TokenBucket(limits.BytesPerSecond, limits.BurstSeconds, nowMs);
        relay = new TokenBucket(limits.RoomRelayBytesPerSecond, limits.BurstSeconds, nowMs);
        queries = new TokenBucket(limits.LobbyQueriesPerSecond, limits.BurstSeconds, nowMs);
        joins = new TokenBucket(limits.JoinsPerSecond, limits.JoinBurst / limits.JoinsPerSecond, nowMs);
    }

    public override string ToString() => $"#{connection} {nickName} ({address})";
}
