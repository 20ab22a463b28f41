using EngineTexture = Cubeyard.Engine.Rendering.Texture2D;

namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// The textures of the static blocks as layers of texture arrays, so a chunk draws all its
/// materials at once: one array per texture size and sampling (the block textures all share one).
/// A layer repeats by itself, so a merged face many cells long tiles its texture once per cell.
/// Layers are handed out from any thread while chunks are built; <see cref="Upload"/> puts them on
/// the graphics card from the render thread, again when a texture's pixels change.
/// </summary>
internal sealed unsafe class TextureLayers : IDisposable
{
    /// <summary>Textures of one size and sampling, in one array on the card.</summary>
    internal sealed class Group
    {
        public readonly int width, height;
        public readonly bool point, mipmaps;
        public readonly List<EngineTexture?> textures = new();
        public readonly List<int> uploadedVersions = new();
        public uint id;
        public int capacity;

        public Group(int width, int height, bool point, bool mipmaps)
        {
            this.width = width; this.height = height; this.point = point; this.mipmaps = mipmaps;
        }
    }

    private readonly object gate = new();
    private readonly Dictionary<(int, int, bool, bool), Group> groups = new();
    private readonly Dictionary<EngineTexture, (Group group, int layer)> layers = new(ReferenceEqualityComparer.Instance);
    private (Group group, int layer)? white;

    /// <summary>The array and layer a texture is drawn from; a material without a texture draws from a white layer.</summary>
    public (Group group, int layer) LayerOf(EngineTexture? texture)
    {
        lock (gate)
        {
            if (texture is null) return white ??= Add(null, 1, 1, true, false);
            if (layers.TryGetValue(texture, out var found)) return found;
            var made = Add(texture, texture.width, texture.height, texture.filterMode == Engine.Rendering.FilterMode.Point,
                texture.mipmaps && IsPowerOfTwo(texture.width) && IsPowerOfTwo(texture.height));
            layers[texture] = made;
            return made;
        }
    }

    private (Group, int) Add(EngineTexture? texture, int width, int height, bool point, bool mipmaps)
    {
        if (!groups.TryGetValue((width, height, point, mipmaps), out Group? g)) groups[(width, height, point, mipmaps)] = g = new Group(width, height, point, mipmaps);
        g.textures.Add(texture);
        g.uploadedVersions.Add(int.MinValue);
        return (g, g.textures.Count - 1);
    }

    /// <summary>Uploads new layers and textures whose pixels changed. Needs the window's context; false where texture arrays are not available.</summary>
    public bool Upload()
    {
        if (!OpenGl.Has()) return false;
        lock (gate)
        {
            foreach (Group g in groups.Values) Upload(g);
        }
        return true;
    }

    private static void Upload(Group g)
    {
        bool changed = false;
        if (g.id == 0 || g.textures.Count > g.capacity)
        {
            if (g.id != 0) OpenGl.DeleteTexture(g.id);
            g.id = OpenGl.GenTexture();
            g.capacity = Math.Max(4, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)g.textures.Count));
            OpenGl.BindArray(g.id);
            OpenGl.ArrayStorage(g.width, g.height, g.capacity);
            // Pixel art stays sharp up close; far away the mip levels blend so faces do not shimmer. No
            // anisotropic filtering: some drivers then filter magnified texels smoothly too.
            OpenGl.ArrayParameter(OpenGl.MagFilter, g.point ? OpenGl.Nearest : OpenGl.Linear);
            OpenGl.ArrayParameter(OpenGl.MinFilter, g.mipmaps ? (g.point ? OpenGl.NearestMipLinear : OpenGl.LinearMipLinear) : (g.point ? OpenGl.Nearest : OpenGl.Linear));
            OpenGl.ArrayParameter(OpenGl.WrapS, OpenGl.Repeat);
            OpenGl.ArrayParameter(OpenGl.WrapT, OpenGl.Repeat);
            for (int i = 0; i < g.uploadedVersions.Count; i++) g.uploadedVersions[i] = int.MinValue;
        }
        else OpenGl.BindArray(g.id);
        for (int i = 0; i < g.textures.Count; i++)
        {
            EngineTexture? t = g.textures[i];
            int version = t?.version ?? 0;
            if (g.uploadedVersions[i] == version) continue;
            g.uploadedVersions[i] = version;
            changed = true;
            // Rows run bottom first in both the engine and OpenGL, so the pixels go up as they are.
            if (t is null)
            {
                uint whitePixel = 0xFFFFFFFF;
                OpenGl.ArrayLayer(i, 1, 1, &whitePixel);
            }
            else
                fixed (Engine.Mathematics.Color32* p = t.pixels) OpenGl.ArrayLayer(i, t.width, t.height, p);
        }
        if (changed && g.mipmaps) OpenGl.ArrayMipmaps();
        OpenGl.BindArray(0);
    }

    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    public void Dispose()
    {
        lock (gate)
        {
            foreach (Group g in groups.Values)
                if (g.id != 0) { OpenGl.DeleteTexture(g.id); g.id = 0; g.capacity = 0; }
        }
    }
}
