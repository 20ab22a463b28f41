using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Ui;

/// <summary>The HUD's player list: its panel, the parent of its rows and the room name's text.</summary>
public sealed class PlayersListSetup
{
    public GameObject? player_list_panel;
    public Transform? root_list;
    public Text? room_name;
}
