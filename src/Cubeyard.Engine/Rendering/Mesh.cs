using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Rendering;

/// <summary>
/// Triangles with positions, normals, texture coordinates and optional vertex colours, in the
/// object's local space. Faces wind clockwise seen from outside (the engine's left-handed space);
/// the window converts. A box made by <see cref="CreateBox"/> remembers its size and centre, which
/// lets the window merge static blocks into chunk meshes.
/// </summary>
public sealed class Mesh
{
    public string name { get; set; } = "Mesh";
    public Vector3[] vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] uv { get; set; } = Array.Empty<Vector2>();
    public Color32[]? colors { get; set; }
    public int[] triangles { get; set; } = Array.Empty<int>();

    /// <summary>For a box: its size and centre in local space.</summary>
    public Vector3? boxSize { get; private set; }
    public Vector3 boxCenter { get; private set; }

    public int version { get; private set; }

    public void MarkChanged() => version++;

    public Bounds bounds
    {
        get
        {
            if (vertices.Length == 0) return new Bounds(Vector3.zero, Vector3.zero);
            Vector3 lo = vertices[0], hi = vertices[0];
            foreach (Vector3 v in vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
            return new Bounds((lo + hi) * 0.5f, hi - lo);
        }
    }

    /// <summary>
    /// A box with one texture repeat per unit of its size on every face, so a 2 x 1 x 1 block shows
    /// two tiles along its length. Vertex order per face: four corners, two triangles.
    /// </summary>
    public static Mesh CreateBox(Vector3 size, Vector3 center = default, string name = "Box")
    {
        var verts = new List<Vector3>(24);
        var norms = new List<Vector3>(24);
        var uvs = new List<Vector2>(24);
        var tris = new List<int>(36);
        Vector3 h = size * 0.5f;
        // Each face: normal, the face's right and up axes (seen from outside), and its extent along them.
        void Face(Vector3 n, Vector3 right, Vector3 up, float w, float hgt)
        {
            int start = verts.Count;
            Vector3 c = center + Vector3.Scale(n, h);
            Vector3 r = right * (w * 0.5f), u = up * (hgt * 0.5f);
            verts.Add(c - r - u); uvs.Add(new Vector2(0, 0));
            verts.Add(c - r + u); uvs.Add(new Vector2(0, hgt));
            verts.Add(c + r + u); uvs.Add(new Vector2(w, hgt));
            verts.Add(c + r - u); uvs.Add(new Vector2(w, 0));
            for (int i = 0; i < 4; i++) norms.Add(n);
            // Clockwise seen from outside in a left-handed space.
            tris.Add(start); tris.Add(start + 1); tris.Add(start + 2);
            tris.Add(start); tris.Add(start + 2); tris.Add(start + 3);
        }
        Face(Vector3.forward, Vector3.left, Vector3.up, size.x, size.y);
        Face(Vector3.back, Vector3.right, Vector3.up, size.x, size.y);
        Face(Vector3.right, Vector3.forward, Vector3.up, size.z, size.y);
        Face(Vector3.left, Vector3.back, Vector3.up, size.z, size.y);
        Face(Vector3.up, Vector3.right, Vector3.forward, size.x, size.z);
        Face(Vector3.down, Vector3.right, Vector3.back, size.x, size.z);
        return new Mesh
        {
            name = name,
            vertices = verts.ToArray(),
            normals = norms.ToArray(),
            uv = uvs.ToArray(),
            triangles = tris.ToArray(),
            boxSize = size,
            boxCenter = center,
        };
    }

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh CreateCube() => CreateBox(Vector3.one, Vector3.zero, "Cube");
}
