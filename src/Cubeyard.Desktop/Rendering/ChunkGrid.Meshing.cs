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

        // The chunk and a shell of one cell around it, so every look-up below is an array read.
        var around = new Chunk?[27];
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                for (int dz = -1; dz <= 1; dz++)
                    chunks.TryGetValue(new ChunkKey(key.x + dx, key.y + dy, key.z + dz), out around[(dx + 1) * 9 + (dy + 1) * 3 + dz + 1]);
        var cells = new Placement?[Padded * Padded * Padded];
        var solid = new bool[cells.Length];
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

        var surfaces = new Dictionary<(CellSurface, int, TextureLayers.Group), ChunkSurface>();
        var paints = new Dictionary<Material, (TextureLayers.Group group, int layer)>(ReferenceEqualityComparer.Instance);
        var mask = new Placement?[Size * Size];
        var shades = new uint[Size * Size];
        Span<int> cell = stackalloc int[3];
        foreach (var f in faces)
        {
            int nAxis = f.nx != 0 ? 0 : f.ny != 0 ? 1 : 2, rAxis = f.rx != 0 ? 0 : f.ry != 0 ? 1 : 2, uAxis = f.ux != 0 ? 0 : f.uy != 0 ? 1 : 2;
            for (int s = 0; s < Size; s++)
            {
                // The faces of this slice that show, with their corner shades.
                bool any = false;
                for (int j = 0; j < Size; j++)
                    for (int i = 0; i < Size; i++)
                    {
                        cell[nAxis] = s; cell[rAxis] = i; cell[uAxis] = j;
                        int at = PaddedIndex(cell[0], cell[1], cell[2]);
                        Placement? p = cells[at];
                        mask[i + j * Size] = null;
                        if (p is null) continue;
                        int ox = cell[0] + f.nx, oy = cell[1] + f.ny, oz = cell[2] + f.nz;
                        int front = PaddedIndex(ox, oy, oz);
                        Placement? n = cells[front];
                        if (solid[front] || (n is not null && p.surface == CellSurface.Transparent && n.material == p.material)) continue;
                        uint packed = 0;
                        for (int k = 0; k < 4; k++)
                        {
                            int su = cornerRight[k], sv = cornerUp[k];
                            bool side1 = solid[PaddedIndex(ox + f.rx * su, oy + f.ry * su, oz + f.rz * su)];
                            bool side2 = solid[PaddedIndex(ox + f.ux * sv, oy + f.uy * sv, oz + f.uz * sv)];
                            bool corner = solid[PaddedIndex(ox + f.rx * su + f.ux * sv, oy + f.ry * su + f.uy * sv, oz + f.rz * su + f.uz * sv)];
                            int occluders = side1 && side2 ? 3 : (side1 ? 1 : 0) + (side2 ? 1 : 0) + (corner ? 1 : 0);
                            packed |= (uint)occluders << (8 * k);
                        }
                        mask[i + j * Size] = p;
                        shades[i + j * Size] = packed;
                        any = true;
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
        return result;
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
        Span<float> low = stackalloc float[3], high = stackalloc float[3];
        low[0] = x - 0.5f; low[1] = y - 0.5f; low[2] = z - 0.5f;
        high[0] = x + 0.5f; high[1] = y + 0.5f; high[2] = z + 0.5f;
        high[rAxis] += w - 1;
        high[uAxis] += h - 1;
        int rSign = f.rx + f.ry + f.rz, uSign = f.ux + f.uy + f.uz;
        Color color = material.color;
        Vector2 scale = material.mainTextureScale;
        Span<byte> corner = stackalloc byte[4];
        int start = s.vertexCount;
        Span<float> p = stackalloc float[3];
        for (int k = 0; k < 4; k++)
        {
            corner[k] = cornerShade[shade >> (8 * k) & 0xFF];
            p[0] = f.nx > 0 ? high[0] : f.nx < 0 ? low[0] : 0f;
            p[1] = f.ny > 0 ? high[1] : f.ny < 0 ? low[1] : 0f;
            p[2] = f.nz > 0 ? high[2] : f.nz < 0 ? low[2] : 0f;
            p[rAxis] = cornerRight[k] * rSign < 0 ? low[rAxis] : high[rAxis];
            p[uAxis] = cornerUp[k] * uSign < 0 ? low[uAxis] : high[uAxis];
            // Texture coordinates follow the world, one repeat per unit, matching how a box lays out a face.
            float u = (p[0] * f.rx + p[1] * f.ry + p[2] * f.rz + 0.5f) * scale.x;
            float v = (p[0] * f.ux + p[1] * f.uy + p[2] * f.uz + 0.5f) * scale.y;
            var c = new Color32(Shaded(color.r, corner[k]), Shaded(color.g, corner[k]), Shaded(color.b, corner[k]), Shaded(color.a, 255));
            s.AddVertex(p[0], p[1], p[2], f.nx, f.ny, f.nz, u, v, textureLayer, material.emission, c);
        }
        // Clockwise seen from outside. Split along the diagonal whose ends are alike, so the shading does not crease.
        if (corner[0] + corner[2] >= corner[1] + corner[3]) s.AddQuad(start, start + 1, start + 2, start, start + 2, start + 3);
        else s.AddQuad(start, start + 1, start + 3, start + 1, start + 2, start + 3);
        s.CountFaces(material, w * h);
    }

    private static byte Shaded(float channel, byte shade) => (byte)(Mathf.Clamp01(channel) * shade + 0.5f);

    private static int PaddedIndex(int x, int y, int z) => ((x + 1) * Padded + y + 1) * Padded + z + 1;
}
