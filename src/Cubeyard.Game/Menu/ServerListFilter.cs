using Cubeyard.Engine.Core;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Menu;

/// <summary>
/// The server list's search field, filters and order. They are kept in the settings store, so the list
/// opens the way the player left it, and every change asks the service for page 1 of what they now pick.
/// </summary>
public sealed class ServerListFilter : Behaviour
{
    /// <summary>Options of <see cref="mode_dropdown"/>: every mode, then the <see cref="GameMode"/> values in order.</summary>
    public static readonly string[] ModeOptions = { "All modes", "Creative Free", "Creative Private", "PvP 10x10" };
    /// <summary>Options of <see cref="pvp_dropdown"/>, indexed like <see cref="GameSettings.ServerPvP"/>.</summary>
    public static readonly string[] PvPOptions = { "PvP: any", "PvP: on", "PvP: off" };
    /// <summary>Options of <see cref="sort_dropdown"/>, indexed like <see cref="GameSettings.ServerSort"/>.</summary>
    public static readonly string[] SortOptions = { "Most players", "By name", "Newest" };

    public InputField search_input_field = null!;
    public Dropdown mode_dropdown = null!;
    public Dropdown pvp_dropdown = null!;
    public Toggle free_places_toggle = null!;
    public Toggle no_password_toggle = null!;
    public Dropdown sort_dropdown = null!;
    public ScrollRectOptimizer server_list = null!;

    private bool loaded;

    protected override void Awake() => Load();

    /// <summary>Shows the stored choices, then starts following the controls (so showing them asks nothing).</summary>
    public void Load()
    {
        if (loaded) return;
        loaded = true;
        search_input_field.text = GameSettings.ServerSearch.value;
        mode_dropdown.value = GameSettings.ServerMode.value + 1;
        pvp_dropdown.value = GameSettings.ServerPvP.value;
        free_places_toggle.isOn = GameSettings.ServerFreePlaces.value;
        no_password_toggle.isOn = GameSettings.ServerNoPassword.value;
        sort_dropdown.value = GameSettings.ServerSort.value;

        search_input_field.onValueChanged.AddListener(text => Changed(() => GameSettings.ServerSearch.Set(text)));
        mode_dropdown.onValueChanged.AddListener(i => Changed(() => GameSettings.ServerMode.Set(i - 1)));
        pvp_dropdown.onValueChanged.AddListener(i => Changed(() => GameSettings.ServerPvP.Set(i)));
        free_places_toggle.onValueChanged.AddListener(on => Changed(() => GameSettings.ServerFreePlaces.Set(on)));
        no_password_toggle.onValueChanged.AddListener(on => Changed(() => GameSettings.ServerNoPassword.Set(on)));
        sort_dropdown.onValueChanged.AddListener(i => Changed(() => GameSettings.ServerSort.Set(i)));
    }

    private void Changed(Action store)
    {
        store();
        server_list.UpdateRoomList();
    }

    /// <summary>Whether the search or a filter leaves rooms out (the order alone does not).</summary>
    public bool narrows => search_input_field.text.Trim().Length > 0 || mode_dropdown.value > 0 || pvp_dropdown.value > 0 || free_places_toggle.isOn || no_password_toggle.isOn;

    /// <summary>The query the controls describe, for one page of a given size.</summary>
    public RoomListQuery Query(int page, int pageSize)
    {
        Load();
        var properties = new PropertyTable();
        if (mode_dropdown.value > 0) properties[PropertyKeys.GameMode] = mode_dropdown.value - 1;
        if (pvp_dropdown.value > 0) properties[PropertyKeys.PvP] = pvp_dropdown.value == 1;
        return new RoomListQuery
        {
            Search = search_input_field.text,
            FreePlaces = free_places_toggle.isOn,
            NoPassword = no_password_toggle.isOn,
            Properties = properties,
            Order = sort_dropdown.value switch { 1 => RoomListOrder.Name, 2 => RoomListOrder.Newest, _ => RoomListOrder.Players },
            Page = page,
            PageSize = pageSize,
        };
    }
}
