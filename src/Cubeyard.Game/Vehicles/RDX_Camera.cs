using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// The camera that follows a driven car from behind and above: it swings round behind the car with
/// a smoothed yaw, holds a fixed height above it, pulls in smoothly when something other than the
/// car stands between the car and the camera, and looks at a point just above the car. It follows
/// whatever target it was given last and keeps its smoothing across targets.
/// </summary>
public sealed class RDX_Camera : Behaviour
{
    private const int MaxPassesThroughCar = 4;

    public Transform? playerCar;

    /// <summary>Units behind the car.</summary>
    public float distance = 20f;

    /// <summary>Units above the car's position.</summary>
    public float height = 5f;

    public float heightDamping = 2f;
    public bool useCameraCollision = true;

    /// <summary>How far in front of an obstacle the camera stops.</summary>
    public float closerRadius = 0.2f;

    /// <summary>Smoothing time factor of the distance.</summary>
    public float closerSnapLag = 0.2f;

    /// <summary>Height above the car's position that the camera looks at.</summary>
    public float lookAtHeight;

    /// <summary>Smoothing time of the yaw, in seconds.</summary>
    public float rotationSnapTime = 0.3f;

    public float distanceSnapTime;
    public float distanceMultiplier;

    private Vector3 lookAtVector;
    private float wantedRotationAngle, wantedHeight, currentRotationAngle;
    private Vector3 wantedPosition;
    private float usedDistance;
    private float yawVelocity, zoomVelocity;
    private float wantedDistance;

    /// <summary>The distance behind the car the camera holds at present, after smoothing.</summary>
    public float currentDistance => usedDistance;

    public void SetTarget(Transform target) => playerCar = target;

    protected override void Start()
    {
        lookAtVector = new Vector3(0f, lookAtHeight, 0f);
        usedDistance = distance;
    }

    protected override void LateUpdate()
    {
        if (playerCar is null) return;
        Vector3 car = playerCar.position;
        wantedHeight = car.y + height;
        wantedRotationAngle = playerCar.eulerAngles.y;
        currentRotationAngle = Mathf.SmoothDampAngle(transform.eulerAngles.y, wantedRotationAngle, ref yawVelocity, rotationSnapTime);

        wantedDistance = useCameraCollision ? ClearDistanceBehind(car, -transform.forward) : distance;
        usedDistance = Mathf.SmoothDamp(usedDistance, wantedDistance, ref zoomVelocity, closerSnapLag * 0.3f);

        wantedPosition = new Vector3(car.x, wantedHeight, car.z) + Quaternion.Euler(0f, currentRotationAngle, 0f) * new Vector3(0f, 0f, -usedDistance);
        transform.position = wantedPosition;
        transform.LookAt(car + lookAtVector);
    }

    /// <summary>How far back the camera may go: up to the first obstacle behind the car that is not the car itself.</summary>
    private float ClearDistanceBehind(Vector3 from, Vector3 back)
    {
        Transform car = playerCar!;
        float travelled = 0f;
        // The car's own body may lie on the ray; the ray goes on from inside it, where that body is not hit again.
        for (int pass = 0; pass < MaxPassesThroughCar; pass++)
        {
            if (!Physics.Raycast(from, back, out RaycastHit hit, distance - travelled)) return distance;
            if (!hit.transform.IsChildOf(car)) return travelled + hit.distance - closerRadius;
            float skip = hit.distance + 0.01f;
            travelled += skip;
            from += back * skip;
        }
        return distance;
    }
}
