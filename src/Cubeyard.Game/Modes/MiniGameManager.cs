using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Core;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Hotbar = Cubeyard.Game.Inventory.Inventory;

namespace Cubeyard.Game.Modes;

/// <summary>
/// Starts play in the game scene the way the mode asks: the offline player in single play; in a
/// creative room the ground texture, a networked player at the spawn point and creator recognition;
/// in <see cref="GameMode.PvP10x10"/> a player on the smaller team (red on a tie) at that team's
/// waiting spawn. Creative play and single play put the creative menu opener into hotbar slot 7;
/// every mode ends by selecting slot 0. Keeps the copy of the room's game mode others read. The
/// red-against-blue round that follows, and the join and leave lines of every mode, are in the
/// other part of this class.
/// </summary>
public sealed partial class MiniGameManager : NetworkBehaviour
{
    /// <summary>The hotbar slot of the creative menu opener.</summary>
    public const int MenuSlot = 7;

    private static readonly EngineLocal<MiniGameManager?> instance = new();

    /// <summary>The mini-game manager when a game scene is loaded, else null.</summary>
    public static MiniGameManager? Current => instance.Value is { } m && m ? m : null;

    /// <summary>The room's mode; <see cref="GameMode.Creative_Free"/> in single play.</summary>
    public GameMode game_mode = GameMode.Creative_Free;
    public Dictionary<Team, List<Engine.Networking.Player>> PlayersPerTeam = NewTeamLists();
    public MinigameSetup minigame_setup = new();
    public bool countdown_started;
    public GameManager? game_manager;

    protected override void Awake()
    {
        instance.Value = this;
        game_manager = GetComponent<GameManager>();
        if (!Network.OfflineMode) game_mode = RoomProperties.GetGameMode();
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    protected override void Start()
    {
        GameManager gm = game_manager!;
        if (Network.OfflineMode)
        {
            gm.SpawnSingleModPlayer(gm.spawn_point.position, gm.spawn_point.rotation);
            Hotbar.Current?.SetItem(MenuSlot, 0);
        }
        else
        {
            PlayerProps.SetIsCreator(Network.LocalPlayer, false);
            if (game_mode is GameMode.Creative_Free or GameMode.Creative_Private)
            {
                gm.LoadCreativeMapTexture(RoomProperties.GetMapTexture());
                gm.SpawnPlayer(gm.spawn_point.position, gm.spawn_point.rotation);
                Hotbar.Current?.SetItem(MenuSlot, 0);
                CreatorRecognition.Run();
            }
            else if (game_mode == GameMode.PvP10x10)
            {
                InitTeams();
                UpdateTeams();
                Team team = GetPlayersInTeam(Team.blue) < GetPlayersInTeam(Team.red) ? Team.blue : Team.red;
                PlayerProps.SetTeam(Network.LocalPlayer, team);
                Transform wait = minigame_setup.spawns_point[team == Team.blue ? 0 : 1];
                gm.SpawnPlayer(wait.position, wait.rotation, team);
            }
        }
        Hotbar.Current?.UseItem(0);
        started = true;
        if (round_waiting) BeginRound();
    }

    /// <summary>Empty lists for <see cref="Team.none"/>, <see cref="Team.red"/> and <see cref="Team.blue"/>.</summary>
    public void InitTeams() => PlayersPerTeam = NewTeamLists();

    // Property notifications can come before the scene has started, so the lists exist from the start.
    private static Dictionary<Team, List<Engine.Networking.Player>> NewTeamLists() => new()
    {
        [Team.none] = new(),
        [Team.red] = new(),
        [Team.blue] = new(),
    };

    /// <summary>Refills the team lists from the room's players, in the room's order.</summary>
    public void UpdateTeams()
    {
        foreach (List<Engine.Networking.Player> list in PlayersPerTeam.Values) list.Clear();
        foreach (Engine.Networking.Player p in Network.PlayerList) PlayersPerTeam[PlayerProps.GetTeam(p)].Add(p);
    }

    /// <summary>Players on the team as the lists were last refreshed.</summary>
    public int GetPlayersInTeam(Team team) => PlayersPerTeam[team].Count;

    /// <summary>Players on the team whose "Death" equals <paramref name="dead"/> (missing counts as false).</summary>
    public int GetPlayerInTeamDeathBool(Team team, bool dead) => PlayersPerTeam[team].Count(p => PlayerProps.GetDeath(p) == dead);
}
