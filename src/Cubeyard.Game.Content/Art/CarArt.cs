/*
 * Paints the single 64-pixel atlas that the car's body, glass and lamp materials share as their
 * texture. Create gives each swatch a name, a rectangle and a function that colours one pixel,
 * counted from the swatch's own top-left corner, mostly through ArtColor.Shade. CarModel looks the
 * swatches up by these names, so a rename has to be made in both places, and a new rectangle must
 * stay clear of the others.
 */
using Cubeyard.Engine.Mathematics;
using static Cubeyard.Game.Content.Art.ArtColor;

namespace Cubeyard.Game.Content.Art;

/// <summary>The swatches of the car: paint with a highlight, glass, tyres, hub, lights, grille, bumper, seats.</summary>
internal static class CarArt
{
    public static readonly Color Paint = Rgb(196, 36, 32);

    public static ModelAtlas Create()
    {
        var a = new ModelAtlas(64);
        a.canvas.Fill(Rgb(40, 40, 44));
        Color rubber = Rgb(40, 40, 42), chrome = Rgb(200, 204, 212);
        // Side paint: a bright band where the panel turns towards the sky, darker towards the sill.
        a.Paint("paint", 0, 0, 16, 16, (x, y) => Shade(Paint, (y == 1 ? 0.55f : y == 2 ? 0.3f : 0f) - 0.35f * y / 15f + (y == 15 ? -0.2f : 0f)));
        // Roof and bonnet: flat paint with a soft diagonal sheen.
        a.Paint("paintTop", 16, 0, 16, 16, (x, y) => Shade(Paint, 0.15f + ((x + y) is >= 8 and <= 10 ? 0.4f : 0f) + ArtColor.Bevel(x, y, 16, 16, 0.15f)));
        // Every fourth row is a groove. Between grooves, notches sit 8 pixels apart and shift by 4
        // from one block of rows to the next: row 1 has them at x = 0 and 8, row 5 at 4 and 12.
        a.Paint("tyre", 32, 0, 16, 16, (x, y) => Shade(rubber, y % 4 == 0 ? -0.4f : x % 8 == (y / 4 % 2 * 4) ? -0.25f : 0.05f));
        a.Paint("tyreSide", 48, 0, 16, 16, (x, y) =>
        {
            // Distance from the swatch's centre, at 7.5 because pixels run from 0 to 15.
            float r = MathF.Sqrt((x - 7.5f) * (x - 7.5f) + (y - 7.5f) * (y - 7.5f));
            return Shade(rubber, r > 7f ? -0.3f : r > 6f ? 0.15f : 0f);
        });
        a.Paint("hub", 0, 16, 8, 8, (x, y) =>
        {
            bool bolt = (x is 2 or 5) && (y is 2 or 5);
            return bolt ? Shade(chrome, -0.5f) : Shade(chrome, ArtColor.Bevel(x, y, 8, 8, 0.3f) + (x is 3 or 4 && y is 3 or 4 ? 0.2f : 0f));
        });
        a.Paint("headlight", 8, 16, 8, 8, (x, y) => x is 0 or 7 || y is 0 or 7 ? Shade(chrome, -0.2f) : Shade(Rgb(250, 244, 200), x + y < 6 ? 0.6f : 0f));
        a.Paint("taillight", 16, 16, 8, 8, (x, y) => x is 0 or 7 || y is 0 or 7 ? Shade(Rgb(220, 30, 30), -0.6f) : Shade(Rgb(220, 30, 30), y < 3 ? 0.25f : 0f));
        a.Paint("grille", 24, 16, 16, 8, (x, y) => x is 0 or 15 || y is 0 or 7 ? Shade(chrome, 0f) : y % 2 == 1 ? Rgb(22, 22, 26) : Shade(chrome, -0.45f));
        a.Paint("bumper", 40, 16, 16, 8, (x, y) => Shade(Rgb(70, 72, 78), y == 1 ? 0.45f : y == 7 ? -0.35f : 0f));
        a.Paint("plate", 56, 16, 8, 4, (x, y) => x is 0 or 7 || y is 0 or 3 ? Rgb(40, 40, 44) : (x % 2 == 1 && y is 1 or 2) ? Rgb(40, 40, 60) : Rgb(236, 236, 228));
        a.Paint("seat", 0, 24, 8, 8, (x, y) => Shade(Rgb(64, 58, 54), (y % 3 == 0 ? -0.25f : 0f) + ArtColor.Bevel(x, y, 8, 8, 0.2f)));
        a.Paint("dash", 8, 24, 8, 8, (x, y) => Shade(Rgb(46, 44, 46), y == 0 ? 0.3f : 0f));
        a.Paint("glass", 16, 24, 16, 16, (x, y) =>
        {
            bool glint = ((x + y) is 6 or 7 && x < 8) || ((x + y) == 10 && x < 7);
            // Shade keeps the base colour's alpha, here 1, so the see-through alpha has to be set
            // on its result.
            return glint ? WithAlpha(Rgb(240, 250, 255), 0.75f) : WithAlpha(Shade(Rgb(120, 170, 200), -0.2f + 0.3f * (1f - y / 15f)), 0.42f);
        });
        // The flank between the wheels: two doors with their seams and handles.
        a.Paint("doors", 0, 40, 32, 16, (x, y) =>
        {
            bool seam = (x is 0 or 15 or 16 or 31) && y >= 1;
            bool handle = y == 4 && x is 12 or 13 or 28 or 29;
            // Same formula and height as the "paint" swatch, so the bands run on from nose to
            // doors to tail; change both together. Row 1 gives about 0.53, which Shade snaps to
            // 0.5.
            float light = (y == 1 ? 0.55f : y == 2 ? 0.3f : 0f) - 0.35f * y / 15f + (y == 15 ? -0.2f : 0f);
            return seam ? Shade(Paint, -0.7f) : handle ? Shade(chrome, 0.1f) : Shade(Paint, light);
        });
        a.Paint("trim", 32, 24, 8, 8, (x, y) => Shade(Rgb(28, 28, 32), y == 0 ? 0.3f : 0f));
        return a.Finish("Car");
    }
}
