using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>Boxes for the blocky models, each face textured from its own rectangle of a texture.</summary>
public static class BoxMesh
{
    /// <summary>
    /// A box of the given size around <paramref name="center"/>. Vertices, normals and winding are
    /// laid out as <see cref="Mesh.CreateBox"/> lays them (four corners and two clockwise triangles
    /// per face, faces in the order front, back, right, left, top, bottom); only the texture
    /// coordinates differ, each face spanning its rectangle of <paramref name="uv"/> once. The mesh
    /// does not report a box size, so nothing takes it for a grid block with tiled faces.
    /// </summary>
    public static Mesh Create(Vector3 size, Vector3 center, BoxUv uv, string name = "Box")
    {
        Mesh box = Mesh.CreateBox(size, center, name);
        Rect[] faces = { uv.front, uv.back, uv.right, uv.left, uv.top, uv.bottom };
        var uvs = new Vector2[24];
        for (int f = 0; f < 6; f++)
        {
            Rect r = faces[f];
            uvs[f * 4 + 0] = new Vector2(r.xMin, r.yMin);
            uvs[f * 4 + 1] = new Vector2(r.xMin, r.yMax);
            uvs[f * 4 + 2] = new Vector2(r.xMax, r.yMax);
            uvs[f * 4 + 3] = new Vector2(r.xMax, r.yMin);
        }
        return new Mesh { name = name, vertices = box.vertices, normals = box.normals, triangles = box.triangles, uv = uvs };
    }
}
