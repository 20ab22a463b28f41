/*
 * Checks how a car is put together and how the demo spawns one. The wheel tests build a small car
 * with Body and Part, pass its wheel model to RDX_CreateWheelCollider, and compare the resulting
 * collider with numbers worked out from the box sizes. The demo tests load the real car template,
 * so they need a host with the game content registered, and look at where SpawnCar puts the car
 * and who controls it.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Tests.Vehicles;

public class CarAssemblyTests
{
    /// <summary>A car body with one wheel model: a tyre 0.7 high and long, and a hub that is taller but short along z.</summary>
    private static (GameObject car, Transform wheel) Body(Vector3 scale, Quaternion rotation)
    {
        var car = new GameObject("Body");
        // The car stands away from the origin so that mixing up world and local positions shows in
        // the results.
        car.transform.SetPositionAndRotation(new Vector3(5f, 1f, 2f), rotation);
        car.transform.localScale = scale;
        car.AddComponent<Rigidbody>();
        var wheel = new GameObject("WheelFL");
        wheel.transform.SetParent(car.transform, false);
        wheel.transform.localPosition = new Vector3(-0.8f, 0.35f, 1.3f);
        // Dividing by the car's scale keeps the tyre 0.7 high and long in the world: at scale 2
        // the mesh is 0.35 and grows back to 0.7. The hub is not corrected, yet at 0.4 long it is
        // still shorter than the tyre.
        Part(wheel.transform, "Tyre", new Vector3(0.25f, 0.7f / scale.y, 0.7f / scale.z));
        Part(wheel.transform, "Hub", new Vector3(0.05f, 2f, 0.2f));
        return (car, wheel.transform);
    }

    /// <summary>
    /// Adds a box that is only drawn, with its size given in the parent's local units and so
    /// multiplied by the car's scale.
    /// </summary>
    private static void Part(Transform parent, string name, Vector3 size)
    {
        var part = new GameObject(name);
        part.transform.SetParent(parent, false);
        part.AddComponent<MeshRenderer>().mesh = Mesh.CreateBox(size);
    }

    /// <summary>
    /// The tyre is the longest part along z, so its height of 0.7 gives 0.35, and a car scale of 2
    /// turns that into 0.175. Picking the tallest part would choose the hub and give a radius of 1
    /// at scale 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.35f)]
    [InlineData(2f, 0.175f)]
    public void The_wheel_takes_half_the_height_of_its_longest_part_over_the_cars_scale(float scale, float radius)
    {
        using var host = new TestHost();
        var (car, model) = Body(new Vector3(1f, scale, scale), Quaternion.identity);
        WheelCollider wheel = RDX_CreateWheelCollider.CreateWheelCollider(car, model)!;

        Assert.Equal(radius, wheel.radius, 4);
        Assert.Equal("WheelFL", wheel.gameObject.name);
        Assert.Equal(Vector3.one, wheel.transform.localScale);
        Assert.Equal(35000f, wheel.suspensionSpring.spring);
        Assert.Equal(1500f, wheel.suspensionSpring.damper);
        Assert.Equal(0.5f, wheel.suspensionSpring.targetPosition);
        Assert.Equal((0.2f, 0.1f, 1f), (wheel.suspensionDistance, wheel.forceAppPointDistance, wheel.wheelDampingRate));
        // Both directions of grip must carry the same curve, so one tuple is checked against each.
        foreach (WheelFrictionCurve curve in new[] { wheel.forwardFriction, wheel.sidewaysFriction })
            Assert.Equal((0.3f, 1f, 1f, 1f, 1.5f), (curve.extremumSlip, curve.extremumValue, curve.asymptoteSlip, curve.asymptoteValue, curve.stiffness));
        RDX_Wheel rdx = wheel.GetComponent<RDX_Wheel>()!;
        Assert.Same(model, rdx.wheelModel);
        Assert.Same(wheel, rdx.wheelCollider);
    }

    [Fact]
    public void A_turned_car_gets_its_wheels_placed_as_if_straight_and_keeps_its_turn_and_one_holder()
    {
        using var host = new TestHost();
        // Rolled on its side, the tyre is only 0.25 high in world terms. A radius taken from that
        // pose would be 0.125, so the 0.35 below shows that the wheel is measured as if the car
        // stood straight.
        Quaternion turned = Quaternion.Euler(0f, 0f, 90f);
        var (car, model) = Body(Vector3.one, turned);
        Vector3 modelLocal = model.localPosition;
        WheelCollider first = RDX_CreateWheelCollider.CreateWheelCollider(car, model)!;
        // Called twice with the same model to show that the second collider joins the existing
        // holder and does not create another.
        WheelCollider second = RDX_CreateWheelCollider.CreateWheelCollider(car, model)!;

        Assert.True(Quaternion.Angle(turned, car.transform.rotation) < 0.01f);
        Transform holder = car.transform.Find(RDX_CreateWheelCollider.CollidersName)!;
        Assert.Equal(2, holder.childCount);
        // Find would return just one match, so the direct children are counted to catch a
        // duplicate holder.
        Assert.Equal(1, car.transform.Children.Count(c => c.gameObject.name == RDX_CreateWheelCollider.CollidersName));
        foreach (WheelCollider w in new[] { first, second })
        {
            Assert.Same(holder, w.transform.parent);
            Assert.Equal(0.35f, w.radius, 4);
            Assert.True(Vector3.Distance(modelLocal, w.transform.localPosition) < 1e-4f);
            Assert.True(Quaternion.Angle(Quaternion.identity, w.transform.localRotation) < 0.01f);
        }
    }

    [Fact]
    public void Without_a_wheel_model_nothing_is_made_and_the_error_says_why()
    {
        using var host = new TestHost();
        // The error is announced to the host before the call that logs it. It still lands in the
        // log, where the last assertion counts it once.
        host.ExpectErrorsContaining("You haven't selected your Wheel Model.");
        var (car, _) = Body(Vector3.one, Quaternion.identity);
        Assert.Null(RDX_CreateWheelCollider.CreateWheelCollider(car, null));
        Assert.Null(car.transform.Find(RDX_CreateWheelCollider.CollidersName));
        Assert.Single(host.log.Errors);
    }

    [Fact]
    public void The_demo_replaces_every_car_with_one_in_front_of_the_camera_which_then_follows_it()
    {
        using var host = new TestHost(GameContent.Register);
        var camera = new GameObject("Camera").AddComponent<RDX_Camera>();
        camera.distance = 10f;
        camera.transform.SetPositionAndRotation(new Vector3(0f, 5f, 0f), Quaternion.Euler(20f, 90f, 0f));
        var demo = new GameObject("Demo").AddComponent<RDX_Demo>();
        demo.spawnableCars = new[] { Resources.Load(CarTemplate.Path)! };

        // Three spawns without a frame between them, so each has to replace a car that was only
        // just made. The count is taken after a step.
        demo.SpawnCar(0);
        demo.SpawnCar(0);
        demo.SpawnCar(0);
        host.Step();

        RDX_Drivetrain only = Assert.Single(EngineObject.FindObjectsOfType<RDX_Drivetrain>());
        Assert.Same(only.gameObject, demo.currentCar);
        Assert.Same(only.transform, camera.playerCar);
        // Ten units along the tilted view, which comes to about 9.4 along the ground because of
        // the 20 degree pitch. The car takes over the camera's yaw of 90.
        Vector3 ahead = new Vector3(0f, 5f, 0f) + Quaternion.Euler(20f, 90f, 0f) * new Vector3(0f, 0f, 10f);
        // The half unit of slack covers what physics does to the car in the one frame that has
        // run.
        Assert.True(Vector3.Distance(ahead, only.transform.position) < 0.5f, $"at {only.transform.position}");
        Assert.Equal(90f, only.transform.eulerAngles.y, 1);
        // Left parked: the demo does not drive unless told to.
        Assert.False(only.GetComponent<RDX_Inputs>()!.enabled);
    }

    [Fact]
    public void Without_a_camera_the_demo_spawns_at_its_spawn_point_and_can_hand_the_car_to_the_player()
    {
        using var host = new TestHost(GameContent.Register);
        var spawn = new GameObject("Spawn");
        spawn.transform.SetPositionAndRotation(new Vector3(4f, 2f, -3f), Quaternion.Euler(0f, 45f, 0f));
        var demo = new GameObject("Demo").AddComponent<RDX_Demo>();
        demo.spawnableCars = new[] { Resources.Load(CarTemplate.Path)! };
        demo.defaultSpawnPoint = spawn.transform;
        // Has to be set before SpawnCar, which is where the car is handed over.
        demo.driveSpawnedCar = true;
        demo.SpawnCar(0);

        GameObject car = demo.currentCar!;
        // No frame has run since the spawn, so the position can be compared exactly.
        Assert.Equal(new Vector3(4f, 2f, -3f), car.transform.position);
        Assert.Equal(45f, car.transform.eulerAngles.y, 2);
        Assert.True(car.GetComponent<RDX_Inputs>()!.enabled);
        Assert.True(car.GetComponent<RDX_Audio_Network>()!.isSoundOn);
    }
}
