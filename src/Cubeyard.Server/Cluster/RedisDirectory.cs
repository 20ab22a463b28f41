using System.Globalization;
using System.Text;
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using StackExchange.Redis;

namespace Cubeyard.Server.Cluster;

/// <summary>
/// The room directory several nodes share on Redis. Each node keeps a record that expires unless renewed
/// (its address and counts) and one record per room it hosts; a sorted set per game version indexes the
/// rooms in creation order. A loop of its own writes this node's records and reads everyone's every
/// <see cref="ClusterOptions.CycleMs"/>; the service reads the last <see cref="View"/> and never waits on
/// Redis. When Redis cannot be reached the view holds no other node, one line says so, and the loop
/// writes everything again once it is back.
/// </summary>
public sealed class RedisDirectory : IDisposable
{
    private const string Prefix = "cubeyard:";
    private const string NodesKey = Prefix + "nodes", OrderKey = Prefix + "order", NodeKeyPrefix = Prefix + "node:", VersionsKey = Prefix + "versions";

    // Takes a name for a node unless a live node holds it already; a holder whose node record has expired has died.
    private const string ReserveScript = """
        local owner = redis.call('HGET', KEYS[1], 'node')
        if owner and redis.call('EXISTS', ARGV[3] .. owner) == 1 then return 0 end
        redis.call('DEL', KEYS[1])
        redis.call('HSET', KEYS[1], 'node', ARGV[1], 'name', ARGV[2], 'reserved', '1')
        redis.call('PEXPIRE', KEYS[1], ARGV[4])
        redis.call('ZADD', KEYS[2], redis.call('INCR', KEYS[3]), ARGV[2])
        return 1
        """;

    // Writes a room's record for its host, unless another live node holds the name; its version is listed with it.
    private const string PublishScript = """
        local owner = redis.call('HGET', KEYS[1], 'node')
        if owner and owner ~= ARGV[1] and redis.call('EXISTS', ARGV[3] .. owner) == 1 then return 0 end
        redis.call('DEL', KEYS[1])
        redis.call('HSET', KEYS[1], 'node', ARGV[1], unpack(ARGV, 4))
        if not redis.call('ZSCORE', KEYS[2], ARGV[2]) then redis.call('ZADD', KEYS[2], redis.call('INCR', KEYS[3]), ARGV[2]) end
        redis.call('SADD', KEYS[4], ARGV[7])
        return 1
        """;

    // A version whose index has emptied is no longer listed.
    private const string ForgetVersionScript = """
        if redis.call('ZCARD', KEYS[1]) == 0 then redis.call('SREM', KEYS[2], ARGV[1]) end
        return 0
        """;

    // Removes a room's record when this node holds it.
    private const string RemoveScript = """
        if redis.call('HGET', KEYS[1], 'node') == ARGV[1] then
          redis.call('DEL', KEYS[1])
          redis.call('ZREM', KEYS[2], ARGV[2])
          return 1
        end
        return 0
        """;

    // Drops an index entry whose record is gone (an expired reservation) or whose node has died.
    private const string PruneScript = """
        local owner = redis.call('HGET', KEYS[1], 'node')
        if owner and redis.call('EXISTS', ARGV[2] .. owner) == 1 then return 0 end
        redis.call('DEL', KEYS[1])
        redis.call('ZREM', KEYS[2], ARGV[1])
        return 1
        """;

    private readonly ClusterOptions options;
    private readonly Action<string> log;
    private readonly CancellationTokenSource stopping = new();
    /// <summary>What this node last wrote of its rooms, by record key: the record's text and what it takes to remove it. Loop only.</summary>
    private readonly Dictionary<string, (string stamp, string version, string name)> written = new(StringComparer.Ordinal);
    private readonly HashSet<string> conflicts = new(StringComparer.Ordinal);
    private ConnectionMultiplexer? redis;
    private Task? loop;
    private volatile DirectoryView view = DirectoryView.Empty;
    private volatile NodeReport report = new(0, new Dictionary<string, (int, IReadOnlyList<RoomListEntry>)>());
    private volatile bool connected;
    private bool everConnected, failureLogged;

    public RedisDirectory(ClusterOptions options, Action<string> log)
    {
        this.options = options;
        this.log = log;
    }

    public string NodeId => options.NodeId;

    public ClusterOptions Options => options;

    /// <summary>The directory at its last read; without Redis, empty.</summary>
    public DirectoryView View => view;

    /// <summary>Whether the last cycle reached Redis.</summary>
    public bool Connected => connected;

    /// <summary>Starts the loop; it connects by itself and keeps trying while Redis is away.</summary>
    public void Start() => loop ??= Task.Run(RunAsync);

    /// <summary>The node's rooms and counts for the next write; called by the service, never waited on.</summary>
    internal void Report(NodeReport next) => report = next;

    internal JoinTicket? Verify(byte[] ticket) => JoinTicket.Verify(ticket, options.Secret);

    /// <summary>
    /// Reserves a room name for <paramref name="host"/>, for the cluster, atomically: false when a live node has it. With a
    /// ticket (the host is another node), the ticket is stored for its one use and comes back signed.
    /// </summary>
    internal async Task<(bool reserved, byte[]? ticket)> ReserveAsync(string version, string name, string host, JoinTicket? ticket)
    {
        IDatabase db = Database();
        var result = await db.ScriptEvaluateAsync(ReserveScript, [RoomKey(version, name), IndexKey(version), OrderKey],
            [host, name, NodeKeyPrefix, options.ReservationMs]).ConfigureAwait(false);
        if ((long)result != 1) return (false, null);
        return (true, ticket is null ? null : await IssueTicketAsync(ticket).ConfigureAwait(false));
    }

    /// <summary>
    /// Looks a room up in Redis itself (a room made a moment ago is not in the last read yet): the live node that hosts it
    /// or holds its name for it, or null when there is none.
    /// </summary>
    internal async Task<DirectoryNode?> FindHostAsync(string version, string name)
    {
        IDatabase db = Database();
        HashEntry[] room = await db.HashGetAllAsync(RoomKey(version, name)).ConfigureAwait(false);
        if (Field(room, "node") is not { } node || node == options.NodeId) return null;
        HashEntry[] record = await db.HashGetAllAsync(NodeKeyPrefix + node).ConfigureAwait(false);
        return record.Length == 0 ? null : ReadNode(node, record);
    }

    /// <summary>Stores the ticket's nonce for <see cref="ClusterOptions.TicketLifetimeMs"/> and returns the signed ticket.</summary>
    internal async Task<byte[]> IssueTicketAsync(JoinTicket ticket)
    {
        await Database().StringSetAsync(TicketKey(ticket), ticket.Node, TimeSpan.FromMilliseconds(options.TicketLifetimeMs)).ConfigureAwait(false);
        return ticket.Sign(options.Secret);
    }

    /// <summary>Takes the ticket's nonce out of the directory: true once, within its lifetime, for the node it names.</summary>
    internal async Task<bool> RedeemAsync(JoinTicket ticket)
    {
        RedisValue node = await Database().StringGetDeleteAsync(TicketKey(ticket)).ConfigureAwait(false);
        return node == ticket.Node;
    }

    private IDatabase Database() => (redis ?? throw new InvalidOperationException("The directory is not connected.")).GetDatabase();

    private async Task RunAsync()
    {
        CancellationToken token = stopping.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                redis ??= await ConnectionMultiplexer.ConnectAsync(Configuration()).ConfigureAwait(false);
                await CycleAsync(redis.GetDatabase()).ConfigureAwait(false);
                if (!connected)
                {
                    connected = true;
                    failureLogged = false;
                    log(everConnected ? "The room directory is back: this node lists, and is listed by, the whole cluster again."
                        : $"Joined the room directory as {options}.");
                    everConnected = true;
                }
            }
            catch (Exception e) when (e is RedisException or TimeoutException or InvalidOperationException or System.Net.Sockets.SocketException)
            {
                if (!failureLogged)
                {
                    failureLogged = true;
                    log($"The room directory cannot be reached ({e.GetType().Name}): this node serves and lists its own rooms, and rejoins by itself.");
                }
                connected = false;
                view = DirectoryView.Empty;
                written.Clear();
            }
            try { await Task.Delay(options.CycleMs, token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
        }
    }

    private ConfigurationOptions Configuration()
    {
        var config = new ConfigurationOptions
        {
            AbortOnConnectFail = false,
            ConnectTimeout = 2000,
            SyncTimeout = 2000,
            AsyncTimeout = 2000,
            ClientName = "cubeyard-" + options.NodeId,
            Password = options.RedisPassword,
        };
        config.EndPoints.Add(options.RedisHost, options.RedisPort);
        return config;
    }

    /// <summary>One round: the heartbeat, this node's room records, then everyone's records into a new view.</summary>
    private async Task CycleAsync(IDatabase db)
    {
        NodeReport now = report;
        string nodeKey = NodeKeyPrefix + options.NodeId;
        // No record of this node means Redis lost it (restarted, or this node was away too long): write everything again.
        if (!await db.KeyExistsAsync(nodeKey).ConfigureAwait(false)) written.Clear();
        var fields = new List<HashEntry> { new("host", options.PublicHost), new("port", options.PublicPort), new("players", now.Players) };
        foreach (var (version, counts) in now.Versions)
        {
            fields.Add(new HashEntry("p:" + version, counts.players));
            fields.Add(new HashEntry("r:" + version, counts.rooms.Count(r => r.IsVisible)));
        }
        ITransaction heartbeat = db.CreateTransaction();
        _ = heartbeat.KeyDeleteAsync(nodeKey);
        _ = heartbeat.HashSetAsync(nodeKey, fields.ToArray());
        _ = heartbeat.KeyExpireAsync(nodeKey, TimeSpan.FromMilliseconds(options.NodeTtlMs));
        _ = heartbeat.SetAddAsync(NodesKey, options.NodeId);
        await heartbeat.ExecuteAsync().ConfigureAwait(false);

        await WriteRoomsAsync(db, now).ConfigureAwait(false);
        view = await ReadAsync(db).ConfigureAwait(false);
    }

    private async Task WriteRoomsAsync(IDatabase db, NodeReport now)
    {
        var current = new Dictionary<string, (string stamp, string version, string name, RedisValue[] args)>(StringComparer.Ordinal);
        foreach (var (version, counts) in now.Versions)
            foreach (RoomListEntry room in counts.rooms)
            {
                RedisValue[] args = RoomFields(version, room);
                current[RoomKey(version, room.Name)] = (string.Join('\u0001', args.Skip(3)), version, room.Name, args);
            }
        foreach (var (key, was) in written.ToArray())
        {
            if (current.ContainsKey(key)) continue;
            await db.ScriptEvaluateAsync(RemoveScript, [key, IndexKey(was.version)], [options.NodeId, was.name]).ConfigureAwait(false);
            written.Remove(key);
            conflicts.Remove(key);
        }
        foreach (var (key, room) in current)
        {
            if (written.TryGetValue(key, out var was) && was.stamp == room.stamp) continue;
            var result = await db.ScriptEvaluateAsync(PublishScript, [key, IndexKey(room.version), OrderKey, VersionsKey], room.args).ConfigureAwait(false);
            if ((long)result == 1)
            {
                written[key] = (room.stamp, room.version, room.name);
                conflicts.Remove(key);
            }
            else if (conflicts.Add(key))
                log($"Room \"{room.name}\" is served here but not listed in the cluster: another node holds that name in the directory.");
        }
    }

    /// <summary>The arguments of the publish script: this node, the name, the node key prefix, then the record's fields.</summary>
    private RedisValue[] RoomFields(string version, RoomListEntry room)
    {
        var props = new NetWriter(64);
        props.WriteTable(room.Properties);
        return
        [
            options.NodeId, room.Name, NodeKeyPrefix,
            "name", room.Name, "version", version, "players", room.PlayerCount, "max", room.MaxPlayers,
            "open", room.IsOpen ? 1 : 0, "visible", room.IsVisible ? 1 : 0, "password", room.HasPassword ? 1 : 0,
            "props", Convert.ToBase64String(props.Span),
        ];
    }

    private async Task<DirectoryView> ReadAsync(IDatabase db)
    {
        var nodes = new Dictionary<string, DirectoryNode>(StringComparer.Ordinal);
        foreach (RedisValue id in await db.SetMembersAsync(NodesKey).ConfigureAwait(false))
        {
            HashEntry[] record = await db.HashGetAllAsync(NodeKeyPrefix + id).ConfigureAwait(false);
            if (record.Length == 0) { await db.SetRemoveAsync(NodesKey, id).ConfigureAwait(false); continue; }
            if (ReadNode(id!, record) is { } node) nodes[node.Id] = node;
        }
        var rooms = new Dictionary<string, IReadOnlyList<DirectoryRoom>>(StringComparer.Ordinal);
        foreach (RedisValue listedVersion in await db.SetMembersAsync(VersionsKey).ConfigureAwait(false))
        {
            string version = listedVersion!;
            RedisValue[] names = await db.SortedSetRangeByRankAsync(IndexKey(version)).ConfigureAwait(false);
            if (names.Length == 0)
            {
                await db.ScriptEvaluateAsync(ForgetVersionScript, [IndexKey(version), VersionsKey], [version]).ConfigureAwait(false);
                continue;
            }
            IBatch batch = db.CreateBatch();
            var reads = names.Select(n => batch.HashGetAllAsync(RoomKey(version, n!))).ToArray();
            batch.Execute();
            var list = new List<DirectoryRoom>(names.Length);
            for (int i = 0; i < names.Length; i++)
            {
                HashEntry[] record = await reads[i].ConfigureAwait(false);
                string? node = Field(record, "node");
                if (node is null || !nodes.ContainsKey(node))
                {
                    await db.ScriptEvaluateAsync(PruneScript, [RoomKey(version, names[i]!), IndexKey(version)], [names[i], NodeKeyPrefix]).ConfigureAwait(false);
                    continue;
                }
                if (Field(record, "reserved") is not null) continue;
                if (ReadRoom(node, record) is { } room) list.Add(room);
            }
            rooms[version] = list;
        }
        return new DirectoryView(nodes, rooms);
    }

    private static DirectoryNode? ReadNode(string id, HashEntry[] record)
    {
        if (Field(record, "host") is not { } host || !int.TryParse(Field(record, "port"), NumberStyles.None, CultureInfo.InvariantCulture, out int port)) return null;
        var versions = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        foreach (HashEntry e in record)
        {
            string name = e.Name!;
            if (!name.StartsWith("p:", StringComparison.Ordinal)) continue;
            string version = name[2..];
            versions[version] = (Int(e.Value), Int(record.FirstOrDefault(r => r.Name == "r:" + version).Value));
        }
        return new DirectoryNode(id, host, port, Int(record.FirstOrDefault(r => r.Name == "players").Value), versions);
    }

    private static DirectoryRoom? ReadRoom(string node, HashEntry[] record)
    {
        try
        {
            var props = new NetReader(Convert.FromBase64String(Field(record, "props") ?? ""));
            var entry = new RoomListEntry(Field(record, "name") ?? "", Int(Field(record, "players")), Int(Field(record, "max")), Field(record, "open") == "1",
                Field(record, "visible") == "1", Field(record, "password") == "1", props.ReadTable(MessageLimits.MaxTableEntries));
            return new DirectoryRoom(node, entry);
        }
        catch (Exception e) when (e is FormatException or ProtocolException) { return null; }
    }

    private static string? Field(HashEntry[] record, string name)
    {
        foreach (HashEntry e in record) if (e.Name == name) return e.Value;
        return null;
    }

    private static int Int(RedisValue value) => int.TryParse((string?)value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;

    private static int Int(string? value) => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;

    // Versions and names are the clients' own texts: the version goes in hexadecimal, so no text can reach into another key.
    private static string VersionPart(string version) => Convert.ToHexString(Encoding.UTF8.GetBytes(version));

    private static string RoomKey(string version, string name) => Prefix + "room:" + VersionPart(version) + ":" + name;

    private static string IndexKey(string version) => Prefix + "rooms:" + VersionPart(version);

    private static string TicketKey(JoinTicket t) => Prefix + "ticket:" + t.NonceKey;

    /// <summary>Stops the loop and, when Redis is there, removes this node's records at once.</summary>
    public async Task StopAsync()
    {
        stopping.Cancel();
        if (loop is not null) await loop.ConfigureAwait(false);
        if (redis is not null && connected)
        {
            try
            {
                IDatabase db = redis.GetDatabase();
                foreach (var (key, was) in written) await db.ScriptEvaluateAsync(RemoveScript, [key, IndexKey(was.version)], [options.NodeId, was.name]).ConfigureAwait(false);
                await db.KeyDeleteAsync(NodeKeyPrefix + options.NodeId).ConfigureAwait(false);
                await db.SetRemoveAsync(NodesKey, options.NodeId).ConfigureAwait(false);
                log("Left the room directory.");
            }
            catch (Exception e) when (e is RedisException or TimeoutException) { log("The room directory could not be told this node is leaving; its records expire by themselves."); }
        }
        connected = false;
        if (redis is not null) await redis.DisposeAsync().ConfigureAwait(false);
        redis = null;
    }

    /// <summary>
    /// Stops heartbeats and drops the connection without removing anything, as a node that dies does: its
    /// records stay until they expire or another node prunes them.
    /// </summary>
    internal async Task HaltAsync()
    {
        stopping.Cancel();
        if (loop is not null) await loop.ConfigureAwait(false);
        connected = false;
        if (redis is not null) await redis.DisposeAsync().ConfigureAwait(false);
        redis = null;
    }

    // The owner disposes from its own thread as it shuts down, never from the service's step.
    public void Dispose() => StopAsync().GetAwaiter().GetResult();
}
