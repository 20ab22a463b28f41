using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Persist;

/// <summary>
/// One object of a legacy save: its template name, world position and world Euler angles in
/// degrees; <see cref="active"/> (a door is open) is kept for mechanisms only.
/// </summary>
public readonly record struct LegacyObject(string name, Vector3 position, Vector3 rotation, bool active = false);
