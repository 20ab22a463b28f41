using System.Runtime;

namespace Cubeyard.Game.Persist;

/// <summary>
/// Keeps the garbage collector out of a large world load: a load allocates fast and keeps most of
/// what it allocates, so collecting during it only copies live objects about, at a third of the load's
/// time. The load reserves room for what it will allocate and collects nothing until it ends (or
/// until it outgrows the reservation, when the collector takes over as usual). Process-wide, so only
/// one load at a time holds it.
/// </summary>
internal static class LoadingCollector
{
    /// <summary>About what loading one object allocates, with the frame that starts it.</summary>
    private const long BytesPerObject = 2048;
    /// <summary>Smaller loads are over before a collection matters.</summary>
    private const int FewestObjects = 5_000;
    private const long MostReserved = 240L * 1024 * 1024;

    private static readonly object gate = new();
    private static bool held;

    /// <summary>True when this load holds the reservation and must <see cref="End"/> it.</summary>
    public static bool Begin(int objects)
    {
        if (objects < FewestObjects) return false;
        lock (gate)
        {
            if (held) return false;
            try
            {
                held = GC.TryStartNoGCRegion(Math.Min(MostReserved, objects * BytesPerObject));
            }
            catch (ArgumentOutOfRangeException) { held = false; }
            catch (InvalidOperationException) { held = false; }
            return held;
        }
    }

    public static void End()
    {
        lock (gate)
        {
            if (!held) return;
            held = false;
            // The load's large temporary arrays (the file, its plan, tables outgrown on the way) leave holes in
            // the large-object heap; the next full collection closes them rather than keeping them resident.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            // A load that outgrew its reservation has been collected already and left the region.
            if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
            try
            {
                GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // Another thread's allocations ended the region between the check and the call.
            }
        }
    }
}
