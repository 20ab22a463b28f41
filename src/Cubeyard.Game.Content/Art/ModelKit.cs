using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>The two moves every model builder makes: add a pivot, and add a textured box under one.</summary>
internal sealed class ModelKit
{
    private readonly ArtLibrary art;
    private readonly List<MeshRenderer> renderers = new();

    public ModelKit(ArtLibrary art) { this.art = art; }

    /// <summary>Every renderer added so far, in the order they were added.</summary>
    public IReadOnlyList<MeshRenderer> allRenderers => renderers;

    public static Transform Node(Transform parent, string name, Vector3 localPosition, Vector3? localEuler = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetLocalPositionAndRotation(localPosition, localEuler is Vector3 e ? Quaternion.Euler(e.x, e.y, e.z) : Quaternion.identity);
        return go.transform;
    }

    /// <summary>A box child at the parent's origin whose mesh is offset to <paramref name="center"/> (in the parent's space).</summary>
    public MeshRenderer Box(Transform parent, string name, Vector3 size, Vector3 center, BoxUv uv, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = art.BoxMeshFor(size, center, uv);
        renderer.material = material;
        renderers.Add(renderer);
        return renderer;
    }

    /// <summary>A box turned about its own centre: a node at the centre with the rotation, the box around it.</summary>
    public MeshRenderer TiltedBox(Transform parent, string name, Vector3 size, Vector3 center, Vector3 euler, BoxUv uv, Material material)
        => Box(Node(parent, name + "Pivot", center, euler), name, size, Vector3.zero, uv, material);
}
