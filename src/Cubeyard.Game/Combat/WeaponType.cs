namespace Cubeyard.Game.Combat;

/// <summary>What a weapon does when fired: bare hands never strike; guns shoot cartridges; the sword and the pickaxe swing.</summary>
public enum WeaponType
{
    Hands = 0,
    Gun = 1,
    Melle = 2,
    PickAxe = 3,
}
