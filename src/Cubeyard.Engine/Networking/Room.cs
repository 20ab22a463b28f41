using System.Collections.ObjectModel;

namespace Cubeyard.Engine.Networking;

/// <summary>The room the local client is in.</summary>
public sealed class Room
{
    private readonly NetworkSystem client;
    internal readonly PropertyTable properties = new();
    internal readonly SortedDictionary<int, Player> players = new();
    internal bool isOpen, isVisible;

    internal Room(NetworkSystem client, string name, int maxPlayers, bool hasPassword, string[] lobbyKeys)
    {
        this.client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        HasPassword = hasPassword;
        PropertiesListedInLobby = lobbyKeys;
        CustomProperties = new ReadOnlyDictionary<string, object?>(properties);
        Players = new ReadOnlyDictionary<int, Player>(players);
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public int PlayerCount => players.Count;

    public bool HasPassword { get; }

    public IReadOnlyList<string> PropertiesListedInLobby { get; }

    /// <summary>Whether others may join. Only the master client may change it; the change shows when the service confirms it.</summary>
    public bool IsOpen
    {
        get => isOpen;
        set => client.SetRoomFlags(value, isVisible);
    }

    /// <summary>Whether the lobby lists the room. Only the master client may change it.</summary>
    public bool IsVisible
    {
        get => isVisible;
        set => client.SetRoomFlags(isOpen, value);
    }

    public IReadOnlyDictionary<string, object?> CustomProperties { get; }

    /// <summary>The players by actor number.</summary>
    public IReadOnlyDictionary<int, Player> Players { get; }

    /// <summary>Merges keys into the room's properties. The local copy changes at once; every client, this one included, is notified.</summary>
    public bool SetCustomProperties(PropertyTable changes) => client.SetRoomProperties(changes);

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers}";
}
