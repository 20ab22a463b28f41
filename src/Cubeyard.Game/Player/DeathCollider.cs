using Cubeyard.Engine.Core;
using Cubeyard.Engine.Physics;

namespace Cubeyard.Game.Player;

/// <summary>A kill zone: a player entering its trigger takes 1000 damage from "DeathCollider" (only the owner's copy dies).</summary>
public sealed class DeathCollider : Behaviour
{
    public const float Damage = 1000f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        other.GetComponentInParent<PlayerManager>()?.TakeDamage(Damage, "DeathCollider");
    }
}
