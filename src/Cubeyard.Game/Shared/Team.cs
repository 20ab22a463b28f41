namespace Cubeyard.Game.Shared;

/// <summary>A player's side in <see cref="GameMode.PvP10x10"/>; travels as one byte (0, 1 or 2).</summary>
public enum Team : byte
{
    none = 0,
    red = 1,
    blue = 2,
}
