using Cubeyard.Engine.Rendering;
using static Cubeyard.Game.Content.Art.ArtColor;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The 16x16 pixel-art textures of the block materials, by material index. Each tiles seamlessly,
/// is lit from the top-left, uses point filtering with mipmaps, and comes out the same on every run.
/// </summary>
public static class BlockTextures
{
    public const int Count = 16;
    public const int Size = 16;

    /// <summary>The material names by index (the block items' names).</summary>
    public static readonly IReadOnlyList<string> names = new[]
    {
        "Brick", "BrickBrown", "Leaf", "Wood", "Cobblestone", "Dirt", "Glass", "BrickBlue",
        "WoodWhite", "Tree", "Sand", "Grass", "BrickFloor", "BrickBrownFloor", "BrickBlueFloor", "BrickRussetFloor",
    };

    /// <summary>Paints the texture of one material index (0..15).</summary>
    public static Texture2D Create(int index)
    {
        PixelCanvas canvas = index switch
        {
            0 => MasonryPainter.WallBricks(Rgb(168, 58, 42), Rgb(178, 170, 160), 10),
            1 => MasonryPainter.WallBricks(Rgb(120, 86, 64), Rgb(172, 162, 148), 11),
            2 => NaturePainter.Leaves(Rgb(56, 122, 36), 12),
            3 => WoodPainter.Planks(Rgb(190, 138, 78), 0.55f, 13),
            4 => MasonryPainter.Cobblestone(Rgb(126, 126, 122), Rgb(72, 72, 76), 14),
            5 => NaturePainter.Dirt(Rgb(112, 78, 52), 15),
            6 => GlassPainter.Pane(Rgb(200, 232, 240), Rgb(228, 240, 245)),
            7 => MasonryPainter.WallBricks(Rgb(52, 78, 150), Rgb(170, 175, 185), 17),
            8 => WoodPainter.Planks(Rgb(226, 222, 210), 0.3f, 18),
            9 => WoodPainter.Bark(Rgb(100, 72, 46), 19),
            10 => NaturePainter.Sand(Rgb(222, 204, 142), 20),
            11 => NaturePainter.Grass(Rgb(92, 152, 52), 21),
            12 => MasonryPainter.FloorBricks(Rgb(160, 158, 152), Rgb(104, 102, 100), 22),
            13 => MasonryPainter.FloorBricks(Rgb(204, 172, 130), Rgb(130, 110, 88), 23),
            14 => MasonryPainter.FloorBricks(Rgb(150, 182, 222), Rgb(92, 110, 140), 24),
            15 => MasonryPainter.FloorBricks(Rgb(190, 104, 52), Rgb(118, 70, 48), 25),
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "Block materials are numbered 0 to 15."),
        };
        return canvas.ToTexture("Block" + index + " " + names[index]);
    }

    /// <summary>All 16 textures in index order.</summary>
    public static Texture2D[] CreateAll()
    {
        var all = new Texture2D[Count];
        for (int i = 0; i < Count; i++) all[i] = Create(i);
        return all;
    }
}
