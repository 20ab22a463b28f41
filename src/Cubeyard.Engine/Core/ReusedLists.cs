namespace Cubeyard.Engine.Core;

/// <summary>Emptying the work lists the engine keeps from frame to frame.</summary>
internal static class ReusedLists
{
    /// <summary>Slots an emptied list keeps at most, so one burst (a large world loading) does not keep its size as long as the engine runs.</summary>
    public const int KeptCapacity = 1024;

    public static void ClearAndShrink<T>(List<T> list)
    {
        list.Clear();
        if (list.Capacity > KeptCapacity) list.Capacity = KeptCapacity;
    }
}
