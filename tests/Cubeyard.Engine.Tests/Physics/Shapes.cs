using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;

namespace Cubeyard.Engine.Tests.Physics;

/// <summary>Small builders for the objects physics tests put in a scene.</summary>
internal static class Shapes
{
    public static BoxCollider Box(Vector3 position, Vector3? size = null, int layer = 0, bool trigger = false, string name = "box")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size ?? Vector3.one;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A 200 by 200 slab whose top face is at y = 0.</summary>
    public static BoxCollider Ground(float top = 0f) => Box(new Vector3(0f, top - 0.5f, 0f), new Vector3(200f, 1f, 200f), name: "ground");

    /// <summary>An upright capsule of height 2 and radius 0.5 centred on its object, on a rigid body.</summary>
    public static Rigidbody Capsule(Vector3 position, float mass = 70f, string name = "capsule")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<CapsuleCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }
}
