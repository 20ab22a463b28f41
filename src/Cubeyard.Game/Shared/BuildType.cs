namespace Cubeyard.Game.Shared;

/// <summary>
/// A placeable shape. The value indexes the shape's preview and rotation set; the names form the
/// block template paths ("Blocks/Block" + name).
/// </summary>
public enum BuildType
{
    x1x2x = 0,
    x2x1x = 1,
    x2x1x2x = 2,
    x2x2x = 3,
    x4x2x = 4,
    x4x1x2x = 5,
    x4x1x = 6,
    x4x1x4x = 7,
    Door = 8,
    Sign = 9,
}
