using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.World;

/// <summary>Shows a detail object only while the main camera is within <see cref="distance"/> of this object.</summary>
public sealed class DistanceLod : Behaviour
{
    public GameObject? lod_object;
    public float distance;

    protected override void Update()
    {
        if (lod_object == null || Camera.main is not { } cam) return;
        bool near = Vector3.Distance(cam.transform.position, transform.position) <= distance;
        if (lod_object.activeSelf != near) lod_object.SetActive(near);
    }
}
