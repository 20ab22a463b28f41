using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>A texture of named swatches that model boxes take their faces from.</summary>
internal sealed class ModelAtlas
{
    private readonly Dictionary<string, (int x, int y, int w, int h)> regions = new(StringComparer.Ordinal);

    public PixelCanvas canvas { get; }
    public Texture2D texture { get; private set; } = null!;

    public ModelAtlas(int size) { canvas = new PixelCanvas(size, size); }

    /// <summary>Paints a swatch from a function of its own pixel position and remembers where it is.</summary>
    public void Paint(string name, int x, int y, int w, int h, Func<int, int, Color> colour)
    {
        regions.Add(name, (x, y, w, h));
        canvas.Paint(x, y, w, h, colour);
    }

    /// <summary>A swatch, or a part of it (pixels from the swatch's top-left corner), in texture coordinates.</summary>
    public Rect Uv(string name, int dx = 0, int dy = 0, int w = -1, int h = -1)
    {
        if (!regions.TryGetValue(name, out var r)) throw new KeyNotFoundException($"The atlas has no swatch \"{name}\".");
        return BoxUv.Pixels(canvas.width, canvas.height, r.x + dx, r.y + dy, w < 0 ? r.w - dx : w, h < 0 ? r.h - dy : h);
    }

    public BoxUv All(string name) => BoxUv.All(Uv(name));

    public ModelAtlas Finish(string name)
    {
        texture = canvas.ToTexture(name);
        return this;
    }
}
