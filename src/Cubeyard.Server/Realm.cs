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
    public bool statsChanged;
    public long lastPushMs;

    public Realm(string gameVersion) { this.gameVersion = gameVersion; }
}
