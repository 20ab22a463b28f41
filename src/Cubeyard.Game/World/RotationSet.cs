/*
 * Builds one list of preview orientations per shape. CreateTable picks a list by build type and
 * stores it under the type's number, so a caller can index the result directly.
 */
using Cubeyard.Engine.Mathematics;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.World;

/// <summary>The fixed orientations a shape's preview steps through, as Euler angles in degrees.</summary>
public sealed class RotationSet
{
    public BuildType build_type;
    public Vector3[] rotations = Array.Empty<Vector3>();

    /// <summary>The table of every shape, indexed by <see cref="BuildType"/>.</summary>
    public static RotationSet[] CreateTable()
    {
        Vector3[] quarters = { new(0, 0, 0), new(0, 90, 0), new(0, 180, 0), new(0, -90, 0) };
        Vector3[] door = { new(0, 0, 0), new(0, 90, 0), new(0, -180, 0), new(0, -90, 0), new(-90, 0, 0) };
        Vector3[] sign = { new(0, 0, 0), new(0, 90, 0), new(0, -180, 0), new(0, -90, 0) };
        // Ten slots fit type numbers 0 to 9; a larger one would throw in the loop below.
        var table = new RotationSet[10];
        foreach (BuildType t in Enum.GetValues<BuildType>())
        {
            Vector3[] set = t switch
            {
                BuildType.x1x2x => new[] { Vector3.zero },
                BuildType.Door => door,
                BuildType.Sign => sign,
                _ => quarters,
            };
            // Several shapes share one list, so each entry gets its own copy and changing one
            // leaves the others alone.
            table[(int)t] = new RotationSet { build_type = t, rotations = (Vector3[])set.Clone() };
        }
        return table;
    }
}
