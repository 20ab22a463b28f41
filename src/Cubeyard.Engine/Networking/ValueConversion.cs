using Cubeyard.Engine.Mathematics;
using Cubeyard.Net.Codec;

namespace Cubeyard.Engine.Networking;

/// <summary>Turns engine values into the network's and back: vectors and quaternions, their arrays, and enumerations as numbers.</summary>
internal static class ValueConversion
{
    public static object? ToWire(object? value) => value switch
    {
        null => null,
        Vector3 v => new NetVector3(v.x, v.y, v.z),
        Quaternion q => new NetQuaternion(q.x, q.y, q.z, q.w),
        Vector3[] a => Array.ConvertAll(a, v => new NetVector3(v.x, v.y, v.z)),
        Quaternion[] a => Array.ConvertAll(a, q => new NetQuaternion(q.x, q.y, q.z, q.w)),
        Enum e => EnumToWire(e),
        object?[] a => Array.ConvertAll(a, ToWire),
        _ => value,
    };

    private static object EnumToWire(Enum e) => Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) switch
    {
        // Each arm boxed on its own: a switch of plain numbers would widen them all to long.
        TypeCode.Byte => (object)Convert.ToByte(e),
        TypeCode.Int16 => (object)Convert.ToInt16(e),
        TypeCode.Int64 or TypeCode.UInt32 or TypeCode.UInt64 => (object)Convert.ToInt64(e),
        _ => (object)Convert.ToInt32(e),
    };

    public static object? FromWire(object? value) => value switch
    {
        NetVector3 v => new Vector3(v.X, v.Y, v.Z),
        NetQuaternion q => new Quaternion(q.X, q.Y, q.Z, q.W),
        NetVector3[] a => Array.ConvertAll(a, v => new Vector3(v.X, v.Y, v.Z)),
        NetQuaternion[] a => Array.ConvertAll(a, q => new Quaternion(q.X, q.Y, q.Z, q.W)),
        object?[] a => Array.ConvertAll(a, FromWire),
        _ => value,
    };

    public static byte[] Encode(IReadOnlyList<object?>? values)
    {
        if (values is null || values.Count == 0) return ValueBlob.Empty;
        var wire = new object?[values.Count];
        for (int i = 0; i < wire.Length; i++) wire[i] = ToWire(values[i]);
        return ValueBlob.Encode(wire);
    }

    public static object?[] Decode(byte[] blob)
    {
        object?[] values = ValueBlob.Decode(blob);
        for (int i = 0; i < values.Length; i++) values[i] = FromWire(values[i]);
        return values;
    }

    /// <summary>
    /// True unless a value, or an element of an array among them, is a floating-point number, vector or
    /// quaternion that is not finite. Peers' values that fail it never reach the game: a single one would
    /// stop the physics of every body.
    /// </summary>
    public static bool AllFinite(IReadOnlyList<object?> values)
    {
        for (int i = 0; i < values.Count; i++)
            if (!Finite(values[i])) return false;
        return true;
    }

    private static bool Finite(object? value) => value switch
    {
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        Vector3 v => v.isFinite,
        Quaternion q => q.isFinite,
        float[] a => Array.TrueForAll(a, float.IsFinite),
        double[] a => Array.TrueForAll(a, double.IsFinite),
        Vector3[] a => Array.TrueForAll(a, v => v.isFinite),
        Quaternion[] a => Array.TrueForAll(a, q => q.isFinite),
        object?[] a => AllFinite(a),
        _ => true,
    };

    public static Dictionary<string, object?> TableToWire(IReadOnlyDictionary<string, object?> table)
    {
        var wire = new Dictionary<string, object?>(table.Count, StringComparer.Ordinal);
        foreach (var (key, value) in table) wire[key] = ToWire(value);
        return wire;
    }

    /// <summary>Merges a received change into a local table: null values remove keys.</summary>
    public static PropertyTable MergeFromWire(PropertyTable into, IReadOnlyDictionary<string, object?> change)
    {
        var changed = new PropertyTable();
        foreach (var (key, wire) in change)
        {
            object? value = FromWire(wire);
            changed[key] = value;
            if (value is null) into.Remove(key);
            else into[key] = value;
        }
        return changed;
    }

    /// <summary>Whether an argument fits a parameter type, converting numbers to enumerations where the parameter wants one.</summary>
    public static bool TryFit(object? arg, Type parameter, out object? fitted)
    {
        fitted = arg;
        if (arg is null) return !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null;
        Type target = Nullable.GetUnderlyingType(parameter) ?? parameter;
        if (target.IsInstanceOfType(arg)) return true;
        if (target.IsEnum && arg.GetType() == Enum.GetUnderlyingType(target))
        {
            fitted = Enum.ToObject(target, arg);
            return true;
        }
        return false;
    }
}
