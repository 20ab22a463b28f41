using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;

namespace Cubeyard.Benchmarks;

/// <summary>
/// The scene the physics benchmarks measure: a ground slab, unit blocks stacked ten high in pillars
/// four units apart, and players and cars going back and forth along the streets between them.
/// </summary>
internal static class PhysicsScene
{
    public const int PillarHeight = 10;
    public const int Spacing = 4;

    public static GameEngine NewEngine()
    {
        var engine = new GameEngine(new EngineOptions { inMemorySettings = true, seed = 1, dataFolder = Path.GetTempPath(), configFolder = Path.GetTempPath() });
        engine.MakeCurrent();
        return engine;
    }

    public static void AddGround()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
    }

    /// <summary>Unit blocks in pillars on a square grid centred on the origin; a block's centre sits on integer coordinates.</summary>
    public static void AddBlocks(int count, bool withColliders = true)
    {
        int pillars = (count + PillarHeight - 1) / PillarHeight;
        int side = (int)MathF.Ceiling(MathF.Sqrt(pillars));
        int made = 0;
        for (int i = 0; i < pillars && made < count; i++)
        {
            int x = (i % side - side / 2) * Spacing, z = (i / side - side / 2) * Spacing;
            for (int y = 0; y < PillarHeight && made < count; y++, made++)
            {
                var block = new GameObject("Block");
                block.transform.position = new Vector3(x, y + 0.5f, z);
                if (withColliders) block.AddComponent<BoxCollider>();
            }
        }
    }

    /// <summary>Players walking and cars driving along the streets (x = 2 mod 4), turning back every few seconds.</summary>
    public static void AddActors(int players, int cars)
    {
        for (int i = 0; i < players; i++)
        {
            var go = new GameObject("player");
            go.transform.position = new Vector3(Spacing * (i - players / 2) + 2f, 1.05f, 0f);
            go.AddComponent<CapsuleCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 70f;
            rb.freezeRotation = true;
            rb.useGravity = false;
            go.AddComponent<Walker>().body = rb;
        }
        for (int i = 0; i < cars; i++) AddCar(new Vector3(Spacing * 2 * (i - cars / 2) + 2f, 0.6f, 20f));
    }

    private static void AddCar(Vector3 position)
    {
        var root = new GameObject("car");
        root.transform.position = position;
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.4f, 0f);
        box.size = new Vector3(1.6f, 0.6f, 3.6f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        rb.centerOfMass = new Vector3(0f, 0.1f, 0f);
        var curve = new WheelFrictionCurve { extremumSlip = 0.3f, extremumValue = 1f, asymptoteSlip = 1f, asymptoteValue = 1f, stiffness = 1.5f };
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("wheel");
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = new Vector3(i % 2 == 0 ? -0.7f : 0.7f, 0f, i < 2 ? 1.3f : -1.3f);
            WheelCollider wheel = w.AddComponent<WheelCollider>();
            wheel.radius = 0.35f;
            wheel.suspensionDistance = 0.2f;
            wheel.suspensionSpring = new JointSpring { spring = 35000f, damper = 1500f, targetPosition = 0.5f };
            wheel.mass = 40f;
            wheel.wheelDampingRate = 1f;
            wheel.forwardFriction = curve;
            wheel.sidewaysFriction = curve;
            wheels[i] = wheel;
        }
        root.AddComponent<Driver>().wheels = wheels;
    }

    /// <summary>Walks like the first-person controller: a ground ray, a limited velocity change and its own gravity, every step.</summary>
    private sealed class Walker : Behaviour
    {
        public Rigidbody body = null!;
        private int steps;

        protected internal override void FixedUpdate()
        {
            steps++;
            bool grounded = Physics.Raycast(body.position, Vector3.down, 1.1f);
            Vector3 target = new(0f, 0f, steps / 150 % 2 == 0 ? 4f : -4f);
            Vector3 change = Vector3.ClampMagnitude(target - body.velocity, grounded ? 1f : 0.2f);
            body.AddForce(new Vector3(change.x, 0f, change.z), ForceMode.VelocityChange);
            body.AddForce(Physics.gravity * body.mass);
        }
    }

    /// <summary>Drives forward and back in turns, with a speed cap, on the rear wheels.</summary>
    private sealed class Driver : Behaviour
    {
        public WheelCollider[] wheels = null!;
        private int steps;

        protected internal override void FixedUpdate()
        {
            steps++;
            float direction = steps / 200 % 2 == 0 ? 1f : -1f;
            float speed = wheels[2].rpm * 2f * MathF.PI * wheels[2].radius / 60f;
            float motor = speed * direction < 8f ? 800f * direction : 0f;
            wheels[2].motorTorque = wheels[3].motorTorque = motor;
        }
    }
}
