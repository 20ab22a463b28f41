namespace Cubeyard.Engine.UI;

/// <summary>Where text or children sit inside a rectangle, rows from the top.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
