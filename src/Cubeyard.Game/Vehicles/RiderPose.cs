using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Game.Combat;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// Puts the local player's object on a seat and takes it off again. A seated player takes the sitting
/// stance, rides as a child of the seat and has no collider, so the vehicle neither hits nor carries
/// it by physics. In a car the player's hands are off as well: no walking, looking or weapons, its
/// first-person cameras are off while the vehicle's camera shows the car, and its own body is shown
/// seated at the wheel or on the passenger's seat.
/// </summary>
internal static class RiderPose
{
    public static void Sit(GameObject player, Transform seat, Quaternion facing, bool handsOff)
    {
        GameEvents.RaisePlayerStateChanged(PlayerState.Sit);
        player.transform.SetParent(seat, true);
        player.transform.SetPositionAndRotation(seat.position, facing);
        if (player.GetComponent<CapsuleCollider>() is { } capsule) capsule.enabled = false;
        if (player.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.zero;
            body.isKinematic = true;
        }
        if (handsOff)
        {
            SetHands(player, false);
            ShowBody(player, true);
        }
        Physics.SyncTransforms();
    }

    /// <summary>Off the seat at <paramref name="at"/>, standing, facing as before. A dead player's controls stay off.</summary>
    public static void Stand(GameObject player, Vector3 at, bool handsOff)
    {
        GameEvents.RaisePlayerStateChanged(PlayerState.Stand);
        player.transform.SetParent(null, true);
        player.transform.position = at;
        bool alive = player.GetComponent<PlayerManager>() is not { death: true };
        if (alive && player.GetComponent<CapsuleCollider>() is { } capsule) capsule.enabled = true;
        if (alive && player.GetComponent<Rigidbody>() is { } body) body.isKinematic = false;
        if (handsOff && alive)
        {
            SetHands(player, true);
            ShowBody(player, false);
        }
        Physics.SyncTransforms();
    }

    // The owner's body is hidden while it looks through its own eyes; seen from the car camera it sits in its seat.
    private static void ShowBody(GameObject player, bool shown)
    {
        if (player.GetComponent<SkinManager>() is not { skin: { } figure } skins) return;
        figure.SetActive(shown);
        if (skins.animator is not { } animator) return;
        animator.enabled = shown;
        if (!shown) return;
        animator.Rebind();
        animator.SetBool(AnimationSync.SitParameter, true);
    }

    private static void SetHands(GameObject player, bool on)
    {
        if (player.GetComponent<PlayerControllerRigidbody>() is { } controller)
        {
            controller.enabled = on;
            if (on) controller.ResetCamera();
        }
        if (player.GetComponent<WeaponManager>() is { } weapons) weapons.enabled = on;
        if (player.GetComponent<PlayerManager>()?.camera is { } eye) eye.SetActive(on);
    }
}
