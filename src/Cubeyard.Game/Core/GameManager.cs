using System.Collections;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Combat;
using Cubeyard.Game.Inventory;
using Cubeyard.Game.Net;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Core;

/// <summary>
/// The game scene's manager: it creates the HUD when it wakes, shows the ground texture when it
/// starts, spawns and respawns the local player object, and leaves the scene when the room or the
/// connection is lost. At most one local player object exists at a time.
/// </summary>
public sealed class GameManager : NetworkBehaviour
{
    /// <summary>The local player's main components, filled at every spawn.</summary>
    public sealed class PlayerData
    {
        public PlayerManager? player_manager;
        public WeaponManager? weapon_manager;
    }

    public const string PlayerTemplate = ResourcePaths.Player;
    public const string HudTemplate = ResourcePaths.Hud;

    private static readonly EngineLocal<GameManager?> instance = new();

    /// <summary>The game manager when a game scene is loaded, else null.</summary>
    public static GameManager? Current => instance.Value is { } g && g ? g : null;

    public Transform spawn_point = null!;
    public GameObject? scene_camera;
    public int skin_number;
    public MeshRenderer creative_map = null!;
    public readonly PlayerData player_data = new();
    public GameObject? player;

    /// <summary>The HUD made when the manager woke.</summary>
    public GameObject? hud { get; private set; }

    // The game stands still while the connection is being made again, so nothing runs ahead of a room that waits.
    private bool frozen;

    protected override void Awake()
    {
        instance.Value = this;
        ObjectTemplate template = ResourcePaths.Template(HudTemplate);
        hud = Instantiate(template);
    }

    protected override void Start()
    {
        LoadCreativeMapTexture(Network.OfflineMode ? GameSettings.MapTexture.value : RoomProperties.GetMapTexture());
    }

    protected override void Update()
    {
        bool reconnecting = Network.IsReconnecting;
        if (reconnecting == frozen) return;
        frozen = reconnecting;
        Time.timeScale = frozen ? 0f : 1f;
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
        if (frozen) Time.timeScale = 1f;
    }

    /// <summary>Gives the ground the block material of the index; an index that names no material (a damaged save's ground) gives the first, noted in the log.</summary>
    public void LoadCreativeMapTexture(int texture)
    {
        if (BuildManager.Current is not { } build) return;
        if (!build.IsMaterial(texture)) Debug.LogWarning($"The ground's material {texture} does not exist; the ground shows the first material.");
        creative_map.material = build.GetBlockMaterial(texture);
    }

    /// <summary>Single play: a local, not networked, player object.</summary>
    public void SpawnSingleModPlayer(Vector3 position, Quaternion rotation)
    {
        Hud.Panels?.SetGuiState(GuiState.Main);
        player = Instantiate(ResourcePaths.Template(PlayerTemplate), position, rotation);
        scene_camera?.SetActive(false);
        FillPlayerData();
    }

    /// <summary>A networked player object owned by the local player, without a team; the HUD shows the on-foot panel.</summary>
    public void SpawnPlayer(Vector3 position, Quaternion rotation)
    {
        Hud.Panels?.SetGuiState(GuiState.Main);
        Spawn(position, rotation, new object?[] { skin_number });
    }

    /// <summary>A networked player object on a side; the HUD state is left as it is.</summary>
    public void SpawnPlayer(Vector3 position, Quaternion rotation, Team team)
    {
        Spawn(position, rotation, new object?[] { skin_number, (byte)team });
    }

    private void Spawn(Vector3 position, Quaternion rotation, object?[] data)
    {
        player = Network.Instantiate(PlayerTemplate, position, rotation, 0, data);
        scene_camera?.SetActive(false);
        PlayerProps.SetDeath(Network.LocalPlayer, false);
        FillPlayerData();
    }

    private void FillPlayerData()
    {
        player_data.player_manager = player?.GetComponent<PlayerManager>();
        player_data.weapon_manager = player?.GetComponent<WeaponManager>();
    }

    /// <summary>Respawns at <see cref="spawn_point"/> without a team after the delay (0 still waits for the next frame).</summary>
    public void Respawn(float delay) => Respawn(delay, spawn_point, Team.none);

    /// <summary>Respawns at the spawn's pose, on a side unless the team is <see cref="Team.none"/>, after the delay.</summary>
    public void Respawn(float delay, Transform spawn, Team team) => StartCoroutine(RespawnAfter(delay, spawn, team));

    private IEnumerator RespawnAfter(float delay, Transform spawn, Team team)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        else yield return null;
        if (player != null) Network.Destroy(player);
        if (team != Team.none) SpawnPlayer(spawn.position, spawn.rotation, team);
        else SpawnPlayer(spawn.position, spawn.rotation);
        Inventory.Inventory.Current?.UseCurrentSlot();
    }

    /// <summary>Removes the local player object everywhere.</summary>
    public void DestroyPlayerWhenSitVehicle()
    {
        if (player != null) Network.Destroy(player);
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        // A disconnect made on the way into single play is reported after the game scene has loaded offline.
        if (Network.OfflineMode) return;
        if (ConnectionProblem.Describe(cause) is { } problem) MenuNoticeCarry.Carry(problem);
        SceneManager.LoadScene("Menu");
    }

    public override void OnLeftRoom()
    {
        // A join the player cancelled goes back to the server list, still connected.
        if (MenuNoticeCarry.returnsToServerList)
        {
            SceneManager.LoadScene("Menu");
            return;
        }
        Network.Disconnect();
        SceneManager.LoadScene("Kick");
    }
}
