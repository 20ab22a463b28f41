/*
 * Fixes the byte that identifies each kind of encoded value; renumbering one changes how existing
 * bytes decode.
 */
namespace Cubeyard.Net.Codec;

/// <summary>The type byte in front of every encoded value.</summary>
public enum ValueTag : byte
{
    Null = 0,
    Bool = 1,
    Byte = 2,
    Short = 3,
    Int = 4,
    Long = 5,
    Float = 6,
    Double = 7,
    String = 8,
    Vector3 = 9,
    Quaternion = 10,
    /// <summary>
    /// From here to QuaternionArray, an array's tag is its element's plus 10: Int 4, IntArray 14.
    /// </summary>
    BoolArray = 11,
    ByteArray = 12,
    ShortArray = 13,
    IntArray = 14,
    LongArray = 15,
    FloatArray = 16,
    DoubleArray = 17,
    StringArray = 18,
    Vector3Array = 19,
    QuaternionArray = 20,
    ObjectArray = 21,
}
