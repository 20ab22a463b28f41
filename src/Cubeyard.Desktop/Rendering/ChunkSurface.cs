using System.Buffers;
using System.Runtime.InteropServices;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// The visible faces of one chunk that are drawn together: every material of one kind of surface
/// (opaque, cut-out or see-through), object layer and texture array, with neighbouring faces of a
/// material merged into larger quads. Flat vertex arrays ready for upload: positions, normals,
/// texture coordinates in cells (the texture repeats once per cell), the texture layer and
/// emission, a colour per vertex (the material's colour darkened at shaded corners) and 16-bit
/// triangle indices. The arrays come from the shared array pools, since a chunk of a big world
/// holds hundreds of kilobytes of them and is rebuilt on the frame a block is placed; whoever is
/// done with a surface (the renderer, once it is on the card) gives them back with <see cref="Release"/>.
/// </summary>
public sealed class ChunkSurface
{
    private const int FirstVertices = 64;
    private float[] positions = ArrayPool<float>.Shared.Rent(FirstVertices * 3);
    private float[] normals = ArrayPool<float>.Shared.Rent(FirstVertices * 3);
    private float[] uvs = ArrayPool<float>.Shared.Rent(FirstVertices * 2);
    private float[] paints = ArrayPool<float>.Shared.Rent(FirstVertices * 2);
    private byte[] colors = ArrayPool<byte>.Shared.Rent(FirstVertices * 4);
    private ushort[] indices = ArrayPool<ushort>.Shared.Rent(FirstVertices / 4 * 6);
    private int vertexRoom = FirstVertices;
    private readonly Dictionary<Material, int> facesByMaterial = new(ReferenceEqualityComparer.Instance);

    internal CellSurface kind { get; }
    /// <summary>The object layer of the blocks, so cameras can leave them out.</summary>
    public int layer { get; }
    internal TextureLayers.Group textures { get; }
    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }
    /// <summary>Merged quads, two triangles each.</summary>
    public int quadCount => indexCount / 6;
    /// <summary>Cell faces the quads cover: the faces an unmerged mesh would draw.</summary>
    public int faceCount { get; private set; }

    /// <summary>Whether the faces are see-through and blended, drawn after everything solid.</summary>
    public bool transparent => kind == CellSurface.Transparent;

    /// <summary>Cell faces of one material in this surface.</summary>
    public int FacesOf(Material material) => facesByMaterial.GetValueOrDefault(material);

    /// <summary>The materials whose faces this surface holds.</summary>
    public IEnumerable<Material> materials => facesByMaterial.Keys;

    public ReadOnlySpan<float> Positions => positions.AsSpan(0, vertexCount * 3);
    public ReadOnlySpan<float> Normals => normals.AsSpan(0, vertexCount * 3);
    public ReadOnlySpan<float> TexCoords => uvs.AsSpan(0, vertexCount * 2);
    /// <summary>Per vertex: the texture layer and the material's emission.</summary>
    public ReadOnlySpan<float> Paints => paints.AsSpan(0, vertexCount * 2);
    public ReadOnlySpan<byte> Colors => colors.AsSpan(0, vertexCount * 4);
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, indexCount);

    /// <summary>The box around every vertex, for culling against the view.</summary>
    public Engine.Mathematics.Vector3 min { get; private set; } = new(float.MaxValue, float.MaxValue, float.MaxValue);
    public Engine.Mathematics.Vector3 max { get; private set; } = new(float.MinValue, float.MinValue, float.MinValue);

    internal ChunkSurface(CellSurface kind, int layer, TextureLayers.Group textures)
    {
        this.kind = kind;
        this.layer = layer;
        this.textures = textures;
    }

    internal void CountFaces(Material material, int faces)
    {
        faceCount += faces;
        CollectionsMarshal.GetValueRefOrAddDefault(facesByMaterial, material, out _) += faces;
    }

    /// <summary>Makes room for <paramref name="vertices"/> more vertices and <paramref name="indexes"/> more indices.</summary>
    internal void Reserve(int vertices, int indexes)
    {
        int n = vertexCount + vertices;
        if (n > vertexRoom)
        {
            while (vertexRoom < n) vertexRoom *= 2;
            Grow(ref positions, vertexRoom * 3, vertexCount * 3);
            Grow(ref normals, vertexRoom * 3, vertexCount * 3);
            Grow(ref uvs, vertexRoom * 2, vertexCount * 2);
            Grow(ref paints, vertexRoom * 2, vertexCount * 2);
            Grow(ref colors, vertexRoom * 4, vertexCount * 4);
        }
        if (indexCount + indexes > indices.Length) Grow(ref indices, Math.Max(indices.Length * 2, indexCount + indexes), indexCount);
    }

    private static void Grow<T>(ref T[] array, int size, int used)
    {
        T[] bigger = ArrayPool<T>.Shared.Rent(size);
        Array.Copy(array, bigger, used);
        ArrayPool<T>.Shared.Return(array);
        array = bigger;
    }

    /// <summary>Gives the vertex arrays back to the pools; the surface holds nothing afterwards.</summary>
    public void Release()
    {
        if (vertexRoom == 0) return;
        ArrayPool<float>.Shared.Return(positions);
        ArrayPool<float>.Shared.Return(normals);
        ArrayPool<float>.Shared.Return(uvs);
        ArrayPool<float>.Shared.Return(paints);
        ArrayPool<byte>.Shared.Return(colors);
        ArrayPool<ushort>.Shared.Return(indices);
        positions = normals = uvs = paints = Array.Empty<float>();
        colors = Array.Empty<byte>();
        indices = Array.Empty<ushort>();
        vertexRoom = vertexCount = indexCount = 0;
    }

    /// <summary>Widens the box around the vertices to hold a box of them.</summary>
    internal void Enclose(Engine.Mathematics.Vector3 low, Engine.Mathematics.Vector3 high)
    {
        min = Engine.Mathematics.Vector3.Min(min, low);
        max = Engine.Mathematics.Vector3.Max(max, high);
    }

    /// <summary>One vertex; room for it was made by <see cref="Reserve"/> and its place enclosed by <see cref="Enclose"/>.</summary>
    internal void AddVertex(float x, float y, float z, float nx, float ny, float nz, float u, float v, float textureLayer, float emission, Engine.Mathematics.Color32 color)
    {
        int n = vertexCount;
        positions[n * 3] = x; positions[n * 3 + 1] = y; positions[n * 3 + 2] = z;
        normals[n * 3] = nx; normals[n * 3 + 1] = ny; normals[n * 3 + 2] = nz;
        uvs[n * 2] = u; uvs[n * 2 + 1] = v;
        paints[n * 2] = textureLayer; paints[n * 2 + 1] = emission;
        colors[n * 4] = color.r; colors[n * 4 + 1] = color.g; colors[n * 4 + 2] = color.b; colors[n * 4 + 3] = color.a;
        vertexCount = n + 1;
    }

    internal void AddQuad(int a, int b, int c, int d, int e, int f)
    {
        indices[indexCount++] = (ushort)a; indices[indexCount++] = (ushort)b; indices[indexCount++] = (ushort)c;
        indices[indexCount++] = (ushort)d; indices[indexCount++] = (ushort)e; indices[indexCount++] = (ushort)f;
    }
}
