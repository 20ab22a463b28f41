using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Engine.UI;

/// <summary>
/// The plain shapes the default controls are drawn with, made once in code as white, smoothly
/// edged pictures at twice their layout size (use an image's <see cref="Image.pixelsPerUnitMultiplier"/>
/// of 2 for sliced ones): a rounded rectangle and its outline to slice, a circle, a check mark and a down arrow.
/// </summary>
public static class UiSprites
{
    /// <summary>Pixels per layout unit of these sprites.</summary>
    public const float PixelsPerUnit = 2f;

    private static readonly Lazy<Sprite> rounded = new(() => Make("UI/RoundedRect", 48, 48, new System.Numerics.Vector4(16f), (x, y) => RoundedBox(x, y, 24f, 24f, 24f, 24f, 16f)));
    private static readonly Lazy<Sprite> roundedSmall = new(() => Make("UI/RoundedRectSmall", 24, 24, new System.Numerics.Vector4(8f), (x, y) => RoundedBox(x, y, 12f, 12f, 12f, 12f, 8f)));
    private static readonly Lazy<Sprite> frame = new(() => Make("UI/RoundedFrame", 48, 48, new System.Numerics.Vector4(16f), (x, y) =>
        RoundedBox(x, y, 24f, 24f, 24f, 24f, 16f) * (1f - RoundedBox(x, y, 24f, 24f, 20f, 20f, 12f))));
    private static readonly Lazy<Sprite> circle = new(() => Make("UI/Circle", 64, 64, default, (x, y) => Coverage(MathF.Sqrt((x - 32f) * (x - 32f) + (y - 32f) * (y - 32f)) - 31f)));
    private static readonly Lazy<Sprite> check = new(() => Make("UI/Checkmark", 48, 48, default, (x, y) =>
        Coverage(MathF.Min(Segment(x, y, 10f, 25f, 20f, 14f), Segment(x, y, 20f, 14f, 38f, 34f)) - 3.5f)));
    private static readonly Lazy<Sprite> arrow = new(() => Make("UI/ArrowDown", 32, 32, default, (x, y) =>
        Coverage(MathF.Min(Segment(x, y, 8f, 20f, 16f, 12f), Segment(x, y, 16f, 12f, 24f, 20f)) - 2.5f)));

    /// <summary>A rounded rectangle with 8-unit corners, for sliced panels and buttons.</summary>
    public static Sprite roundedRect => rounded.Value;

    /// <summary>A rounded rectangle with 4-unit corners, for small parts (tracks, boxes).</summary>
    public static Sprite roundedRectSmall => roundedSmall.Value;

    /// <summary>The outline of <see cref="roundedRect"/>, 2 units wide, for highlight frames.</summary>
    public static Sprite roundedFrame => frame.Value;

    public static Sprite knob => circle.Value;

    public static Sprite checkmark => check.Value;

    public static Sprite dropdownArrow => arrow.Value;

    private static Sprite Make(string name, int w, int h, System.Numerics.Vector4 border, Func<float, float, float> alphaAt)
    {
        var texture = new Texture2D(w, h, name) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp, mipmaps = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = Mathf.Clamp01(alphaAt(x + 0.5f, y + 0.5f));
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(a * 255f)));
            }
        texture.Apply();
        return new Sprite(name, texture) { border = border };
    }

    // Signed distance from a box centred at (cx, cy) with half sizes (hx, hy) and corner radius r, turned into coverage.
    private static float RoundedBox(float x, float y, float cx, float cy, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x - cx) - (hx - r), qy = MathF.Abs(y - cy) - (hy - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return Coverage(outside + MathF.Min(MathF.Max(qx, qy), 0f) - r);
    }

    private static float Coverage(float signedDistance) => Mathf.Clamp01(0.5f - signedDistance);

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Mathf.Clamp01(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy));
        float ex = px - (ax + t * dx), ey = py - (ay + t * dy);
        return MathF.Sqrt(ex * ex + ey * ey);
    }
}
