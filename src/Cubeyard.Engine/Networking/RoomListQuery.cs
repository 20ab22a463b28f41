namespace Cubeyard.Engine.Networking;

/// <summary>The order of the lobby's room list.</summary>
public enum RoomListOrder
{
    /// <summary>Most players first.</summary>
    Players,
    /// <summary>By name, ignoring case.</summary>
    Name,
    /// <summary>The most recently created first.</summary>
    Newest,
}

/// <summary>
/// Which rooms the lobby lists and how: the service filters and sorts all of its rooms by this, then sends one
/// page, so the page numbers count only the rooms that match.
/// </summary>
public sealed record RoomListQuery
{
    /// <summary>The default page size of the service's room list.</summary>
    public const int DefaultPageSize = 30;

    /// <summary>Text the room name must contain, ignoring case; plain text, whatever characters it holds.</summary>
    public string Search { get; init; } = "";
    /// <summary>Only rooms that are open and not full.</summary>
    public bool FreePlaces { get; init; }
    /// <summary>Only rooms without a password.</summary>
    public bool NoPassword { get; init; }
    /// <summary>Lobby-listed properties a room must hold with exactly these values; at most eight.</summary>
    public PropertyTable Properties { get; init; } = new();
    public RoomListOrder Order { get; init; } = RoomListOrder.Players;
    /// <summary>From 1; past the last page the service gives the last.</summary>
    public int Page { get; init; } = 1;
    /// <summary>1 to 100.</summary>
    public int PageSize { get; init; } = DefaultPageSize;
}
