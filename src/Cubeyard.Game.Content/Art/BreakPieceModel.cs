using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>A piece of a broken block: a 0.25 cube showing a corner of the block's texture on each face.</summary>
public static class BreakPieceModel
{
    public const float Size = 0.25f;

    /// <summary>Puts the piece's renderer on <paramref name="piece"/> itself (no child), in the given block material.</summary>
    public static MeshRenderer Build(GameObject piece, Material blockMaterial)
    {
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.mesh = ArtLibrary.current.BoxMeshFor(Vector3.one * Size, Vector3.zero, BoxUv.All(new Rect(0, 0, Size, Size)));
        renderer.material = blockMaterial;
        return renderer;
    }
}
