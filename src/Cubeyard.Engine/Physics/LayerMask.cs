namespace Cubeyard.Engine.Physics;

/// <summary>
/// A set of layers as a bit mask: bit n stands for layer n. Converts to and from int, so a mask can be
/// passed wherever a query takes an int. Layer names belong to the running engine: 0 "Default",
/// 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI", and any the game names with
/// <see cref="SetLayerName"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value { get; set; }

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; names that no layer has are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string layerName) => PhysicsSettings.Current.LayerOf(layerName);

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => PhysicsSettings.Current.LayerName(layer);

    /// <summary>Names a layer (0 to 31) for this engine; null or "" removes the name.</summary>
    public static void SetLayerName(int layer, string? name) => PhysicsSettings.Current.SetLayerName(layer, name);

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
