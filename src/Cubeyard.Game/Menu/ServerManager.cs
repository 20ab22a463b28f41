using System.Globalization;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Menu;

/// <summary>
/// The multiplayer panel's room creation, password prompt and unpaged room list, and the step into
/// the game scene once the client is in a room. Room passwords go to the service with the create
/// or join request; the service checks them and never lists them.
/// </summary>
public sealed class ServerManager : NetworkBehaviour
{
    /// <summary>The scene the client enters once it is in a room.</summary>
    public const string GameScene = "CreativeMap";

    /// <summary>The vehicle limit every room is created with.</summary>
    public const int MaxVehicles = 25;

    public GameObject password_panel = null!;
    public ServerCreateSetup server_create_setup = new();
    public InputField check_password_input_field = null!;
    public ObjectTemplate server_button = null!;
    public Transform button_parent = null!;
    public List<GameObject> server_buttons = new();
    public MaterialList material_list = new();
    /// <summary>The room waiting behind the password prompt.</summary>
    public string pending_room_name = "";
    public int save_map_texture;
    /// <summary>Set by the save flow and never cleared: every later creation from this panel uses <see cref="save_map_texture"/>.</summary>
    public bool create_from_save;
    public MenuNotice? notice;
    /// <summary>The prompt's line naming the room it opens.</summary>
    public Text? password_room_text;

    /// <summary>What the form held at the last creation, so it opens the same way when the player comes back to the menu.</summary>
    private sealed record FormChoice(string name, int mode, int players, bool pvp, int ground);

    private static readonly EngineLocal<FormChoice?> lastChoice = new();

    protected override void Start()
    {
        ServerCreateSetup form = server_create_setup;
        SelectGamemode(form.gamemode_dropdown.value);
        if (lastChoice.Value is not { } last) return;
        form.server_name_input_field.text = last.name;
        // Changing the mode refills the player limits through the drop-down's binding.
        form.gamemode_dropdown.value = last.mode;
        form.players_dropdown.value = last.players;
        form.pvp_toogle.isOn = last.pvp;
        form.map_texture.Select(last.ground);
    }

    /// <summary>Offers the player limits of a game mode.</summary>
    public void SelectGamemode(int index)
    {
        Dropdown players = server_create_setup.players_dropdown;
        players.ClearOptions();
        players.AddOptions(server_create_setup.maps_list[index].players);
    }

    /// <summary>The options a room is created with from the form as it stands.</summary>
    public RoomOptions MakeRoomOptions()
    {
        ServerCreateSetup form = server_create_setup;
        int limit = byte.Parse(form.players_dropdown.options[form.players_dropdown.value].text, NumberStyles.None, CultureInfo.InvariantCulture);
        return RoomOptionsFor(limit, (GameMode)form.gamemode_dropdown.value, form.pvp_toogle.isOn, create_from_save ? save_map_texture : form.map_texture.GetTexture());
    }

    /// <summary>A visible, open room of this game: its mode, PvP switch and ground, the vehicle counters, and the keys the lobby lists.</summary>
    public static RoomOptions RoomOptionsFor(int maxPlayers, GameMode mode, bool pvp, int ground)
    {
        var options = new RoomOptions { IsVisible = true, IsOpen = true, MaxPlayers = maxPlayers };
        options.CustomRoomProperties[PropertyKeys.MapTexture] = ground;
        options.CustomRoomProperties[PropertyKeys.GameMode] = (int)mode;
        options.CustomRoomProperties[PropertyKeys.MaxVehicles] = MaxVehicles;
        options.CustomRoomProperties[PropertyKeys.VehiclesCount] = 0;
        options.CustomRoomProperties[PropertyKeys.PvP] = pvp;
        // The password is not among them: it goes to the service with the request and is never a property.
        options.CustomRoomPropertiesForLobby = new[] { PropertyKeys.MapTexture, PropertyKeys.PvP, PropertyKeys.GameMode };
        return options;
    }

    /// <summary>The name field's text, or "Server " and a number from 1 to 9999 when it is empty.</summary>
    public string MakeRoomName()
    {
        string name = server_create_setup.server_name_input_field.text;
        return name.Length > 0 ? name : "Server " + GameRandom.Range(1, 10000).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Asks the service for a room made from the form; the client enters it as master and <see cref="OnJoinedRoom"/> follows.</summary>
    public void CreateServer()
    {
        ServerCreateSetup form = server_create_setup;
        lastChoice.Value = new FormChoice(form.server_name_input_field.text, form.gamemode_dropdown.value, form.players_dropdown.value, form.pvp_toogle.isOn, form.map_texture.GetTexture());
        string password = form.password_input_field.text;
        ShowJoining(Network.CreateRoom(MakeRoomName(), MakeRoomOptions(), password.Length > 0 ? password : null));
    }

    /// <summary>
    /// Says "Joining…" while a create or join is on its way (through another node of the service too), until the
    /// game scene takes over or a refusal replaces the line.
    /// </summary>
    public void ShowJoining(bool sent)
    {
        if (sent) notice?.Show("Joining\u2026");
    }

    /// <summary>Creates a room whose ground is the texture named in a save's map text ("Texture10").</summary>
    public void CreateServerWithSave(string map)
    {
        if (!GameFunctions.GetCurrentTextureFromSave(map, out int texture, out string problem))
        {
            notice?.Show(problem);
            return;
        }
        create_from_save = true;
        save_map_texture = texture;
        CreateServer();
    }

    /// <summary>Lists every room of the page the lobby last sent, with no switch bars, under <see cref="button_parent"/>.</summary>
    public void UpdateServerList()
    {
        foreach (GameObject b in server_buttons) ScrollRectOptimizer.Remove(b);
        server_buttons.Clear();
        foreach (RoomInfo room in Network.RoomList) server_buttons.Add(ScrollRectOptimizer.MakeEntry(server_button, button_parent, room, this));
    }

    /// <summary>Opens the password prompt for a room, with an empty field.</summary>
    public void ActivePasswordPanel(string room_name)
    {
        pending_room_name = room_name;
        if (password_room_text is not null) password_room_text.text = "\u201c" + room_name + "\u201d is locked. Type its password to join.";
        check_password_input_field.text = "";
        password_panel.SetActive(true);
        check_password_input_field.ActivateInputField();
    }

    /// <summary>Joins the waiting room with the typed password; the service says whether it was right.</summary>
    public void CheckPassword() => ShowJoining(Network.JoinRoom(pending_room_name, check_password_input_field.text));

    public void ClosePasswordPanel() => password_panel.SetActive(false);

    /// <summary>The icon of a ground texture, or null for an index the material list lacks.</summary>
    public Sprite? GetBlockSprite(int index) => index >= 0 && index < material_list.block_sprites.Count ? material_list.block_sprites[index] : null;

    public override void OnJoinedRoom() => Network.LoadLevel(GameScene);

    public override void OnCreateRoomFailed(short code, string message) => notice?.Show(code switch
    {
        RoomFailure.RoomExists => "A room with this name already exists.",
        RoomFailure.InvalidOptions => "The room service refused these room settings.",
        RoomFailure.NotReady => "Wait a moment: the room service is still answering.",
        _ => "The room could not be created: " + message,
    });

    public override void OnJoinRoomFailed(short code, string message)
    {
        if (code == RoomFailure.WrongPassword)
        {
            notice?.Show("Wrong password.");
            check_password_input_field.ActivateInputField();
            return;
        }
        ClosePasswordPanel();
        notice?.Show(code switch
        {
            RoomFailure.Full => "This room is full.",
            RoomFailure.NotFound => "This room no longer exists. Refresh the list.",
            RoomFailure.Closed => "This room is closed to new players.",
            RoomFailure.TooManyAttempts => "Too many wrong passwords. Try again in a minute.",
            RoomFailure.NotReady => "Wait a moment: the room service is still answering.",
            _ => "The room could not be joined: " + message,
        });
    }
}
