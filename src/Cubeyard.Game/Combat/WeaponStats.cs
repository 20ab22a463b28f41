namespace Cubeyard.Game.Combat;

/// <summary>
/// The numbers of one weapon: what a hit does, how often, how far, the magazine, how long each of
/// its first-person animations lasts, and how the third-person body holds it (the arms' pose number,
/// and how far the torso and the head turn, in degrees, to shoulder it). <see cref="table"/> holds
/// every weapon by its index: 0 the bare hands, 1 pickaxe, 2 sword, 3 SMG, 4 SCAR, 5 pistol.
/// </summary>
public sealed record WeaponStats(
    string name,
    WeaponType type,
    float damage,
    float fireRate,
    float distance,
    int clipSize,
    float attackLength,
    float reloadLength,
    float drawLength,
    float jumpLength,
    int thirdPersonPose,
    float bodyTurn,
    float headTurn)
{
    public const int Hands = 0, PickAxe = 1, Sword = 2, Smg = 3, Scar = 4, Pistol = 5;

    /// <summary>What every pickaxe blow deals, whatever else is said: enough to break any block, door or sign at once.</summary>
    public const float PickaxeDamage = 800f;

    // A player has 100 health: the sword kills in three blows (1.2 s), the SMG in nine shots (0.9 s),
    // the SCAR in five (0.8 s) and the pistol in four (1.3 s), each at its own reach. Guns also chip
    // blocks (100 hit points), the SMG slowest per shot. Reloads are long enough to see and to matter.
    public static readonly IReadOnlyList<WeaponStats> table = new WeaponStats[]
    {
        new("Hands", WeaponType.Hands, 0f, 4f, 3f, 0, 0.25f, 0f, 0.25f, 0.3f, 0, 0f, 0f),
        new("PickAxe", WeaponType.PickAxe, PickaxeDamage, 2.5f, 4.5f, 0, 0.35f, 0f, 0.35f, 0.3f, 1, 0f, 0f),
        new("Sword", WeaponType.Melle, 35f, 2.5f, 3.5f, 0, 0.35f, 0f, 0.35f, 0.3f, 2, 0f, 0f),
        new("SMG", WeaponType.Gun, 12f, 10f, 60f, 20, 0.09f, 1.6f, 0.45f, 0.3f, 3, 15f, -15f),
        new("SCAR", WeaponType.Gun, 22f, 6f, 120f, 30, 0.14f, 2.2f, 0.55f, 0.3f, 4, 25f, -25f),
        new("Pistol", WeaponType.Gun, 26f, 3f, 50f, 6, 0.2f, 1.3f, 0.35f, 0.3f, 5, 0f, 0f),
    };
}
