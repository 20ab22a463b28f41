using Cubeyard.Engine.Rendering;

namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// The visible faces of one material in one chunk, as flat vertex arrays ready for upload: positions,
/// normals, texture coordinates, a grey shade per vertex (corner darkening) and 16-bit triangle indices.
/// </summary>
public sealed class ChunkSurface
{
    private float[] positions = new float[4 * 3 * 16];
    private float[] normals = new float[4 * 3 * 16];
    private float[] uvs = new float[4 * 2 * 16];
    private byte[] colors = new byte[4 * 4 * 16];
    private ushort[] indices = new ushort[6 * 16];

    public Material material { get; }
    /// <summary>The object layer of the blocks, so cameras can leave them out.</summary>
    public int layer { get; }
    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }
    public int faceCount => indexCount / 6;

    public ReadOnlySpan<float> Positions => positions.AsSpan(0, vertexCount * 3);
    public ReadOnlySpan<float> Normals => normals.AsSpan(0, vertexCount * 3);
    public ReadOnlySpan<float> TexCoords => uvs.AsSpan(0, vertexCount * 2);
    public ReadOnlySpan<byte> Colors => colors.AsSpan(0, vertexCount * 4);
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, indexCount);

    /// <summary>The box around every vertex, for culling against the view.</summary>
    public Engine.Mathematics.Vector3 min { get; private set; } = new(float.MaxValue, float.MaxValue, float.MaxValue);
    public Engine.Mathematics.Vector3 max { get; private set; } = new(float.MinValue, float.MinValue, float.MinValue);

    public ChunkSurface(Material material, int layer = 0) { this.material = material; this.layer = layer; }

    internal void AddVertex(float x, float y, float z, float nx, float ny, float nz, float u, float v, byte shade)
    {
        int n = vertexCount;
        if (n * 3 + 3 > positions.Length)
        {
            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref normals, normals.Length * 2);
            Array.Resize(ref uvs, uvs.Length * 2);
            Array.Resize(ref colors, colors.Length * 2);
        }
        positions[n * 3] = x; positions[n * 3 + 1] = y; positions[n * 3 + 2] = z;
        normals[n * 3] = nx; normals[n * 3 + 1] = ny; normals[n * 3 + 2] = nz;
        uvs[n * 2] = u; uvs[n * 2 + 1] = v;
        colors[n * 4] = shade; colors[n * 4 + 1] = shade; colors[n * 4 + 2] = shade; colors[n * 4 + 3] = 255;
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
