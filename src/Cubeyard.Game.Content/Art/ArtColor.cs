using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The shared palette logic of the generated art: every material is one base colour lit by a light
/// value from -1 (deep shadow) to 1 (highlight). Shadows turn cooler and richer, highlights warmer
/// and paler, and light values are snapped to a few steps, so all textures share one pixel-art look.
/// </summary>
internal static class ArtColor
{
    private const float ShadowHue = 245f, LightHue = 50f;

    public static Color Rgb(int r, int g, int b, int a = 255) => Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a);

    /// <summary>The base colour lit by <paramref name="light"/> (-1..1), snapped to steps of <paramref name="step"/>.</summary>
    public static Color Shade(Color baseColor, float light, float step = 0.125f)
    {
        light = Math.Clamp(step > 0f ? MathF.Round(light / step, MidpointRounding.ToEven) * step : light, -1f, 1f);
        ToHsv(baseColor, out float h, out float s, out float v);
        if (light < 0f)
        {
            float k = -light;
            h = TurnTowards(h, ShadowHue, 16f * k * s);
            s = Math.Clamp(s * (1f + 0.18f * k) + 0.04f * k, 0f, 1f);
            v *= 1f - 0.58f * k;
        }
        else
        {
            float k = light;
            h = TurnTowards(h, LightHue, 10f * k * s);
            s *= 1f - 0.28f * k;
            v += (1f - v) * 0.42f * k + v * 0.12f * k;
        }
        Color c = FromHsv(h, s, Math.Clamp(v, 0f, 1f));
        c.a = baseColor.a;
        return c;
    }

    /// <summary>A raised edge lit from the top-left: the top and left rims bright, the bottom and right dark.</summary>
    public static float Bevel(int x, int y, int w, int h, float amount)
        => (y == 0 || x == 0 ? amount : 0f) - (y == h - 1 || x == w - 1 ? amount : 0f);

    public static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    private static float TurnTowards(float hue, float target, float maxDegrees)
    {
        float delta = ((target - hue + 540f) % 360f) - 180f;
        float turn = Math.Clamp(delta, -maxDegrees, maxDegrees);
        return (hue + turn + 360f) % 360f;
    }

    private static void ToHsv(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        v = max;
        s = max <= 0f ? 0f : d / max;
        if (d <= 1e-6f) { h = 0f; return; }
        if (max == c.r) h = 60f * (((c.g - c.b) / d + 6f) % 6f);
        else if (max == c.g) h = 60f * ((c.b - c.r) / d + 2f);
        else h = 60f * ((c.r - c.g) / d + 4f);
    }

    private static Color FromHsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1f - MathF.Abs((h / 60f) % 2f - 1f)), m = v - c;
        (float r, float g, float b) = h switch
        {
            < 60f => (c, x, 0f),
            < 120f => (x, c, 0f),
            < 180f => (0f, c, x),
            < 240f => (0f, x, c),
            < 300f => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
