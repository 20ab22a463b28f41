using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Vehicles;

using Cubeyard.Game.Env;

namespace Cubeyard.Game.Content.Scenes;

/// <summary>
/// "CarTestDrive": a small scene for trying the car. A flat grass field with a block wall to crash
/// into, scattered blocks to weave between and two ramps, the car follow camera, and the car ready to
/// drive: W A S D or the arrow keys, Left Shift for the handbrake, R for a fresh car in front of the camera.
/// </summary>
public static class CarTestDrive
{
    public const string SceneName = "CarTestDrive";

    /// <summary>Where the car starts, facing +Z.</summary>
    public static readonly Vector3 start = new(0f, 0f, 0f);

    /// <summary>The wall across the road ahead: its blocks stand on z = <see cref="WallZ"/>.</summary>
    public const int WallZ = 60;

    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneName, Build);

    private static void Build()
    {
        BlockMaterials blocks = ResourcePaths.Asset<BlockMaterials>(ResourcePaths.BlockMaterialList);
        Material Block(string name) => blocks.materials[BlockTextures.names.ToList().IndexOf(name)];
        Mesh cube = Mesh.CreateCube();

        // The ground's top is at y = -0.5, as in the game, so unit blocks stand on it at whole coordinates.
        Solid("Ground", new Vector3(0f, -1f, 0f), new Vector3(400f, 1f, 400f), Block("Grass"), staticBlock: true);
        for (int z = 4; z <= 50; z++) Solid("Road", new Vector3(0f, -0.999f, z), new Vector3(6f, 1f, 1f), Block("Cobblestone"), staticBlock: true);

        for (int x = -8; x <= 8; x++)
            for (int y = 0; y <= 2; y++)
                Cube(new Vector3(x, y, WallZ), Block(y == 1 ? "BrickBlue" : "Brick"));
        foreach (var (x, z) in new[] { (-12, 20), (-9, 30), (-14, 38), (10, 18), (13, 27), (9, 40), (-4, 75), (5, 80) })
        {
            Cube(new Vector3(x, 0, z), Block("Wood"));
            if ((x + z) % 3 == 0) Cube(new Vector3(x, 1, z), Block("Wood"));
        }

        // Two ramps of tilted slabs: a gentle one to drive over and a steeper one to jump from.
        Ramp(new Vector3(-25f, -0.5f, 30f), 10f, 8f, Block("WoodWhite"));
        Ramp(new Vector3(25f, -0.5f, 30f), 18f, 6f, Block("BrickFloor"));

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();

        var cameraObject = new GameObject("Car Camera") { tag = Tags.MainCamera };
        // The first car is spawned where the camera looks, just above the start.
        cameraObject.transform.position = start + new Vector3(0f, 3.5f, -9f);
        cameraObject.transform.LookAt(start);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<ViewAngle>();
        cameraObject.AddComponent<AudioListener>();
        RDX_Camera follow = cameraObject.AddComponent<RDX_Camera>();
        follow.distance = 9f;
        follow.height = 3.5f;
        follow.lookAtHeight = 1f;

        var demoObject = new GameObject("Test Drive");
        RDX_Demo demo = demoObject.AddComponent<RDX_Demo>();
        demo.spawnableCars = new[] { ResourcePaths.Template(CarTemplate.Path) };
        demo.driveSpawnedCar = true;
        demoObject.AddComponent<TestDriveKeys>();

        void Cube(Vector3 at, Material m) => Solid("Block", at, Vector3.one, m, staticBlock: true, mesh: cube);
    }

    private static void Ramp(Vector3 foot, float length, float degrees, Material m)
    {
        // A slab whose top surface rises from the ground at the foot, along +Z.
        const float thickness = 1f;
        float rise = MathF.Sin(degrees * Mathf.Deg2Rad) * length;
        Vector3 topMiddle = foot + new Vector3(0f, rise * 0.5f, MathF.Cos(degrees * Mathf.Deg2Rad) * length * 0.5f);
        Quaternion tilt = Quaternion.Euler(-degrees, 0f, 0f);
        Solid("Ramp", topMiddle - tilt * new Vector3(0f, thickness * 0.5f, 0f), new Vector3(5f, thickness, length), m, rotation: tilt);
    }

    private static void Solid(string name, Vector3 position, Vector3 size, Material material, bool staticBlock = false, Mesh? mesh = null, Quaternion? rotation = null)
    {
        var go = new GameObject(name) { tag = staticBlock ? Tags.Block : "Untagged" };
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.identity);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = size;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh ?? Mesh.CreateBox(size);
        r.material = material;
        r.isStaticBlock = staticBlock;
    }

    /// <summary>The first car at the start, a fresh one in front of the camera on "Rotate".</summary>
    private sealed class TestDriveKeys : Behaviour
    {
        private RDX_Demo demo = null!;

        protected override void Start()
        {
            demo = GetComponent<RDX_Demo>()!;
            demo.SpawnCar(0);
        }

        protected override void Update()
        {
            if (VirtualInput.GetButtonDown(InputNames.Rotate)) demo.SpawnCar(0);
        }
    }
}
