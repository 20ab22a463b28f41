using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Persist;

/// <summary>
/// How scene objects and saved elements are named: an object is saved under its template name,
/// and a saved element finds its template again from the kind word in that name.
/// </summary>
public static class SavedObjectNames
{
    /// <summary>The name up to, not including, the first "(" (all of it when there is none): "MechanismDoor(Clone)" gives "MechanismDoor".</summary>
    public static string ObjectBaseName(string objectName)
    {
        int bracket = objectName.IndexOf('(');
        return bracket < 0 ? objectName : objectName[..bracket];
    }

    /// <summary>
    /// The kind of an element, checked in the order "Block", "Vehicle", "Mechanism" (case-sensitive,
    /// anywhere in the name); a name holding none of the words is <see cref="SavedObjectKind.None"/>.
    /// </summary>
    public static SavedObjectKind KindOf(string elementName)
    {
        if (elementName.Contains("Block", StringComparison.Ordinal)) return SavedObjectKind.Block;
        if (elementName.Contains("Vehicle", StringComparison.Ordinal)) return SavedObjectKind.Vehicle;
        if (elementName.Contains("Mechanism", StringComparison.Ordinal)) return SavedObjectKind.Mechanism;
        return SavedObjectKind.None;
    }

    /// <summary>The template resource path of an element ("Blocks/", "Vehicles/" or "Mechanism/" + name), or null for a name of no kind.</summary>
    public static string? TemplatePath(string elementName) => TemplatePath(KindOf(elementName), elementName);

    internal static string? TemplatePath(SavedObjectKind kind, string elementName) => kind switch
    {
        SavedObjectKind.Block => ResourcePaths.Block(elementName),
        SavedObjectKind.Vehicle => ResourcePaths.Vehicle(elementName),
        SavedObjectKind.Mechanism => ResourcePaths.Mechanism(elementName),
        _ => null,
    };
}
