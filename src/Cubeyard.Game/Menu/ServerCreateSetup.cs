using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Menu;

/// <summary>The controls of the room creation form.</summary>
public sealed class ServerCreateSetup
{
    public InputField server_name_input_field = null!;
    /// <summary>Option index = <see cref="GameMode"/> value.</summary>
    public Dropdown gamemode_dropdown = null!;
    /// <summary>Player limits; each option's text is a decimal number.</summary>
    public Dropdown players_dropdown = null!;
    public Toggle pvp_toogle = null!;
    /// <summary>One per game mode, indexed like <see cref="gamemode_dropdown"/>.</summary>
    public MapList[] maps_list = Array.Empty<MapList>();
    public MapTexture map_texture = null!;
    public InputField password_input_field = null!;
}
