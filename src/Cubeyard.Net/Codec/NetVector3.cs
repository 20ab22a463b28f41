namespace Cubeyard.Net.Codec;

/// <summary>Three floats as they cross the wire; the engine converts them to its own vector.</summary>
public readonly record struct NetVector3(float X, float Y, float Z);
