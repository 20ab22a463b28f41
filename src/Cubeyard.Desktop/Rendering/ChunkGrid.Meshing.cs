using System.Runtime.CompilerServices;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// Builds a chunk's surfaces: the faces no neighbour hides, merged per material and direction into
/// the fewest rectangles, each corner shaded by the solid cells around it as a single face would be.
/// Faces merge only where the merged quad shades and textures exactly as its cells would: along a
/// direction in which their shade does not change, with the texture repeating once per cell.
/// </summary>
public sealed partial class ChunkGrid
{
    /// <summary>The texture arrays the surfaces draw from; the renderer uploads them.</summary>
    internal TextureLayers textures { get; } = new();

    private const int Padded = Size + 2;

    // Faces of a cell: outward normal and the face's right and up axes seen from outside, as boxes lay out their faces.
    private static readonly (int nx, int ny, int nz, int rx, int ry, int rz, int ux, int uy, int uz)[] faces =
    {
        (0, 0, 1, -1, 0, 0, 0, 1, 0),
        (0, 0, -1, 1, 0, 0, 0, 1, 0),
        (1, 0, 0, 0, 0, 1, 0, 1, 0),
        (-1, 0, 0, 0, 0, -1, 0, 1, 0),
        (0, 1, 0, 1, 0, 0, 0, 0, 1),
        (0, -1, 0, 1, 0, 0, 0, 0, -1),
    };

    // Brightness of a corner by how many of its three neighbours in front of the face are solid.
    private static readonly byte[] cornerShade = { 255, 214, 176, 140 };

    // Corners 0..3 run bottom-left, top-left, top-right, bottom-right along the face's right and up axes.
    private static readonly int[] cornerRight = { -1, -1, 1, 1 };
    private static readonly int[] cornerUp = { -1, 1, 1, -1 };

    /// <summary>
    /// The visible faces of one chunk, one surface per kind (opaque, cut-out, see-through), object
    /// layer and texture array. A face is hidden by an opaque neighbour, and a transparent cell's
    /// face by a neighbour of the same material (panes of glass join into one). Corners are
    /// darkened where solid neighbours meet them. Safe to run on several chunks at once while the
    /// grid does not change.
    /// </summary>
    public List<ChunkSurface> Build(ChunkKey key)
    {
        var result = new List<ChunkSurface>();
        if (!chunks.TryGetValue(key, out Chunk? chunk)) return result;
        int bx = key.x * Size, by = key.y * Size, bz = key.z * Size;
        // A remesh runs on the frame a block is placed: its working arrays are kept per thread rather than made anew.
        BuildScratch scratch = buildScratch ??= new BuildScratch();

        // The chunk and a shell of one cell around it, so every look-up below is an array read.
        Chunk?[] around = scratch.around;
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                for (int dz = -1; dz <= 1; dz++)
                    chunks.TryGetValue(new ChunkKey(key.x + dx, key.y + dy, key.z + dz), out around[(dx + 1) * 9 + (dy + 1) * 3 + dz + 1]);
        Placement?[] cells = scratch.cells;
        bool[] solid = scratch.solid;
        bool boxes = solidBoxes.Count > 0;
        for (int x = -1; x <= Size; x++)
            for (int y = -1; y <= Size; y++)
                for (int z = -1; z <= Size; z++)
                {
                    int cx = x < 0 ? 0 : x < Size ? 1 : 2, cy = y < 0 ? 0 : y < Size ? 1 : 2, cz = z < 0 ? 0 : z < Size ? 1 : 2;
                    Placement? p = around[cx * 9 + cy * 3 + cz]?[((x & (Size - 1)) * Size + (y & (Size - 1))) * Size + (z & (Size - 1))];
                    int i = PaddedIndex(x, y, z);
                    cells[i] = p;
                    solid[i] = p is { surface: CellSurface.Opaque } || (boxes && InSolidBox(bx + x, by + y, bz + z));
                }
        Array.Clear(around);

        Dictionary<(CellSurface, int, TextureLayers.Group), ChunkSurface> surfaces = scratch.surfaces;
        Dictionary<Material, (TextureLayers.Group group, int layer)> paints = scratch.paints;
        Placement?[] mask = scratch.mask;
        uint[] shades = scratch.shades;
        Span<int> cell = stackalloc int[3];
        // Steps through the padded arrays along x, y and z.
        Span<int> stride = stackalloc int[] { Padded * Padded, Padded, 1 };
        int origin = PaddedIndex(0, 0, 0);
        foreach (var f in faces)
        {
            int nAxis = f.nx != 0 ? 0 : f.ny != 0 ? 1 : 2, rAxis = f.rx != 0 ? 0 : f.ry != 0 ? 1 : 2, uAxis = f.ux != 0 ? 0 : f.uy != 0 ? 1 : 2;
            int inFront = f.nx * stride[0] + f.ny * stride[1] + f.nz * stride[2];
            int right = f.rx * stride[0] + f.ry * stride[1] + f.rz * stride[2], up = f.ux * stride[0] + f.uy * stride[1] + f.uz * stride[2];
            for (int s = 0; s < Size; s++)
            {
                // The faces of this slice that show, with their corner shades.
                bool any = false;
                for (int j = 0; j < Size; j++)
                {
                    int at = origin + s * stride[nAxis] + j * stride[uAxis];
                    for (int i = 0; i < Size; i++, at += stride[rAxis])
                    {
                        Placement? p = cells[at];
                        mask[i + j * Size] = null;
                        if (p is null) continue;
                        int front = at + inFront;
                        Placement? n = cells[front];
                        if (solid[front] || (n is not null && p.surface == CellSurface.Transparent && n.material == p.material)) continue;
                        uint packed = 0;
                        for (int k = 0; k < 4; k++)
                        {
                            int su = cornerRight[k] * right, sv = cornerUp[k] * up;
                            bool side1 = solid[front + su];
                            bool side2 = solid[front + sv];
                            bool corner = solid[front + su + sv];
                            int occluders = side1 && side2 ? 3 : (side1 ? 1 : 0) + (side2 ? 1 : 0) + (corner ? 1 : 0);
                            packed |= (uint)occluders << (8 * k);
                        }
                        mask[i + j * Size] = p;
                        shades[i + j * Size] = packed;
                        any = true;
                    }
                }
                if (!any) continue;

                // Grow each face into the widest, then tallest, rectangle of faces just like it.
                for (int j = 0; j < Size; j++)
                    for (int i = 0; i < Size; i++)
                    {
                        Placement? p = mask[i + j * Size];
                        if (p is null) continue;
                        uint shade = shades[i + j * Size];
                        int s0 = (int)(shade & 0xFF), s1 = (int)(shade >> 8 & 0xFF), s2 = (int)(shade >> 16 & 0xFF), s3 = (int)(shade >> 24);
                        bool alongRight = s0 == s3 && s1 == s2, alongUp = s0 == s1 && s3 == s2;
                        int w = 1;
                        if (alongRight)
                            while (i + w < Size && Same(mask[i + w + j * Size], shades[i + w + j * Size], p, shade)) w++;
                        int h = 1;
                        if (alongUp)
                            for (; j + h < Size; h++)
                            {
                                bool row = true;
                                for (int k = 0; k < w && row; k++) row = Same(mask[i + k + (j + h) * Size], shades[i + k + (j + h) * Size], p, shade);
                                if (!row) break;
                            }
                        for (int dj = 0; dj < h; dj++)
                            for (int di = 0; di < w; di++) mask[i + di + (j + dj) * Size] = null;

                        if (!paints.TryGetValue(p.material, out var paint)) paints[p.material] = paint = textures.LayerOf(p.material.mainTexture);
                        if (!surfaces.TryGetValue((p.surface, p.layer, paint.group), out ChunkSurface? surface))
                        {
                            surfaces[(p.surface, p.layer, paint.group)] = surface = new ChunkSurface(p.surface, p.layer, paint.group);
                            result.Add(surface);
                        }
                        cell[nAxis] = s; cell[rAxis] = i; cell[uAxis] = j;
                        AddQuad(surface, p.material, paint.layer, f, bx + cell[0], by + cell[1], bz + cell[2], rAxis, uAxis, w, h, shade);
                    }
            }
        }
        // The scratch keeps no block or material alive past the build.
        Array.Clear(cells);
        surfaces.Clear();
        paints.Clear();
        return result;
    }

    /// <summary>
    /// Builds <paramref name="count"/> chunks of a list from <paramref name="first"/> on, each on a
    /// thread of its own when there are several (a block placed on a chunk's edge changes its
    /// neighbours too, and the frame waits for all of them).
    /// </summary>
    public List<ChunkSurface>[] Build(IReadOnlyList<ChunkKey> keys, int first, int count)
    {
        var built = new List<ChunkSurface>[count];
        if (count >= 2) Parallel.For(0, count, i => built[i] = Build(keys[first + i]));
        else if (count == 1) built[0] = Build(keys[first]);
        return built;
    }

    private static bool Same(Placement? other, uint otherShade, Placement p, uint shade)
        => other is not null && otherShade == shade && ReferenceEquals(other.material, p.material) && other.layer == p.layer;

    /// <summary>
    /// One merged quad: <paramref name="w"/> by <paramref name="h"/> faces of direction <paramref name="f"/>,
    /// from cell (x, y, z) upwards along the positive right and up axes of the grid.
    /// </summary>
    private static void AddQuad(ChunkSurface s, Material material, int textureLayer, (int nx, int ny, int nz, int rx, int ry, int rz, int ux, int uy, int uz) f,
        int x, int y, int z, int rAxis, int uAxis, int w, int h, uint shade)
    {
        // The quad's corners along the face's normal, right and up axes; each vertex puts them back in x, y, z.
        int nAxis = 3 - rAxis - uAxis;
        float plane = f.nx + f.ny + f.nz > 0 ? Along(nAxis, x, y, z) + 0.5f : Along(nAxis, x, y, z) - 0.5f;
        float lowR = Along(rAxis, x, y, z) - 0.5f, highR = Along(rAxis, x, y, z) + 0.5f + (w - 1);
        float lowU = Along(uAxis, x, y, z) - 0.5f, highU = Along(uAxis, x, y, z) + 0.5f + (h - 1);
        int rSign = f.rx + f.ry + f.rz, uSign = f.ux + f.uy + f.uz;
        Color color = material.color;
        Vector2 scale = material.mainTextureScale;
        float emission = material.emission;
        s.Reserve(4, 6);
        int start = s.vertexCount;
        Compose(nAxis, rAxis, plane, lowR, lowU, out float x0, out float y0, out float z0);
        Compose(nAxis, rAxis, plane, highR, highU, out float x1, out float y1, out float z1);
        s.Enclose(new Vector3(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Min(z0, z1)), new Vector3(MathF.Max(x0, x1), MathF.Max(y0, y1), MathF.Max(z0, z1)));
        byte c0 = 0, c1 = 0, c2 = 0, c3 = 0;
        for (int k = 0; k < 4; k++)
        {
            byte corner = cornerShade[shade >> (8 * k) & 0xFF];
            float r = cornerRight[k] * rSign < 0 ? lowR : highR, u = cornerUp[k] * uSign < 0 ? lowU : highU;
            Compose(nAxis, rAxis, plane, r, u, out float px, out float py, out float pz);
            // Texture coordinates follow the world, one repeat per unit, matching how a box lays out a face.
            float tu = (r * rSign + 0.5f) * scale.x;
            float tv = (u * uSign + 0.5f) * scale.y;
            var c = new Color32(Shaded(color.r, corner), Shaded(color.g, corner), Shaded(color.b, corner), Shaded(color.a, 255));
            s.AddVertex(px, py, pz, f.nx, f.ny, f.nz, tu, tv, textureLayer, emission, c);
            switch (k) { case 0: c0 = corner; break; case 1: c1 = corner; break; case 2: c2 = corner; break; default: c3 = corner; break; }
        }
        // Clockwise seen from outside. Split along the diagonal whose ends are alike, so the shading does not crease.
        if (c0 + c2 >= c1 + c3) s.AddQuad(start, start + 1, start + 2, start, start + 2, start + 3);
        else s.AddQuad(start, start + 1, start + 3, start + 1, start + 2, start + 3);
        s.CountFaces(material, w * h);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Along(int axis, int x, int y, int z) => axis == 0 ? x : axis == 1 ? y : z;

    /// <summary>A point given along a face's normal, right and up axes, in x, y and z.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Compose(int nAxis, int rAxis, float n, float r, float u, out float x, out float y, out float z)
    {
        x = nAxis == 0 ? n : rAxis == 0 ? r : u;
        y = nAxis == 1 ? n : rAxis == 1 ? r : u;
        z = nAxis == 2 ? n : rAxis == 2 ? r : u;
    }

    private static byte Shaded(float channel, byte shade) => (byte)(Mathf.Clamp01(channel) * shade + 0.5f);

    private static int PaddedIndex(int x, int y, int z) => ((x + 1) * Padded + y + 1) * Padded + z + 1;

    /// <summary>The working arrays of one <see cref="Build"/>, overwritten by the next on the same thread.</summary>
    private sealed class BuildScratch
    {
        public readonly Chunk?[] around = new Chunk?[27];
        public readonly Placement?[] cells = new Placement?[Padded * Padded * Padded];
        public readonly bool[] solid = new bool[Padded * Padded * Padded];
        public readonly Placement?[] mask = new Placement?[Size * Size];
        public readonly uint[] shades = new uint[Size * Size];
        public readonly Dictionary<(CellSurface, int, TextureLayers.Group), ChunkSurface> surfaces = new();
        public readonly Dictionary<Material, (TextureLayers.Group group, int layer)> paints = new(ReferenceEqualityComparer.Instance);
    }

    [ThreadStatic] private static BuildScratch? buildScratch;
}
