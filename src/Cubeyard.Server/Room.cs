using Cubeyard.Net;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server;

/// <summary>One room: its players by actor number, master, properties, flags and the cache late joiners receive.</summary>
internal sealed class Room
{
    public readonly string name;
    public readonly Realm realm;
    public readonly int maxPlayers;
    public readonly PasswordHash? password;
    public readonly string[] lobbyKeys;
    public readonly Dictionary<string, object?> properties;
    /// <summary>The players by actor number; change it only through <see cref="AddMember"/> and <see cref="RemoveMember"/>.</summary>
    public readonly SortedDictionary<int, ClientSession> members = new();
    /// <summary>The same players in a list, for the relay of every stream update: walking the sorted dictionary allocates.</summary>
    public readonly List<ClientSession> memberList = new();
    public readonly Dictionary<int, ViewRecord> views = new();
    public readonly CacheList<ViewRecord> instantiations = new(v => v.seq, (v, i) => v.index = i);
    public readonly CacheList<CallRecord> calls = new(c => c.seq, (c, i) => c.index = i);
    /// <summary>Password attempts by address, so a guesser's new connections do not start afresh.</summary>
    public readonly Dictionary<string, PasswordAttempts> passwordAttempts = new(StringComparer.Ordinal);
    /// <summary>Template paths and method names of the cache, each kept once and let go with its last entry.</summary>
    public readonly NameTable names = new();
    /// <summary>What each player in the room has cached, by actor number.</summary>
    public readonly Dictionary<int, SenderCache> senders = new();
    /// <summary>The world edits made in the room, for undoing a player's.</summary>
    public readonly EditHistory edits;
    public long cachedBytes;
    private int viewsPeak;
    private RoomListEntry? listing;
    public bool isOpen, isVisible;
    public int master;
    public int nextActor = 1;
    public long nextSeq = 1;
    public int propertyBytes;

    public Room(string name, Realm realm, int maxPlayers, bool isOpen, bool isVisible, PasswordHash? password, string[] lobbyKeys, Dictionary<string, object?> properties, ServiceLimits limits)
    {
        edits = new EditHistory(limits.MaxEditsPerRoom, limits.EditHistoryMs, limits.MaxEditHistoryBytesPerRoom);
        this.name = name;
        this.realm = realm;
        this.maxPlayers = maxPlayers;
        this.isOpen = isOpen;
        this.isVisible = isVisible;
        this.password = password;
        this.lobbyKeys = lobbyKeys;
        this.properties = properties;
    }

    public int cachedEntries => instantiations.Count + calls.Count;

    public void AddMember(ClientSession s)
    {
        if (members.TryGetValue(s.actor, out ClientSession? before)) memberList.Remove(before);
        members[s.actor] = s;
        memberList.Add(s);
    }

    public void RemoveMember(ClientSession s)
    {
        members.Remove(s.actor);
        memberList.Remove(s);
    }

    /// <summary>
    /// The actor number the next player gets: a fresh one while they last, then the lowest one that nothing in
    /// the room still names (no player, no object or buffered call it made), so the room never runs out; 0 when all are in use.
    /// </summary>
    public int FreeActor()
    {
        if (nextActor <= Protocol.MaxActorNumber) return nextActor;
        for (int actor = 1; actor <= Protocol.MaxActorNumber; actor++)
            if (!members.ContainsKey(actor) && !senders.ContainsKey(actor)) return actor;
        return 0;
    }

    /// <summary>What a cache entry costs besides its texts and values: its record and its places in the lookups.</summary>
    public const int EntryOverheadBytes = 128;

    /// <summary>Why <paramref name="entries"/> entries of <paramref name="bytes"/> in all from <paramref name="actor"/> cannot be cached, or null when they fit the room's and the sender's bounds.</summary>
    public string? CacheRefusal(int actor, int bytes, ServiceLimits limits, int entries = 1)
    {
        if (cachedEntries + entries > limits.MaxCachedEntriesPerRoom || cachedBytes + bytes > limits.MaxCachedBytesPerRoom) return "The room's cache is full.";
        SenderCache? own = senders.GetValueOrDefault(actor);
        // A sender with nothing cached yet is held to its share too: a first batch may be larger than it.
        if ((own?.entries ?? 0) + entries > limits.MaxCachedEntriesPerSender || (own?.bytes ?? 0) + bytes > limits.MaxCachedBytesPerSender)
            return "This player's share of the room's cache is full.";
        return null;
    }

    public void AddView(ViewRecord v)
    {
        views[v.viewId] = v;
        viewsPeak = Math.Max(viewsPeak, views.Count);
        instantiations.Add(v);
        Count(v.creator, v.bytes, +1);
    }

    /// <summary>Caches a buffered call; one on an object goes with the object, one on a scene view with its sender.</summary>
    public void AddCall(CallRecord c, ViewRecord? view)
    {
        calls.Add(c);
        if (view is not null) (view.calls ??= new List<CallRecord>()).Add(c);
        else SenderOf(c.sender).sceneCalls.Add(c);
        Count(c.sender, c.bytes, +1);
    }

    /// <summary>Removes an object and its buffered calls from the cache in one step.</summary>
    public void RemoveView(ViewRecord v)
    {
        views.Remove(v.viewId);
        if (viewsPeak > 1024 && views.Count < viewsPeak / 4)
        {
            views.TrimExcess();
            viewsPeak = views.Count;
        }
        instantiations.Remove(v, v.index);
        names.Release(v.path);
        Count(v.creator, v.bytes, -1);
        if (v.calls is null) return;
        foreach (CallRecord c in v.calls) RemoveCall(c);
    }

    /// <summary>
    /// Call after the player left the members: its buffered calls on scene views go with it; what it has on
    /// objects stays with those objects and keeps its actor number counted until they go.
    /// </summary>
    public void Forget(int actor)
    {
        if (!senders.TryGetValue(actor, out SenderCache? own)) return;
        foreach (CallRecord c in own.sceneCalls.ToArray()) RemoveCall(c);
        if (own.entries == 0) senders.Remove(actor);
    }

    private void RemoveCall(CallRecord c)
    {
        calls.Remove(c, c.index);
        names.Release(c.method);
        Count(c.sender, c.bytes, -1);
    }

    private SenderCache SenderOf(int actor)
    {
        if (!senders.TryGetValue(actor, out SenderCache? own)) senders[actor] = own = new SenderCache();
        return own;
    }

    private void Count(int actor, int bytes, int sign)
    {
        cachedBytes += sign * bytes;
        // A player's counts outlive its stay while entries it made remain, so they always match the cache.
        SenderCache? own = sign > 0 ? SenderOf(actor) : senders.GetValueOrDefault(actor);
        if (own is null) return;
        own.entries += sign;
        own.bytes += sign * bytes;
        if (own.entries == 0 && !members.ContainsKey(actor)) senders.Remove(actor);
    }

    /// <summary>The room as the lobby lists it, made again only after <see cref="ListingChanged"/>.</summary>
    public RoomListEntry ListEntry()
    {
        if (listing is not null) return listing;
        var listed = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (string key in lobbyKeys)
            if (properties.TryGetValue(key, out object? v)) listed[key] = v;
        return listing = new RoomListEntry(name, members.Count, maxPlayers, isOpen, isVisible, password is not null, listed);
    }

    /// <summary>Call when anything the lobby lists changed: players, flags, lobby-listed properties.</summary>
    public void ListingChanged() => listing = null;
}
