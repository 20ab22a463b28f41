using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Modes;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Ui;

/// <summary>One row of the player list: the nickname, the owner's crown, and a kick control where the local player may use one.</summary>
public sealed class PlayerListButton : Behaviour
{
    public Text player_name = null!;
    public GameObject kick_button = null!;
    public GameObject crown_icon = null!;
    public PlayerList player_list { get; private set; } = null!;
    public Engine.Networking.Player player { get; private set; } = null!;
    public string cur_name = "";
    public bool is_creator;

    public void Setup(string name, Engine.Networking.Player player, PlayerList list)
    {
        cur_name = name;
        player_name.text = name;
        kick_button.SetActive(PlayerList.MayKick(player, MiniGameManager.Current?.game_mode ?? GameMode.Creative_Free));
        crown_icon.SetActive(PlayerList.WearsCrown(player));
        player_list = list;
        this.player = player;
        is_creator = PlayerProps.GetIsCreator(player);
    }

    /// <summary>The row's kick control: asks for the removal and takes the row away at once.</summary>
    public void Kick()
    {
        player_list.Kick(player);
        gameObject.SetActive(false);
        Destroy(gameObject);
    }
}
