using System.Globalization;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Menu;

/// <summary>One room of the server list: name, players, mode, lock and no-PvP icons, the ground's icon; a click joins.</summary>
public sealed class ServerButton : Behaviour
{
    public Text room_name_text = null!;
    public Text players_text = null!;
    public Text mode_text = null!;
    public GameObject password_icon = null!;
    public GameObject pvp_icon = null!;
    public Image block_icon = null!;
    public ServerManager server_manager { get; private set; } = null!;
    public RoomInfo room { get; private set; } = null!;

    /// <summary>The mode's label: "CreativeFree", "CreativePrivate" or "PvP10x10".</summary>
    public static string ModeLabel(int mode) => mode switch
    {
        (int)GameMode.Creative_Free => "CreativeFree",
        (int)GameMode.PvP10x10 => "PvP10x10",
        _ => "CreativePrivate",
    };

    public bool isFull => room.PlayerCount >= room.MaxPlayers;

    public void SetupInfo(RoomInfo room, ServerManager manager)
    {
        server_manager = manager;
        this.room = room;
        gameObject.name = "Room " + room.Name;
        room_name_text.text = room.Name;
        mode_text.text = ModeLabel(Listed(PropertyKeys.GameMode, 0));
        players_text.text = room.PlayerCount.ToString(CultureInfo.InvariantCulture) + "/" + room.MaxPlayers.ToString(CultureInfo.InvariantCulture);
        if (isFull) players_text.color = FullColor;
        block_icon.sprite = manager.GetBlockSprite(Listed(PropertyKeys.MapTexture, 0));
        password_icon.SetActive(room.HasPassword);
        pvp_icon.SetActive(!Listed(PropertyKeys.PvP, true));
    }

    /// <summary>Joins at once, or through the password prompt for a room with a password; a full room is not joined.</summary>
    public void JoinRoom()
    {
        if (isFull)
        {
            server_manager.notice?.Show("This room is full.");
            return;
        }
        if (!room.HasPassword) server_manager.ShowJoining(Network.JoinRoom(room.Name));
        else server_manager.ActivePasswordPanel(room.Name);
    }

    private static readonly Engine.Mathematics.Color FullColor = new(1f, 0.45f, 0.4f);

    private T Listed<T>(string key, T absent) => room.CustomProperties.TryGetValue(key, out object? v) && v is T t ? t : absent;
}
