using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// A first-person or held model: its root, a "Hold" point where the bare hands carry a held model,
/// a "Muzzle" point at the end of a gun's barrel (forward out of the barrel), and its renderers.
/// </summary>
public sealed class HeldParts
{
    public required Transform root { get; init; }
    /// <summary>For the bare hands: the fist, oriented as <see cref="PlayerParts.handR"/>. Null otherwise.</summary>
    public Transform? hold { get; init; }
    /// <summary>For a gun: where shots leave the barrel, facing along it. Null otherwise.</summary>
    public Transform? muzzle { get; init; }
    public required IReadOnlyList<MeshRenderer> renderers { get; init; }
}
