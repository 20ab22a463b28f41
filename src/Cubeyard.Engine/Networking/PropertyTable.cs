namespace Cubeyard.Engine.Networking;

/// <summary>
/// Custom properties: text keys (case-sensitive) to values of the types the network carries: bool, byte,
/// short, int, long, float, double, string, Vector3, Quaternion, arrays of these, object arrays and
/// enumerations (which travel as their underlying number). A null value removes the key when set.
/// </summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable() : base(StringComparer.Ordinal) { }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> entries) : base(StringComparer.Ordinal)
    {
        foreach (var (key, value) in entries) this[key] = value;
    }
}
