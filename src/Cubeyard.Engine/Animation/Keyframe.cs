using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Animation;

/// <summary>A value a curve passes through at a time in seconds from the start of its clip.</summary>
public readonly record struct Keyframe(float time, Vector3 value);
