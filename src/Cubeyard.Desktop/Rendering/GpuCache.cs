using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Cubeyard.Engine.Rendering.Mesh;
using EngineTexture = Cubeyard.Engine.Rendering.Texture2D;
using Num = System.Numerics;

namespace Cubeyard.Desktop.Rendering;

/// <summary>An engine mesh on the graphics card, with the box around it in its own space.</summary>
internal sealed class GpuMesh
{
    public Mesh mesh;
    public int version;
    public object? source;
    public Num.Vector3 min, max;
}

/// <summary>
/// Engine textures and meshes uploaded to the graphics card on first use and again when their
/// version changes. Entries go with the engine objects they mirror; their GPU memory is freed when
/// the cache sees a dead entry or is disposed.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class GpuTexture
    {
        public Texture2D texture;
        public int version = -1;
    }

    // Texture parameters raylib does not name.
    private const int MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Nearest = 0x2600, Linear = 0x2601, NearestMipLinear = 0x2702, LinearMipLinear = 0x2703;
    private const int Repeat = 0x2901, ClampToEdge = 0x812F, Anisotropy = 0x3000;

    private readonly ConditionalWeakTable<EngineTexture, GpuTexture> textures = new();
    private readonly ConditionalWeakTable<EngineMesh, GpuMesh> meshes = new();
    private readonly List<(WeakReference<EngineMesh> owner, GpuMesh gpu)> meshList = new();
    private readonly List<(WeakReference<EngineTexture> owner, GpuTexture gpu)> textureList = new();

    /// <summary>A white pixel, for materials without a texture.</summary>
    public Texture2D white { get; }

    public GpuCache()
    {
        Image img = Raylib.GenImageColor(1, 1, Color.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public Texture2D Texture(EngineTexture? source)
    {
        if (source is null) return white;
        if (!textures.TryGetValue(source, out GpuTexture? gpu))
        {
            gpu = new GpuTexture();
            textures.Add(source, gpu);
            textureList.Add((new WeakReference<EngineTexture>(source), gpu));
        }
        if (gpu.version != source.version)
        {
            if (gpu.texture.Id != 0) Rlgl.UnloadTexture(gpu.texture.Id);
            gpu.texture = Upload(source);
            gpu.version = source.version;
        }
        return gpu.texture;
    }

    private static Texture2D Upload(EngineTexture source)
    {
        var tex = new Texture2D { Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Rows run bottom first in both the engine and OpenGL, so the pixels go up as they are.
        fixed (Engine.Mathematics.Color32* p = source.pixels)
            tex.Id = Rlgl.LoadTexture(p, source.width, source.height, PixelFormat.UncompressedR8G8B8A8, 1);
        bool mip = source.mipmaps && IsPowerOfTwo(source.width) && IsPowerOfTwo(source.height);
        if (mip) Raylib.GenTextureMipmaps(ref tex);
        bool point = source.filterMode == Engine.Rendering.FilterMode.Point;
        Rlgl.TextureParameters(tex.Id, MagFilter, point ? Nearest : Linear);
        // Pixel art stays sharp up close; far away the mip levels blend so faces do not shimmer.
        Rlgl.TextureParameters(tex.Id, MinFilter, mip ? (point ? NearestMipLinear : LinearMipLinear) : (point ? Nearest : Linear));
        if (mip) Rlgl.TextureParameters(tex.Id, Anisotropy, 8);
        int wrap = source.wrapMode == Engine.Rendering.TextureWrapMode.Repeat ? Repeat : ClampToEdge;
        Rlgl.TextureParameters(tex.Id, WrapS, wrap);
        Rlgl.TextureParameters(tex.Id, WrapT, wrap);
        return tex;
    }

    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    public GpuMesh? Mesh(EngineMesh source)
    {
        if (!meshes.TryGetValue(source, out GpuMesh? gpu))
        {
            gpu = new GpuMesh { version = -1 };
            meshes.Add(source, gpu);
            meshList.Add((new WeakReference<EngineMesh>(source), gpu));
        }
        if (gpu.version != source.version || !ReferenceEquals(gpu.source, source.vertices))
        {
            if (gpu.mesh.VaoId != 0) Raylib.UnloadMesh(gpu.mesh);
            gpu.mesh = default;
            gpu.version = source.version;
            gpu.source = source.vertices;
            if (source.vertices.Length == 0 || source.triangles.Length < 3) return null;
            gpu.mesh = UploadEngineMesh(source, out gpu.min, out gpu.max);
        }
        return gpu.mesh.VaoId == 0 ? null : gpu;
    }

    /// <summary>Frees the GPU copies of engine objects that are gone.</summary>
    public void Collect()
    {
        for (int i = meshList.Count - 1; i >= 0; i--)
        {
            if (meshList[i].owner.TryGetTarget(out _)) continue;
            if (meshList[i].gpu.mesh.VaoId != 0) Raylib.UnloadMesh(meshList[i].gpu.mesh);
            meshList.RemoveAt(i);
        }
        for (int i = textureList.Count - 1; i >= 0; i--)
        {
            if (textureList[i].owner.TryGetTarget(out _)) continue;
            if (textureList[i].gpu.texture.Id != 0) Rlgl.UnloadTexture(textureList[i].gpu.texture.Id);
            textureList.RemoveAt(i);
        }
    }

    private static Mesh UploadEngineMesh(EngineMesh source, out Num.Vector3 min, out Num.Vector3 max)
    {
        var verts = source.vertices;
        var tris = source.triangles;
        int n = verts.Length;
        min = new Num.Vector3(float.MaxValue);
        max = new Num.Vector3(float.MinValue);
        foreach (var v in verts) { min = Num.Vector3.Min(min, v); max = Num.Vector3.Max(max, v); }

        var normals = source.normals.Length == n ? source.normals : ComputeNormals(verts, tris);
        var uvs = source.uv.Length == n ? source.uv : new Engine.Mathematics.Vector2[n];
        var colors = source.colors is { } c && c.Length == n ? c : null;

        if (n <= ushort.MaxValue)
        {
            var idx = new ushort[tris.Length - tris.Length % 3];
            for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)Math.Clamp(tris[i], 0, n - 1);
            return Build(MemoryMarshal.Cast<Engine.Mathematics.Vector3, float>(verts), MemoryMarshal.Cast<Engine.Mathematics.Vector3, float>(normals),
                MemoryMarshal.Cast<Engine.Mathematics.Vector2, float>(uvs), colors is null ? default : MemoryMarshal.AsBytes(colors.AsSpan()), idx);
        }
        // Too many vertices for 16-bit indices: lay the triangles out one by one.
        int count = tris.Length - tris.Length % 3;
        var p = new float[count * 3];
        var nn = new float[count * 3];
        var t = new float[count * 2];
        byte[]? col = colors is null ? null : new byte[count * 4];
        for (int i = 0; i < count; i++)
        {
            // Each triangle turned round, as the indexed path does.
            int k = Math.Clamp(tris[i % 3 == 1 ? i + 1 : i % 3 == 2 ? i - 1 : i], 0, n - 1);
            p[i * 3] = verts[k].x; p[i * 3 + 1] = verts[k].y; p[i * 3 + 2] = verts[k].z;
            nn[i * 3] = normals[k].x; nn[i * 3 + 1] = normals[k].y; nn[i * 3 + 2] = normals[k].z;
            t[i * 2] = uvs[k].x; t[i * 2 + 1] = uvs[k].y;
            if (col is not null) { var cc = colors![k]; col[i * 4] = cc.r; col[i * 4 + 1] = cc.g; col[i * 4 + 2] = cc.b; col[i * 4 + 3] = cc.a; }
        }
        return Build(p, nn, t, col, default);
    }

    private static Engine.Mathematics.Vector3[] ComputeNormals(Engine.Mathematics.Vector3[] verts, int[] tris)
    {
        var result = new Engine.Mathematics.Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = verts[tris[i]];
            // Clockwise seen from outside in a left-handed space: this cross product points out.
            var face = Engine.Mathematics.Vector3.Cross(verts[tris[i + 1]] - a, verts[tris[i + 2]] - a);
            result[tris[i]] += face; result[tris[i + 1]] += face; result[tris[i + 2]] += face;
        }
        for (int i = 0; i < result.Length; i++) result[i] = result[i].normalized;
        return result;
    }

    /// <summary>
    /// Copies vertex arrays into raylib's memory, uploads them and frees the vertex copies (the card
    /// keeps its own). The indices stay: raylib draws a mesh indexed only while it holds them.
    /// Triangles come in the engine's clockwise order and go to the card counter-clockwise; an
    /// unindexed mesh must already be in the card's order.
    /// </summary>
    public static Mesh Build(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<float> uvs, ReadOnlySpan<byte> colors, ReadOnlySpan<ushort> indices, ReadOnlySpan<float> uvs2 = default)
    {
        var mesh = new Mesh { VertexCount = positions.Length / 3 };
        ushort[]? flipped = null;
        if (!indices.IsEmpty)
        {
            // Engine faces wind clockwise on screen, OpenGL's front faces counter-clockwise: turn every triangle round.
            flipped = new ushort[indices.Length - indices.Length % 3];
            for (int i = 0; i < flipped.Length; i += 3)
            {
                flipped[i] = indices[i];
                flipped[i + 1] = indices[i + 2];
                flipped[i + 2] = indices[i + 1];
            }
            indices = flipped;
        }
        mesh.TriangleCount = indices.IsEmpty ? mesh.VertexCount / 3 : indices.Length / 3;
        mesh.Vertices = Copy(positions);
        mesh.Normals = Copy(normals);
        mesh.TexCoords = Copy(uvs);
        if (!colors.IsEmpty) mesh.Colors = Copy(colors);
        if (!uvs2.IsEmpty) mesh.TexCoords2 = Copy(uvs2);
        if (!indices.IsEmpty) mesh.Indices = Copy(indices);
        Raylib.UploadMesh(ref mesh, false);
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        if (mesh.Colors != null) { Raylib.MemFree(mesh.Colors); mesh.Colors = null; }
        if (mesh.TexCoords2 != null) { Raylib.MemFree(mesh.TexCoords2); mesh.TexCoords2 = null; }
        return mesh;
    }

    private static T* Copy<T>(ReadOnlySpan<T> data) where T : unmanaged
    {
        T* p = (T*)Raylib.MemAlloc((uint)(Math.Max(1, data.Length) * sizeof(T)));
        data.CopyTo(new Span<T>(p, data.Length));
        return p;
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in meshList) if (gpu.mesh.VaoId != 0) Raylib.UnloadMesh(gpu.mesh);
        foreach (var (_, gpu) in textureList) if (gpu.texture.Id != 0) Rlgl.UnloadTexture(gpu.texture.Id);
        meshList.Clear();
        textureList.Clear();
        Raylib.UnloadTexture(white);
    }
}
