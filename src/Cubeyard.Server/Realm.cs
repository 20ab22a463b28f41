namespace Cubeyard.Server;

/// <summary>Everything clients of one game version share: rooms, lobby and counts. Other versions never meet them.</summary>
internal sealed class Realm
{
    public readonly string gameVersion;
    public readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    /// <summary>Rooms in creation order, for a stable lobby list.</summary>
    public readonly List<Room> roomOrder = new();
    public readonly HashSet<ClientSession> lobby = new();
    public readonly HashSet<string> changedRooms = new(StringComparer.Ordinal);
    public int players;
    /// <summary>In a cluster: the rooms of this version on other nodes, by name, and their players and rooms, as the directory last listed them.</summary>
    public Dictionary<string, Cluster.DirectoryRoom> remoteRooms = new(StringComparer.Ordinal);
    public int remotePlayers, remoteRoomCount;
    public bool statsChanged;
    public long lastPushMs;

    public Realm(string gameVersion) { this.gameVersion = gameVersion; }
}
