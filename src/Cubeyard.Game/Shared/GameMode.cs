namespace Cubeyard.Game.Shared;

/// <summary>The rules of a room, kept in the room property "GameMode". The numbers cross the network and must not change.</summary>
public enum GameMode
{
    /// <summary>Shared building: placed and spawned objects belong to the room.</summary>
    Creative_Free = 0,
    /// <summary>Building where each player's doors, signs, vehicles and blocks are protected by ownership.</summary>
    Creative_Private = 1,
    /// <summary>The timed red-against-blue round.</summary>
    PvP10x10 = 2,
}
