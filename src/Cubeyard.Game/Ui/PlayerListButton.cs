using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Modes;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Ui;

/// <summary>
/// One row of the player list: the nickname, the owner's crown, and kick and undo controls where the local player
/// may use them. A player whose connection dropped, and whose place the service keeps, is shown greyed and marked as
/// away until it is back. A row for a player who has left shows the name the edit history keeps, with the undo control only.
/// </summary>
public sealed class PlayerListButton : Behaviour
{
    public Text player_name = null!;
    public GameObject kick_button = null!;
    public GameObject crown_icon = null!;
    public GameObject undo_button = null!;
    public PlayerList player_list { get; private set; } = null!;
    /// <summary>The room player the row shows; null for a player who has left.</summary>
    public Engine.Networking.Player? player { get; private set; }
    /// <summary>The actor number of the row's player.</summary>
    public int actor { get; private set; }
    public string cur_name = "";
    public bool is_creator;
    /// <summary>The name's colour, and its colour while the player's connection is away.</summary>
    public Color name_color = UiStyle.text, away_color = UiStyle.textDim;

    /// <summary>What follows the name of a player whose connection dropped while the service keeps its place.</summary>
    public const string AwayMark = " (away)";

    /// <summary>True while the row shows its player as away.</summary>
    public bool away { get; private set; }

    public void Setup(string name, Engine.Networking.Player player, PlayerList list)
    {
        cur_name = name;
        ShowAway(player.IsInactive);
        kick_button.SetActive(PlayerList.MayKick(player, MiniGameManager.Current?.game_mode ?? GameMode.Creative_Free));
        crown_icon.SetActive(PlayerList.WearsCrown(player));
        undo_button.SetActive(PlayerList.MayUndo(player, MiniGameManager.Current?.game_mode ?? GameMode.Creative_Free));
        player_list = list;
        this.player = player;
        actor = player.ActorNumber;
        is_creator = PlayerProps.GetIsCreator(player);
    }

    /// <summary>Greys the name and marks it while the player is away (its connection dropped, its place kept); plain again when it is back.</summary>
    public void ShowAway(bool shown)
    {
        away = shown;
        player_name.text = shown ? cur_name + AwayMark : cur_name;
        player_name.color = shown ? away_color : name_color;
    }

    /// <summary>Fills the row of a player who has left, known from the edit history.</summary>
    public void SetupDeparted(Engine.Networking.RoomEditor editor, PlayerList list)
    {
        cur_name = editor.NickName.Length > 0 ? editor.NickName : "Player " + editor.ActorNumber;
        away = false;
        player_name.color = name_color;
        player_name.text = cur_name + " (left)";
        kick_button.SetActive(false);
        crown_icon.SetActive(false);
        undo_button.SetActive(true);
        player_list = list;
        player = null;
        actor = editor.ActorNumber;
        is_creator = false;
    }

    /// <summary>The row's undo control: opens the choice of span for this player's edits.</summary>
    public void Undo() => player_list.AskUndo(actor, cur_name);

    /// <summary>The row's kick control: asks for the removal and takes the row away at once.</summary>
    public void Kick()
    {
        if (player is null) return;
        player_list.Kick(player);
        gameObject.SetActive(false);
        Destroy(gameObject);
    }
}
