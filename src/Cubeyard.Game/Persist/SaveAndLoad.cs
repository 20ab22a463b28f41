using System.Collections;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Env;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Vehicles;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Persist;

/// <summary>
/// Saves the game scene's world into a save slot and loads a slot into it. It sits on the object
/// tagged "GameManager"; when the scene starts on the master client (always offline) it loads the
/// save named by the "SaveFile" setting. Saving writes every top-level block, vehicle and door or
/// sign (in <see cref="GameMode.Creative_Private"/> only the local player's). Loading re-creates them
/// as local copies offline, and online as the local player's objects or, in
/// <see cref="GameMode.Creative_Free"/>, as room objects. Objects are created chunk by chunk, each
/// frame for at most <see cref="frame_budget_ms"/> (and <see cref="objects_per_frame"/> objects), so a
/// large world is made over several frames behind the HUD's progress screen while the window holds
/// its chunk meshes back, building each chunk once when the load is over; a large save is read and
/// ordered on a worker thread first (<see cref="read_at_once_bytes"/>). A small world that fits one
/// frame's budget is complete when <see cref="Load"/> returns.
/// </summary>
public sealed class SaveAndLoad : Behaviour
{
    public const string VehicleTag = Tags.Vehicle;

    /// <summary>
    /// The child of a ridden animal's vehicle that carries the animal's body: the node its controller
    /// turns, whose local heading a save keeps.
    /// </summary>
    public const string AnimalBody = "Body";

    private static readonly string[] savedTags = { Block.Tag, VehicleTag, Mechanism.Tag };

    /// <summary>Milliseconds of each frame a load may spend creating objects (no frame of a load should pass 100 ms).</summary>
    public float frame_budget_ms = 25f;

    /// <summary>
    /// Saves of more bytes than this (about 15,000 objects) are read and put in chunk order on a
    /// worker thread, the frames going on meanwhile; smaller ones are read in the frame of the load.
    /// </summary>
    public long read_at_once_bytes = 1_000_000;

    /// <summary>The most objects a frame of a load creates, whatever the time left.</summary>
    public int objects_per_frame = int.MaxValue;

    /// <summary>Cells along a side of the chunks a load is ordered by: the window's chunk size.</summary>
    public const int ChunkCells = 16;

    /// <summary>Scratch list of the objects a save writes; filled and cleared by each save.</summary>
    public readonly List<Transform> objects = new();

    private readonly Dictionary<string, ObjectTemplate> templates = new();
    private bool collectorHeld;
    private List<PlannedObject> pending = new();
    private int created, toLoad;
    private int loadAxis;

    /// <summary>True from the start of a load until its last object is created.</summary>
    public bool loading { get; private set; }

    /// <summary>Objects of the current (or last) load created so far.</summary>
    public int loadedObjects => created;

    /// <summary>Objects the current (or last) load creates in all.</summary>
    public int objectsToLoad => toLoad;

    protected override void Start()
    {
        if (Network.IsMasterClient) LoadFromSettings();
    }

    private void LoadFromSettings()
    {
        string file = SaveSettings.saveFile;
        if (file.Length > 0) Load(file);
    }

    /// <summary>
    /// Writes the current world as the save <paramref name="name"/> (the file name + ".xml"),
    /// replacing a save of that name. False, with a message for the player in <paramref name="problem"/>,
    /// when the name is refused, the file cannot be written, or a load is still creating objects.
    /// </summary>
    public bool Save(string name, out string problem)
    {
        if (loading)
        {
            problem = "The world is still loading; save it once it has loaded.";
            return false;
        }
        return SaveFolder.Current().TrySave(name, CurrentWorld(), out problem);
    }

    /// <summary>The world as a save holds it: blocks, then vehicles, then doors and signs, top-level objects only.</summary>
    public SavedWorld CurrentWorld()
    {
        foreach (string tag in savedTags)
            foreach (GameObject go in GameObject.FindGameObjectsWithTag(tag))
                if (go.transform.parent is null) objects.Add(go.transform);
        var world = new SavedWorld(GlobalOptions.GetTextureMap());
        // Each player saves only what they built.
        bool ownOnly = !Network.OfflineMode && RoomProperties.GetGameMode() == GameMode.Creative_Private;
        foreach (Transform t in objects)
        {
            GameObject go = t.gameObject;
            if (ownOnly && go.GetComponent<NetworkView>() is not { IsMine: true }) continue;
            world.objects.Add(Describe(go));
        }
        objects.Clear();
        return world;
    }

    private static SavedObject Describe(GameObject go)
    {
        var saved = new SavedObject(SavedObjectNames.ObjectBaseName(go.name), go.transform.position, go.transform.eulerAngles);
        if (go.CompareTag(Block.Tag)) return saved with { texture = go.GetComponent<Block>()?.block_texture ?? 0 };
        if (go.CompareTag(Mechanism.Tag))
            return go.GetComponent<Mechanism>() is { type: MechanismType.Sign } sign ? saved with { signText = sign.sign_text, signColor = sign.sign_color } : saved;
        if (go.CompareTag(VehicleTag) && AnimalBodyOf(go) is { } body) return saved with { animalHeading = body.localEulerAngles.y };
        return saved;
    }

    /// <summary>The body of a ridden animal, or null when the object is no ridden animal.</summary>
    private static Transform? AnimalBodyOf(GameObject go)
        => go.GetComponent<Vehicle>() is { vehicle_type: VehicleType.DriveAnimal } ? go.transform.Find(AnimalBody) : null;

    /// <summary>
    /// Reads the save <paramref name="fileName"/> (with its extension) and creates its objects. A
    /// missing, refused or damaged file creates nothing (the reason is logged); an element of no kind
    /// or of a missing template is skipped with the log line "Null"; blocks of a material that does not
    /// exist are made of the first material, noted in one log line. Online, a vehicle beyond the
    /// room's vehicle limit stops the load there, and the room's vehicle count goes up by the
    /// vehicles that pass. Ignored while another load is still creating objects.
    /// </summary>
    public void Load(string fileName)
    {
        if (loading)
        {
            Debug.LogWarning($"The save \"{fileName}\" was not loaded: another world is still loading.");
            return;
        }
        // Reading the file takes from the first frame's share too.
        WorkBudget firstFrame = WorkBudget.Start(frame_budget_ms);
        SaveFolder folder = SaveFolder.Current();
        if (folder.SizeOf(fileName) > read_at_once_bytes)
        {
            // Reading and ordering a large save take longer than a frame: they run on a worker while
            // the frames go on behind the loading screen.
            pending = new List<PlannedObject>();
            created = toLoad = 0;
            loading = true;
            HoldRebuilds(true);
            StartCoroutine(LoadInBackground(folder, fileName));
            return;
        }
        if (!folder.TryLoad(fileName, out SavedWorld world, out _)) return;
        Begin(fileName, world, firstFrame, null);
        StartCoroutine(CreateRest());
    }

    private IEnumerator LoadInBackground(SaveFolder folder, string fileName)
    {
        Task<SaveFolder.ReadOutcome> read = Task.Run(() => folder.Read(fileName));
        while (!read.IsCompleted) yield return null;
        if (!SaveFolder.Report(read.Result, out SavedWorld world, out _))
        {
            loading = false;
            HoldRebuilds(false);
            yield break;
        }
        // The plan asks the templates, which live on this thread; the ordering is plain data.
        WorldLoadPlan plan = Plan(world);
        Task<(List<PlannedObject> sorted, int axis)> order = Task.Run(() => (ByChunk(plan.objects, out int axis), axis));
        while (!order.IsCompleted) yield return null;
        Begin(fileName, world, WorkBudget.Start(frame_budget_ms), order.Result);
        StartCoroutine(CreateRest());
    }

    private WorldLoadPlan Plan(SavedWorld world)
    {
        bool online = !Network.OfflineMode;
        templates.Clear();
        WorldLoadPlan plan = WorldLoadPlan.Make(world, TemplateExists, online,
            online ? RoomProperties.GetVehiclesCount() : 0, online ? RoomProperties.GetMaxVehicles() : 0);
        if (plan.vehiclesCounted > 0) RoomProperties.AddVehiclesCount(plan.vehiclesCounted);
        return plan;
    }

    /// <summary>Starts creating a world's objects with this frame's budget; <paramref name="ordered"/> is its plan already in chunk order, or null.</summary>
    private void Begin(string fileName, SavedWorld world, WorkBudget firstFrame, (List<PlannedObject> sorted, int axis)? ordered)
    {
        if (ordered is { } o) (pending, loadAxis) = o;
        else pending = ByChunk(Plan(world).objects, out loadAxis);
        toLoad = pending.Count;
        NoteUnknownMaterials(fileName);
        created = 0;
        loading = true;
        if (!collectorHeld) collectorHeld = LoadingCollector.Begin(pending.Count);
        HoldRebuilds(true);
        CreateBatch(firstFrame);
    }

    /// <summary>
    /// The planned objects with the blocks ordered by the chunk they stand in, along the axis the world
    /// spreads furthest (<paramref name="axis"/>: 0 x, 1 y, 2 z), then the other two; blocks of a chunk
    /// keep their order, and vehicles, doors and signs follow the blocks in file order. A chunk's blocks
    /// then arrive together, and the chunks behind the load along that axis are complete.
    /// </summary>
    public static List<PlannedObject> ByChunk(List<PlannedObject> planned, out int axis)
    {
        var low = new[] { int.MaxValue, int.MaxValue, int.MaxValue };
        var high = new[] { int.MinValue, int.MinValue, int.MinValue };
        foreach (PlannedObject p in planned)
        {
            if (p.kind != SavedObjectKind.Block) continue;
            for (int a = 0; a < 3; a++)
            {
                int c = ChunkOf(p.saved.position[a]);
                low[a] = Math.Min(low[a], c);
                high[a] = Math.Max(high[a], c);
            }
        }
        axis = 0;
        for (int a = 1; a < 3; a++)
            if ((long)high[a] - low[a] > (long)high[axis] - low[axis]) axis = a;
        int second = axis == 0 ? 1 : 0, third = 3 - axis - second;
        var order = new ChunkOrder[planned.Count];
        for (int i = 0; i < order.Length; i++)
        {
            PlannedObject p = planned[i];
            Vector3 at = p.saved.position;
            order[i] = p.kind == SavedObjectKind.Block
                ? new ChunkOrder(0, ChunkOf(at[axis]), ChunkOf(at[second]), ChunkOf(at[third]), i)
                : new ChunkOrder(1, 0, 0, 0, i);
        }
        Array.Sort(order);
        var sorted = new List<PlannedObject>(order.Length);
        foreach (ChunkOrder o in order) sorted.Add(planned[o.index]);
        return sorted;
    }

    /// <summary>The chunk coordinate of a position along one axis.</summary>
    public static int ChunkOf(float v) => float.IsFinite(v) ? (int)MathF.Floor((v + 0.5f) / ChunkCells) : 0;

    private readonly record struct ChunkOrder(int group, int first, int second, int third, int index) : IComparable<ChunkOrder>
    {
        public int CompareTo(ChunkOrder o)
        {
            int c = group.CompareTo(o.group);
            if (c == 0) c = first.CompareTo(o.first);
            if (c == 0) c = second.CompareTo(o.second);
            if (c == 0) c = third.CompareTo(o.third);
            return c != 0 ? c : index.CompareTo(o.index);
        }
    }

    /// <summary>
    /// Lets the window mesh the chunks the load has finished with: those two or more chunks behind the
    /// next block along the load's axis (a block's faces and shading reach one chunk across); the rest
    /// stay held until the last block is in.
    /// </summary>
    private void HoldRebuildsBehind()
    {
        RenderWorld render = RenderWorld.Of(gameObject.scene);
        if (pending[created].kind == SavedObjectKind.Block)
            render.HoldStaticRebuildsFrom(this, loadAxis, ChunkOf(pending[created].saved.position[loadAxis]) - 1);
        else render.HoldStaticRebuilds(this, true);
    }

    /// <summary>While a load creates objects, the window keeps chunk meshes as they were until the load has finished with them.</summary>
    private void HoldRebuilds(bool hold) => RenderWorld.Of(gameObject.scene).HoldStaticRebuilds(this, hold);

    private void NoteUnknownMaterials(string fileName)
    {
        if (BuildManager.Current is not { } build) return;
        int unknown = 0;
        foreach (PlannedObject p in pending)
            if (p.kind == SavedObjectKind.Block && !build.IsMaterial(p.saved.texture ?? 0)) unknown++;
        if (unknown > 0) Debug.LogWarning($"The save \"{fileName}\" gives {unknown} blocks a material that does not exist; they are made of the first material.");
    }

    private bool TemplateExists(string path)
    {
        if (templates.ContainsKey(path)) return true;
        if (Resources.Load(path) is not { } template) return false;
        templates[path] = template;
        return true;
    }

    private IEnumerator CreateRest()
    {
        while (loading)
        {
            yield return null;
            CreateBatch(WorkBudget.Start(frame_budget_ms));
        }
        HoldRebuilds(false);
        // The frame after the last batch starts the new objects and hands their colliders to physics.
        yield return null;
        // A load begun meanwhile ends the batch collection itself.
        if (!loading) ReleaseCollector();
    }

    private void ReleaseCollector()
    {
        if (!collectorHeld) return;
        collectorHeld = false;
        LoadingCollector.End();
    }

    protected override void OnDestroy()
    {
        ReleaseCollector();
        HoldRebuilds(false);
    }

    /// <summary>Creates objects until this frame's budget is spent (at least one a frame, so a load always ends).</summary>
    private void CreateBatch(WorkBudget budget)
    {
        int end = (int)Math.Min(pending.Count, (long)created + Math.Max(1, objects_per_frame));
        bool offline = Network.OfflineMode;
        bool roomObjects = !offline && RoomProperties.GetGameMode() == GameMode.Creative_Free;
        int first = created;
        for (; created < end && (created == first || !budget.spent); created++) Create(pending[created], offline, roomObjects);
        if (created < pending.Count)
        {
            HoldRebuildsBehind();
            return;
        }
        loading = false;
        // The plan is spent; a large world's would otherwise stay in memory as long as the scene.
        pending = new List<PlannedObject>();
    }

    private void Create(PlannedObject planned, bool offline, bool roomObjects)
    {
        SavedObject saved = planned.saved;
        Quaternion rotation = Quaternion.Euler(saved.eulerAngles);
        bool block = planned.kind == SavedObjectKind.Block;
        int texture = saved.texture is int t && BuildManager.Current is { } build && build.IsMaterial(t) ? t : 0;
        GameObject? go;
        if (offline)
        {
            go = Instantiate(templates[planned.templatePath], saved.position, rotation);
            // Set before the block starts, so it shows this material from its first frame.
            if (block && go.GetComponent<Block>() is { } b) b.block_texture = texture;
        }
        else
        {
            object?[]? data = block ? new object?[] { texture } : null;
            go = roomObjects
                ? Network.InstantiateRoomObject(planned.templatePath, saved.position, rotation, 0, data)
                : Network.Instantiate(planned.templatePath, saved.position, rotation, 0, data);
        }
        if (go is null) return;
        if (go.CompareTag(Mechanism.Tag) && go.GetComponent<Mechanism>() is { type: MechanismType.Sign } sign)
        {
            sign.SetSignText(saved.signText ?? "");
            sign.SetColor(saved.signColor ?? 0);
        }
        else if (go.CompareTag(VehicleTag) && AnimalBodyOf(go) is { } body)
        {
            body.localRotation = Quaternion.Euler(0f, saved.animalHeading ?? 0f, 0f);
        }
    }
}
