using System.Collections;
using System.Globalization;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Hotbar = Cubeyard.Game.Inventory.Inventory;

namespace Cubeyard.Game.Modes;

// The team round of PvP10x10 rooms: a room that fills starts a countdown on the room clock, the
// master client starts the round on every client at once through a buffered call (so later joiners
// get it too), a side whose players are all dead loses, and everyone goes back to the menu a little
// later. In every mode the chat says who joins and leaves.
public sealed partial class MiniGameManager
{
    /// <summary>Seconds the countdown lasts once the room is full.</summary>
    public const int CountdownSeconds = 10;

    /// <summary>Seconds between the winner line and the return to the menu.</summary>
    public const float ReturnToMenuSeconds = 15f;

    /// <summary>The round's items: a sword, a pistol with its spare cartridges, and a stack of apples.</summary>
    public const int SwordItem = 101, PistolItem = 104, PistolReserve = 6, AppleItem = 400, AppleAmount = 10;

    /// <summary>The template of the death camera <see cref="OnPlayerDeath"/> creates.</summary>
    public const string FreeCameraTemplate = ResourcePaths.FreeCamera;
    /// <summary>The scene the round's end returns to.</summary>
    public const string MenuScene = "Menu";

    private bool started;
    // A late joiner receives the buffered round start before this component has started and chosen its side.
    private bool round_waiting;

    private static double Now => Network.Time;

    protected override void Update()
    {
        if (Network.OfflineMode || !Network.IsConnected || !Network.InRoom || countdown_started) return;
        // A client that arrives once the round is under way has nothing to count down.
        if (RoomProperties.GetDurationTime() == 0 || RoomProperties.GetGameStarted()) return;
        countdown_started = true;
        StartCoroutine(Countdown());
    }

    /// <summary>
    /// Once a second, "Start game: " and the seconds left of the room's countdown; at 0 or less the
    /// master client hides the room from the lobby and starts the round everywhere. Later changes of
    /// the room's timer are read at the next second; a master client that takes over mid-countdown
    /// starts the round itself.
    /// </summary>
    private IEnumerator Countdown()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            int remaining = RoundTimer.Remaining(Now, RoomProperties.GetStartTime(), RoomProperties.GetDurationTime());
            Hud.Chat?.PostMassage("Start game: " + remaining.ToString(CultureInfo.InvariantCulture));
            if (remaining <= 0)
            {
                if (Network.IsMasterClient && !RoomProperties.GetGameStarted())
                {
                    Network.CurrentRoom!.IsVisible = false;
                    networkView.RPC(nameof(StartMiniGame), RpcTarget.AllBufferedViaServer);
                }
                yield break;
            }
            yield return second;
        }
    }

    public override void OnPlayerEnteredRoom(Engine.Networking.Player newPlayer)
    {
        Hud.Chat?.PostMassage(newPlayer.NickName + " connected" + PlayerCount());
        Room room = Network.CurrentRoom!;
        if (game_mode == GameMode.PvP10x10 && Network.IsMasterClient && room.PlayerCount == room.MaxPlayers && !RoomProperties.GetGameStarted())
            RoomProperties.SetupTimerToStart(CountdownSeconds, Now);
    }

    public override void OnPlayerLeftRoom(Engine.Networking.Player otherPlayer)
        => Hud.Chat?.PostMassage(otherPlayer.NickName + " disconnected" + PlayerCount());

    /// <summary>The player's place is kept while it tries to come back; it still counts among the players.</summary>
    public override void OnPlayerLostConnection(Engine.Networking.Player otherPlayer) => Hud.Chat?.PostMassage(otherPlayer.NickName + LostConnectionLine);

    public override void OnPlayerReconnected(Engine.Networking.Player otherPlayer) => Hud.Chat?.PostMassage(otherPlayer.NickName + BackLine);

    /// <summary>What follows a player's name in the chat when its connection drops, and when it is back.</summary>
    public const string LostConnectionLine = " lost connection\u2026", BackLine = " is back";

    /// <summary>"(players/maximum)" in a team round room, nothing in the creative modes.</summary>
    private string PlayerCount()
    {
        if (game_mode != GameMode.PvP10x10 || Network.CurrentRoom is not { } room) return "";
        return "(" + room.PlayerCount.ToString(CultureInfo.InvariantCulture) + "/" + room.MaxPlayers.ToString(CultureInfo.InvariantCulture) + ")";
    }

    public override void OnPlayerPropertiesUpdate(Engine.Networking.Player target, PropertyTable changedProps)
    {
        if (game_mode == GameMode.PvP10x10) UpdateTeams();
        CheckWinner();
    }

    /// <summary>
    /// On the master client of a team round under way: when every red player is dead blue wins, else
    /// when every blue player is dead red wins. Red is tested first, and a side with nobody on it counts
    /// as all dead.
    /// </summary>
    public void CheckWinner()
    {
        if (!Network.IsMasterClient || game_mode != GameMode.PvP10x10 || !RoomProperties.GetGameStarted()) return;
        if (GetPlayersInTeam(Team.red) == GetPlayerInTeamDeathBool(Team.red, true))
            networkView.RPC(nameof(FinishGame), RpcTarget.AllBufferedViaServer, Team.blue);
        else if (GetPlayersInTeam(Team.blue) == GetPlayerInTeamDeathBool(Team.blue, true))
            networkView.RPC(nameof(FinishGame), RpcTarget.AllBufferedViaServer, Team.red);
    }

    /// <summary>
    /// The round starts: the room is marked as started, and in a team round the local player comes
    /// back at a random round spawn of its side with a sword, a pistol with six spare cartridges and
    /// ten apples.
    /// </summary>
    [RemoteCallable]
    public void StartMiniGame()
    {
        RoomProperties.SetGameStarted(true);
        if (game_mode != GameMode.PvP10x10) return;
        if (started) BeginRound();
        else round_waiting = true;
    }

    private void BeginRound()
    {
        round_waiting = false;
        RespawnAtRoundSpawn();
        Hotbar.Current?.AddItem(SwordItem);
        Hotbar.Current?.AddWeapon(PistolItem, PistolReserve);
        Hotbar.Current?.AddItemAmount(AppleItem, AppleAmount);
    }

    private void RespawnAtRoundSpawn()
    {
        Team team = PlayerProps.GetTeam(Network.LocalPlayer);
        Transform[] spawns = team == Team.red ? minigame_setup.spawns_point_red : minigame_setup.spawns_point_blue;
        game_manager!.Respawn(0f, spawns[GameRandom.Range(0, spawns.Length)], team);
    }

    /// <summary>The round is over: the winner line, and the return to the menu <see cref="ReturnToMenuSeconds"/> later.</summary>
    [RemoteCallable]
    public void FinishGame(Team winner)
    {
        Hud.Chat?.PostMassage(winner + " team win the game");
        StartCoroutine(ReturnToMenuAfter(ReturnToMenuSeconds));
    }

    // The menu replaces this scene before the service confirms the leave, so the game scene's own
    // reaction to leaving (the "Kick" scene and a disconnect) never runs: the client lands in the lobby.
    private IEnumerator ReturnToMenuAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Network.LeaveRoom();
        SceneManager.LoadScene(MenuScene);
    }

    /// <summary>A free camera of this client only, at the position and turned by the Euler angles in degrees.</summary>
    public void OnPlayerDeath(Vector3 position, float x, float y, float z)
        => Instantiate(ResourcePaths.Template(FreeCameraTemplate), position, Quaternion.Euler(x, y, z));

    /// <summary>Brings the local player back at once at its side's waiting spawn, with its side.</summary>
    public void OnPlayerDeathBeforeGameStated()
    {
        Team team = PlayerProps.GetTeam(Network.LocalPlayer);
        game_manager!.Respawn(0f, minigame_setup.spawns_point[team == Team.red ? 1 : 0], team);
    }

    /// <summary>
    /// The HUD's respawn in a team round room: back on the local player's side, at its waiting spawn
    /// before the round and at a round spawn during it, so a respawned player keeps its side.
    /// </summary>
    public void RespawnOnSide()
    {
        if (RoomProperties.GetGameStarted()) RespawnAtRoundSpawn();
        else OnPlayerDeathBeforeGameStated();
    }
}
