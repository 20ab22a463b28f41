/*
 * Checks the menu's server list against rooms that keeper clients hold open on an in-process
 * service. The service picks, orders and cuts the list into pages of thirty, and the menu shows
 * the page it was last sent, so a test steps the network after each request before it reads the
 * rows. Joining starts from a row, directly or through the password prompt, and ends in the game
 * scene or in a notice. Filters and order are also checked across a reload of the menu.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Shared;
using Cubeyard.Server;
using Cubeyard.Tests.Support;
using static Cubeyard.Game.Tests.Net.MenuTesting;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Net;

public sealed class ServerListTests
{
    private static ScrollRectOptimizer List(TestHost host) => On(host, () => EngineObject.FindObjectOfType<ScrollRectOptimizer>()!);

    /// <summary>The list's rows from top to bottom: "bar 1-30" for a switch bar, the room name for an entry.</summary>
    private static List<string> Rows(TestHost host) => On(host, () =>
    {
        // Canvases are brought up to date first, so that the rows read belong to the current page.
        Canvas.ForceUpdateCanvases();
        var rows = new List<string>();
        foreach (Transform child in List(host).button_parent.Children)
        {
            // Inactive children are not on show and don't count as rows.
            if (!child.gameObject.activeSelf) continue;
            // A child is either a switch bar or a room entry; one that is neither would fail here
            // on the missing ServerButton.
            if (child.gameObject.GetComponent<ScrollRectOptimizerButton>() is { } bar) rows.Add("bar " + bar.count_rooms.text);
            else rows.Add(child.gameObject.GetComponent<ServerButton>()!.room_name_text.text);
        }
        return rows;
    });

    /// <summary>
    /// Two digits keep the order of names equal to the order of numbers up to 99: "Room 02" comes
    /// before "Room 10".
    /// </summary>
    private static string Room(int i) => "Room " + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// One label for each page, so the array's length is also the expected page count. 75 rooms
    /// give two full pages and a last one of 15, and no rooms give no pages.
    /// </summary>
    public static TheoryData<int, string[]> PagingCases => new()
    {
        { 0, Array.Empty<string>() },
        { 30, new[] { "1-30" } },
        { 31, new[] { "1-30", "31-31" } },
        { 75, new[] { "1-30", "31-60", "61-75" } },
    };

    /// <summary>
    /// An empty list may mean that the players are on another version, so the hint names both
    /// versions when they differ and is the plain text when they match.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", false)]
    [InlineData("1.1.0-3-gabc1234", true)]
    public void An_empty_list_says_so_when_the_service_is_of_another_version(string serviceVersion, bool otherVersion)
    {
        // The test host's game is version 1.0.0.
        using var net = new NetworkTestRoom(Setup, serviceVersion: serviceVersion);
        TestHost host = OpenServerList(net, "Watcher");
        net.Step(2);

        Assert.Equal(serviceVersion, On(host, () => Network.ServiceVersion));
        Assert.True(Shown(host, "EmptyHint"));
        string hint = Find<Text>(host, "EmptyHint").text;
        if (!otherVersion) Assert.Equal(ScrollRectOptimizer.NoRoomsYet, hint);
        else
        {
            Assert.Contains("runs Cubeyard 1.1.0-3-gabc1234", hint);
            Assert.Contains("this game is 1.0.0", hint);
            Assert.Contains("never meet", hint);
        }
    }

    /// <summary>
    /// Walks forward through all pages, tries to go past the end, walks back and tries to go past
    /// the start, comparing the rows at each stop.
    /// </summary>
    [Theory]
    [MemberData(nameof(PagingCases))]
    public void Rooms_are_shown_thirty_to_a_page_between_switch_bars_labelled_with_their_range(int count, string[] labels)
    {
        using var net = new NetworkTestRoom(Setup);
        for (int i = 1; i <= count; i++) RoomKeeper(net, Room(i));
        TestHost host = OpenServerList(net, "Watcher");
        net.Step(2);

        Assert.Equal("Servers: " + count, Find<Text>(host, "ServersOnline").text);
        // Each keeper is one player and the watcher in the lobby counts too, so 75 rooms make 76
        // players.
        Assert.Equal("Players: " + (count + 1), Find<Text>(host, "PlayersOnline").text);
        Assert.Equal(count == 0, Shown(host, "EmptyHint"));
        ScrollRectOptimizer list = List(host);
        Assert.Equal(labels.Length, list.pages);
        // The current page is 1 even for an empty list, which has zero pages.
        Assert.Equal(1, list.current_page);
        if (count == 0) Assert.Empty(Rows(host));

        for (int page = 1; page <= labels.Length; page++)
        {
            // The list opens on page 1, so a click is needed from the second round on.
            if (page > 1)
            {
                Click(host, "NextPageButton");
                net.Step(3);
            }
            Assert.Equal(page, list.current_page);
            // Page 3 of 75 rooms runs from 61 to min(90, 75) = 75, which is 15 entries.
            int first = (page - 1) * 30 + 1, last = Math.Min(page * 30, count);
            var expected = Enumerable.Range(first, last - first + 1).Select(Room).ToList();
            // A list that fits on one page has no switch bars. Otherwise the same label stands
            // above and below the entries.
            if (labels.Length > 1)
            {
                expected.Insert(0, "bar " + labels[page - 1]);
                expected.Add("bar " + labels[page - 1]);
            }
            Assert.Equal(expected, Rows(host));
            // Just the room entries are counted here, not the bars: page 2 of 31 rooms has three
            // rows but one button.
            Assert.Equal(last - first + 1, list.room_buttons.Count);
        }

        // Past either end nothing changes.
        List<string> lastPage = Rows(host);
        // The method is called directly, because a list of one page or none shows no switch bar to
        // press.
        On(host, list.NextPage);
        net.Step(3);
        // With no rooms there are zero pages but the current page stays 1, hence the lower bound.
        Assert.Equal(Math.Max(labels.Length, 1), list.current_page);
        Assert.Equal(lastPage, Rows(host));
        // Three pages need two clicks back; for one page or none the loop does not run.
        for (int page = labels.Length - 1; page >= 1; page--)
        {
            Click(host, "PreviousPageButton");
            net.Step(3);
        }
        List<string> firstPage = Rows(host);
        On(host, list.PreviousPage);
        net.Step(3);
        Assert.Equal(1, list.current_page);
        Assert.Equal(firstPage, Rows(host));
    }

    /// <summary>
    /// A room that appears after the list was sent stays unseen until the client asks again, by
    /// turning the page or by refreshing.
    /// </summary>
    [Fact]
    public void Turning_a_page_asks_the_service_for_it_so_the_page_and_the_counter_show_what_is_there_now()
    {
        using var net = new NetworkTestRoom(Setup);
        for (int i = 1; i <= 31; i++) RoomKeeper(net, Room(i));
        TestHost host = OpenServerList(net, "Watcher");
        net.Step(2);
        Assert.Equal("Servers: 31", Find<Text>(host, "ServersOnline").text);
        RoomKeeper(net, "Room 32");
        // The counter still shows the last answer, since nothing has been requested since room 32
        // opened.
        Assert.Equal("Servers: 31", Find<Text>(host, "ServersOnline").text);
        Click(host, "NextPageButton");
        net.Step(3);
        // The label is worked out from the new answer too: 31-32, where the first listing would
        // have given 31-31.
        Assert.Equal(new[] { "bar 31-32", "Room 31", "Room 32", "bar 31-32" }, Rows(host));
        Assert.Equal("Servers: 32", Find<Text>(host, "ServersOnline").text);

        Click(host, "RefreshButton");
        net.Step(3);
        // Refreshing goes back to the first page instead of asking for the current one again.
        Assert.Equal(1, List(host).current_page);
        Assert.Equal(Enumerable.Range(1, 30).Select(Room).Prepend("bar 1-30").Append("bar 1-30"), Rows(host));
    }

    /// <summary>
    /// The columns are mode number, PvP, password, mode label, lock icon shown and no-PvP icon
    /// shown. The last one is the opposite of the PvP column, as the icon marks peaceful rooms.
    /// </summary>
    public static TheoryData<int, bool, string?, string, bool, bool> EntryCases => new()
    {
        { 0, true, null, "CreativeFree", false, false },
        { 1, false, "pw", "CreativePrivate", true, true },
        { 2, true, "pw", "PvP10x10", true, false },
    };

    [Theory]
    [MemberData(nameof(EntryCases))]
    public void An_entry_shows_name_players_mode_lock_no_pvp_and_ground_from_the_listing(int mode, bool pvp, string? password, string modeLabel, bool locked, bool peaceful)
    {
        using var net = new NetworkTestRoom(Setup);
        // The three keys must be named for the lobby as well as set, because the entry is filled
        // from the listing and the watcher never enters the room.
        var options = new RoomOptions
        {
            MaxPlayers = 7,
            CustomRoomProperties = new PropertyTable { [PropertyKeys.GameMode] = mode, [PropertyKeys.PvP] = pvp, [PropertyKeys.MapTexture] = 10 },
            CustomRoomPropertiesForLobby = new[] { PropertyKeys.MapTexture, PropertyKeys.PvP, PropertyKeys.GameMode },
        };
        RoomKeeper(net, "Castle", options, password);
        TestHost host = OpenServerList(net, "Watcher");
        net.Step(2);

        ServerButton entry = Find<ServerButton>(host, "Room Castle");
        Assert.Equal("Castle", entry.room_name_text.text);
        // The keeper is the one player in the room, out of the limit of 7 set above.
        Assert.Equal("1/7", entry.players_text.text);
        Assert.Equal(modeLabel, entry.mode_text.text);
        Assert.Equal(locked, entry.password_icon.activeSelf);
        Assert.Equal(peaceful, entry.pvp_icon.activeSelf);
        Assert.Same(On(host, () => ArtLibrary.current.blocks.sprites[10]), entry.block_icon.sprite);
    }

    /// <summary>
    /// The limit of 1 is used up by the keeper. Fullness is checked before the password, so the
    /// prompt must not open.
    /// </summary>
    [Fact]
    public void A_full_rooms_entry_joins_nothing_even_with_a_password()
    {
        using var net = new NetworkTestRoom(Setup);
        RoomKeeper(net, "Packed", new RoomOptions { MaxPlayers = 1 }, "pw");
        TestHost host = OpenServerList(net, "Watcher");
        net.Step(2);
        Click(host, "Room Packed");
        // Fixed steps, as no event marks a join that was not sent.
        net.Step(3);
        Assert.False(Shown(host, "PasswordPanel"));
        Assert.False(On(host, () => Network.InRoom));
        Assert.True(On(host, () => Network.IsConnectedAndReady), "No join was asked for.");
        Assert.Equal("This room is full.", Notice(host));
    }

    /// <summary>
    /// The press leads straight to the join, with no prompt in between, and the wait ends once the
    /// game scene is active.
    /// </summary>
    [Fact]
    public void An_open_room_without_a_password_is_joined_with_one_press_and_the_game_scene_loads()
    {
        using var net = new NetworkTestRoom(Setup);
        RoomKeeper(net, "Open");
        TestHost host = OpenServerList(net, "Watcher");
        net.Step(2);
        Click(host, "Room Open");
        Assert.False(Shown(host, "PasswordPanel"));
        net.StepUntil(() => InGameScene(host), what: "the game scene");
        Assert.Equal("Open", On(host, () => Network.CurrentRoom!.Name));
        Assert.True(On(host, () => Network.IsMessageQueueRunning), "Delivery resumes once the scene has loaded.");
    }

    [Fact]
    public void The_password_prompt_joins_only_with_the_exact_password()
    {
        using var net = new NetworkTestRoom(Setup);
        RoomKeeper(net, "Vault", password: "Open Sesame");
        TestHost host = OpenServerList(net, "Watcher");
        net.Step(2);
        Click(host, "Room Vault");
        Assert.True(Shown(host, "PasswordPanel"));
        Assert.Contains("\u201cVault\u201d", On(host, () => EngineObject.FindObjectOfType<ServerManager>()!.password_room_text!.text));
        Assert.Equal("", Find<InputField>(host, "PasswordField").text);

        // The three tries differ from the password in case, by a trailing space and by being
        // empty, so the text must be compared as typed, without trimming or folding case.
        foreach (string wrong in new[] { "open sesame", "Open Sesame ", "" })
        {
            Type(host, "PasswordField", wrong);
            Click(host, "PasswordJoinButton");
            // The join is on its way (through whichever node of the service hosts the room) until it is answered.
            Assert.Equal("Joining\u2026", Notice(host));
            net.StepUntil(() => Notice(host) == "Wrong password.", what: $"\"{wrong}\" to be refused");
            Assert.True(Shown(host, "PasswordPanel"), "The prompt stays open.");
            Assert.False(On(host, () => Network.InRoom));
            // The notice is put away so that the next round does not begin with the previous
            // refusal on show.
            On(host, () => EngineObject.FindObjectOfType<MenuNotice>()!.Hide());
        }

        // The same prompt is used after three refusals, so a wrong try must leave it usable.
        Type(host, "PasswordField", "Open Sesame");
        Click(host, "PasswordJoinButton");
        net.StepUntil(() => InGameScene(host), what: "the game scene");
        Assert.Equal("Vault", On(host, () => Network.CurrentRoom!.Name));
    }

    /// <summary>
    /// The prompt is opened while the room is still listed and answered after its last player has
    /// left, so the client acts on an entry that is out of date.
    /// </summary>
    [Fact]
    public void A_room_gone_before_the_join_says_so_and_closes_the_prompt()
    {
        using var net = new NetworkTestRoom(Setup);
        TestHost keeper = RoomKeeper(net, "Brief", password: "pw");
        TestHost host = OpenServerList(net, "Watcher");
        net.Step(2);
        Click(host, "Room Brief");
        On(keeper, () => Network.LeaveRoom());
        // The keeper must be out before the join is sent, or the password would still be accepted.
        net.StepUntil(() => On(keeper, () => !Network.InRoom), what: "the room to close");
        Type(host, "PasswordField", "pw");
        Click(host, "PasswordJoinButton");
        // "Joining…" stands while the request is on its way; the refusal replaces it.
        net.StepUntil(() => Notice(host) is not ("" or "Joining\u2026"), what: "the refusal");
        Assert.Equal("This room no longer exists. Refresh the list.", Notice(host));
        // A wrong password leaves the prompt open for another try, but here there is no room left
        // to try, so it closes.
        Assert.False(Shown(host, "PasswordPanel"));
    }

    /// <summary>
    /// There are 33 rooms but the lobby sends thirty at a time, so "every room" here means the 30
    /// entries of its last answer.
    /// </summary>
    [Fact]
    public void The_unpaged_list_shows_every_room_the_lobby_last_sent_in_its_order()
    {
        using var net = new NetworkTestRoom(Setup);
        for (int i = 1; i <= 33; i++) RoomKeeper(net, Room(i));
        TestHost host = OpenServerList(net, "Watcher");
        net.Step(2);
        ServerManager servers = On(host, () => EngineObject.FindObjectOfType<ServerManager>()!);
        On(host, servers.UpdateServerList);
        Assert.Equal(Enumerable.Range(1, 30).Select(Room), servers.server_buttons.Select(b => b.GetComponent<ServerButton>()!.room.Name));
        // A second update must replace the entries and not add to them: 30 active buttons, not 60.
        On(host, servers.UpdateServerList);
        Assert.Equal(30, servers.server_buttons.Count(b => b.activeSelf));
    }

    /// <summary>
    /// Uses the game's own builder, so these rooms are described to the lobby in the same way as
    /// rooms made from the menu. A limit of 1 makes a room full as soon as its keeper is in.
    /// </summary>
    private static RoomOptions Listed(GameMode mode, bool pvp, int max = 20) => ServerManager.RoomOptionsFor(max, mode, pvp, 3);

    [Fact]
    public void The_search_filters_and_order_narrow_the_list_on_the_service_and_are_kept_for_the_next_start()
    {
        using var net = new NetworkTestRoom(Setup);
        // Even numbers allow PvP and odd ones don't, which leaves 20 peaceful rooms for the filter
        // further down. With the three castles there are 43 rooms.
        for (int i = 1; i <= 40; i++) RoomKeeper(net, Room(i), Listed(GameMode.Creative_Free, i % 2 == 0));
        RoomKeeper(net, "Castle", Listed(GameMode.Creative_Free, true));
        RoomKeeper(net, "castle of glass", Listed(GameMode.Creative_Private, false), "pw");
        RoomKeeper(net, "CASTLE (full)", Listed(GameMode.PvP10x10, true, max: 1));
        TestHost host = OpenServerList(net, "Watcher");
        net.Step(2);
        Assert.Equal("Servers: 43", Find<Text>(host, "ServersOnline").text);

        // The search ignores case, and the first order shown is the one in which the rooms were
        // opened.
        Type(host, "ServerSearchField", "castle");
        net.Step(3);
        Assert.Equal(new[] { "Castle", "castle of glass", "CASTLE (full)" }, Rows(host));
        Assert.Equal("Servers: 3", Find<Text>(host, "ServersOnline").text);
        // Order 1 sorts by name without regard to case. "CASTLE (full)" comes before "castle of
        // glass" because the bracket sorts ahead of the letter o.
        On(host, () => Find<Dropdown>(host, "SortOrder").value = 1);
        net.Step(3);
        Assert.Equal(new[] { "Castle", "CASTLE (full)", "castle of glass" }, Rows(host));
        // The first filter drops "castle of glass", which has a password, and the second drops the
        // full room, so one castle is left.
        Click(host, "NoPasswordFilter");
        Click(host, "FreePlacesFilter");
        net.Step(3);
        Assert.Equal(new[] { "Castle" }, Rows(host));

        // Cleared again, the mode and PvP filters and the counter over pages.
        Type(host, "ServerSearchField", "");
        // A second click on each filter turns it off again.
        Click(host, "NoPasswordFilter");
        Click(host, "FreePlacesFilter");
        // The dropdown stands one above the mode's number, so Creative_Free is entry 1. The stored
        // setting holds the plain mode number, as the check before the reload shows.
        On(host, () => Find<Dropdown>(host, "ModeFilter").value = 1 + (int)GameMode.Creative_Free);
        On(host, () => Find<Dropdown>(host, "PvPFilter").value = 2);
        On(host, () => Find<Dropdown>(host, "SortOrder").value = 2);
        net.StepSeconds(0.5);
        // Filter entry 2 keeps the rooms without PvP and order 2 turns the sequence round, so the
        // rows run from Room 39 down to Room 01. "Castle" drops out for its PvP and "castle of
        // glass" for its mode.
        var peaceful = Enumerable.Range(1, 40).Where(i => i % 2 == 1).Reverse().Select(Room).ToList();
        Assert.Equal(peaceful, Rows(host));
        Assert.Equal("Servers: 20", Find<Text>(host, "ServersOnline").text);
        // The counter and the pages follow the filtered result: 20 rooms fit on one page, so no
        // bars appear among the rows.
        Assert.Equal(1, List(host).pages);

        // The next start of the menu shows the same choices and asks for the same rooms.
        Assert.Equal(((int)GameMode.Creative_Free, 2, 2, ""), On(host, () => (GameSettings.ServerMode.value, GameSettings.ServerPvP.value, GameSettings.ServerSort.value, GameSettings.ServerSearch.value)));
        // Loading the menu again builds new controls, so their values and the first request have
        // to come from the stored settings.
        host.LoadScene("Menu");
        net.Step();
        Click(host, "ConnectButton");
        net.Step(3);
        Assert.Equal(1 + (int)GameMode.Creative_Free, Find<Dropdown>(host, "ModeFilter").value);
        Assert.Equal(2, Find<Dropdown>(host, "PvPFilter").value);
        Assert.Equal(peaceful, Rows(host));
    }
}
