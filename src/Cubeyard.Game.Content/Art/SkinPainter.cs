/*
 * Turns an outfit into a 64x64 skin canvas in one pass over the faces of the six body parts. Paint
 * walks the rectangles from SkinLayout.FacePixels, Locate works out where each pixel lies on its
 * box, and Head, Body, Arm or Leg answers with a base colour and a light offset. Paint adds the
 * shared lighting and noise to that offset and shades the colour once. In those four methods the
 * first matching rule returns, so the order of the tests decides which garment covers which.
 */
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// Paints an <see cref="Outfit"/> onto the skin layout. Each face pixel is first placed on the part's
/// surface (ix from the figure's left to right, iy from the top down, iz from back to front), so a
/// feature such as a belt or a hat brim is one rule for all four sides. Faces facing up are lit,
/// the back and undersides shaded, and every part darkens slightly towards its lower end.
/// </summary>
internal static class SkinPainter
{
    private static readonly Color EyeWhite = ArtColor.Rgb(240, 240, 236);
    private static readonly Color Lens = ArtColor.Rgb(120, 200, 220);
    private static readonly Color GoggleFrame = ArtColor.Rgb(70, 70, 76);

    /// <summary>
    /// One pixel in two coordinate systems: fx, fy count from the top-left of the face's own
    /// picture and suit features on a single face, while ix, iy, iz suit features that run round
    /// the box.
    /// </summary>
    private readonly record struct Spot(BoxFace face, int fx, int fy, int ix, int iy, int iz, int w, int h, int d);

    public static PixelCanvas Paint(Outfit o, int seed)
    {
        var canvas = new PixelCanvas(SkinLayout.Size, SkinLayout.Size);
        // The faces don't fill their regions, and rows 32 to 63 belong to no part, so this dark
        // shirt tone remains wherever the loops below don't paint.
        canvas.Fill(ArtColor.Shade(o.shirt, -0.3f));
        foreach (SkinPart part in Enum.GetValues<SkinPart>())
        {
            var (w, h, d) = SkinLayout.Box(part);
            foreach (BoxFace face in Enum.GetValues<BoxFace>())
            {
                var (x0, y0, fw, fh) = SkinLayout.FacePixels(part, face);
                for (int fy = 0; fy < fh; fy++)
                    for (int fx = 0; fx < fw; fx++)
                    {
                        var s = Locate(face, fx, fy, w, h, d);
                        var (c, light) = part switch
                        {
                            SkinPart.Head => Head(o, s),
                            SkinPart.Body => Body(o, s),
                            SkinPart.ArmR or SkinPart.ArmL => Arm(o, s),
                            _ => Leg(o, s),
                        };
                        light += FaceLight(face);
                        // Darkens the four sides from nothing at iy 0 to the full amount at iy = h
                        // - 1: 0.1 at the chin, 0.2 at the bottom row of the torso and limbs.
                        if (face is not (BoxFace.Top or BoxFace.Bottom)) light -= (part == SkinPart.Head ? 0.1f : 0.2f) * s.iy / (h - 1f);
                        // Sampled by canvas position rather than face position, so two arms
                        // painted by the same rules need not share a pattern.
                        light += 0.18f * ArtNoise.Patches(x0 + fx, y0 + fy, SkinLayout.Size, 4, seed);
                        canvas[x0 + fx, y0 + fy] = ArtColor.Shade(c, light);
                    }
            }
        }
        return canvas;
    }

    /// <summary>
    /// Front and back are seen from opposite sides, so ix runs against fx on the front and with it
    /// on the back: on the 8-wide head, front fx 1 is ix 6. Left and right mirror iz in the same
    /// way. Top and bottom take iy 0 and h - 1, so row rules reach them too.
    /// </summary>
    private static Spot Locate(BoxFace face, int fx, int fy, int w, int h, int d) => face switch
    {
        BoxFace.Front => new Spot(face, fx, fy, w - 1 - fx, fy, d - 1, w, h, d),
        BoxFace.Back => new Spot(face, fx, fy, fx, fy, 0, w, h, d),
        BoxFace.Right => new Spot(face, fx, fy, w - 1, fy, fx, w, h, d),
        BoxFace.Left => new Spot(face, fx, fy, 0, fy, d - 1 - fx, w, h, d),
        BoxFace.Top => new Spot(face, fx, fy, fx, 0, d - 1 - fy, w, h, d),
        _ => new Spot(face, fx, fy, fx, h - 1, fy, w, h, d),
    };

    /// <summary>
    /// Added to the light a feature chose, not put in its place: a boot sole at -0.3 ends at -0.65
    /// before noise.
    /// </summary>
    private static float FaceLight(BoxFace face) => face switch
    {
        BoxFace.Top => 0.15f,
        BoxFace.Front => 0f,
        BoxFace.Back => -0.15f,
        BoxFace.Bottom => -0.35f,
        _ => -0.08f,
    };

    /// <summary>
    /// Headwear is tested first and returns for the pixels it covers; the rest break out of the
    /// switch and fall through to the hair and face rules.
    /// </summary>
    private static (Color, float) Head(Outfit o, Spot s)
    {
        bool front = s.face == BoxFace.Front, side = s.face is BoxFace.Left or BoxFace.Right;
        switch (o.headwear)
        {
            case Headwear.HardHat:
                if (s.face == BoxFace.Top) return (o.headwearColor, s.ix is 3 or 4 ? 0.25f : 0f);
                if (s.iy <= 1) return (o.headwearColor, s.iy == 0 ? 0.1f : 0f);
                if (front && s.fy == 2) return (o.headwearColor, -0.3f);
                break;
            case Headwear.FlyingCap:
                // Must come before the cap rule, which also claims row 2 and would hide the goggle
                // band.
                if (o.goggles && s.iy == 2 && (front || side || s.face == BoxFace.Back))
                {
                    if (front && s.fx is 1 or 2 or 5 or 6) return (Lens, s.fx is 1 or 5 ? 0.45f : 0.1f);
                    return (GoggleFrame, 0f);
                }
                if (s.face == BoxFace.Top || s.iy <= 2) return (o.headwearColor, s.iy == 0 ? 0.1f : 0f);
                // The cap comes down over the back of the head, with flaps over the ears.
                if (side && s.iz is >= 2 and <= 5 && s.iy <= 6) return (o.headwearColor, s.iy == 6 ? -0.25f : -0.12f);
                // Takes the whole back and the rear two columns of each side, so with a cap on, no
                // hair shows there.
                if ((side && s.iz <= 1) || s.face == BoxFace.Back) return (o.headwearColor, s.iy >= 6 ? -0.3f : 0f);
                break;
        }
        if (s.face == BoxFace.Top) return (o.hair, ((s.ix + s.iz) % 3 == 0) ? 0.15f : 0f);
        if (s.face == BoxFace.Bottom) return (o.skin, -0.2f);
        if (s.face == BoxFace.Back && s.iy <= 6) return (o.hair, s.iy == 6 ? -0.15f : 0f);
        // Hair covers the top two rows of the side, and its rear half (iz 0 to 3) down to row 5;
        // the ear sits just in front, at iz 4.
        if (side && (s.iy <= 1 || (s.iz <= 3 && s.iy <= 5))) return (o.hair, 0f);
        if (side && s.iz is 4 && s.iy is 4 or 5) return (o.skin, -0.22f);
        if (front)
        {
            if (s.fy == 0 || (s.fy == 1 && s.fx is 0 or 7)) return (o.hair, 0f);
            if (s.fy == 3 && s.fx is 1 or 2 or 5 or 6 && o.headwear != Headwear.FlyingCap) return (o.hair, -0.1f);
            if (s.fy == 4 && s.fx is 1 or 6) return (EyeWhite, 0f);
            if (s.fy == 4 && s.fx is 2 or 5) return (o.eyes, -0.2f);
            if (s.fy == 5 && s.fx is 3 or 4) return (o.skin, -0.2f);
            if (s.fy == 6 && s.fx is 3 or 4) return (o.mouth, 0f);
            if (s.fy == 6 && s.fx is 2 or 5) return (o.mouth, 0.2f);
            // Comes after the mouth rules, so stubble fills only what they leave of rows 6 and 7.
            if (o.stubble && s.fy >= 6) return (ArtColor.Mix(o.skin, o.hair, 0.3f), -0.05f);
            if (s.fy == 4 && s.fx is 0 or 7) return (o.skin, -0.1f);
        }
        return (o.skin, 0f);
    }

    private static (Color, float) Body(Outfit o, Spot s)
    {
        bool front = s.face == BoxFace.Front, back = s.face == BoxFace.Back;
        if (o.scarf is Color scarf && (s.iy == 0 || (front && s.fy is 1 or 2 && s.fx == 2)))
            return (scarf, s.face == BoxFace.Top ? 0.1f : s.fy == 2 ? -0.15f : 0f);
        if (o.overalls is Color overalls)
        {
            // Straps are placed by ix, so columns 1 and 6 line up over the shoulder from front to
            // back. They end at the bib on the front (row 3) and at the waist on the back (row 8).
            bool strap = s.ix is 1 or 6 && (s.face == BoxFace.Top || (front && s.fy <= 2) || (back && s.fy <= 8));
            bool bib = front && s.fy >= 3 && s.fx is >= 1 and <= 6;
            if (front && s.fy == 3 && s.fx is 1 or 6) return (o.buckle, 0.2f);
            if (front && s.fy is 4 or 5 && s.fx is 3 or 4) return (overalls, s.fy == 4 ? -0.25f : -0.15f);
            if (strap) return (overalls, 0.08f);
            if (bib || s.iy >= 8 || s.face == BoxFace.Bottom) return (overalls, s.iy == 8 && !bib ? -0.15f : 0f);
        }
        // Overalls have already claimed row 8, so a belt shows only on an outfit without them.
        if (o.belt is Color belt && s.iy == 8)
            return front && s.fx is 3 or 4 ? (o.buckle, 0.15f) : (belt, 0f);
        if (s.iy >= 9 || s.face == BoxFace.Bottom) return (o.trousers, 0f);
        if (o.satchelStrap is Color strapColour && ((front && s.fx == s.fy - 1 && s.fy >= 1) || (back && s.fx == 8 - s.fy && s.fy >= 1) || (s.face == BoxFace.Top && s.ix == 1)))
            return (strapColour, 0f);
        if (o.zip is Color zip && front && s.fx == 3 && s.fy is >= 1 and <= 7) return (zip, 0.1f);
        if (o.badge is Color badge && front && s.fy == 3 && s.fx is 5 or 6) return (badge, 0.2f);
        if (front && s.fy == 0 && s.fx is 3 or 4 && o.scarf is null) return (o.skin, -0.1f);
        return (o.shirt, 0f);
    }

    private static (Color, float) Arm(Outfit o, Spot s)
    {
        Color hand = o.gloves ?? o.skin;
        if (s.face == BoxFace.Top) return (o.shirt, 0f);
        // Tested before the sleeve, so a sleeveRows above 10 still leaves the hand uncovered.
        if (s.iy >= 10 || s.face == BoxFace.Bottom) return (hand, s.face == BoxFace.Bottom ? 0f : s.iy == 10 && o.gloves is not null ? 0.12f : 0f);
        // With sleeveRows 4, rows 0 to 3 are shirt, row 3 being the darker cuff, and rows 4 to 9
        // are bare skin.
        if (s.iy < o.sleeveRows) return (o.shirt, s.iy == o.sleeveRows - 1 ? -0.2f : 0f);
        return (o.skin, 0f);
    }

    private static (Color, float) Leg(Outfit o, Spot s)
    {
        // Overalls replace the trousers' colour on the legs, as they do on the lower torso.
        Color cloth = o.overalls ?? o.trousers;
        if (s.face == BoxFace.Bottom) return (o.boots, -0.3f);
        if (s.iy >= 9) return (o.boots, s.iy == 9 ? 0.15f : 0f);
        if (o.legStripe is Color stripe && s.iy == 6) return (stripe, 0.1f);
        if (s.face == BoxFace.Top) return (cloth, 0f);
        return (cloth, s.iy == 8 ? -0.1f : 0f);
    }
}
