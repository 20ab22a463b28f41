using Cubeyard.Engine.Logging;

namespace Cubeyard.Game.Persist;

/// <summary>
/// Which saved objects a load creates, in file order: each element is classified by its name;
/// one of no kind, or whose template does not exist, is skipped with the log line "Null". Online,
/// a vehicle element arriving when the room has no room left for vehicles stops the load there:
/// neither it nor any later element is created.
/// </summary>
public sealed class WorldLoadPlan
{
    public const string SkippedLogLine = "Null";

    /// <summary>The objects to create, in order.</summary>
    public List<PlannedObject> objects { get; }

    /// <summary>Vehicle elements that passed the limit; the room's vehicle count goes up by this many.</summary>
    public int vehiclesCounted { get; private set; }

    /// <summary>True when the vehicle limit cut the load short.</summary>
    public bool stoppedAtVehicleLimit { get; private set; }

    private WorldLoadPlan(int capacity) { objects = new List<PlannedObject>(capacity); }

    /// <summary>
    /// Plans the load of <paramref name="world"/>. Online, <paramref name="vehicleCount"/> and
    /// <paramref name="vehicleLimit"/> are the room's; offline there is no limit and both are ignored.
    /// A vehicle is counted before its template is looked up: the room's count goes up for every
    /// vehicle element that passes the limit.
    /// </summary>
    public static WorldLoadPlan Make(SavedWorld world, Func<string, bool> templateExists, bool online, int vehicleCount = 0, int vehicleLimit = 0)
    {
        var plan = new WorldLoadPlan(world.objects.Count);
        // A world has a few dozen element names; each one's kind and path are worked out once.
        var names = new Dictionary<string, (SavedObjectKind kind, string? path)>(StringComparer.Ordinal);
        foreach (SavedObject saved in world.objects)
        {
            if (!names.TryGetValue(saved.elementName, out var name))
            {
                SavedObjectKind elementKind = SavedObjectNames.KindOf(saved.elementName);
                name = (elementKind, SavedObjectNames.TemplatePath(elementKind, saved.elementName));
                names.Add(saved.elementName, name);
            }
            (SavedObjectKind kind, string? path) = name;
            if (kind == SavedObjectKind.Vehicle && online)
            {
                if (VehicleLimitReached(vehicleCount + plan.vehiclesCounted, vehicleLimit))
                {
                    plan.stoppedAtVehicleLimit = true;
                    break;
                }
                plan.vehiclesCounted++;
            }
            if (path is null || !templateExists(path))
            {
                Debug.Log(SkippedLogLine);
                continue;
            }
            plan.objects.Add(new PlannedObject(saved, kind, path));
        }
        return plan;
    }

    /// <summary>True when a room that already holds <paramref name="vehicleCount"/> vehicles may take no more under <paramref name="vehicleLimit"/>.</summary>
    public static bool VehicleLimitReached(int vehicleCount, int vehicleLimit) => vehicleCount >= vehicleLimit;
}
