/*
 * Checks how RDX_Camera follows a car: where it settles, how a wall pulls it in, which way it
 * swings, and that it rests without a target. The constructor builds a fresh host, a car and a
 * camera aimed at it for each test. A test then moves the car or adds obstacles, steps the host
 * until the smoothing has died out, and compares the camera with the point given by Behind.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Tests.Vehicles;

public class CarCameraTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly Transform car;
    private readonly RDX_Camera follow;

    public CarCameraTests()
    {
        car = new GameObject("Car").transform;
        var body = new GameObject("Body");
        body.transform.SetParent(car, false);
        // The collider sits on a child of the target, so the car's own shape has to be recognised
        // through its parent and not by the target transform alone.
        body.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 4f);
        follow = new GameObject("Camera").AddComponent<RDX_Camera>();
        follow.SetTarget(car);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The distance turns with the yaw while the height stays along world up. With the car at the
    /// origin, yaw 0, distance 20 and height 5 give (0, 5, -20).
    /// </summary>
    private Vector3 Behind(float yaw, float distance, float height) => car.position + Quaternion.Euler(0f, yaw, 0f) * new Vector3(0f, 0f, -distance) + new Vector3(0f, height, 0f);

    [Fact]
    public void With_the_defaults_it_settles_behind_and_above_the_car_looking_at_it()
    {
        car.SetPositionAndRotation(new Vector3(3f, 1f, -4f), Quaternion.Euler(0f, 30f, 0f));
        host.StepSeconds(3f);

        Assert.True(Vector3.Distance(Behind(30f, 20f, 5f), follow.transform.position) < 0.01f, $"at {follow.transform.position}");
        Vector3 toCar = (car.position - follow.transform.position).normalized;
        Assert.True(Vector3.Angle(toCar, follow.transform.forward) < 0.1f);
    }

    [Fact]
    public void A_wall_behind_the_car_pulls_the_camera_in_smoothly_to_just_in_front_of_it()
    {
        // At zero height the line to the camera is level, so distances to the wall can be read
        // straight off z.
        follow.height = 0f;
        host.StepSeconds(2f);
        Assert.Equal(20f, follow.currentDistance, 3);
        var wall = new GameObject("Wall");
        // Centred at -8.5 and 1 thick, the wall has its near face at -8. The camera settles at
        // 7.8, which is 0.2 in front of it.
        wall.transform.position = new Vector3(0f, 0f, -8.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 10f, 1f);

        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            seen.Add(follow.currentDistance);
        }
        Assert.True(seen[0] > 12f, $"jumped to {seen[0]}");
        // Equal to its own descending order means the distance never grows again, so there is no
        // overshoot or bounce.
        Assert.Equal(seen.OrderByDescending(d => d), seen);
        Assert.Equal(7.8f, seen[^1], 2);
        Assert.True(Vector3.Distance(Behind(0f, 7.8f, 0f), follow.transform.position) < 0.02f);
    }

    [Fact]
    public void The_cars_own_body_on_the_way_back_does_not_pull_the_camera_in()
    {
        var trailer = new GameObject("Trailer");
        trailer.transform.SetParent(car, false);
        trailer.transform.localPosition = new Vector3(0f, 1f, -4f);
        trailer.AddComponent<BoxCollider>().size = new Vector3(2f, 4f, 3f);
        host.StepSeconds(2f);
        // Proves that the trailer really lies on the line to the camera; otherwise the unchanged
        // distance would show nothing.
        Assert.True(Physics.Raycast(car.position, -follow.transform.forward, out RaycastHit hit, 20f) && hit.transform == trailer.transform);
        Assert.Equal(20f, follow.currentDistance, 3);
    }

    [Fact]
    public void When_the_car_turns_round_the_camera_swings_the_shorter_way()
    {
        host.StepSeconds(2f);
        // A yaw of 200 is the same as -160, so the shorter way runs through negative angles, and
        // after six frames the camera must be partway there.
        car.rotation = Quaternion.Euler(0f, 200f, 0f);
        host.Step(6);
        float yaw = Mathf.DeltaAngle(0f, follow.transform.eulerAngles.y);
        Assert.InRange(yaw, -150f, -5f);
        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(Behind(200f, 20f, 5f), follow.transform.position) < 0.01f);
    }

    [Fact]
    public void Without_a_target_it_stays_where_it_is()
    {
        follow.playerCar = null;
        follow.transform.position = new Vector3(1f, 2f, 3f);
        host.Step(10);
        Assert.Equal(new Vector3(1f, 2f, 3f), follow.transform.position);
    }
}
