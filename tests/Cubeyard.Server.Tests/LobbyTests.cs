/*
 * Checks how the service answers lobby queries by comparing its pages with the same filter and
 * sort done here in LINQ. Lobby fills a service with rooms and returns a list of the visible ones,
 * the paging test works out the expected order from that list, and Ask fetches each page over a
 * raw connection. A second test limits the query rate and counts the answers. Room names must stay
 * unique, since rooms are compared by name alone.
 */
using System.Globalization;
using Cubeyard.Net.Lobby;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server.Tests;

/// <summary>The service filters and sorts its whole room list by each client's query, and only then cuts the page.</summary>
public class LobbyTests
{
    private sealed record Made(string Name, int Mode, bool PvP, bool Locked, int Max, int Players, int Created);

    /// <summary>200 rooms of the three modes, some locked, some full, some with a second player, some hidden; each room's own connection and address.</summary>
    private static List<Made> Lobby(ServiceFixture f)
    {
        var made = new List<Made>();
        for (int i = 1; i <= 200; i++)
        {
            // The three-digit number makes each name unique and keeps ordinal order equal to
            // numeric order within a prefix: i = 7 gives "Sky [*] 007".
            string name = (i % 4) switch { 0 => "Castle ", 1 => "castle keep ", 2 => "Farm ", _ => "Sky [*] " } + i.ToString("D3", CultureInfo.InvariantCulture);
            int mode = i % 3, max = i % 7 == 0 ? 1 : 10;
            // PvP follows the parity of i, as the names do, so the PvP rooms are those called
            // Castle and Farm.
            bool pvp = i % 2 == 0, locked = i % 5 == 0, hidden = i % 50 == 0;
            var props = new Dictionary<string, object?> { ["GameMode"] = mode, ["PvP"] = pvp, ["MapTexture"] = 3 };
            string address = "host" + i.ToString(CultureInfo.InvariantCulture);
            f.Create(name, max: max, password: locked ? "pw" : null, visible: !hidden, props: props, lobbyKeys: new[] { "GameMode", "PvP", "MapTexture" }, address: address);
            int players = 1;
            // The join passes no password and needs a second place, so locked rooms and rooms for
            // one are left out: 9 gets a second player, 45 (locked) and 63 (max 1) do not.
            if (i % 9 == 0 && !locked && max > 1)
            {
                f.Join(name, address: address);
                players = 2;
            }
            // Rooms 50, 100, 150 and 200 are hidden, which leaves 196; one of them showing up in
            // an answer would upset the Matching count.
            if (!hidden) made.Add(new Made(name, mode, pvp, locked, max, players, i));
        }
        return made;
    }

    /// <summary>
    /// Waits until one more RoomList has come than before, for up to 100 rounds of 50 ms, because
    /// the query rate can hold an answer back. If none comes, Last returns an earlier list, or
    /// throws when there is none.
    /// </summary>
    private static RoomList Ask(ServiceFixture f, RawClient watcher, LobbyQuery query)
    {
        int before = watcher.All<RoomList>().Count();
        watcher.Send(new LobbyRequest(true, query));
        for (int round = 0; round < 100 && watcher.All<RoomList>().Count() == before; round++) f.Wait(50);
        return watcher.Last<RoomList>();
    }

    public static TheoryData<string, LobbyQuery> Queries => new()
    {
        { "private, free places, no password, PvP off, by name", new LobbyQuery { Properties = new Dictionary<string, object?> { ["GameMode"] = 1, ["PvP"] = false }, FreePlaces = true, NoPassword = true, Sort = LobbySort.Name } },
        { "castles of any case, most players first", new LobbyQuery { Search = "CASTLE", Sort = LobbySort.Players } },
        { "creative free, newest first", new LobbyQuery { Properties = new Dictionary<string, object?> { ["GameMode"] = 0 }, Sort = LobbySort.Newest } },
        { "everything, 30 to a page", new LobbyQuery() },
        { "brackets and a star as typed", new LobbyQuery { Search = " [*] ", Sort = LobbySort.Name } },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_lobby_of_200_rooms_is_filtered_and_sorted_then_paged(string what, LobbyQuery query)
    {
        using var f = new ServiceFixture();
        List<Made> made = Lobby(f);
        RawClient watcher = f.Connect(address: "watcher");

        // A property missing from the query does not filter. The search is trimmed and compared in
        // upper case, so " [*] " looks for "[*]" as plain text.
        IEnumerable<Made> expected = made.Where(r =>
            (!query.Properties.TryGetValue("GameMode", out object? mode) || (int)mode! == r.Mode)
            && (!query.Properties.TryGetValue("PvP", out object? pvp) || (bool)pvp! == r.PvP)
            && (!query.FreePlaces || r.Players < r.Max) && (!query.NoPassword || !r.Locked)
            && r.Name.ToUpperInvariant().Contains(query.Search.Trim().ToUpperInvariant(), StringComparison.Ordinal));
        // Rooms with equal player counts are expected oldest first. Names need no second key, as
        // they are unique.
        List<string> order = (query.Sort switch
        {
            LobbySort.Players => expected.OrderByDescending(r => r.Players).ThenBy(r => r.Created),
            LobbySort.Name => expected.OrderBy(r => r.Name.ToUpperInvariant(), StringComparer.Ordinal),
            _ => expected.OrderByDescending(r => r.Created),
        }).Select(r => r.Name).ToList();
        // An empty result would make the page count 0 and the paging checks below meaningless.
        Assert.True(order.Count > 0, what);

        // Rounds up: 196 rooms give 225 / 30 = 7 pages, the last holding 16.
        int pages = (order.Count + 29) / 30;
        var seen = new List<string>();
        for (int page = 1; page <= pages + 1; page++)
        {
            RoomList list = Ask(f, watcher, query with { Page = page });
            Assert.Equal(order.Count, list.Matching);
            Assert.Equal(30, list.PageSize);
            // One past the last page gives the last one again.
            int shown = Math.Min(page, pages);
            Assert.Equal(shown, list.Page);
            Assert.Equal(order.Skip((shown - 1) * 30).Take(30), list.Rooms.Select(r => r.Name));
            if (page <= pages) seen.AddRange(list.Rooms.Select(r => r.Name));
        }
        Assert.Equal(order, seen);
    }

    [Fact]
    public void Queries_faster_than_the_rate_wait_and_only_the_last_is_answered()
    {
        using var f = new ServiceFixture(new ServiceLimits { LobbyQueriesPerSecond = 2, BurstSeconds = 1 });
        f.Create("Alpha");
        f.Create("Beta");
        RawClient watcher = f.Connect();
        // Sent without a wait between them, so the later ones find the burst used up. "be" matches
        // only Beta, while "alph" would match only Alpha.
        foreach (string search in new[] { "a", "al", "alp", "alph", "b", "be" }) watcher.Send(new LobbyRequest(true, new LobbyQuery { Search = search }));
        f.Settle();
        // Two answers spend the burst; the rest wait for the rate and are answered once, with the last search.
        Assert.Equal(2, watcher.All<RoomList>().Count());
        // At 2 per second, 600 ms earns 1.2 queries: enough for one more answer, not two.
        f.Wait(600);
        Assert.Equal(3, watcher.All<RoomList>().Count());
        Assert.Equal(new[] { "Beta" }, watcher.Last<RoomList>().Rooms.Select(r => r.Name));
        // Another second would allow two more answers; none comes, so the overtaken searches were
        // dropped, not queued.
        f.Wait(1000);
        Assert.Equal(3, watcher.All<RoomList>().Count());
    }
}
