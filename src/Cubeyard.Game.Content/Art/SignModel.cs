using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// A signpost standing on the grid like a block: its origin is the centre of the cell it stands in
/// (the ground under it at y = -0.5). A wooden post behind a plate of pale boards 1 wide and 0.6
/// tall, the plate's centre 1.35 above the ground, its front facing -Z.
/// </summary>
public static class SignModel
{
    public const float PlateWidth = 1f;
    public const float PlateHeight = 0.6f;
    public const float PlateThickness = 0.06f;
    /// <summary>Height of the plate's centre above the sign's origin.</summary>
    public const float PlateCenterY = 0.85f;

    public static SignParts Build(Transform parent)
    {
        ArtLibrary art = ArtLibrary.current;
        var kit = new ModelKit(art);
        ModelAtlas a = art.mechanismAtlas;
        const float ground = -0.5f, postTop = PlateCenterY + PlateHeight / 2f - 0.05f;

        Transform post = ModelKit.Node(parent, "Post", Vector3.zero);
        kit.Box(post, "PostMesh", new Vector3(0.1f, postTop - ground, 0.1f), new Vector3(0, (postTop + ground) / 2f, PlateThickness / 2f + 0.05f), a.All("post"), art.mechanisms);

        Transform plate = ModelKit.Node(parent, "Plate", new Vector3(0, PlateCenterY, 0));
        Rect boards = a.Uv("plate"), edge = a.Uv("post", 0, 0, 8, 2);
        var plateMaterial = new Material(art.mechanisms) { name = "Sign plate" };
        MeshRenderer plateRenderer = kit.Box(plate, "PlateMesh", new Vector3(PlateWidth, PlateHeight, PlateThickness), Vector3.zero, new BoxUv(boards, boards, edge, edge, edge, edge), plateMaterial);
        Transform anchor = ModelKit.Node(plate, "TextAnchor", new Vector3(0, 0, -PlateThickness / 2f - 0.005f));
        return new SignParts { root = parent, post = post, plate = plate, textAnchor = anchor, plateRenderer = plateRenderer, renderers = kit.allRenderers };
    }
}
