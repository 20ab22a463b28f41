/*
 * Draws small white symbols from inside tests and turns each into a sprite the first time its
 * property is read; later reads return that same sprite. Make wraps a test in a Lazy, samples it
 * over the design grid and stores the share of hits as alpha. The tests join the shape helpers
 * with || to add areas and && ! to cut them out; && binds tighter, so a cut affects only the terms
 * it is joined to. The helpers keep no state and work in design units, not pixels.
 */
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The small white symbols of the menus and the player list, drawn once in code at 64 x 64 pixels with
/// smoothed edges; tint them with the image's colour. Shapes are described by inside tests over a
/// 32 x 32 design grid (y down), sampled 4 x 4 times per pixel.
/// </summary>
public static class MenuIcons
{
    public const int Size = 64;

    /// <summary>
    /// The keyhole is cut from the body only. The shackle is a ring kept down to y 14, and the two
    /// boxes repeat its band (8.5 to 11.2 and 20.8 to 23.5) down to 15, so the legs overlap the
    /// body.
    /// </summary>
    private static readonly Lazy<Sprite> padlock = Make("Lock", (x, y) =>
        RoundedBox(x, y, 7f, 14f, 25f, 28f, 3f) && !Circle(x, y, 16f, 20.5f, 2.2f) && !Box(x, y, 15.2f, 20.5f, 16.8f, 24.5f)
        || Ring(x, y, 16f, 13f, 7.5f, 4.8f) && y <= 14f
        || Box(x, y, 8.5f, 12f, 11.2f, 15f) || Box(x, y, 20.8f, 12f, 23.5f, 15f));

    private static readonly Lazy<Sprite> shield = Make("Shield", (x, y) =>
        Polygon(x, y, (16f, 3f), (27f, 7f), (26f, 17f), (16f, 29f), (6f, 17f), (5f, 7f))
        && !Polygon(x, y, (16f, 6.5f), (23.8f, 9.3f), (23.1f, 16.2f), (16f, 25f)));

    private static readonly Lazy<Sprite> crown = Make("Crown", (x, y) =>
        Polygon(x, y, (4f, 9f), (10f, 17f), (16f, 6f), (22f, 17f), (28f, 9f), (26f, 23f), (6f, 23f))
        || Box(x, y, 6f, 24.5f, 26f, 27.5f)
        || Circle(x, y, 4f, 8f, 2.2f) || Circle(x, y, 16f, 5f, 2.2f) || Circle(x, y, 28f, 8f, 2.2f));

    /// <summary>
    /// The cut opens the ring's upper right where x + y &gt; 31; the arrowhead's tip, at y 8.5, is
    /// level with the band at the ring's top (7 to 10.2).
    /// </summary>
    private static readonly Lazy<Sprite> refresh = Make("Refresh", (x, y) =>
        Ring(x, y, 16f, 17f, 10f, 6.8f) && !(x > 16f && y < 17f && x - 16f > 17f - y - 2f)
        || Polygon(x, y, (17f, 2.5f), (26.5f, 8.5f), (17f, 14.5f)));

    private static readonly Lazy<Sprite> chevronLeft = Make("ChevronLeft", (x, y) =>
        Segment(x, y, 20f, 6f, 11f, 16f, 2.6f) || Segment(x, y, 11f, 16f, 20f, 26f, 2.6f));

    private static readonly Lazy<Sprite> chevronRight = Make("ChevronRight", (x, y) =>
        Segment(x, y, 12f, 6f, 21f, 16f, 2.6f) || Segment(x, y, 21f, 16f, 12f, 26f, 2.6f));

    private static readonly Lazy<Sprite> person = Make("Person", (x, y) =>
        Circle(x, y, 16f, 10f, 5.5f) || (Circle(x, y, 16f, 29f, 11f) && y <= 27f && !Circle(x, y, 16f, 10f, 7f)));

    private static readonly Lazy<Sprite> cross = Make("Cross", (x, y) =>
        Segment(x, y, 9f, 9f, 23f, 23f, 2.8f) || Segment(x, y, 23f, 9f, 9f, 23f, 2.8f));

    private static readonly Lazy<Sprite> globe = Make("Globe", (x, y) =>
        Ring(x, y, 16f, 16f, 12.5f, 10.3f)
        || Circle(x, y, 16f, 16f, 12.5f) && (MathF.Abs(x - 16f) < 1.1f || MathF.Abs(y - 16f) < 1.1f
            || Ellipse(x, y, 16f, 16f, 6.2f, 12.5f) && !Ellipse(x, y, 16f, 16f, 4.1f, 11f)));

    private static readonly Lazy<Sprite> gear = Make("Gear", (x, y) =>
    {
        float dx = x - 16f, dy = y - 16f, r = MathF.Sqrt(dx * dx + dy * dy);
        // Eight teeth: the outline reaches further out near each tooth's middle angle.
        float a = MathF.Atan2(dy, dx) * 8f / (2f * MathF.PI);
        // One unit of a is a 45 degree pitch, and a tooth fills 0.44 of it. At 50 degrees a is
        // 1.11, 0.11 from a whole number, so tooth; at 67.5 it is 1.5, so gap.
        bool tooth = MathF.Abs(a - MathF.Round(a)) < 0.22f;
        return r >= 4.6f && (r <= 10.5f || tooth && r <= 14f);
    });

    /// <summary>A padlock: the room has a password.</summary>
    public static Sprite lockIcon => padlock.Value;

    /// <summary>A shield: players cannot hurt each other in the room.</summary>
    public static Sprite shieldIcon => shield.Value;

    /// <summary>A crown: the room's owner.</summary>
    public static Sprite crownIcon => crown.Value;

    public static Sprite refreshIcon => refresh.Value;
    public static Sprite previousIcon => chevronLeft.Value;
    public static Sprite nextIcon => chevronRight.Value;
    public static Sprite personIcon => person.Value;

    /// <summary>A cross: remove (kick a player, close a panel).</summary>
    public static Sprite crossIcon => cross.Value;

    public static Sprite globeIcon => globe.Value;

    public static Sprite gearIcon => gear.Value;

    /// <summary>
    /// The factory runs on the thread that first reads Value, and an exception from it is cached
    /// and thrown again on later reads.
    /// </summary>
    private static Lazy<Sprite> Make(string name, Func<float, float, bool> inside) => new(() =>
    {
        var texture = new Texture2D(Size, Size, "Icons/Menu/" + name) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp, mipmaps = false };
        const int Samples = 4;
        // Half a design unit per pixel; changing Size alters the resolution but not the shapes.
        const float Scale = 32f / Size;
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                // Ranges from 0 to 16; 8 hits give alpha 8 * 255 / 16 = 127. Multiplying first
                // keeps the integer division from dropping partial coverage to zero.
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside((px + (sx + 0.5f) / Samples) * Scale, (py + (sy + 0.5f) / Samples) * Scale)) hits++;
                // Row 0 of a texture is its bottom; the design grid runs downwards.
                texture.SetPixel(px, Size - 1 - py, new Color32(255, 255, 255, (byte)(hits * 255 / (Samples * Samples))));
            }
        texture.Apply();
        return new Sprite(name, texture);
    });

    private static bool Box(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    private static bool RoundedBox(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        // The nearest point of the box shrunk by r; only near a corner do both axes differ from
        // it, which rounds that corner. Clamp throws if r exceeds half a side.
        float cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
        return Box(x, y, x0, y0, x1, y1) && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    private static bool Circle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    private static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry) => (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1f;

    /// <summary>
    /// The inner rim itself is excluded, because Circle includes its edge.
    /// </summary>
    private static bool Ring(float x, float y, float cx, float cy, float outer, float inner) => Circle(x, y, cx, cy, outer) && !Circle(x, y, cx, cy, inner);

    private static bool Segment(float x, float y, float ax, float ay, float bx, float by, float halfWidth)
    {
        float dx = bx - ax, dy = by - ay;
        // Clamping the projection to the ends gives the stroke round caps reaching halfWidth
        // beyond them. The two ends must differ, or this divides zero by zero.
        float t = Mathf.Clamp01(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy));
        float ex = x - (ax + t * dx), ey = y - (ay + t * dy);
        return ex * ex + ey * ey <= halfWidth * halfWidth;
    }

    // Even-odd rule, so the outline may be given in either direction.
    private static bool Polygon(float x, float y, params (float x, float y)[] corners)
    {
        bool inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            (float xi, float yi) = corners[i];
            (float xj, float yj) = corners[j];
            // Counts edges crossed to the right of the point. The strict comparison counts a
            // shared corner once and skips level edges, so yj - yi is never zero here. For
            // refresh's arrowhead at (18, 8.5), only the lower slanted edge toggles, at x 26.5, so
            // the point is inside.
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }
}
