using Cubeyard.Engine.Core;
using Cubeyard.Engine.Physics;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Player;

/// <summary>
/// A kill zone: a player entering its trigger takes 1000 damage from "DeathCollider" (only the owner's
/// copy dies); a vehicle that falls into it is wrecked the same way, so a car driven off the map does
/// not fall for ever.
/// </summary>
public sealed class DeathCollider : Behaviour
{
    public const float Damage = 1000f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player))
        {
            other.GetComponentInParent<PlayerManager>()?.TakeDamage(Damage, "DeathCollider");
            return;
        }
        if (other.GetComponentInParent<Vehicle>() is { } vehicle) vehicle.TakeDamage(Math.Max(Damage, vehicle.hp), "DeathCollider");
    }
}
