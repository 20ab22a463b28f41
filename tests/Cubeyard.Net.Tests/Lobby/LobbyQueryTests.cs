/*
 * Checks how LobbyQuery filters, orders and pages a room list, and which encoded queries it
 * refuses. Apply is run on lists built in memory, whose order stands for the order of creation.
 * The search cases share one set of names chosen to expose pattern matching, while the paging test
 * builds 65 numbered rooms. Malformed queries are written field by field with NetWriter and handed
 * to LobbyQuery.Read.
 */
using Cubeyard.Net.Codec;
using Cubeyard.Net.Lobby;
using Cubeyard.Net.Messages;

namespace Cubeyard.Net.Tests.Lobby;

public class LobbyQueryTests
{
    /// <summary>
    /// Mixes names that differ only in case, in Latin and Cyrillic letters, with characters that
    /// carry meaning in patterns or SQL. "aXb" is there to be matched wrongly if the dot in "a.b"
    /// were a wildcard.
    /// </summary>
    private static readonly string[] Names =
    {
        "Castle", "castle keep", "CASTLE (old)", "Sky [*] high", "50% off", "a.b", "aXb", "Ölberg", "ölberg hut", "Замок", "замок 2",
        "O'Brien's; DROP TABLE rooms", "back\\slash", "emoji 🙂 room", "",
    };

    /// <summary>
    /// The rooms differ in name alone, so a search result can depend on nothing else.
    /// </summary>
    private static List<RoomListEntry> Rooms() => Names.Select(n => new RoomListEntry(n, 1, 10, true, true, false, new Dictionary<string, object?>())).ToList();

    /// <summary>
    /// Surrounding spaces are trimmed, as "  CASTLE " shows. "^" and ".*" find nothing because no
    /// name contains them literally. The NUL must find nothing too, though a culture-aware
    /// comparison may ignore it and match every name.
    /// </summary>
    public static TheoryData<string, string[]> Searches => new()
    {
        { "castle", new[] { "Castle", "castle keep", "CASTLE (old)" } },
        { "  CASTLE ", new[] { "Castle", "castle keep", "CASTLE (old)" } },
        { "(old)", new[] { "CASTLE (old)" } },
        { "[*]", new[] { "Sky [*] high" } },
        { "*", new[] { "Sky [*] high" } },
        { ".", new[] { "a.b" } },
        { "a.b", new[] { "a.b" } },
        { "%", new[] { "50% off" } },
        { "ÖLBERG", new[] { "Ölberg", "ölberg hut" } },
        { "ЗАМОК", new[] { "Замок", "замок 2" } },
        { "'s; drop table", new[] { "O'Brien's; DROP TABLE rooms" } },
        { "\\", new[] { "back\\slash" } },
        { "🙂", new[] { "emoji 🙂 room" } },
        { "^", Array.Empty<string>() },
        { ".*", Array.Empty<string>() },
        { "\0", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_search_matches_names_as_plain_text_ignoring_case(string search, string[] expected)
    {
        LobbyPage page = new LobbyQuery { Search = search, Sort = LobbySort.Newest, PageSize = 100 }.Apply(Rooms());
        // Newest first is the reverse of list order, so "castle" gives "CASTLE (old)", "castle
        // keep", "Castle". The page size of 100 keeps all matches on one page.
        Assert.Equal(expected.Reverse(), page.Rooms.Select(r => r.Name));
        Assert.Equal(expected.Length, page.Matching);
    }

    [Fact]
    public void An_empty_search_lists_every_visible_room_and_hidden_ones_never()
    {
        List<RoomListEntry> rooms = Rooms();
        rooms[0] = rooms[0] with { IsVisible = false };
        LobbyPage page = new LobbyQuery { PageSize = 100 }.Apply(rooms);
        // Only the hidden first room is missing. The room with the empty name stays listed, and
        // equal player counts leave the rest in creation order.
        Assert.Equal(Names.Skip(1), page.Rooms.Select(r => r.Name));
    }

    [Fact]
    public void No_match_gives_an_empty_first_page_and_a_page_past_the_end_gives_the_last()
    {
        List<RoomListEntry> rooms = Enumerable.Range(1, 65).Select(i => new RoomListEntry("R" + i, i % 4, 4, true, true, false, new Dictionary<string, object?>())).ToList();
        LobbyPage none = new LobbyQuery { Search = "nothing like it", Page = 4 }.Apply(rooms);
        // Page 4 was asked for; with no matches the page number falls back to 1 although the page
        // count is 0.
        Assert.Equal((1, 0, 0), (none.Page, none.Matching, none.Pages));
        Assert.Empty(none.Rooms);

        LobbyPage past = new LobbyQuery { Page = 9, Sort = LobbySort.Newest }.Apply(rooms);
        // The default page holds 30 rooms, so 65 make pages of 30, 30 and 5. Page 9 becomes page
        // 3, which in newest-first order holds R5 down to R1.
        Assert.Equal((3, 65, 3), (past.Page, past.Matching, past.Pages));
        Assert.Equal(new[] { "R5", "R4", "R3", "R2", "R1" }, past.Rooms.Select(r => r.Name));

        // Free places: full rooms and closed ones are left out; the fullest come first, in creation order among equals.
        LobbyPage free = new LobbyQuery { FreePlaces = true, PageSize = 100 }.Apply(rooms.Select((r, i) => i == 0 ? r with { IsOpen = false } : r));
        // OrderByDescending is stable, so rooms with equal counts keep their creation order.
        // Skip(1) leaves out R1, which was closed above.
        Assert.Equal(rooms.Skip(1).Where(r => r.PlayerCount < 4).OrderByDescending(r => r.PlayerCount).Select(r => r.Name), free.Rooms.Select(r => r.Name));
    }

    /// <summary>
    /// The fields are written in the order Read takes them, with one out of range per case: sort
    /// order 9, page 0, page size 101, and a table of nine conditions. The rest stays valid, so the
    /// refusal can be put down to that field.
    /// </summary>
    public static TheoryData<byte[]> Malformed => new()
    {
        Encoded(w => { w.WriteString(""); w.WriteBool(false); w.WriteBool(false); w.WriteTable(null); w.WriteByte(9); w.WriteVarInt(1); w.WriteVarInt(30); }),
        Encoded(w => { w.WriteString(""); w.WriteBool(false); w.WriteBool(false); w.WriteTable(null); w.WriteByte(0); w.WriteVarInt(0); w.WriteVarInt(30); }),
        Encoded(w => { w.WriteString(""); w.WriteBool(false); w.WriteBool(false); w.WriteTable(null); w.WriteByte(0); w.WriteVarInt(1); w.WriteVarInt(101); }),
        Encoded(w => { w.WriteString(""); w.WriteBool(false); w.WriteBool(false); w.WriteTable(Enumerable.Range(0, 9).ToDictionary(i => "k" + i, i => (object?)i)); w.WriteByte(0); w.WriteVarInt(1); w.WriteVarInt(30); }),
    };

    private static byte[] Encoded(Action<NetWriter> write)
    {
        var w = new NetWriter();
        write(w);
        return w.ToArray();
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_query_with_an_unknown_order_a_page_out_of_range_or_too_many_conditions_is_malformed(byte[] bytes)
        => Assert.Throws<ProtocolException>(() => LobbyQuery.Read(new NetReader(bytes)));
}
