/*
 * Maps engine texture objects to the GPU textures made from them, matched by reference rather than
 * by content. Get returns the stored copy while its version matches; on a miss or a changed
 * version, Fill writes the flipped pixels into one shared byte buffer, which is pinned just for
 * the upload call. The GPU textures belong to this cache, so a handle from Get must not be used
 * after Dispose.
 */
using System.Runtime.InteropServices;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Cubeyard.Engine.Rendering.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Cubeyard.Desktop.Ui;

/// <summary>
/// The GPU copies of engine textures the UI draws: each uploaded on first use and again whenever its
/// <see cref="EngineTexture.version"/> changes. Rows are flipped on the way, since engine textures
/// keep row 0 at the bottom and the GPU copy at the top.
/// </summary>
internal sealed unsafe class UiTextureCache : IDisposable
{
    private sealed class Entry
    {
        public GpuTexture gpu;
        public int version;
    }

    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private byte[] scratch = Array.Empty<byte>();

    public GpuTexture Get(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out Entry? e))
        {
            // A refresh reuses the GPU texture made on first use and replaces its pixels and
            // mipmaps. Size, filter and wrap were set by that first upload and are not read again
            // here.
            if (e.version != texture.version)
            {
                Fill(texture);
                fixed (byte* p = scratch) Raylib.UpdateTexture(e.gpu, p);
                if (texture.mipmaps) Raylib.GenTextureMipmaps(ref e.gpu);
                e.version = texture.version;
            }
            return e.gpu;
        }

        Fill(texture);
        GpuTexture gpu;
        fixed (byte* p = scratch)
        {
            var image = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (texture.mipmaps) Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, texture.filterMode == FilterMode.Point ? TextureFilter.Point : texture.mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        entries[texture] = new Entry { gpu = gpu, version = texture.version };
        return gpu;
    }

    private void Fill(EngineTexture texture)
    {
        int w = texture.width, h = texture.height;
        // The buffer grows and does not shrink, so after a larger texture it keeps stale bytes
        // past w * h * 4. A 16 by 16 texture uses the first 1024 bytes.
        if (scratch.Length < w * h * 4) scratch = new byte[w * h * 4];
        Span<Color32> pixels = texture.pixels;
        Span<byte> bytes = scratch;
        for (int y = 0; y < h; y++)
        {
            // With h = 4, output row 0 is copied from source row 3, and row 3 from row 0.
            ReadOnlySpan<byte> row = MemoryMarshal.AsBytes(pixels.Slice((h - 1 - y) * w, w));
            row.CopyTo(bytes.Slice(y * w * 4, w * 4));
        }
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values) Raylib.UnloadTexture(e.gpu);
        entries.Clear();
    }
}
