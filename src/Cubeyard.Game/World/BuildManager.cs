using System.Collections;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Core;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.World;

/// <summary>
/// Places blocks, doors and signs. While placing, a preview of the shape follows the point the local
/// player looks at (at most 10 units away), snapped to the grid, green where it fits and red where it
/// touches something; "Fire" creates the object at the preview's pose and ends placement (while no
/// preview shows, the player looking at nothing within reach, it places nothing), "Rotate"
/// turns the preview to the shape's next orientation. Where the object is created depends on the
/// mode: a local copy offline, a room object through the master client in <see cref="GameMode.Creative_Free"/>,
/// an object of the placing player otherwise. Also owns the block material list.
/// </summary>
public sealed class BuildManager : NetworkBehaviour
{
    public const float AimDistance = 10f;
    public const int BuildLayerMask = -769;
    public const float PlaceCooldown = 0.2f;

    /// <summary>The preview templates, in <see cref="BuildType"/> order.</summary>
    public static readonly IReadOnlyList<string> PreviewTemplates = ResourcePaths.Previews;

    private static readonly EngineLocal<BuildManager?> instance = new();

    /// <summary>The build manager when a game scene is loaded, else null.</summary>
    public static BuildManager? Current => instance.Value is { } b && b ? b : null;

    public readonly RotationSet[] rotation_sets = RotationSet.CreateTable();
    public BuildType block_type;
    /// <summary>The material of every preview; its colour shows whether the shape fits.</summary>
    public Material material = new("Preview") { renderMode = RenderMode.Transparent };
    public Color green_color = new(0.2f, 0.9f, 0.3f, 0.45f);
    public Color red_color = new(1f, 0.15f, 0.1f, 0.5f);
    public readonly List<VisualBlock> visual_block = new();
    public bool not_build;
    public bool is_building;
    public GameManager? game_manager;
    public GameObject? aim_camera;
    public int build_layer_mask;
    public int rotation_index;
    public string template_name = "";
    public int current_material;
    public bool place_cooldown;
    public MaterialList material_list = new();

    protected override void Awake()
    {
        instance.Value = this;
        game_manager = GetComponent<GameManager>();
        build_layer_mask = BuildLayerMask;
        foreach (string path in PreviewTemplates)
        {
            GameObject preview = Instantiate(ResourcePaths.Template(path));
            foreach (MeshRenderer r in preview.GetComponentsInChildren<MeshRenderer>(true)) r.material = material;
            visual_block.Add(preview.GetComponent<VisualBlock>()!);
            preview.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    /// <summary>True when <paramref name="index"/> names one of the block materials.</summary>
    public bool IsMaterial(int index) => index >= 0 && index < material_list.block_materials.Count;

    /// <summary>The block material of the index; an index the list does not hold (from a file or a peer) gives the first material.</summary>
    public Material GetBlockMaterial(int index) => material_list.block_materials[IsMaterial(index) ? index : 0];

    /// <summary>Starts placing a block of a material and shape.</summary>
    public void StartBuildBlock(int material_id, BuildType type)
    {
        Begin(type, ResourcePaths.BlockName(type));
        current_material = material_id;
    }

    /// <summary>Starts placing the door or sign whose item name is <paramref name="name"/>.</summary>
    public void StartBuildMechanism(string name, BuildType type) => Begin(type, name);

    private void Begin(BuildType type, string name)
    {
        foreach (VisualBlock v in visual_block)
            if (v.gameObject.activeSelf) v.gameObject.SetActive(false);
        not_build = false;
        block_type = type;
        template_name = name;
        aim_camera = game_manager?.player_data.player_manager?.camera;
        is_building = true;
        Hud.Panels?.ActiveRotateButton(true);
    }

    /// <summary>Leaves placement mode and hides the preview.</summary>
    public void StopBuild()
    {
        is_building = false;
        Preview.SetActive(false);
        Hud.Panels?.ActiveRotateButton(false);
    }

    private GameObject Preview => visual_block[(int)block_type].gameObject;

    protected override void Update()
    {
        if (!is_building) return;
        material.color = not_build ? red_color : green_color;
        MovePreview();
        if (VirtualInput.GetButtonDown(InputNames.Fire))
        {
            // Nothing is placed where it does not fit, nor while no preview shows the player where it would go.
            if (not_build || !Preview.activeSelf) return;
            if (!Network.OfflineMode && !Network.IsMasterClient)
            {
                if (place_cooldown) return;
                StartCoroutine(Cooldown());
            }
            game_manager?.player_data.weapon_manager?.UseBlock();
            Place();
            // Placement ends: the preview and the rotate hint go until the next shape is chosen.
            StopBuild();
        }
        if (VirtualInput.GetButtonDown(InputNames.Rotate)) Rotate();
    }

    private IEnumerator Cooldown()
    {
        place_cooldown = true;
        yield return new WaitForSeconds(PlaceCooldown);
        place_cooldown = false;
    }

    private void MovePreview()
    {
        if (aim_camera == null) return;
        Transform eye = aim_camera.transform;
        GameObject preview = Preview;
        if (!Physics.Raycast(eye.position, eye.forward, out RaycastHit hit, AimDistance, build_layer_mask))
        {
            if (preview.activeSelf) preview.SetActive(false);
            not_build = false;
            return;
        }
        if (!preview.activeSelf) preview.SetActive(true);
        preview.transform.position = SnapPosition(hit.point, hit.normal);
    }

    /// <summary>
    /// The grid cell a hit at <paramref name="point"/> on a face with <paramref name="normal"/> places into:
    /// x and z nudged by +0.1 on faces looking forward or right and by -0.1 on faces looking back or
    /// left, then rounded half to even; y rounded down on a face looking down, up otherwise.
    /// </summary>
    public static Vector3 SnapPosition(Vector3 point, Vector3 normal)
    {
        float offset = normal == Vector3.forward || normal == Vector3.right ? 0.1f
            : normal == Vector3.back || normal == Vector3.left ? -0.1f : 0f;
        float y = normal == Vector3.down ? Mathf.Floor(point.y) : Mathf.Ceil(point.y);
        return new Vector3(Mathf.Round(point.x + offset), y, Mathf.Round(point.z + offset));
    }

    private void Rotate()
    {
        Vector3[] set = rotation_sets[(int)block_type].rotations;
        rotation_index++;
        if (rotation_index > set.Length - 1) rotation_index = 0;
        Preview.transform.rotation = Quaternion.Euler(set[rotation_index]);
    }

    private void Place()
    {
        Transform preview = Preview.transform;
        string name = template_name;
        Vector3 position = preview.position;
        Quaternion rotation = preview.rotation;
        Vector3 euler = preview.eulerAngles;
        switch (block_type)
        {
            case BuildType.x2x1x or BuildType.x2x2x or BuildType.x4x2x or BuildType.x4x1x2x or BuildType.x4x1x:
                if (euler == new Vector3(0, 90, 0)) { rotation = Quaternion.Euler(0, 180, 0); name = ResourcePaths.BlockName(block_type, quarterVariant: true); }
                else if (euler == new Vector3(0, 270, 0)) { rotation = Quaternion.Euler(0, 0, 0); name = ResourcePaths.BlockName(block_type, quarterVariant: true); }
                break;
            case BuildType.x2x1x2x or BuildType.x4x1x4x:
                if (euler == new Vector3(0, 90, 0)) rotation = Quaternion.Euler(0, 0, 180);
                else if (euler == new Vector3(0, 270, 0)) rotation = Quaternion.Euler(180, 0, 0);
                break;
        }
        bool mechanism = IsMechanism(block_type);
        PlaceObject(name, position, rotation, mechanism, current_material);
        // The player's own edit, which undo takes back.
        EditHistory.Current?.Record(new[] { new EditedObject(name, position, rotation, mechanism, mechanism ? 0 : current_material, "", 0) }, placed: true);
    }

    private static bool IsMechanism(BuildType type) => type is BuildType.Door or BuildType.Sign;

    /// <summary>
    /// Creates a block (template name "Block" + shape) or a door or sign (its item name) where the mode
    /// says: a local copy offline, a room object through the master client in <see cref="GameMode.Creative_Free"/>,
    /// the player's own object otherwise. Returns the object when it was made here and now, else null.
    /// </summary>
    public GameObject? PlaceObject(string name, Vector3 position, Quaternion rotation, bool mechanism, int material)
    {
        if (Network.OfflineMode) return SpawnOffline(name, position, rotation, mechanism, material);
        if (RoomProperties.GetGameMode() == GameMode.Creative_Free) return SpawnRoomObject(name, position, rotation, mechanism, material);
        return SpawnOwned(name, position, rotation, mechanism, material);
    }

    /// <summary>
    /// Creates blocks of one template name and material, unturned, at many positions, where the mode says
    /// (as <see cref="PlaceObject"/>), online in one batch that the service checks and relays; a guest in
    /// shared building asks the master client with one remote call.
    /// </summary>
    public void PlaceBatch(string name, IReadOnlyList<Vector3> positions, int material)
    {
        if (positions.Count == 0) return;
        if (Network.OfflineMode)
        {
            foreach (Vector3 p in positions) SpawnOffline(name, p, Quaternion.identity, false, material);
            return;
        }
        if (RoomProperties.GetGameMode() != GameMode.Creative_Free) Network.InstantiateBatch(BlockPath(name), positions, Quaternion.identity, roomObject: false, new object?[] { material }, Network.LocalPlayer);
        else if (Network.IsMasterClient) MakeRoomBatch(name, positions.ToArray(), material, Network.LocalPlayer);
        else networkView.RPC(nameof(FillBoxMaster), RpcTarget.MasterClient, name, positions.ToArray(), material);
    }

    /// <summary>
    /// Runs on the master client of a shared-building room: creates the room-owned blocks of a guest's fill in
    /// one batch. A batch over the fill limit, of a template that is no block or of a material that does not exist is refused.
    /// </summary>
    [RemoteCallable]
    public void FillBoxMaster(string name, Vector3[] positions, int texture, NetworkMessageInfo info) => MakeRoomBatch(name, positions, texture, info.Sender);

    private void MakeRoomBatch(string name, Vector3[] positions, int texture, Engine.Networking.Player? editor)
    {
        if (positions.Length > EditHistory.MaxBoxBlocks || !ResourcePaths.TryShapeOf(name, out _) || !IsMaterial(texture) || RoomProperties.GetGameMode() != GameMode.Creative_Free)
        {
            Debug.LogWarning($"A fill of {positions.Length} blocks \"{name}\" of material {texture} was asked for and not placed.");
            return;
        }
        Network.InstantiateBatch(BlockPath(name), positions, Quaternion.identity, roomObject: true, new object?[] { texture }, editor);
    }

    /// <summary>A local copy: a block shows <paramref name="texture"/> from its start.</summary>
    public void SpawnBlockOfflineMod(string name, Vector3 position, Quaternion rotation, BuildType type, int texture)
        => SpawnOffline(name, position, rotation, IsMechanism(type), texture);

    private static GameObject SpawnOffline(string name, Vector3 position, Quaternion rotation, bool mechanism, int texture)
    {
        if (mechanism) return Instantiate(ResourcePaths.Template(MechanismPath(name)), position, rotation);
        GameObject block = Instantiate(ResourcePaths.Template(BlockPath(name)), position, rotation);
        block.GetComponent<Block>()!.block_texture = texture;
        return block;
    }

    /// <summary>A room object: made by the master client, which others ask by remote call.</summary>
    public void SpawnBuilding(string name, Vector3 position, Quaternion rotation, BuildType type, int texture)
        => SpawnRoomObject(name, position, rotation, IsMechanism(type), texture);

    private GameObject? SpawnRoomObject(string name, Vector3 position, Quaternion rotation, bool mechanism, int texture)
    {
        if (Network.IsMasterClient) return MakeRoomObject(name, position, rotation, mechanism, texture, Network.LocalPlayer);
        networkView.RPC(nameof(SpawnBuildingMaster), RpcTarget.MasterClient, name, position, rotation, mechanism, texture);
        return null;
    }

    /// <summary>The master client's own placement: a room object that the room's edit history puts down to the master itself.</summary>
    public void SpawnBuildingMaster(string name, Vector3 position, Quaternion rotation, bool is_mechanism, int texture)
        => MakeRoomObject(name, position, rotation, is_mechanism, texture, Network.LocalPlayer);

    /// <summary>
    /// Runs on the master client for the player who asked: creates the room-owned block (with its material as
    /// instantiation data) or mechanism, as that player's edit. A block of a material that does not exist is refused.
    /// </summary>
    [RemoteCallable]
    public void SpawnBuildingMaster(string name, Vector3 position, Quaternion rotation, bool is_mechanism, int texture, NetworkMessageInfo info)
        => MakeRoomObject(name, position, rotation, is_mechanism, texture, info.Sender);

    private GameObject? MakeRoomObject(string name, Vector3 position, Quaternion rotation, bool is_mechanism, int texture, Engine.Networking.Player? editor)
    {
        if (!is_mechanism && !IsMaterial(texture))
        {
            Debug.LogWarning($"A block of material {texture}, which does not exist, was asked for and not placed.");
            return null;
        }
        if (is_mechanism) return Network.InstantiateRoomObject(MechanismPath(name), position, rotation, 0, editedBy: editor);
        return Network.InstantiateRoomObject(BlockPath(name), position, rotation, 0, new object?[] { texture }, editor);
    }

    /// <summary>An object owned by the placing player.</summary>
    public void SpawnBuildingPrivate(string name, Vector3 position, Quaternion rotation, BuildType type, int texture)
        => SpawnOwned(name, position, rotation, IsMechanism(type), texture);

    private static GameObject? SpawnOwned(string name, Vector3 position, Quaternion rotation, bool mechanism, int texture)
    {
        if (mechanism) return Network.Instantiate(MechanismPath(name), position, rotation, 0, editedBy: Network.LocalPlayer);
        return Network.Instantiate(BlockPath(name), position, rotation, 0, new object?[] { texture }, Network.LocalPlayer);
    }

    public static string BlockPath(string name) => ResourcePaths.Block(name);

    public static string MechanismPath(string name) => ResourcePaths.Mechanism(name);
}
