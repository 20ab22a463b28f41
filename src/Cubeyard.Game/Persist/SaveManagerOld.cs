using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Persist;

/// <summary>
/// The developer's legacy save in the game scene: the button "LegacySave" (key V in the window)
/// saves the world into one fixed slot in the old binary format, "LegacyLoad" (key B) adds that
/// slot's objects to the world as room objects. It only listens in developer mode (the setting
/// "DeveloperMode" = 1), which is off unless set. The format keeps block shapes and poses and
/// whether a door is open, but no block textures, sign texts or animal headings.
/// </summary>
public sealed class SaveManagerOld : Behaviour
{
    public const string SaveButton = InputNames.LegacySave;
    public const string LoadButton = InputNames.LegacyLoad;
    public const string DefaultSlot = "LegacyWorld";

    /// <summary>The slot name: the file is the saves folder + this + ".cys".</summary>
    public string save_name = DefaultSlot;

    /// <summary>True when the "DeveloperMode" setting is 1.</summary>
    public static bool developerMode => GameSettings.DeveloperMode.value;

    protected override void Start()
    {
        // Off means no visit at all: the component then costs nothing per frame.
        enabled = developerMode;
    }

    protected override void Update()
    {
        if (VirtualInput.GetButtonDown(SaveButton)) Save();
        if (VirtualInput.GetButtonDown(LoadButton)) Load();
    }

    /// <summary>
    /// Writes every object tagged "Block" (children too), every vehicle and every mechanism into the
    /// slot. A vehicle is its top-level object: the car's colliders carry its tag too, and are no vehicles of their own.
    /// </summary>
    public void Save()
    {
        var world = new LegacyWorld();
        foreach (GameObject go in GameObject.FindGameObjectsWithTag(Block.Tag)) world.blocks.Add(Describe(go, false));
        foreach (GameObject go in GameObject.FindGameObjectsWithTag(SaveAndLoad.VehicleTag))
            if (go.transform.parent is null) world.vehicles.Add(Describe(go, false));
        foreach (GameObject go in GameObject.FindGameObjectsWithTag(Mechanism.Tag))
            if (go.GetComponent<Mechanism>() is { } m) world.mechanisms.Add(Describe(go, m.active));
        LegacySaveFile.TrySave(save_name, world, out _);
    }

    private static LegacyObject Describe(GameObject go, bool active)
        => new(SavedObjectNames.ObjectBaseName(go.name), go.transform.position, go.transform.eulerAngles, active);

    /// <summary>
    /// Creates the slot's objects as room objects, without instantiation data, so blocks come back
    /// in the default material; a door saved open opens when it starts. A missing slot does nothing;
    /// a damaged one logs an error and creates nothing. Only the master client creates room objects.
    /// </summary>
    public void Load()
    {
        if (!Network.IsMasterClient)
        {
            Debug.LogWarning("The legacy save is loaded by the master client only.");
            return;
        }
        if (!LegacySaveFile.TryLoad(save_name, out LegacyWorld world, out _)) return;
        foreach (LegacyObject o in world.blocks) Create(ResourcePaths.Block(o.name), o);
        foreach (LegacyObject o in world.vehicles) Create(ResourcePaths.Vehicle(o.name), o);
        foreach (LegacyObject o in world.mechanisms)
            if (Create(ResourcePaths.Mechanism(o.name), o)?.GetComponent<Mechanism>() is { } m) m.save_active = o.active;
    }

    private static GameObject? Create(string path, LegacyObject o)
    {
        if (Resources.Load(path) is null)
        {
            Debug.Log(WorldLoadPlan.SkippedLogLine);
            return null;
        }
        return Network.InstantiateRoomObject(path, o.position, Quaternion.Euler(o.rotation), 0);
    }
}
