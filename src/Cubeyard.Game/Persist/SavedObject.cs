using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Persist;

/// <summary>
/// One object of a saved world: the element it is written as, its world pose and the few
/// properties needed to rebuild it. An optional property is null when the element carries no such
/// attribute; the writer writes exactly the properties that are set, in the order
/// T, Text, Color, LRy. A malformed value in a file reads as 0 (numbers) or empty (text).
/// </summary>
public readonly record struct SavedObject(string elementName, Vector3 position, Vector3 eulerAngles)
{
    /// <summary>Block texture index ("T").</summary>
    public int? texture { get; init; }

    /// <summary>Sign text ("Text").</summary>
    public string? signText { get; init; }

    /// <summary>Sign colour index ("Color").</summary>
    public int? signColor { get; init; }

    /// <summary>Local Y angle in degrees of a ridden animal's model inside its vehicle ("LRy").</summary>
    public float? animalHeading { get; init; }
}
