/*
 * Runs the real menu scene on test hosts and checks what a player sees and what gets stored after
 * each press. A test with one host starts in Menu, which registers the content, lets the test
 * write settings or config files and only then loads the scene. The MenuTesting helpers then
 * click, type and look things up by object name. Tests that connect over UDP step the host in a
 * loop with a time limit, while those built on NetworkTestRoom add a client that is in the lobby
 * before its menu loads and reach its settings and network state through On.
 */
using System.Diagnostics;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;
using Cubeyard.Server.Hosting;
using Cubeyard.Tests.Support;
using static Cubeyard.Game.Tests.Net.MenuTesting;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Net;

public sealed class MainMenuTests
{
    /// <summary>
    /// The optional action runs during engine setup, before the scene is loaded, so whatever it
    /// stores or writes to the config folder is there when the menu starts. The caller owns the
    /// returned host and disposes it.
    /// </summary>
    private static TestHost Menu(Action<GameEngine>? before = null)
    {
        var host = new TestHost(engine =>
        {
            // Setup goes first, so a test's own action can add to or override what the shared
            // setup installed.
            Setup(engine);
            before?.Invoke(engine);
        });
        host.LoadScene("Menu");
        host.Step();
        return host;
    }

    [Fact]
    public void The_title_screen_shows_the_games_version()
    {
        using TestHost host = Menu();
        Assert.Equal("v1.0.0", Find<Text>(host, "Version").text);
    }

    [Fact]
    public void A_first_start_draws_a_nickname_stores_it_and_plays_on_region_0_without_asking()
    {
        using TestHost host = Menu();
        string shown = Find<InputField>(host, "NicknameField").text;
        // The number runs from 0 to 9999 without leading zeros: Player0 and Player42 match,
        // Player007 and Player10000 do not.
        Assert.Matches("^Player(0|[1-9][0-9]{0,3})$", shown);
        // The field, the stored setting and the network name must hold one and the same draw;
        // drawing again for any of them would almost surely break one of these two checks.
        Assert.Equal(shown, Settings.GetString(GameSettings.Nickname.key));
        Assert.Equal(shown, Network.NickName);
        // No dialog stands between a first start and single play; the region button offers the choice.
        Assert.False(Shown(host, "RegionPanel"));
        Assert.Equal("Region: EU", Find<Button>(host, "RegionButton").GetComponentInChildren<Text>()!.text);
        Click(host, "RegionButton");
        host.Step();
        Assert.True(Shown(host, "RegionPanel"));
        Click(host, "Region0");
        host.Step();
        Assert.Equal(0, Settings.GetInt(GameSettings.Region.key));
    }

    [Fact]
    public void A_later_start_shows_what_was_stored_and_keeps_the_region_panel_shut()
    {
        using TestHost host = Menu(_ =>
        {
            // Both values are stored before the scene loads, which is what makes this a later
            // start: the menu must take them over and neither draw a name nor replace the stored
            // one.
            Settings.SetString(GameSettings.Nickname.key, "Ann");
            Settings.SetInt(GameSettings.Region.key, 1);
        });
        Assert.Equal("Ann", Find<InputField>(host, "NicknameField").text);
        Assert.False(Shown(host, "RegionPanel"));
        Assert.Equal("Region: US", Find<Button>(host, "RegionButton").GetComponentInChildren<Text>()!.text);
        Assert.Equal("Ann", Settings.GetString(GameSettings.Nickname.key));
    }

    [Fact]
    public void A_typed_nickname_is_stored_at_once_without_connecting()
    {
        using TestHost host = Menu(_ => Settings.SetInt(GameSettings.Region.key, 0));
        // Type selects the whole field before typing, so the new name replaces the drawn one and
        // is not appended to it.
        Type(host, "NicknameField", "Builder Bob");
        Assert.Equal("Builder Bob", Settings.GetString(GameSettings.Nickname.key));
        Assert.False(Network.IsConnected);
        Assert.Equal("Builder Bob", Network.NickName);
    }

    [Fact]
    public void A_typed_nickname_longer_than_the_service_takes_is_cut_to_fit_with_a_notice()
    {
        using TestHost host = Menu(_ => Settings.SetInt(GameSettings.Region.key, 0));
        // Twenty-four characters fit the field, but at three bytes each not the service.
        Type(host, "NicknameField", new string('\u540d', 24));
        // This character takes three bytes in UTF-8, so the 24 typed make 72 bytes. The integer
        // division gives the number of whole characters that fit: a limit of 50 bytes, for
        // example, would keep 16 of them, 48 bytes, and never a part of one.
        string kept = new('\u540d', Network.MaxNickNameBytes / 3);
        Assert.Equal(kept, Find<InputField>(host, "NicknameField").text);
        Assert.Equal(kept, Settings.GetString(GameSettings.Nickname.key));
        Assert.Equal(NickNames.TooLong, Notice(host));
        // Guards the expected value itself, so the text left in the field is one the network layer
        // accepts.
        Assert.True(Network.NickNameFits(kept));
    }

    [Fact]
    public void The_region_panel_offers_the_configured_regions_by_code_and_a_choice_is_stored()
    {
        using TestHost host = Menu(engine =>
        {
            // WriteAllText does not create missing folders, so the config folder has to exist
            // first.
            Directory.CreateDirectory(engine.App.configFolder);
            // The file maps region numbers to addresses. It names 1 and 11 only, so the checks
            // below cover a region that is listed, one that appears without an entry (0) and one
            // that stays hidden (2).
            File.WriteAllText(Path.Combine(engine.App.configFolder, RegionTable.FileName), """{ "1": "rooms.example.org:4000", "11": "10.0.0.5" }""");
        });
        Click(host, "RegionButton");
        host.Step();
        Assert.True(Shown(host, "Region0"), "Region 0 is this machine unless the file says otherwise.");
        Assert.Equal("US  \u00b7  rooms.example.org:4000", Find<Button>(host, "Region1").GetComponentInChildren<Text>()!.text);
        // Only the code is checked here: this address was written without a port, and the test
        // leaves open how the button completes it.
        Assert.StartsWith("RU", Find<Button>(host, "Region11").GetComponentInChildren<Text>()!.text);
        Assert.False(Shown(host, "Region2"));

        Click(host, "Region11");
        host.Step();
        // One press has to store the number, shut the panel and renew the label on the main page,
        // with no separate confirmation.
        Assert.Equal(11, Settings.GetInt(GameSettings.Region.key));
        Assert.False(Shown(host, "RegionPanel"));
        Assert.Equal("Region: RU", Find<Button>(host, "RegionButton").GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void Connecting_to_a_region_without_a_service_says_so_and_stays_on_the_main_page()
    {
        using TestHost host = Menu(_ => Settings.SetInt(GameSettings.Region.key, 2));
        // Region 2 was stored but no region file was written, so there is no address to try and
        // the refusal needs no network wait, only two steps.
        Click(host, "ConnectButton");
        host.Step(2);
        Assert.False(Network.IsConnected);
        Assert.True(Shown(host, "MainPage"));
        Assert.Equal("This region has no room service set up.", Notice(host));
        // The button must be usable again after the refusal, or the player could not retry after
        // choosing another region.
        Assert.True(Find<Button>(host, "ConnectButton").interactable);
    }

    [Fact]
    public void A_service_that_speaks_another_protocol_is_named_as_another_version_and_the_main_page_stays()
    {
        // A service of another build answers the handshake the way every service does: with the reason, then the close.
        using var other = new UdpServerTransport(0, lanVisible: false);
        using TestHost host = Menu(engine =>
        {
            Directory.CreateDirectory(engine.App.configFolder);
            // The transport was opened on port 0, so the system picked a free port; it must exist
            // before the file can name it. With two dollar signs only doubled braces are filled
            // in, and the single ones stay as JSON.
            File.WriteAllText(Path.Combine(engine.App.configFolder, RegionTable.FileName), $$"""{ "0": "127.0.0.1:{{other.Port}}" }""");
            Settings.SetInt(GameSettings.Region.key, 0);
        });
        Click(host, "ConnectButton");
        var events = new List<TransportEvent>();
        var clock = Stopwatch.StartNew();
        // The test plays the service by hand: nothing answers the game unless Poll is called here,
        // so each pass serves the socket and then steps the host. An empty notice means the game
        // has not given its reason yet.
        while (Notice(host).Length == 0)
        {
            // Real sockets take real time, so the limit is measured by the clock and not in steps;
            // without it a lost answer would hang the run.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "The game never said why it could not connect.");
            events.Clear();
            other.Poll(events);
            // Whatever the game sends first is answered with the farewell and the close; the
            // content of its packet is not read.
            foreach (TransportEvent e in events.Where(e => e.Kind == TransportEventKind.Data))
                other.Disconnect(e.Connection, PacketBuilder.Single(new Goodbye(ServiceDisconnectReason.ProtocolMismatch, "The service speaks protocol 99.")));
            host.Step();
            Thread.Yield();
        }
        // The player sees the menu's own sentence for this reason, not the text about protocol 99
        // that came with the farewell.
        Assert.Equal("The room service runs a different version of the game.", Notice(host));
        Assert.True(Shown(host, "MainPage"));
        Assert.False(Network.IsConnected);
    }

    [Fact]
    public void Connecting_reaches_the_regions_service_over_udp_then_opens_the_server_list_and_names_the_player()
    {
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false);
        using TestHost host = Menu(engine =>
        {
            Directory.CreateDirectory(engine.App.configFolder);
            File.WriteAllText(Path.Combine(engine.App.configFolder, RegionTable.FileName), $$"""{ "0": "127.0.0.1:{{service.Port}}" }""");
            Settings.SetString(GameSettings.Nickname.key, "Ann");
            Settings.SetInt(GameSettings.Region.key, 0);
        });
        Click(host, "ConnectButton");
        // No step lies between the press and these two checks, so the click itself must disable
        // the button and change its label. That keeps a second press from starting another
        // connection.
        Assert.False(Find<Button>(host, "ConnectButton").interactable, "The connect control waits while the connection is made.");
        Assert.Equal("Connecting...", Find<Button>(host, "ConnectButton").GetComponentInChildren<Text>()!.text);
        var clock = Stopwatch.StartNew();
        // The service is reached through a real socket, so the number of steps needed is not
        // fixed; the loop runs until the panel shows or the time is up.
        while (!Shown(host, "MultiplayerPanel"))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "The server list did not open.");
            host.Step();
            Thread.Yield();
        }
        Assert.False(Shown(host, "MainPage"));
        Assert.Equal("Ann", Network.NickName);
        Assert.Equal(MainMenu.VersionPrefix + "1.0.0", Network.GameVersion);
        // Pins the prefix at nine characters, which makes the whole version string 14 long with
        // the five of 1.0.0.
        Assert.Equal(9, MainMenu.VersionPrefix.Length);
    }

    [Fact]
    public void Pressing_connect_while_already_in_the_lobby_opens_the_server_list_at_once()
    {
        using var net = new NetworkTestRoom(Setup);
        TestHost host = net.AddClient("Ann");
        On(host, () => Settings.SetInt(GameSettings.Region.key, 0));
        host.LoadScene("Menu");
        host.Step();
        // Being in the lobby when the menu loads is not enough to open the list; it takes the
        // press.
        Assert.False(Shown(host, "MultiplayerPanel"));
        Click(host, "ConnectButton");
        // Checked without a step after the click: the lobby was joined long ago, so a menu that
        // waited for a lobby notification would never open the list.
        Assert.True(Shown(host, "MultiplayerPanel"), "No notification is waited for.");
        Assert.False(Shown(host, "MainPage"));
        Assert.True(On(host, () => Network.InLobby), "The connection is kept.");
    }

    [Fact]
    public void Rejoining_the_lobby_by_itself_does_not_open_the_server_list_until_connect_is_pressed()
    {
        using var net = new NetworkTestRoom(Setup);
        TestHost host = net.AddClient("Ann");
        On(host, () => Settings.SetInt(GameSettings.Region.key, 0));
        host.LoadScene("Menu");
        On(host, Network.LeaveLobby);
        // The leave has to be seen first. Otherwise the wait for the lobby below could be met at
        // once by the old membership, and no rejoin would be tested.
        net.StepUntil(() => On(host, () => !Network.InLobby), what: "the lobby to be left");
        On(host, Network.JoinLobby);
        net.StepUntil(() => On(host, () => Network.InLobby), what: "the lobby to be joined again");
        // Gives the menu a few frames to react to the rejoin, so that the closed list is a result
        // and not just a matter of looking too early.
        net.Step(3);
        Assert.False(Shown(host, "MultiplayerPanel"));
        Assert.True(Shown(host, "MainPage"));
    }

    [Fact]
    public void Losing_the_connection_on_the_server_list_returns_to_the_main_page_with_a_message()
    {
        using var net = new NetworkTestRoom(Setup);
        TestHost host = OpenServerList(net, "Ann");
        Assert.True(Shown(host, "MultiplayerPanel"));
        // Ann is the only client, so connection 1 is hers. The service cuts it, so the client
        // learns of the loss without having asked for it.
        net.Service.Network.Disconnect(1);
        net.StepUntil(() => On(host, () => !Network.IsConnected), what: "the connection to drop");
        // The wait ends as soon as the network reports the drop; one more step lets the menu act
        // on it.
        net.Step();
        Assert.True(Shown(host, "MainPage"));
        Assert.False(Shown(host, "MultiplayerPanel"));
        Assert.Equal("The connection to the room service was lost.", Notice(host));
    }

    [Fact]
    public void The_community_page_button_shows_only_when_an_address_is_configured_and_opens_it()
    {
        // This host is disposed before the second one is made, so the configured and the
        // unconfigured menu never run side by side.
        using (TestHost without = Menu(_ => Settings.SetInt(GameSettings.Region.key, 0)))
            Assert.False(Shown(without, "OpenVkButton"));

        string? opened = null;
        using TestHost with = Menu(engine =>
        {
            Settings.SetInt(GameSettings.Region.key, 0);
            Directory.CreateDirectory(engine.App.configFolder);
            File.WriteAllText(Path.Combine(engine.App.configFolder, GroupPage.FileName), """{ "groupPage": "https://example.org/cubeyard" }""");
            // Replaces the opener with one that only remembers the address, so no browser is
            // started and the test can compare it.
            engine.App.urlOpener = url => opened = url;
        });
        Click(with, "OpenVkButton");
        Assert.Equal("https://example.org/cubeyard", opened);
    }

    [Fact]
    public void The_settings_entry_opens_the_settings_panel_over_the_menu_and_done_closes_it()
    {
        using TestHost host = Menu(_ => Settings.SetInt(GameSettings.Region.key, 0));
        Click(host, "SettingsButton");
        host.Step();
        Assert.True(Shown(host, "GraphicsDropdown"));
        Click(host, "CloseButton");
        host.Step();
        Assert.False(Shown(host, "GraphicsDropdown"));
        Assert.True(Settings.HasKey(GameSettings.Sensitivity.key), "The menu carries the game's options.");
        // Nothing covers the menu any more: a press on it would throw otherwise.
        Click(host, "SinglePlayButton");
    }

    [Fact]
    public void The_network_sharing_switch_shows_only_beside_a_local_service_stores_the_choice_and_says_where_others_connect()
    {
        using (TestHost without = Menu(_ => Settings.SetInt(GameSettings.Region.key, 0)))
            Assert.False(Shown(without, "LanToggle"));

        var asked = new List<bool>();
        using var net = new NetworkTestRoom(engine =>
        {
            Setup(engine);
            LocalServiceSharing.Install(on =>
            {
                asked.Add(on);
                return on ? "192.168.1.20:27960" : "127.0.0.1:27960";
            });
        });
        TestHost host = net.AddClient("Ann");
        On(host, () => Settings.SetInt(GameSettings.Region.key, 0));
        host.LoadScene("Menu");
        net.Step();
        Assert.False(Find<Toggle>(host, "LanToggle").isOn);

        Click(host, "LanToggle");
        Assert.Equal(new[] { true }, asked);
        Assert.Equal(1, On(host, () => Settings.GetInt(GameSettings.ShareOnLan.key)));
        Assert.False(On(host, () => Network.IsConnected), "The service this client used is rebound, so the client lets it go first.");
        Assert.Equal("Others on your network can reach your rooms at 192.168.1.20:27960.", Notice(host));

        // Loading the menu again must set the toggle from the stored value without asking for
        // sharing again; an extra request would show up in the list compared after the next click.
        host.LoadScene("Menu");
        net.Step();
        Assert.True(Find<Toggle>(host, "LanToggle").isOn, "The choice is kept.");
        Click(host, "LanToggle");
        Assert.Equal(new[] { true, false }, asked);
        Assert.Equal(0, On(host, () => Settings.GetInt(GameSettings.ShareOnLan.key)));
    }

    [Fact]
    public void Quit_asks_the_application_to_close()
    {
        using TestHost host = Menu(_ => Settings.SetInt(GameSettings.Region.key, 0));
        Click(host, "QuitButton");
        // Quitting only raises a flag on the application, so the test process keeps running and
        // can read it.
        Assert.True(host.engine.App.quitRequested);
    }
}
