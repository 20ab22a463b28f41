using Cubeyard.Engine.Rendering;
using static Cubeyard.Game.Content.Art.ArtColor;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The three player skins, 64x64 textures in the <see cref="SkinLayout"/> map: 0 a builder in a
/// hard hat and orange overalls, 1 an adventurer in a red shirt with a satchel strap, 2 a pilot in a
/// blue flight suit with a leather cap, goggles and a white scarf.
/// </summary>
public static class SkinTextures
{
    public const int Count = 3;

    public static readonly IReadOnlyList<string> names = new[] { "Builder", "Adventurer", "Pilot" };

    private static readonly Outfit[] Outfits =
    {
        new Outfit
        {
            skin = Rgb(232, 182, 140), hair = Rgb(100, 64, 38), eyes = Rgb(60, 100, 170), mouth = Rgb(150, 76, 66),
            headwear = Headwear.HardHat, headwearColor = Rgb(242, 196, 40),
            shirt = Rgb(216, 220, 226), sleeveRows = 4, overalls = Rgb(208, 110, 36), trousers = Rgb(208, 110, 36),
            legStripe = Rgb(222, 226, 210), boots = Rgb(98, 66, 42),
        },
        new Outfit
        {
            skin = Rgb(204, 146, 104), hair = Rgb(62, 40, 28), eyes = Rgb(96, 62, 38), mouth = Rgb(140, 68, 58), stubble = true,
            shirt = Rgb(190, 40, 36), sleeveRows = 6, trousers = Rgb(160, 138, 94),
            belt = Rgb(96, 62, 34), satchelStrap = Rgb(124, 82, 44), boots = Rgb(112, 74, 42),
        },
        new Outfit
        {
            skin = Rgb(128, 86, 62), hair = Rgb(34, 26, 24), eyes = Rgb(44, 32, 28), mouth = Rgb(104, 56, 52),
            headwear = Headwear.FlyingCap, headwearColor = Rgb(124, 80, 46), goggles = true,
            shirt = Rgb(50, 84, 164), trousers = Rgb(50, 84, 164), scarf = Rgb(238, 238, 232),
            zip = Rgb(196, 200, 210), badge = Rgb(232, 192, 64), belt = Rgb(36, 44, 72), buckle = Rgb(200, 204, 212),
            gloves = Rgb(104, 68, 42), boots = Rgb(42, 42, 48),
        },
    };

    /// <summary>Paints skin 0, 1 or 2.</summary>
    public static Texture2D Create(int index)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "Skins are numbered 0 to 2.");
        return SkinPainter.Paint(Outfits[index], 40 + index).ToTexture("Skin" + index + " " + names[index]);
    }
}
