namespace Cubeyard.Net.Codec;

/// <summary>Four floats of a rotation as they cross the wire; the engine converts them to its own quaternion.</summary>
public readonly record struct NetQuaternion(float X, float Y, float Z, float W);
