using System.Collections;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Core;
using Cubeyard.Game.Net;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// The game scene's vehicle desk, on the manager object: it creates vehicles in front of the local
/// player within the room's vehicle limit (at most one attempt per <see cref="SpawnCooldownSeconds"/>),
/// boards the vehicle the player looks at and leaves it with the "Sit" button, and points the car
/// camera (driver) or the orbit camera (passenger) at a car. Who may drive depends on the game mode and
/// on who owns the vehicle: in <see cref="GameMode.Creative_Free"/> a boarding driver takes the vehicle
/// over (of two at once the first; the other rides as passenger, or is warned when no seat is left), in
/// <see cref="GameMode.Creative_Private"/> only the owner boards, elsewhere only the owner drives.
/// Leaving, the vehicle's death and the player's death all bring the player back to the on-foot view:
/// the vehicle cameras off, the HUD's on-foot panel, a car's rider standing beside it.
/// </summary>
public sealed class VehicleManager : NetworkBehaviour
{
    public const string TemplateFolder = ResourcePaths.VehicleFolder;
    public const string SitButton = InputNames.Sit;
    public const float SpawnCooldownSeconds = 1.2f;
    public const float BoardingDistance = 8f;
    public const float OwnershipWaitSeconds = 1.5f;
    public const string MaxVehiclesWarning = "MaxVehicles";
    public const string NoRoomWarning = "No room for the vehicle in front of you";

    /// <summary>The start of the warning when another player took the vehicle over first and no seat is left; the winner's nickname follows.</summary>
    public const string TakenWarning = "Vehicle taken by ";

    private static readonly EngineLocal<VehicleManager?> instance = new();

    /// <summary>The vehicle manager when a game scene is loaded, else null.</summary>
    public static VehicleManager? Current => instance.Value is { } m && m ? m : null;

    /// <summary>True while the local player counts as seated.</summary>
    public bool player_in_vehicle;
    public RDX_Camera? car_camera;
    public FreeLookCamera? free_look_camera;
    /// <summary>The vehicle the local player sits in, or null.</summary>
    public Vehicle? cur_vehicle;
    private bool is_boarding;
    private bool spawn_cooldown;
    private GameManager? game_manager;
    // The seat the local player's object is parented to in a car, or -1 outside a car.
    private int car_seat = -1;
    // The player object that took the seat: when the game manager's player is another (a respawn) or none, the seat is left.
    private GameObject? seated_player;

    // The view of the vehicle whose take-over this client awaits, and who won it when another request came first.
    private NetworkView? takeover_view;
    private string? takeover_winner;

    /// <summary>True while an ownership wait or another boarding step runs.</summary>
    public bool isBoarding => is_boarding;

    protected override void Awake()
    {
        instance.Value = this;
        game_manager = GetComponent<GameManager>();
        GameEvents.PlayerDied += OnLocalPlayerDied;
    }

    protected override void OnDestroy()
    {
        GameEvents.PlayerDied -= OnLocalPlayerDied;
        if (instance.Value == this) instance.Value = null;
    }

    private static int LocalActor => Network.LocalPlayer.ActorNumber;

    private GameObject? LocalPlayer => game_manager != null && game_manager.player != null ? game_manager.player : null;

    protected override void Update()
    {
        LeaveSeatOfReplacedPlayer();
        if (!VirtualInput.GetButtonDown(SitButton)) return;
        if (player_in_vehicle) ExitVehicle();
        else SitDownVehicle();
    }

    // A passenger learns its seat from the owner's stream; the body moves to it when it arrives.
    protected override void LateUpdate()
    {
        // Respawns run in routines, after the updates: the seat is left in the same frame, before the old object goes.
        LeaveSeatOfReplacedPlayer();
        if (car_seat < 0 || !player_in_vehicle || cur_vehicle == null || LocalPlayer is not { } player) return;
        int seat = Network.OfflineMode ? 0 : cur_vehicle.players.IndexOf(LocalActor);
        if (seat < 0 || seat == car_seat || seat >= cur_vehicle.seat_points.Count) return;
        car_seat = seat;
        RiderPose.Sit(player, cur_vehicle.seat_points[seat], cur_vehicle.transform.rotation, true);
    }

    /// <summary>
    /// Creates the vehicle named <paramref name="name"/> in the free space in front of the local player
    /// nearest to 4 units ahead where it fits (<see cref="VehicleSpace.TryFindSpot"/>), or refuses with the
    /// warning <see cref="NoRoomWarning"/> when there is none. Ignored within <see cref="SpawnCooldownSeconds"/>
    /// of the last attempt; online, refused with the warning "MaxVehicles" when the room is at its limit,
    /// otherwise counted in the room at once. In
    /// <see cref="GameMode.Creative_Free"/> the vehicle belongs to the room (the master client creates
    /// it); in the other modes to the local player; offline it is a local object.
    /// </summary>
    public void SpawnVehicle(string name)
    {
        if (spawn_cooldown) return;
        StartCoroutine(SpawnCooldown());
        if (game_manager?.player_data.player_manager is not { } player || !player) return;
        Vector3 eye = player.camera is { } camera ? camera.transform.position : player.transform.position + Vector3.up;
        if (!VehicleSpace.Of(TemplateFolder + name).TryFindSpot(player.transform.position, player.transform.forward, eye, out Vector3 position))
        {
            Hud.Chat?.PostWarning(NoRoomWarning);
            return;
        }
        if (!Network.OfflineMode)
        {
            if (RoomProperties.GetVehiclesCount() >= RoomProperties.GetMaxVehicles())
            {
                Hud.Chat?.PostWarning(MaxVehiclesWarning);
                return;
            }
            RoomProperties.AddVehiclesCount(1);
        }
        Quaternion rotation = Quaternion.identity;
        if (Network.OfflineMode) SpawnVehicleOfflineMod(name, position, rotation);
        else if (RoomProperties.GetGameMode() != GameMode.Creative_Free) Network.Instantiate(TemplateFolder + name, position, rotation);
        else if (Network.IsMasterClient) Network.InstantiateRoomObject(TemplateFolder + name, position, rotation);
        else networkView.RPC(nameof(SpawnVehicleMaster), RpcTarget.MasterClient, name, position, rotation);
    }

    /// <summary>On the master client: creates the vehicle as a room object. It checks no limit; the asking client counted it.</summary>
    [RemoteCallable]
    public void SpawnVehicleMaster(string name, Vector3 position, Quaternion rotation)
    {
        if (Network.IsMasterClient) Network.InstantiateRoomObject(TemplateFolder + name, position, rotation);
    }

    /// <summary>Single play: a local copy of the vehicle's template.</summary>
    public void SpawnVehicleOfflineMod(string name, Vector3 position, Quaternion rotation)
    {
        Instantiate(ResourcePaths.Template(TemplateFolder + name), position, rotation);
    }

    private IEnumerator SpawnCooldown()
    {
        spawn_cooldown = true;
        yield return new WaitForSeconds(SpawnCooldownSeconds);
        spawn_cooldown = false;
    }

    /// <summary>Boards the vehicle the local player's camera looks at within <see cref="BoardingDistance"/> units, if any.</summary>
    public void SitDownVehicle()
    {
        if (game_manager?.player_data.player_manager is not { } player || !player || player.camera is not { } eye) return;
        if (!Physics.Raycast(eye.transform.position, eye.transform.forward, out RaycastHit hit, BoardingDistance)) return;
        if (hit.collider.CompareTag(Tags.Vehicle) && hit.collider.GetComponentInParent<Vehicle>() is { } vehicle) SitDownVehicle(vehicle);
    }

    /// <summary>
    /// Boards <paramref name="vehicle"/> unless it is dead, the local player is dead, or a boarding is under way. Offline the player
    /// drives at once (no seat is written). Online, a full vehicle in <see cref="GameMode.Creative_Free"/>
    /// is ignored, and in <see cref="GameMode.Creative_Private"/> somebody else's vehicle is refused with a warning naming its owner.
    /// </summary>
    public void SitDownVehicle(Vehicle vehicle)
    {
        if (vehicle.destroyed || is_boarding || game_manager?.player_data.player_manager is { death: true }) return;
        if (Network.OfflineMode)
        {
            seated_player = LocalPlayer;
            cur_vehicle = vehicle;
            player_in_vehicle = true;
            SeatInCar(vehicle, 0);
            vehicle.EnableOrDisableController(true);
            return;
        }
        GameMode mode = RoomProperties.GetGameMode();
        if (mode == GameMode.Creative_Free && !vehicle.CanSit()) return;
        if (mode == GameMode.Creative_Private && !vehicle.networkView.IsMine)
        {
            Hud.Chat?.PostMassagePrivatProp(vehicle.networkView.Owner?.NickName ?? "");
            return;
        }
        StartCoroutine(BoardVehicle(vehicle));
    }

    private IEnumerator BoardVehicle(Vehicle vehicle)
    {
        is_boarding = true;
        int actor = LocalActor;
        NetworkView view = vehicle.networkView;
        if (RoomProperties.GetGameMode() != GameMode.Creative_Free)
        {
            if (view.IsMine) vehicle.AddPlayer(actor);
            else view.RPC(nameof(Vehicle.AddPlayerPassenger), RpcTarget.All, actor);
        }
        else if (!vehicle.CanSitOnDriverPlace())
        {
            view.RPC(nameof(Vehicle.AddPlayer), RpcTarget.All, actor);
        }
        else if (view.IsMine)
        {
            vehicle.AddPlayer(actor);
        }
        else
        {
            float waited = 0f;
            takeover_view = view;
            takeover_winner = null;
            view.RequestOwnership();
            while (!view.IsMine && takeover_winner is null && waited <= OwnershipWaitSeconds)
            {
                waited += Time.deltaTime;
                yield return null;
            }
            takeover_view = null;
            bool lost = takeover_winner is not null && !view.IsMine;
            // Another player's request came first: that player drives, and this one rides along if a seat is left.
            bool passenger = lost && vehicle != null && !vehicle.destroyed && vehicle.CanSitPassenger();
            if (vehicle == null || vehicle.destroyed || (!view.IsMine && !passenger))
            {
                if (lost && vehicle != null && !vehicle.destroyed) Hud.Chat?.PostWarning(TakenWarning + takeover_winner);
                is_boarding = false;
                cur_vehicle = null;
                yield break;
            }
            if (passenger) view.RPC(nameof(Vehicle.AddPlayerPassenger), RpcTarget.All, actor);
            else vehicle.AddPlayer(actor);
        }
        seated_player = LocalPlayer;
        cur_vehicle = vehicle;
        player_in_vehicle = true;
        bool driver = vehicle.IsDriver();
        SeatInCar(vehicle, driver ? 0 : 1);
        vehicle.EnableOrDisableController(driver);
        is_boarding = false;
    }

    /// <summary>
    /// Leaves the vehicle the local player sits in: a driver's controls go off, the seat is given back
    /// (by remote call when the vehicle is somebody else's), and the player is back on foot.
    /// </summary>
    public void ExitVehicle()
    {
        if (!player_in_vehicle || cur_vehicle == null || cur_vehicle.destroyed) return;
        Vehicle vehicle = cur_vehicle;
        player_in_vehicle = false;
        if (Network.OfflineMode)
        {
            vehicle.EnableOrDisableController(false);
        }
        else
        {
            if (vehicle.IsDriver()) vehicle.EnableOrDisableController(false);
            GiveSeatBack(vehicle);
        }
        BackOnFoot(vehicle);
    }

    /// <summary>
    /// Points a camera at <paramref name="vehicle"/>: online a passenger gets the orbit camera (and the
    /// HUD's look panel); offline or as driver, a car gets the car camera. Animals keep the player's own camera.
    /// </summary>
    public void EnableVehicleCamera(Vehicle vehicle)
    {
        if (!Network.OfflineMode && cur_vehicle != null && !cur_vehicle.IsDriver())
        {
            if (free_look_camera is null) return;
            free_look_camera.SetTarget(vehicle.transform);
            free_look_camera.gameObject.SetActive(true);
            Hud.Panels?.SetGuiState(GuiState.FreeLook);
            return;
        }
        if (cur_vehicle is { vehicle_type: VehicleType.Car } && car_camera is not null)
        {
            car_camera.SetTarget(vehicle.transform);
            car_camera.gameObject.SetActive(true);
        }
    }

    /// <summary>True when <paramref name="vehicle"/> is the one the local player sits in.</summary>
    public bool PlayerInVehicle(Vehicle vehicle) => cur_vehicle == vehicle;

    /// <summary>
    /// The vehicle died or is going: a local player still in it is back on foot (a car's rider beside
    /// it, an animal's rider as the animal put it).
    /// </summary>
    internal void VehicleGone(Vehicle vehicle)
    {
        if (cur_vehicle != vehicle || is_boarding) return;
        player_in_vehicle = false;
        BackOnFoot(vehicle);
    }

    /// <summary>The boarding's take-over lost to another player's request made at the same moment.</summary>
    public override void OnOwnershipTransferFailed(NetworkView view, Engine.Networking.Player? owner)
    {
        if (view == takeover_view) takeover_winner = owner?.NickName ?? "";
    }

    // The dead body stays on its seat until the respawn.
    private void OnLocalPlayerDied() => LeaveSeatWithoutBody();

    private void LeaveSeatOfReplacedPlayer()
    {
        if (cur_vehicle == null || ReferenceEquals(seated_player, LocalPlayer)) return;
        LeaveSeatWithoutBody();
        Hud.Panels?.SetGuiState(GuiState.Main);
    }

    /// <summary>
    /// The local player is out of the seat without its body being moved: the seat is given back so that
    /// others may board, a ridden animal stops, and a car driven from here is parked and falls silent.
    /// </summary>
    private void LeaveSeatWithoutBody()
    {
        if (cur_vehicle == null) return;
        if (cur_vehicle is VH_AnimalDrive { horse_controller: { } walker }) walker.control = false;
        if (cur_vehicle is VH_Car { car_input.enabled: true } car) car.EnableOrDisableController(false);
        if (!Network.OfflineMode) GiveSeatBack(cur_vehicle);
        player_in_vehicle = false;
        car_seat = -1;
        cur_vehicle = null;
        seated_player = null;
        CamerasOff();
    }

    private void GiveSeatBack(Vehicle vehicle)
    {
        int actor = LocalActor;
        if (vehicle.networkView.IsMine) vehicle.RemovePlayer(actor);
        else vehicle.networkView.RPC(nameof(Vehicle.RemovePlayer), RpcTarget.All, actor);
    }

    private void SeatInCar(Vehicle vehicle, int seat)
    {
        if (vehicle.vehicle_type != VehicleType.Car || LocalPlayer is not { } player || seat >= vehicle.seat_points.Count) return;
        car_seat = seat;
        RiderPose.Sit(player, vehicle.seat_points[seat], vehicle.transform.rotation, true);
    }

    private void BackOnFoot(Vehicle vehicle)
    {
        if (car_seat >= 0 && LocalPlayer is { } player)
        {
            Transform? exit = car_seat < vehicle.exit_points.Count ? vehicle.exit_points[car_seat] : null;
            RiderPose.Stand(player, exit != null ? exit.position : player.transform.position, true);
        }
        car_seat = -1;
        cur_vehicle = null;
        seated_player = null;
        CamerasOff();
        Hud.Panels?.SetGuiState(GuiState.Main);
    }

    private void CamerasOff()
    {
        if (car_camera != null) car_camera.gameObject.SetActive(false);
        if (free_look_camera != null) free_look_camera.gameObject.SetActive(false);
    }
}
