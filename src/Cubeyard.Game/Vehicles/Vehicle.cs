using Cubeyard.Engine.Core;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// A drivable thing: a car or a ridden animal. It keeps the seat list (entry 0 the driver's seat, the
/// others passenger seats, each the actor number of the seated player or 0), its health, its death and
/// the removal of the wreck. Seats and health change only on the client that owns the vehicle's
/// network view; the others ask by remote call and read the owner's copy from the state stream.
/// Kinds derive from it and switch their own controls in <see cref="EnableOrDisableController"/>.
/// </summary>
public class Vehicle : NetworkBehaviour, INetworkObservable
{
    public VehicleType vehicle_type;

    /// <summary>One entry per seat; the template gives the list its length, every entry 0.</summary>
    public List<int> players = new();

    public float hp = 500f;

    /// <summary>Seconds from death to the removal of the wreck.</summary>
    public float destroy_timer = 2f;

    /// <summary>Set once on every client when health runs out: by the owner, and by the others when they hear of the death (its call, or the streamed health).</summary>
    public bool destroyed;

    /// <summary>Where a seated rider's root goes, one per seat in seat order (template data; animals seat their rider themselves).</summary>
    public List<Transform> seat_points = new();

    /// <summary>Where the rider of each seat steps off, in seat order (template data).</summary>
    public List<Transform> exit_points = new();

    private int seat_count;
    private bool death_listener;
    // Every client counts down to the wreck's removal, so that whoever owns the wreck when the time is up removes it.
    private bool removal_counted, removal_due, removal_sent;

    // Hits come in decimals that floats hold only nearly (500 - 499.9 - 0.1 leaves a few millionths);
    // what is left below a thousandth of a point counts as nothing.
    private const float DeadBelow = 1e-3f;

    /// <summary>The number of seats, fixed when the vehicle wakes; owner and readers of the stream agree on it through the template.</summary>
    public int seatCount => seat_count;

    protected override void Awake()
    {
        seat_count = players.Count;
        // This client gave the room slot back when it destroyed the vehicle (as its owner in the free mode, or
        // as the master); the service refused the destroy and the vehicle lives on, so the slot is taken again.
        if (networkView.ReturnedAfterRefusedDestroy && InOnlineRoom
            && (RoomProperties.GetGameMode() == GameMode.Creative_Free || Network.IsMasterClient))
            RoomProperties.AddVehiclesCount(1);
        // Only the client that owned the vehicle when it woke listens; a later owner does not.
        if (!IsOwner) return;
        GameEvents.PlayerDied += OnPlayerDeath;
        death_listener = true;
    }

    protected override void OnDisable()
    {
        if (death_listener)
        {
            GameEvents.PlayerDied -= OnPlayerDeath;
            death_listener = false;
        }
        VehicleManager.Current?.VehicleGone(this);
        // Exactly one client of the room gives the slot back: the owner in the free mode, where drivers take vehicles over, else the master client.
        if (!InOnlineRoom) return;
        bool mine = RoomProperties.GetGameMode() == GameMode.Creative_Free ? IsOwner : Network.IsMasterClient;
        if (mine) RoomProperties.AddVehiclesCount(-1);
    }

    private static bool InOnlineRoom => !Network.OfflineMode && Network.InRoom;

    /// <summary>The local player's actor number; 0 outside a room, which never matches a seated player.</summary>
    private static int LocalActor => Network.LocalPlayer.ActorNumber;

    private bool IsOwner => networkView.IsMine;

    /// <summary>True when the local player holds the driver's seat in this client's copy of the seats.</summary>
    public bool IsDriver() => seat_count > 0 && LocalActor != 0 && players[0] == LocalActor;

    public bool CanSitOnDriverPlace() => seat_count > 0 && players[0] == 0;

    /// <summary>True when any seat is free.</summary>
    public bool CanSit() => FirstFree(0) >= 0;

    /// <summary>True when a passenger seat is free; false for a one-seat vehicle.</summary>
    public bool CanSitPassenger() => FirstFree(1) >= 0;

    /// <summary>True when anybody sits in any seat.</summary>
    public bool PlayersInVehicle()
    {
        for (int i = 0; i < seat_count; i++)
            if (players[i] != 0) return true;
        return false;
    }

    /// <summary>On the owner: seats the player in the first free seat from the driver's on. A full vehicle ignores it.</summary>
    [RemoteCallable]
    public void AddPlayer(int actor) => Seat(actor, 0);

    /// <summary>On the owner: seats the player in the first free passenger seat; the driver's seat is never taken.</summary>
    [RemoteCallable]
    public void AddPlayerPassenger(int actor) => Seat(actor, 1);

    /// <summary>On the owner: empties the first seat that holds the player, if any.</summary>
    [RemoteCallable]
    public void RemovePlayer(int actor)
    {
        if (!IsOwner) return;
        int seat = players.IndexOf(actor, 0, seat_count);
        if (seat >= 0) players[seat] = 0;
    }

    private void Seat(int actor, int from)
    {
        // Nobody boards a dead vehicle.
        if (!IsOwner || destroyed) return;
        int seat = FirstFree(from);
        if (seat >= 0) players[seat] = actor;
    }

    private int FirstFree(int from)
    {
        for (int i = from; i < seat_count; i++)
            if (players[i] == 0) return i;
        return -1;
    }

    /// <summary>
    /// On the owner: lowers the health (without a floor; hits after death keep lowering it) and, the first
    /// time it reaches 0, kills the vehicle here and on every other client. Other clients ignore it, and
    /// everyone ignores damage that is not a finite number.
    /// </summary>
    [RemoteCallable]
    public void TakeDamage(float damage, string source)
    {
        if (!IsOwner || !float.IsFinite(damage)) return;
        hp -= damage;
        if (hp > DeadBelow || destroyed) return;
        destroyed = true;
        OnVehicleDeath();
        if (Network.InRoom) networkView.RPC(nameof(OnVehicleDeath), RpcTarget.Others);
    }

    /// <summary>
    /// Runs once on every client when the vehicle dies: the vehicle counts as dead here too, a local player
    /// still in it is back on foot, and <see cref="destroy_timer"/> seconds later the client that owns the
    /// wreck by then removes it.
    /// </summary>
    [RemoteCallable]
    public virtual void OnVehicleDeath()
    {
        MarkDead();
        if (IsOwner && IsDriver() && VehicleManager.Current is { } manager) manager.player_in_vehicle = false;
        VehicleManager.Current?.VehicleGone(this);
    }

    private void MarkDead()
    {
        destroyed = true;
        if (removal_counted) return;
        removal_counted = true;
        Invoke(RemovalDue, destroy_timer);
    }

    private void RemovalDue()
    {
        removal_due = true;
        RemoveWreckIfMine();
    }

    // Ownership may move after the death (the owner leaves, the room's objects pass to a new master): the owner at the time removes it.
    private void RemoveWreckIfMine()
    {
        if (!removal_due || removal_sent || !IsOwner) return;
        removal_sent = true;
        Network.Destroy(gameObject);
    }

    public override void OnOwnershipTransferred(NetworkView view, Engine.Networking.Player? previousOwner)
    {
        if (view == networkView) RemoveWreckIfMine();
    }

    public override void OnMasterClientSwitched(Engine.Networking.Player newMasterClient) => RemoveWreckIfMine();

    /// <summary>When the local player dies in the driver's seat: that seat is emptied. Passengers are not touched.</summary>
    public virtual void OnPlayerDeath()
    {
        if (!IsDriver()) return;
        RemovePlayer(LocalActor);
        if (VehicleManager.Current is { } manager) manager.player_in_vehicle = false;
    }

    /// <summary>
    /// Switches this vehicle's own controls for the local player, who has just taken a seat (true: the
    /// driver's) or left it (false). The base points the vehicle camera at this vehicle; each kind adds its own controls.
    /// </summary>
    public virtual void EnableOrDisableController(bool enable) => VehicleManager.Current?.EnableVehicleCamera(this);

    /// <summary>
    /// The pickaxe's removal: offline the vehicle goes at once unless the player sits in it; online only
    /// its owner removes it, and only while nobody sits in it.
    /// </summary>
    [RemoteCallable]
    public void DestroyVehicle()
    {
        if (Network.OfflineMode)
        {
            if (VehicleManager.Current is not { } manager || !manager.PlayerInVehicle(this)) Destroy(gameObject);
        }
        else if (IsOwner && !PlayersInVehicle()) Network.Destroy(gameObject);
    }

    /// <summary>The owner empties the seat of a player who left the room.</summary>
    public override void OnPlayerLeftRoom(Engine.Networking.Player otherPlayer)
    {
        if (IsOwner) RemovePlayer(otherPlayer.ActorNumber);
    }

    /// <summary>
    /// Streams every seat, then the health. A reader that owns the vehicle keeps its own list; a health
    /// that is not a finite number is not taken, and one at 0 or below tells a client that missed the death of it.
    /// </summary>
    public virtual void OnSerializeView(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            for (int i = 0; i < seat_count; i++) stream.SendNext(players[i]);
            stream.SendNext(hp);
            return;
        }
        bool mine = IsOwner;
        for (int i = 0; i < seat_count; i++)
        {
            int actor = stream.ReceiveNext(players[i]);
            if (!mine) players[i] = actor;
        }
        float health = stream.ReceiveNext(hp);
        if (mine || !float.IsFinite(health)) return;
        hp = health;
        if (hp <= DeadBelow && !destroyed) MarkDead();
    }
}
