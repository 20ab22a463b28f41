using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// Draws a block texture as a small isometric cube: the top face brightest, the left side in half
/// shade, the right side darkest (light from the top-left, as in the textures). The hidden faces are
/// drawn first, so cut-out and clear blocks show their far side through the holes.
/// </summary>
internal static class BlockIcon
{
    public const int Size = 32;

    private readonly record struct Face(Vector2 origin, Vector2 u, Vector2 v, float shade);

    // The hexagon's corners: left (0, 8), back (16, 0), right (32, 8), front (16, 16), each 16 higher than its lower twin.
    private static readonly Face[] Faces =
    {
        new(new Vector2(0, 24), new Vector2(16, -8), new Vector2(16, 8), 0.45f),  // bottom
        new(new Vector2(0, 8), new Vector2(16, -8), new Vector2(0, 16), 0.55f),   // far left
        new(new Vector2(16, 0), new Vector2(16, 8), new Vector2(0, 16), 0.5f),    // far right
        new(new Vector2(0, 8), new Vector2(16, 8), new Vector2(16, -8), 1.0f),    // top
        new(new Vector2(0, 8), new Vector2(16, 8), new Vector2(0, 16), 0.8f),     // near left
        new(new Vector2(16, 16), new Vector2(16, -8), new Vector2(0, 16), 0.62f), // near right
    };

    /// <summary>The cube of a texture, <paramref name="size"/> pixels square (the faces are laid out on 32 and scaled).</summary>
    public static Texture2D Draw(Texture2D texture, string name, int size = Size)
    {
        var canvas = new PixelCanvas(size, size);
        canvas.Fill(Color.clear);
        float scale = (float)Size / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * scale, (y + 0.5f) * scale);
                Color result = Color.clear;
                foreach (Face face in Faces)
                {
                    if (!Inside(face, p, out float s, out float t)) continue;
                    Color c = Sample(texture, s, t);
                    c = new Color(c.r * face.shade, c.g * face.shade, c.b * face.shade, c.a);
                    result = Over(c, result);
                }
                canvas[x, y] = result;
            }
        return canvas.ToTexture(name, mipmaps: false);
    }

    private static bool Inside(Face f, Vector2 p, out float s, out float t)
    {
        // Solve p = origin + s u + t v.
        Vector2 d = p - f.origin;
        float det = f.u.x * f.v.y - f.u.y * f.v.x;
        s = (d.x * f.v.y - d.y * f.v.x) / det;
        t = (f.u.x * d.y - f.u.y * d.x) / det;
        return s >= 0f && s < 1f && t >= 0f && t < 1f;
    }

    private static Color Sample(Texture2D texture, float s, float t)
    {
        int tx = Math.Clamp((int)(s * texture.width), 0, texture.width - 1);
        int ty = Math.Clamp((int)(t * texture.height), 0, texture.height - 1);
        return texture.GetPixel(tx, texture.height - 1 - ty);
    }

    private static Color Over(Color top, Color below)
    {
        float a = top.a + below.a * (1f - top.a);
        if (a <= 0f) return Color.clear;
        float Mix(float ct, float cb) => (ct * top.a + cb * below.a * (1f - top.a)) / a;
        return new Color(Mix(top.r, below.r), Mix(top.g, below.g), Mix(top.b, below.b), a);
    }
}
