using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Game.Menu;

/// <summary>Circles the menu's backdrop slowly, always looking at its centre.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 center;
    public float radius = 18f;
    public float height = 7f;
    /// <summary>Degrees per second.</summary>
    public float speed = 2.5f;
    public float startAngle = 210f;
    /// <summary>Turns the view this many degrees off the centre, so the scene sits beside the menu's panels.</summary>
    public float lookOffset;

    protected override void LateUpdate()
    {
        float angle = (startAngle + Time.timeSinceLevelLoad * speed) * Mathf.Deg2Rad;
        transform.position = center + new Vector3(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius);
        transform.LookAt(center);
        if (lookOffset != 0f) transform.rotation = Quaternion.Euler(0f, lookOffset, 0f) * transform.rotation;
    }
}
