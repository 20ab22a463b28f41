using Cubeyard.Engine.Core;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Core;
using Cubeyard.Game.Player;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// A ridden animal as a vehicle. Mounting seats the local player on <see cref="sit_point"/> (stance
/// Sit, facing the animal's way) and hands the stick to the animal; dismounting puts the player at
/// <see cref="exit_point"/>, standing, facing as before. A passenger is handed "off" at once and so
/// stays on foot. When the animal dies its rider falls off and takes <see cref="FallDamage"/>, and the
/// animal rolls onto its side on every client.
/// </summary>
public sealed class VH_AnimalDrive : Vehicle
{
    public const float FallDamage = 50f;
    public const string FallSource = "fall";

    public Transform? sit_point;
    public Transform? exit_point;
    public HorseController? horse_controller;

    /// <summary>Mounts (true) or dismounts (false) the local player; no vehicle camera is involved.</summary>
    public override void EnableOrDisableController(bool enable)
    {
        if (enable) Mount();
        else Dismount();
    }

    private void Mount()
    {
        if (GameManager.Current?.player is not { } player || !player || sit_point is null) return;
        RiderPose.Sit(player, sit_point, horse_controller?.horse?.rotation ?? transform.rotation, false);
        player.GetComponent<PlayerControllerRigidbody>()?.ResetCamera();
        if (horse_controller is not null) horse_controller.control = true;
    }

    private void Dismount()
    {
        if (GameManager.Current?.player is { } player && player)
            RiderPose.Stand(player, exit_point is not null ? exit_point.position : player.transform.position, false);
        if (horse_controller is not null) horse_controller.control = false;
    }

    /// <summary>The rider dies: the animal stops, and the driver's seat is emptied. The body stays on the saddle.</summary>
    public override void OnPlayerDeath()
    {
        if (IsDriver() && horse_controller is not null) horse_controller.control = false;
        base.OnPlayerDeath();
    }

    /// <summary>The rider (the driver, or in single play whoever rides it) falls off and is hurt; the animal rolls over everywhere.</summary>
    public override void OnVehicleDeath()
    {
        bool rider = IsDriver() || (Network.OfflineMode && VehicleManager.Current is { } manager && manager.PlayerInVehicle(this));
        base.OnVehicleDeath();
        if (rider)
        {
            Dismount();
            GameManager.Current?.player_data.player_manager?.TakeDamage(FallDamage, FallSource);
        }
        if (horse_controller is not null) horse_controller.StartCoroutine(horse_controller.DeathAnimation());
    }
}
