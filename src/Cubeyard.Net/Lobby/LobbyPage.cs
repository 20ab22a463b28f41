using Cubeyard.Net.Messages;

namespace Cubeyard.Net.Lobby;

/// <summary>One page of a filtered, sorted room list: its rooms, its number (from 1) and how many rooms matched in all.</summary>
public sealed record LobbyPage(IReadOnlyList<RoomListEntry> Rooms, int Page, int PageSize, int Matching)
{
    /// <summary>Pages of <see cref="PageSize"/> the matching rooms fill (0 when none matched).</summary>
    public int Pages => (Matching + PageSize - 1) / PageSize;
}
