using Cubeyard.Engine.Core;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Vehicles;

/// <summary>Builds the wheel collider for one wheel model of a car body, with the suspension and tyre values every car is built with.</summary>
public static class RDX_CreateWheelCollider
{
    public const string CollidersName = "Wheel Colliders";

    public static readonly JointSpring Spring = new() { spring = 35000f, damper = 1500f, targetPosition = 0.5f };
    public const float SuspensionDistance = 0.2f;
    public const float ForceAppPointDistance = 0.1f;
    public const float Mass = 40f;
    public const float WheelDampingRate = 1f;

    /// <summary>The forward and the sideways tyre curve alike.</summary>
    public static readonly WheelFrictionCurve Friction = new() { extremumSlip = 0.3f, extremumValue = 1f, asymptoteSlip = 1f, asymptoteValue = 1f, stiffness = 1.5f };

    /// <summary>
    /// Adds, under the car's "Wheel Colliders" child (made once, then reused), an object named after the
    /// wheel model at the model's position and the car's orientation, carrying a wheel collider sized to
    /// the model and an <see cref="RDX_Wheel"/> that moves the model. Works as if the car were unrotated
    /// and leaves its rotation as it was. Returns null, with a logged error, when the model is missing.
    /// </summary>
    public static WheelCollider? CreateWheelCollider(GameObject car, Transform? wheelModel)
    {
        if (wheelModel is null)
        {
            Debug.LogError("You haven't selected your Wheel Model. Please your Wheel Model before creating Wheel Colliders. Script needs to know their sizes and positions, aye?");
            return null;
        }
        Transform body = car.transform;
        Quaternion rotation = body.rotation;
        body.rotation = Quaternion.identity;

        Transform? holder = body.Find(CollidersName);
        if (holder is null)
        {
            holder = new GameObject(CollidersName).transform;
            holder.SetParent(body, false);
            holder.localPosition = Vector3.zero;
            holder.localRotation = Quaternion.identity;
            holder.localScale = Vector3.one;
        }

        // Built inactive so that the wheel wakes with its model and values in place, in a template or not.
        var wheelObject = new GameObject(wheelModel.name);
        wheelObject.SetActive(false);
        wheelObject.transform.SetPositionAndRotation(wheelModel.position, body.rotation);
        wheelObject.transform.SetParent(holder, true);
        wheelObject.transform.localScale = Vector3.one;
        WheelCollider collider = wheelObject.AddComponent<WheelCollider>();
        collider.radius = LargestAlongZ(wheelModel).extents.y / body.localScale.y;
        RDX_Wheel wheel = wheelObject.AddComponent<RDX_Wheel>();
        wheel.wheelModel = wheelModel;

        collider.suspensionSpring = Spring;
        collider.suspensionDistance = SuspensionDistance;
        collider.forceAppPointDistance = ForceAppPointDistance;
        collider.mass = Mass;
        collider.wheelDampingRate = WheelDampingRate;
        collider.forwardFriction = Friction;
        collider.sidewaysFriction = Friction;

        body.rotation = rotation;
        wheelObject.SetActive(true);
        return collider;
    }

    /// <summary>The bounds of the renderer in the model's hierarchy that is longest along z.</summary>
    private static Bounds LargestAlongZ(Transform model)
    {
        Bounds best = default;
        float longest = 0f;
        foreach (MeshRenderer r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            Bounds b = r.bounds;
            if (b.size.z > longest)
            {
                longest = b.size.z;
                best = b;
            }
        }
        return best;
    }
}
