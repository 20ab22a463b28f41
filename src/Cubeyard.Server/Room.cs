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
    public readonly SortedDictionary<int, ClientSession> members = new();
    public readonly Dictionary<int, ViewRecord> views = new();
    public readonly CacheList<ViewRecord> instantiations = new(v => v.seq, (v, i) => v.index = i);
    public readonly CacheList<CallRecord> calls = new(c => c.seq, (c, i) => c.index = i);
    public readonly List<string> paths = new();
    public readonly Dictionary<string, int> pathIds = new(StringComparer.Ordinal);
    /// <summary>Password attempts by address, so a guesser's new connections do not start afresh.</summary>
    public readonly Dictionary<string, PasswordAttempts> passwordAttempts = new(StringComparer.Ordinal);
    public bool isOpen, isVisible;
    public int master;
    public int nextActor = 1;
    public long nextSeq = 1;
    public int propertyBytes;

    public Room(string name, Realm realm, int maxPlayers, bool isOpen, bool isVisible, PasswordHash? password, string[] lobbyKeys, Dictionary<string, object?> properties)
    {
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

    public int PathId(string path)
    {
        if (!pathIds.TryGetValue(path, out int id))
        {
            id = paths.Count;
            paths.Add(path);
            pathIds[path] = id;
        }
        return id;
    }

    public RoomListEntry ListEntry(bool removed)
    {
        var listed = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (string key in lobbyKeys)
            if (properties.TryGetValue(key, out object? v)) listed[key] = v;
        return new RoomListEntry(name, members.Count, maxPlayers, isOpen, isVisible, password is not null, removed, listed);
    }
}
