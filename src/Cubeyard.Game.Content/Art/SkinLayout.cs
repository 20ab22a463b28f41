using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The UV map of a 64x64 player skin. One skin pixel is 1.8 / 32 units of the 1.8-unit figure.
/// <code>
/// part   box (w x h x d pixels)   region, top-left x, y (pixels, from the top-left corner)
/// Head   8 x 8 x 8                 0,  0
/// Body   8 x 12 x 4               32,  0
/// ArmR   4 x 12 x 4                0, 16
/// ArmL   4 x 12 x 4               16, 16
/// LegR   4 x 12 x 4               32, 16
/// LegL   4 x 12 x 4               48, 16
/// rows 32 to 63 are unused.
/// </code>
/// Inside a part's region (w, h, d as above), each face is seen from outside, upright:
/// <code>
///  y = 0      [ top  w x d ][ bottom w x d ]
///  y = d      [ front w x h ][ back w x h ][ right d x h ][ left d x h ]
///  x offsets:   0             w             2w             2w + d
/// </code>
/// Front is the +Z side the figure faces, right its +X side. The top picture has the front edge at
/// its top row, the bottom picture the back edge at its top row.
/// </summary>
public static class SkinLayout
{
    public const int Size = 64;

    /// <summary>Units of the model per skin pixel: the figure is 32 pixels (1.8 units) tall.</summary>
    public const float PixelSize = 1.8f / 32f;

    /// <summary>The box of a part in skin pixels: width (x), height (y), depth (z).</summary>
    public static (int w, int h, int d) Box(SkinPart part) => part == SkinPart.Head ? (8, 8, 8) : part == SkinPart.Body ? (8, 12, 4) : (4, 12, 4);

    /// <summary>The top-left corner of a part's region.</summary>
    public static (int x, int y) Origin(SkinPart part) => part switch
    {
        SkinPart.Head => (0, 0),
        SkinPart.Body => (32, 0),
        SkinPart.ArmR => (0, 16),
        SkinPart.ArmL => (16, 16),
        SkinPart.LegR => (32, 16),
        _ => (48, 16),
    };

    /// <summary>A face's pixel rectangle (top-left origin). Face order: front, back, right, left, top, bottom.</summary>
    public static (int x, int y, int w, int h) FacePixels(SkinPart part, BoxFace face)
    {
        var (w, h, d) = Box(part);
        var (ox, oy) = Origin(part);
        return face switch
        {
            BoxFace.Top => (ox, oy, w, d),
            BoxFace.Bottom => (ox + w, oy, w, d),
            BoxFace.Front => (ox, oy + d, w, h),
            BoxFace.Back => (ox + w, oy + d, w, h),
            BoxFace.Right => (ox + 2 * w, oy + d, d, h),
            _ => (ox + 2 * w + d, oy + d, d, h),
        };
    }

    /// <summary>The texture coordinates of a part's six faces.</summary>
    public static BoxUv Uv(SkinPart part)
    {
        Rect R(BoxFace f)
        {
            var (x, y, w, h) = FacePixels(part, f);
            return BoxUv.Pixels(Size, Size, x, y, w, h);
        }
        return new BoxUv(R(BoxFace.Front), R(BoxFace.Back), R(BoxFace.Right), R(BoxFace.Left), R(BoxFace.Top), R(BoxFace.Bottom));
    }
}
