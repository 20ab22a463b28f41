namespace Cubeyard.Game.Content.Art;

/// <summary>A face of a box: front is +Z, right +X, top +Y.</summary>
public enum BoxFace { Front, Back, Right, Left, Top, Bottom }
