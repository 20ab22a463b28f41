namespace Cubeyard.Game.Player;

/// <summary>What one heart of the heart row shows.</summary>
public enum HeartState
{
    full = 0,
    half = 1,
    empty = 2,
}
