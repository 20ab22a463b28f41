namespace Cubeyard.Game.Shared;

/// <summary>How the local player stands: on its feet, or seated (riding an animal), when the body neither walks nor falls.</summary>
public enum PlayerState
{
    Stand = 0,
    Sit = 1,
}
