namespace Cubeyard.Game.World;

/// <summary>The two placeable mechanisms. The numbers are stored in saves and must not change.</summary>
public enum MechanismType
{
    Door = 0,
    Sign = 1,
}
