using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Core;
using Cubeyard.Game.Modes;
using Cubeyard.Game.Net;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Ui;
using Cubeyard.Game.Vehicles;
using Cubeyard.Game.World;

using Cubeyard.Game.Env;

namespace Cubeyard.Game.Content.Scenes;

/// <summary>
/// "CreativeMap", the game scene: a flat ground 256 units square whose top is at y = -0.5, textured
/// with the chosen ground material; the spawn point near its middle; in a team round room the two
/// bases 40 units either side, players waiting inside them and the round's spawns in front of their
/// gates; an overview camera; the car camera and the passengers' orbit camera (both off); a kill zone
/// under the whole map that catches players who walk off an edge; the manager object (with the
/// vehicle manager), the mechanism manager and the chat.
/// </summary>
public static class CreativeMapScene
{
    public const string Name = "CreativeMap";
    public const float GroundSize = 256f;
    public const float GroundTop = -0.5f;

    /// <summary>Where the player appears: on the ground, facing +Z.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, GroundTop + 0.05f, -6f);

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    private static void Build()
    {
        SceneEnvironment.Create();

        var ground = new GameObject("CreativeMap") { tag = Tags.Ground };
        ground.transform.position = new Vector3(0f, GroundTop - 0.5f, 0f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.isStaticBlock = true;
        groundRenderer.mesh = Mesh.CreateBox(new Vector3(GroundSize, 1f, GroundSize), Vector3.zero, "Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(GroundSize, 1f, GroundSize);

        var killZone = new GameObject("DeathCollider");
        killZone.transform.position = new Vector3(0f, -40f, 0f);
        var zone = killZone.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(GroundSize * 8f, 20f, GroundSize * 8f);
        killZone.AddComponent<DeathCollider>();

        Transform spawn = Point("SpawnPoint", SpawnPosition, 0f);
        GameObject overview = SceneKit.Camera("SceneCamera", new Vector3(-14f, 9f, -22f), new Vector3(0f, 0f, 2f));

        var managers = new GameObject("GameManager") { tag = Tags.GameManager };
        managers.AddComponent<NetworkView>();
        var game = managers.AddComponent<GameManager>();
        game.spawn_point = spawn;
        game.scene_camera = overview;
        game.creative_map = groundRenderer;
        var build = managers.AddComponent<BuildManager>();
        managers.AddComponent<EditHistory>();
        BlockMaterials blocks = ResourcePaths.Asset<BlockMaterials>(ResourcePaths.BlockMaterialList);
        build.material_list = MaterialList.From(blocks.materials, blocks.sprites);
        var mini = managers.AddComponent<MiniGameManager>();
        managers.AddComponent<SaveAndLoad>();
        managers.AddComponent<SaveManagerOld>();
        VehicleManager vehicles = managers.AddComponent<VehicleManager>();
        vehicles.car_camera = CarCamera();
        vehicles.free_look_camera = PassengerCamera();
        mini.minigame_setup = new MinigameSetup
        {
            spawns_point = new[] { Point("BlueWait", new Vector3(0f, GroundTop + 0.05f, 40f), 180f), Point("RedWait", new Vector3(0f, GroundTop + 0.05f, -40f), 0f) },
            spawns_point_red = new[] { Point("RedSpawn0", new Vector3(-6f, GroundTop + 0.05f, -30f), 0f), Point("RedSpawn1", new Vector3(6f, GroundTop + 0.05f, -30f), 0f) },
            spawns_point_blue = new[] { Point("BlueSpawn0", new Vector3(-6f, GroundTop + 0.05f, 30f), 180f), Point("BlueSpawn1", new Vector3(6f, GroundTop + 0.05f, 30f), 180f) },
            players_for_start = 20,
        };

        if (!Network.OfflineMode && Network.InRoom && RoomProperties.GetGameMode() == GameMode.PvP10x10)
            TeamBases.Build(ResourcePaths.Asset<BlockMaterials>(ResourcePaths.BlockMaterialList));

        var mechanisms = new GameObject("MechanismManager");
        mechanisms.AddComponent<MechanismManager>().sign_colors = (Color[])MechanismTemplates.SignColors.Clone();

        var chat = new GameObject("ChatManager");
        chat.AddComponent<NetworkView>();
        chat.AddComponent<ChatManager>();
    }

    /// <summary>The driver's follow camera, off until a car is driven.</summary>
    private static RDX_Camera CarCamera()
    {
        var eye = new GameObject("CarCamera") { tag = Tags.MainCamera };
        Camera camera = eye.AddComponent<Camera>();
        eye.AddComponent<ViewAngle>();
        camera.fieldOfView = 65f;
        camera.nearClipPlane = 0.1f;
        eye.AddComponent<AudioListener>();
        RDX_Camera follow = eye.AddComponent<RDX_Camera>();
        follow.distance = 9f;
        follow.height = 3.5f;
        follow.lookAtHeight = 1f;
        eye.SetActive(false);
        return follow;
    }

    /// <summary>The passenger's orbit camera, off until somebody rides along.</summary>
    private static FreeLookCamera PassengerCamera()
    {
        GameObject rig = EngineObject.Instantiate(ResourcePaths.Template(OtherTemplates.FreeCameraPath));
        rig.name = "PassengerCamera";
        FreeLookCamera look = rig.GetComponent<FreeLookCamera>()!;
        look.SetConfig(new Vector3(0f, 1.6f, 0f), 7f);
        rig.SetActive(false);
        return look;
    }

    private static Transform Point(string name, Vector3 position, float yaw)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));
        return go.transform;
    }
}
