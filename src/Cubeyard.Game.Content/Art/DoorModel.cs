using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// A wooden door 1 wide and 2 tall in its frame, standing on the grid like a 1x2 block: its origin is
/// the centre of the lower cell, so it fills x -0.5..0.5 and y -0.5..1.5. The frame is 0.16 deep, the
/// leaf 0.84 x 1.92 and 0.1 thick, centred on z = 0, with a latch on both faces and iron straps.
/// </summary>
public static class DoorModel
{
    public const float Width = 1f;
    public const float Height = 2f;
    public const float LeafThickness = 0.1f;
    public const float LeafWidth = 0.84f;
    public const float LeafHeight = 1.92f;
    /// <summary>The hinge's turn about Y when the door stands open (towards -Z).</summary>
    public const float OpenAngle = 90f;
    private const float Post = (Width - LeafWidth) / 2f, FrameDepth = 0.16f, Bottom = -0.5f;

    public static DoorParts Build(Transform parent)
    {
        ArtLibrary art = ArtLibrary.current;
        var kit = new ModelKit(art);
        ModelAtlas a = art.mechanismAtlas;
        var m = art.mechanisms;

        Transform frame = ModelKit.Node(parent, "Frame", Vector3.zero);
        float postX = (Width - Post) / 2f, top = Bottom + Height;
        kit.Box(frame, "PostL", new Vector3(Post, Height, FrameDepth), new Vector3(-postX, Bottom + Height / 2f, 0), a.All("frame"), m);
        kit.Box(frame, "PostR", new Vector3(Post, Height, FrameDepth), new Vector3(postX, Bottom + Height / 2f, 0), a.All("frame"), m);
        kit.Box(frame, "Lintel", new Vector3(LeafWidth, Post, FrameDepth), new Vector3(0, top - Post / 2f, 0), a.All("frame"), m);

        Transform hinge = ModelKit.Node(parent, "Hinge", new Vector3(-LeafWidth / 2f, Bottom, 0));
        Transform leaf = ModelKit.Node(hinge, "Leaf", new Vector3(LeafWidth / 2f, 0, 0));
        Rect face = a.Uv("doorLeaf"), edge = a.Uv("doorEdge");
        kit.Box(leaf, "Panel", new Vector3(LeafWidth, LeafHeight, LeafThickness), new Vector3(0, LeafHeight / 2f, 0), new BoxUv(face, face, edge, edge, edge, edge), m);
        foreach (float y in new[] { 0.25f, 1.6f })
            kit.Box(leaf, "Strap", new Vector3(0.36f, 0.05f, LeafThickness + 0.012f), new Vector3(-LeafWidth / 2f + 0.2f, y, 0), a.All("iron"), m);
        kit.Box(leaf, "Latch", new Vector3(0.05f, 0.12f, LeafThickness + 0.08f), new Vector3(LeafWidth / 2f - 0.1f, 0.95f, 0), a.All("iron"), m);
        return new DoorParts { root = parent, frame = frame, hinge = hinge, leaf = leaf, renderers = kit.allRenderers };
    }
}
