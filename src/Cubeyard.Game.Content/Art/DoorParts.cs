using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The door's parts: "Frame" (posts and lintel), "Hinge" (the pivot on the leaf's left edge as seen
/// from -Z) and "Leaf" under it. Turning the hinge about Y opens the door: +90 swings the leaf
/// towards -Z, -90 towards +Z.
/// </summary>
public sealed class DoorParts
{
    public required Transform root { get; init; }
    public required Transform frame { get; init; }
    public required Transform hinge { get; init; }
    public required Transform leaf { get; init; }
    public required IReadOnlyList<MeshRenderer> renderers { get; init; }
}
