namespace Cubeyard.Net.Lobby;

/// <summary>The order of a room list. The numbers travel in <see cref="LobbyQuery"/>.</summary>
public enum LobbySort : byte
{
    /// <summary>Most players first; rooms with as many players keep the order they were created in.</summary>
    Players = 0,
    /// <summary>By name, ignoring case (ties by the exact name).</summary>
    Name = 1,
    /// <summary>The most recently created first.</summary>
    Newest = 2,
}
