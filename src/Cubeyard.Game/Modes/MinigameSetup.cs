using Cubeyard.Engine.Core;

namespace Cubeyard.Game.Modes;

/// <summary>The spawn points of the team round.</summary>
public sealed class MinigameSetup
{
    /// <summary>Where players wait for the round: element 0 for blue, element 1 for red.</summary>
    public Transform[] spawns_point = Array.Empty<Transform>();
    public Transform[] spawns_point_red = Array.Empty<Transform>();
    public Transform[] spawns_point_blue = Array.Empty<Transform>();
    /// <summary>Scene data that nothing reads: the round starts when the room is full.</summary>
    public int players_for_start;
}
