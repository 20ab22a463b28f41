using Cubeyard.Engine.Rendering;

namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// The visible faces of one chunk that are drawn together: every material of one kind of surface
/// (opaque, cut-out or see-through), object layer and texture array, with neighbouring faces of a
/// material merged into larger quads. Flat vertex arrays ready for upload: positions, normals,
/// texture coordinates in cells (the texture repeats once per cell), the texture layer and
/// emission, a colour per vertex (the material's colour darkened at shaded corners) and 16-bit
/// triangle indices.
/// </summary>
public sealed class ChunkSurface
{
    private float[] positions = new float[4 * 3 * 16];
    private float[] normals = new float[4 * 3 * 16];
    private float[] uvs = new float[4 * 2 * 16];
    private float[] paints = new float[4 * 2 * 16];
    private byte[] colors = new byte[4 * 4 * 16];
    private ushort[] indices = new ushort[6 * 16];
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
        facesByMaterial[material] = facesByMaterial.GetValueOrDefault(material) + faces;
    }

    internal void AddVertex(float x, float y, float z, float nx, float ny, float nz, float u, float v, float textureLayer, float emission, Engine.Mathematics.Color32 color)
    {
        int n = vertexCount;
        if (n * 3 + 3 > positions.Length)
        {
            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref normals, normals.Length * 2);
            Array.Resize(ref uvs, uvs.Length * 2);
            Array.Resize(ref paints, paints.Length * 2);
            Array.Resize(ref colors, colors.Length * 2);
        }
        positions[n * 3] = x; positions[n * 3 + 1] = y; positions[n * 3 + 2] = z;
        normals[n * 3] = nx; normals[n * 3 + 1] = ny; normals[n * 3 + 2] = nz;
        uvs[n * 2] = u; uvs[n * 2 + 1] = v;
        paints[n * 2] = textureLayer; paints[n * 2 + 1] = emission;
        colors[n * 4] = color.r; colors[n * 4 + 1] = color.g; colors[n * 4 + 2] = color.b; colors[n * 4 + 3] = color.a;
        vertexCount = n + 1;
        min = Engine.Mathematics.Vector3.Min(min, new Engine.Mathematics.Vector3(x, y, z));
        max = Engine.Mathematics.Vector3.Max(max, new Engine.Mathematics.Vector3(x, y, z));
    }

    internal void AddQuad(int a, int b, int c, int d, int e, int f)
    {
        if (indexCount + 6 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[indexCount++] = (ushort)a; indices[indexCount++] = (ushort)b; indices[indexCount++] = (ushort)c;
        indices[indexCount++] = (ushort)d; indices[indexCount++] = (ushort)e; indices[indexCount++] = (ushort)f;
    }
}
