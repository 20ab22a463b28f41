using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;

namespace Cubeyard.Net.Lobby;

/// <summary>
/// What a client asks of the room list: a search in the room names, filters, an order and a page. The
/// service applies it to its rooms (<see cref="Apply"/>), so a list of thousands is filtered and sorted
/// before it is paged, and only one page travels. The search is plain text compared without regard to
/// case: no character in it has a meaning of its own, whatever the player types.
/// </summary>
public sealed record LobbyQuery
{
    public const int DefaultPageSize = 30;
    public const int MaxPageSize = 100;
    /// <summary>Property conditions a query may carry; more is malformed.</summary>
    public const int MaxConditions = 8;

    /// <summary>The whole list, the fullest rooms first, 30 to a page.</summary>
    public static readonly LobbyQuery Everything = new();

    /// <summary>Text the room name must contain, ignoring case; leading and trailing spaces do not count, and empty matches every room.</summary>
    public string Search { get; init; } = "";
    /// <summary>Only rooms that are open and not full.</summary>
    public bool FreePlaces { get; init; }
    /// <summary>Only rooms without a password.</summary>
    public bool NoPassword { get; init; }
    /// <summary>Lobby-listed properties a room must hold with exactly these values (the game's mode, its PvP switch).</summary>
    public IReadOnlyDictionary<string, object?> Properties { get; init; } = new Dictionary<string, object?>(StringComparer.Ordinal);
    public LobbySort Sort { get; init; } = LobbySort.Players;
    /// <summary>The page wanted, from 1; one past the last gives the last.</summary>
    public int Page { get; init; } = 1;
    public int PageSize { get; init; } = DefaultPageSize;

    /// <summary>Whether a room passes the search and the filters. Hidden rooms never do.</summary>
    public bool Matches(RoomListEntry room)
    {
        if (!room.IsVisible) return false;
        if (FreePlaces && (!room.IsOpen || room.PlayerCount >= room.MaxPlayers)) return false;
        if (NoPassword && room.HasPassword) return false;
        foreach (var (key, wanted) in Properties)
            if (!room.Properties.TryGetValue(key, out object? value) || !Equals(value, wanted)) return false;
        string search = Search.Trim();
        return search.Length == 0 || room.Name.Contains(search, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Filters and sorts rooms given oldest first (the order they were created in), then cuts the page asked for:
    /// the one piece every listing uses, so a single service and a cluster of them answer alike.
    /// </summary>
    public LobbyPage Apply(IEnumerable<RoomListEntry> roomsOldestFirst)
    {
        var matching = new List<RoomListEntry>();
        foreach (RoomListEntry room in roomsOldestFirst)
            if (Matches(room)) matching.Add(room);
        // List.Sort is not stable; the position in creation order settles ties.
        var order = new Dictionary<RoomListEntry, int>(matching.Count, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < matching.Count; i++) order[matching[i]] = i;
        Comparison<RoomListEntry> compare = Sort switch
        {
            LobbySort.Players => (a, b) => b.PlayerCount != a.PlayerCount ? b.PlayerCount.CompareTo(a.PlayerCount) : order[a].CompareTo(order[b]),
            LobbySort.Name => (a, b) =>
            {
                int c = StringComparer.OrdinalIgnoreCase.Compare(a.Name, b.Name);
                if (c == 0) c = string.CompareOrdinal(a.Name, b.Name);
                return c != 0 ? c : order[a].CompareTo(order[b]);
            },
            _ => (a, b) => order[b].CompareTo(order[a]),
        };
        matching.Sort(compare);

        int size = Math.Clamp(PageSize, 1, MaxPageSize);
        int pages = (matching.Count + size - 1) / size;
        int page = Math.Clamp(Page, 1, Math.Max(1, pages));
        int first = (page - 1) * size;
        int count = Math.Max(0, Math.Min(size, matching.Count - first));
        return new LobbyPage(matching.GetRange(first, count), page, size, matching.Count);
    }

    public void Write(NetWriter w)
    {
        w.WriteString(Search);
        w.WriteBool(FreePlaces);
        w.WriteBool(NoPassword);
        w.WriteTable(Properties);
        w.WriteByte((byte)Sort);
        w.WriteVarInt(Page);
        w.WriteVarInt(PageSize);
    }

    public static LobbyQuery Read(NetReader r)
    {
        string search = r.ReadString();
        bool free = r.ReadBool(), noPassword = r.ReadBool();
        IReadOnlyDictionary<string, object?> properties = r.ReadTable(MaxConditions);
        byte sort = r.ReadByte();
        if (!Enum.IsDefined((LobbySort)sort)) throw new ProtocolException($"Unknown room list order {sort}.");
        int page = r.ReadVarInt(), size = r.ReadVarInt();
        if (page < 1 || size is < 1 or > MaxPageSize) throw new ProtocolException("A room list page out of range.");
        return new LobbyQuery { Search = search, FreePlaces = free, NoPassword = noPassword, Properties = properties, Sort = (LobbySort)sort, Page = page, PageSize = size };
    }
}
