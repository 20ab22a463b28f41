namespace Cubeyard.Server;

/// <summary>Everything clients of one game version share: rooms, lobby and counts. Other versions never meet them.</summary>
internal sealed class Realm
{
    public readonly string gameVersion;
    public readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    /// <summary>Rooms in creation order, oldest first, as the lobby's query takes them.</summary>
    public readonly List<Room> roomOrder = new();
    public readonly HashSet<ClientSession> lobby = new();
    public int players;
    /// <summary>In a cluster: every node's rooms of this version in the order they were created, as the directory last listed them.</summary>
    public IReadOnlyList<Cluster.DirectoryRoom> clusterRooms = Array.Empty<Cluster.DirectoryRoom>();
    /// <summary>In a cluster: the rooms of this version on other live nodes, by name, and those nodes' players and rooms.</summary>
    public Dictionary<string, Cluster.DirectoryRoom> remoteRooms = new(StringComparer.Ordinal);
    public int remotePlayers, remoteRoomCount;
    public bool statsChanged;
    public long lastPushMs;

    public Realm(string gameVersion) { this.gameVersion = gameVersion; }
}
