using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// Where each face of a box takes its picture from, as rectangles in texture coordinates (0..1,
/// v up). Each face's picture is seen from outside the box, upright: the front (+Z) and back (-Z)
/// faces and the sides have +Y up; the top has +Z up and the bottom -Z up, both with +X to the right.
/// </summary>
public readonly record struct BoxUv(Rect front, Rect back, Rect right, Rect left, Rect top, Rect bottom)
{
    /// <summary>The whole texture on every face.</summary>
    public static BoxUv Full => All(new Rect(0, 0, 1, 1));

    /// <summary>One rectangle on every face.</summary>
    public static BoxUv All(Rect uv) => new(uv, uv, uv, uv, uv, uv);

    /// <summary>
    /// A pixel rectangle of a texture of the given size, counted from the top-left corner as the
    /// texture is painted, as a rectangle in texture coordinates.
    /// </summary>
    public static Rect Pixels(int textureWidth, int textureHeight, int x, int y, int width, int height)
        => new(x / (float)textureWidth, (textureHeight - y - height) / (float)textureHeight, width / (float)textureWidth, height / (float)textureHeight);
}
