using Cubeyard.Engine.Core;

namespace Cubeyard.Engine.Physics;

/// <summary>Base of the shapes that take part in physics: box, sphere and capsule colliders.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger { get; set; }
}
