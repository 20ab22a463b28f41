using Jitter2;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Cubeyard.Engine.Physics;

/// <summary>
/// One static Jitter body at the origin, asleep from the start, that carries the shapes of up to
/// <see cref="Capacity"/> static colliders, each placed at its collider's world pose. A static
/// collider then costs a shape and a leaf of the tree, not a body with its own island and lists, and
/// nothing wakes or settles on the first step. Each shape is still a leaf of its own, so rays,
/// overlaps, triggers and contacts see every collider exactly as before. Groups stay small because
/// taking a shape off a body searches the body's shape list.
/// </summary>
internal sealed class StaticGroup
{
    public const int Capacity = 256;

    public readonly JRigidBody body;

    /// <summary>Shapes on the body now.</summary>
    public int count;

    /// <summary>Whether the group sits in its world's list of groups with room.</summary>
    public bool listed;

    public StaticGroup(World world, float friction)
    {
        body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Friction = friction;
        body.Tag = this;
        // Asleep before any shape goes in, so every shape joins the tree as an inactive leaf.
        world.ForceSleepIsland(body.Island);
    }

    public void Add(ColliderShape shape)
    {
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        count++;
    }

    /// <summary>Takes a shape off; Jitter drops its contacts and wakes the bodies that touched it.</summary>
    public void Remove(ColliderShape shape)
    {
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        count--;
    }
}
