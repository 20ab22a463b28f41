/*
 * Drives the menu's room creation form through named controls and checks the room that results,
 * both in the creator's own client and in another client's lobby listing. Clients share one
 * in-process network room and advance only when it is stepped, so an action is followed by steps
 * or by a wait for its outcome. The tests begin at the server list, open the form, fill it in and
 * press Create, or call the save entry point directly. They cover the player limits for the modes,
 * the defaults for fields left alone, what the form remembers and what a refusal leaves behind.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Shared;
using Cubeyard.Tests.Support;
using static Cubeyard.Game.Tests.Net.MenuTesting;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Net;

public sealed class RoomCreationTests
{
    /// <summary>
    /// Looks the manager up afresh at each call, so it still fits after a scene load. The menu
    /// scene must be loaded, as the result is taken to be non-null.
    /// </summary>
    private static ServerManager Servers(TestHost host) => On(host, () => EngineObject.FindObjectOfType<ServerManager>()!);

    /// <summary>
    /// Takes two clicks: the first opens the dropdown, the second hits an entry. Entries are
    /// addressed as "Item index: label", so "Item 3: 4" is the fourth entry and reads 4.
    /// </summary>
    private static void Choose(TestHost host, string dropdown, string item)
    {
        Click(host, dropdown);
        Click(host, item);
    }

    private static List<string> Options(TestHost host, string dropdown) => Find<Dropdown>(host, dropdown).options.Select(o => o.text).ToList();

    /// <summary>
    /// Goes to PvP and back, so the list has to be rebuilt at each change of mode and not just
    /// narrowed once.
    /// </summary>
    [Fact]
    public void Each_game_mode_offers_its_own_player_limits()
    {
        using var net = new NetworkTestRoom(Setup);
        TestHost host = OpenServerList(net, "Ann");
        Click(host, "CreateRoomButton");
        Assert.Equal(new[] { "30", "20", "10", "5", "2" }, Options(host, "PlayersDropdown"));
        Choose(host, "GameModeDropdown", "Item 2: PvP 10x10");
        Assert.Equal(new[] { "20", "10", "6", "4", "2" }, Options(host, "PlayersDropdown"));
        // The selection is back on the first entry, so the limit shown belongs to the new list.
        Assert.Equal(0, Find<Dropdown>(host, "PlayersDropdown").value);
        Choose(host, "GameModeDropdown", "Item 1: Creative Private");
        Assert.Equal(new[] { "30", "20", "10", "5", "2" }, Options(host, "PlayersDropdown"));
    }

    /// <summary>
    /// The limit is the label of the chosen entry, not its index: "Item 3: 4" under PvP 10x10 is
    /// index 3 of 20, 10, 6, 4, 2 and gives a limit of 4.
    /// </summary>
    public static TheoryData<string, string, string, bool, int, string, int> FormCases => new()
    {
        // name, mode item, players item, PvP, ground, password, expected limit
        { "", "Item 0: Creative Free", "Item 0: 30", false, 11, "", 30 },
        { "Castle", "Item 2: PvP 10x10", "Item 3: 4", true, 4, "pw 1", 4 },
        { "Ünïcode room", "Item 1: Creative Private", "Item 4: 2", false, 14, "", 2 },
    };

    [Theory]
    [MemberData(nameof(FormCases))]
    public void The_form_creates_a_room_with_its_options_and_lists_only_the_lobby_keys(string name, string mode, string players, bool pvp, int ground, string password, int limit)
    {
        using var net = new NetworkTestRoom(Setup);
        // The watcher opens its list before the room exists, which is why it has to refresh
        // further down.
        TestHost watcher = OpenServerList(net, "Watcher");
        TestHost host = OpenServerList(net, "Ann");
        Click(host, "CreateRoomButton");
        // An empty name is left untyped to reach the generated name, "Server " and a number from 1
        // to 9999.
        if (name.Length > 0) Type(host, "RoomNameField", name);
        Choose(host, "GameModeDropdown", mode);
        Choose(host, "PlayersDropdown", players);
        // The toggle starts off, so it is pressed just for the PvP case; a press in the other
        // cases would turn PvP on.
        if (pvp) Click(host, "PvpToggle");
        Click(host, "RoomGround" + ground);
        if (password.Length > 0) Type(host, "RoomPasswordField", password);
        Click(host, "CreateButton");
        net.StepUntil(() => InGameScene(host), what: "the creator in the game scene");

        // Cuts the digits between "Item " and the colon, so "Item 2: PvP 10x10" gives 2, the
        // number expected under the GameMode key.
        int modeValue = int.Parse(mode["Item ".Length..mode.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture);
        Room room = On(host, () => Network.CurrentRoom!);
        Assert.True(On(host, () => Network.IsMasterClient));
        if (name.Length > 0) Assert.Equal(name, room.Name);
        else Assert.Matches("^Server [1-9][0-9]{0,3}$", room.Name);
        Assert.Equal(limit, room.MaxPlayers);
        Assert.Equal(password.Length > 0, room.HasPassword);
        // The whole set is compared, so a property added to new rooms must be added here too. The
        // vehicle limit of 25 and the count of 0 are there without any input in the form.
        Assert.Equal(new Dictionary<string, object?>
        {
            [PropertyKeys.MapTexture] = ground,
            [PropertyKeys.GameMode] = modeValue,
            [PropertyKeys.MaxVehicles] = 25,
            [PropertyKeys.VehiclesCount] = 0,
            [PropertyKeys.PvP] = pvp,
        }, room.CustomProperties.OrderBy(p => p.Key).ToDictionary());
        // Just these three travel to the lobby; the two vehicle values stay inside the room, as
        // the watcher's listing confirms below.
        Assert.Equal(new[] { PropertyKeys.MapTexture, PropertyKeys.PvP, PropertyKeys.GameMode }, room.PropertiesListedInLobby);

        Click(watcher, "RefreshButton");
        net.StepUntil(() => On(watcher, () => Network.RoomList.Count == 1), what: "the lobby to list the new room");
        RoomInfo listed = On(watcher, () => Network.RoomList.Single());
        Assert.Equal(room.Name, listed.Name);
        Assert.Equal(password.Length > 0, listed.HasPassword);
        Assert.Equal(new Dictionary<string, object?> { [PropertyKeys.MapTexture] = ground, [PropertyKeys.GameMode] = modeValue, [PropertyKeys.PvP] = pvp },
            listed.CustomProperties.OrderBy(p => p.Key).ToDictionary());
        // The row is found by its object name, "Room " plus the room's name, which also holds for
        // a generated name.
        Assert.Equal(password.Length > 0, Find<ServerButton>(watcher, "Room " + room.Name).password_icon.activeSelf);
    }

    /// <summary>
    /// Goes through a full creation, leaves the room and loads the menu scene again, so the values
    /// must outlive the form's controls.
    /// </summary>
    [Fact]
    public void Back_on_the_menu_the_form_opens_as_it_was_at_the_last_creation_except_the_password()
    {
        using var net = new NetworkTestRoom(Setup);
        TestHost host = OpenServerList(net, "Ann");
        Click(host, "CreateRoomButton");
        Type(host, "RoomNameField", "Castle");
        Choose(host, "GameModeDropdown", "Item 2: PvP 10x10");
        Choose(host, "PlayersDropdown", "Item 3: 4");
        Click(host, "PvpToggle");
        Click(host, "RoomGround4");
        Type(host, "RoomPasswordField", "pw");
        Click(host, "CreateButton");
        net.StepUntil(() => InGameScene(host), what: "the game scene");

        On(host, () => Network.LeaveRoom());
        // The lobby has to be reached before the menu loads, since the next steps open the server
        // list and the form again.
        net.StepUntil(() => On(host, () => Network.InLobby), what: "the lobby again");
        host.LoadScene("Menu");
        net.Step();
        Click(host, "ConnectButton");
        net.Step();
        Click(host, "CreateRoomButton");
        Assert.Equal("Castle", Find<InputField>(host, "RoomNameField").text);
        Assert.Equal(2, Find<Dropdown>(host, "GameModeDropdown").value);
        // The limit 4 is offered under PvP 10x10 but not under the creative modes, so this holds
        // only if the mode's own list was restored before the selection.
        Assert.Equal("4", Find<Dropdown>(host, "PlayersDropdown").captionText!.text);
        Assert.True(Find<Toggle>(host, "PvpToggle").isOn);
        Assert.Equal(4, Servers(host).server_create_setup.map_texture.GetTexture());
        Assert.Equal("", Find<InputField>(host, "RoomPasswordField").text);
    }

    /// <summary>
    /// The first try is refused because another client keeps a room of that name; the second goes
    /// through the ordinary Create button.
    /// </summary>
    [Fact]
    public void A_taken_name_says_so_and_a_creation_from_a_save_keeps_the_saves_ground_on_the_next_try()
    {
        using var net = new NetworkTestRoom(Setup);
        RoomKeeper(net, "Taken");
        TestHost host = OpenServerList(net, "Ann");
        Click(host, "CreateRoomButton");
        Type(host, "RoomNameField", "Taken");
        On(host, () => Servers(host).CreateServerWithSave("Texture13"));
        // "Joining…" stands while the request is on its way; the refusal replaces it.
        net.StepUntil(() => Notice(host) is not ("" or "Joining\u2026"), what: "the refusal");
        Assert.Equal("A room with this name already exists.", Notice(host));
        Assert.True(Shown(host, "CreatePanel"), "The form stays as it was.");

        // The chooser still stands on 11 although the save asked for 13. The room created next
        // gets 13, so the pending save's ground wins over the chooser.
        Assert.Equal(11, Servers(host).server_create_setup.map_texture.GetTexture());
        Type(host, "RoomNameField", "Fresh");
        Click(host, "CreateButton");
        net.StepUntil(() => InGameScene(host), what: "the game scene");
        Assert.Equal(13, On(host, () => Network.CurrentRoom!.CustomProperties[PropertyKeys.MapTexture]));
    }

    /// <summary>
    /// "Texture" has the prefix but no number after it, so the map text is turned down before a
    /// room is made.
    /// </summary>
    [Fact]
    public void A_save_whose_map_names_no_ground_creates_nothing_and_says_why()
    {
        using var net = new NetworkTestRoom(Setup);
        TestHost host = OpenServerList(net, "Ann");
        On(host, () => Servers(host).CreateServerWithSave("Texture"));
        // There is no event to wait for when nothing should happen, so a few fixed steps give a
        // wrongly sent request time to show.
        net.Step(3);
        Assert.False(On(host, () => Network.InRoom));
        // The refused save must not stay pending, or it would carry over into the next creation.
        Assert.False(Servers(host).create_from_save);
        Assert.Contains("names no ground texture", Notice(host));
    }
}
