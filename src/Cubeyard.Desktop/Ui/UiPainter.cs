/*
 * Turns the engine's laid-out canvases into textured quads and triangles sent through rlgl.
 * DrawWorld serves the 3D pass and DrawScreen the overlay after it; both install the platform
 * services, fetch the canvases in draw order, set the shared drawing state and pass each canvas to
 * DrawCanvas. From there images go through texture lookup and a shape routine, text through its
 * layout and a glyph atlas, and both end in Map and Emit, which choose between window pixels and
 * 3D coordinates by the inWorld field. Because that state lives in fields, an instance handles one
 * draw call at a time. Rlgl batches vertices, so the code flushes the batch around changes of
 * culling and depth state.
 */
using System.Numerics;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Raylib_cs;
using EngineColor = Cubeyard.Engine.Mathematics.Color;
using EngineRect = Cubeyard.Engine.Mathematics.Rect;
using GpuTexture = Raylib_cs.Texture2D;
using Image = Cubeyard.Engine.UI.Image;

namespace Cubeyard.Desktop.Ui;

/// <summary>
/// Draws the engine's UI with raylib: every graphic of every canvas in the engine's drawing order,
/// images (stretched, nine-sliced, filled), text with rich-text colours, shadows and outlines, input
/// fields' selection and blinking caret, clipped by masks. Create it after the window is open (it
/// loads the fonts) and dispose it before the window closes.
/// </summary>
public sealed unsafe class UiPainter : IDisposable
{
    /// <summary>
    /// Sideways lean of italic glyphs as a share of the quad's height: a quad 20 units tall has its
    /// top edge moved 4.2 units to the right.
    /// </summary>
    private const float ItalicSlant = 0.21f;

    /// <summary>
    /// One object serves both as the metrics lent to the engine and as the source of glyph atlases,
    /// so text is measured and drawn with the same fonts.
    /// </summary>
    private readonly UiFonts fonts;
    private readonly UiTextureCache textures = new();
    private readonly RaylibClipboard clipboard = new();
    /// <summary>
    /// Scratch list refilled by each draw call to avoid a new allocation. DrawWorld also removes
    /// entries from it, so its contents mean nothing between calls.
    /// </summary>
    private readonly List<Canvas> groups = new();

    /// <summary>
    /// Decides which space Map produces, which vertex call Emit makes, whether clipping applies and
    /// whether glyphs snap to pixels. Both draw methods set it before they draw a canvas.
    /// </summary>
    private bool inWorld;
    /// <summary>
    /// Multiplied into image and text colours. It must be white whenever DrawWorld is not running,
    /// because DrawScreen relies on that and does not set it.
    /// </summary>
    private EngineColor canvasLight = EngineColor.white;
    private Matrix4x4 worldToDraw = Matrix4x4.Identity;
    /// <summary>
    /// Used to turn the engine's upward y into the window's downward y: in a window 720 high, y =
    /// 10 becomes 710. Only DrawScreen sets it, so only screen-space code may read it.
    /// </summary>
    private float screenHeight;
    /// <summary>
    /// True while a scissor begun by Clip is active; scissorRect is meaningful only then.
    /// </summary>
    private bool scissorOn;
    private EngineRect scissorRect;
    private double now;

    /// <summary>
    /// Supplies the picture of a sprite rendered from an object template (an item icon) for the engine
    /// being drawn, upright as raylib draws textures; null while it is not ready. Such sprites are left
    /// out without it.
    /// </summary>
    public Func<GameEngine, Sprite, GpuTexture?>? renderedSprites { get; set; }

    /// <summary>
    /// The engine handed to renderedSprites, set by both draw methods before any image is resolved.
    /// </summary>
    private GameEngine? drawing;

    /// <param name="fontFolder">Where DejaVuSans.ttf and DejaVuSans-Bold.ttf are; beside the program by default.</param>
    public UiPainter(string? fontFolder = null)
    {
        fonts = new UiFonts(fontFolder ?? UiFonts.DefaultFolder);
    }

    /// <summary>Whether the UI font has a glyph for a character (others are drawn as "?").</summary>
    public bool HasGlyph(char c) => fonts.regular.HasGlyph(c);

    /// <summary>
    /// Lends the engine the real font's metrics and the system clipboard. Call once after making the
    /// engine, before its first frame, so the first layout measures text as it will be drawn; the draw
    /// calls also do it.
    /// </summary>
    public void Install(GameEngine engine)
    {
        UiPlatform platform = UiPlatform.Of(engine);
        platform.fontMetrics = fonts;
        // Tested by type, not by instance, so a RaylibClipboard that UiInputBridge has already
        // lent stays in place and the two classes do not keep replacing each other's.
        if (platform.clipboard is not RaylibClipboard) platform.clipboard = clipboard;
    }

    /// <summary>
    /// Draws the screen-space canvases over everything. Call after the 3D pass (after EndMode3D),
    /// between BeginDrawing and EndDrawing, once per frame after the engine's frame.
    /// </summary>
    public void DrawScreen(GameEngine engine)
    {
        Install(engine);
        using var _ = engine.Enter();
        Canvas.GetDrawOrder(engine, CanvasRenderMode.ScreenSpaceOverlay, groups);
        drawing = engine;
        inWorld = false;
        screenHeight = engine.Screen.height;
        now = engine.Time.realtime;
        // Vertices still queued would be drawn with the state in force at the flush, so earlier
        // drawing goes out before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        // A clockwise radial fill winds its triangles the opposite way from a counterclockwise
        // one, and mirrored transforms flip winding too; with culling on, one of the two would
        // vanish.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (Canvas canvas in groups) DrawCanvas(canvas);
        // Ends the last mask's scissor first, or the focus frame would be cut to it.
        ClearScissor();
        Rlgl.DrawRenderBatchActive();
        DrawFocus(engine);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The focused control (walked to with a gamepad) gets a frame in the accent colour; a text field shows its caret instead.</summary>
    private void DrawFocus(GameEngine engine)
    {
        if (EventSystem.Of(engine).currentSelectedGameObject?.GetComponent<Selectable>() is not { } focused || focused is InputField) return;
        if (!focused.gameObject.activeInHierarchy || focused.transform is not RectTransform rt) return;
        // The frame surrounds the control's rectangle by the line width. With a window 720 high
        // and a rectangle at (100, 50) sized 200 by 40, it starts at x = 97, y = 720 - 90 - 3 =
        // 627 and measures 206 by 46.
        EngineRect r = rt.GetWorldRect();
        const float Width = 3f;
        var frame = new Rectangle(r.x - Width, screenHeight - (r.y + r.height) - Width, r.width + 2f * Width, r.height + 2f * Width);
        Raylib.DrawRectangleRoundedLinesEx(frame, 0.2f, 6, Width, ToRaylib(UiStyle.accent, 1f));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Draws the world-space canvases (signs, name tags) where their transforms put them, facing where
    /// they face. Call inside the 3D pass (between BeginMode3D and EndMode3D), after opaque geometry.
    /// </summary>
    /// <param name="engine">The engine whose canvases to draw.</param>
    /// <param name="worldToDraw">
    /// Takes engine world coordinates to the coordinates the 3D pass draws in: identity when the view
    /// matrix already converts the engine's left-handed space, a z flip when geometry is flipped instead.
    /// </param>
    /// <param name="cullingMask">The camera's layers: canvases on other layers are left out.</param>
    /// <param name="light">The colour that canvases which take the scene's light are multiplied by.</param>
    public void DrawWorld(GameEngine engine, Matrix4x4 worldToDraw, int cullingMask = ~0, EngineColor? light = null)
    {
        Install(engine);
        using var _ = engine.Enter();
        Canvas.GetDrawOrder(engine, CanvasRenderMode.WorldSpace, groups);
        // Walks backwards so that RemoveAt does not shift entries still to be checked. A canvas on
        // layer 3 stays only if bit 3 (value 8) of the mask is set; the default mask has every bit
        // set.
        for (int i = groups.Count - 1; i >= 0; i--)
            if ((cullingMask & (1 << groups[i].gameObject.layer)) == 0) groups.RemoveAt(i);
        // Leaves before any render state or drawing field is touched, so there is nothing to
        // restore.
        if (groups.Count == 0) return;
        drawing = engine;
        inWorld = true;
        this.worldToDraw = worldToDraw;
        now = engine.Time.realtime;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Depth testing stays as the 3D pass left it, so nearer geometry can still hide a canvas.
        // Turning off depth writes keeps the graphics of one canvas, which overlap in nearly the
        // same plane, from hiding one another.
        Rlgl.DisableDepthMask();
        foreach (Canvas canvas in groups)
        {
            // Chosen anew for each canvas, so a lit sign does not darken an unlit one drawn after
            // it.
            canvasLight = canvas.receivesLight && light is { } l ? l : EngineColor.white;
            DrawCanvas(canvas);
        }
        canvasLight = EngineColor.white;
        // The queued canvases must be drawn while depth writes and culling are still off, so the
        // flush comes before both are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        inWorld = false;
    }

    /// <summary>
    /// Draws the items in list order, so later ones cover earlier ones. A graphic that is neither
    /// an Image nor a Text draws nothing.
    /// </summary>
    private void DrawCanvas(Canvas canvas)
    {
        IReadOnlyList<UiDrawItem> items = canvas.drawItems;
        for (int i = 0; i < items.Count; i++)
        {
            UiDrawItem item = items[i];
            Graphic g = item.graphic;
            if (!item.visible || !g.enabled || g.stage != LifeStage.Alive || item.alpha <= 0f) continue;
            // A scissor is a rectangle of window pixels, which cannot follow a canvas placed in
            // the world, so clip rectangles apply only to screen canvases.
            if (!inWorld && !Clip(item)) continue;
            Matrix4x4 m = g.rectTransform.localToWorldMatrix;
            switch (g)
            {
                case Image image: DrawImage(image, m, item.alpha); break;
                case Text text: DrawText(text, m, item.alpha); break;
            }
        }
    }

    // ---- clipping

    private bool Clip(UiDrawItem item)
    {
        // Returns whether the item can show at all, and leaves the right scissor active if so. An
        // unclipped item must end the previous item's scissor, or it would inherit that mask.
        if (!item.isClipped)
        {
            ClearScissor();
            return true;
        }
        EngineRect r = item.clipRect;
        if (r.width <= 0f || r.height <= 0f) return false;
        // Beginning or ending a scissor flushes the batch, so neighbouring items under the same
        // mask share one.
        if (scissorOn && r == scissorRect) return true;
        ClearScissor();
        // Edges round outwards so that partly covered pixels are kept. In a window 720 high, a
        // clip from y = 100.4 to 200.6 gives top = floor(519.4) = 519 and bottom = ceil(619.6) =
        // 620, a height of 101.
        int x0 = (int)MathF.Floor(r.xMin), x1 = (int)MathF.Ceiling(r.xMax);
        int top = (int)MathF.Floor(screenHeight - r.yMax), bottom = (int)MathF.Ceiling(screenHeight - r.yMin);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
        scissorOn = true;
        scissorRect = r;
        return true;
    }

    private void ClearScissor()
    {
        if (!scissorOn) return;
        Raylib.EndScissorMode();
        scissorOn = false;
    }

    // ---- images

    private void DrawImage(Image image, Matrix4x4 m, float alpha)
    {
        // False means a rendered sprite has no picture yet; the image is left out and looked up
        // again at the next draw.
        if (!ResolveTexture(image.activeSprite, out uint texture, out SpriteUv uv)) return;
        EngineRect r = image.rectTransform.rect;
        // Sliced images ignore preserveAspect. The height test keeps the aspect from dividing by
        // zero.
        if (image.preserveAspect && image.type != Image.Type.Sliced && image.activeSprite is { } s && s.rect.height > 0f) r = FitAspect(r, s.rect.width / s.rect.height);
        Color baseColor = ToRaylib(image.drawColor * canvasLight, alpha);
        // A fully transparent image is skipped together with its shadow or outline.
        if (baseColor.A == 0) return;

        // Four slots, because an outline needs four copies. The copies are drawn before the image
        // itself so that they lie beneath it.
        Span<(Vector2 offset, EngineColor color)> passes = stackalloc (Vector2, EngineColor)[4];
        int n = Effects(image, baseColor, passes);
        for (int i = 0; i < n; i++) DrawImageShape(image, m, Shift(r, passes[i].offset), uv, texture, ToRaylib(passes[i].color, 1f));
        DrawImageShape(image, m, r, uv, texture, baseColor);
    }

    private void DrawImageShape(Image image, Matrix4x4 m, EngineRect r, SpriteUv uv, uint texture, Color color)
    {
        switch (image.type)
        {
            // A sliced image whose sprite is missing or has no border falls through to the plain
            // stretched quad.
            case Image.Type.Sliced when image.activeSprite is { } s && s.border != System.Numerics.Vector4.Zero:
                DrawSliced(image, s, m, r, uv, texture, color);
                break;
            case Image.Type.Filled:
                DrawFilled(image, m, r, uv, texture, color);
                break;
            default:
                Quad(m, r.xMin, r.yMin, r.xMax, r.yMax, uv.U(0f), uv.V(0f), uv.U(1f), uv.V(1f), color, texture, 0f, false);
                break;
        }
    }

    private void DrawSliced(Image image, Sprite s, Matrix4x4 m, EngineRect r, SpriteUv uv, uint texture, Color color)
    {
        // The border's X, Y, Z and W are left, bottom, right and top in sprite pixels. Dividing by
        // the multiplier gives layout units, so a border of 12 with a multiplier of 2 is drawn 6
        // wide; the 0.01 floor prevents division by zero.
        System.Numerics.Vector4 b = s.border;
        float per = Math.Max(0.01f, image.pixelsPerUnitMultiplier);
        float left = b.X / per, bottom = b.Y / per, right = b.Z / per, top = b.W / per;
        // Borders wider than the rectangle shrink in proportion so they meet instead of crossing:
        // 10 + 10 in a width of 15 gives a factor of 0.75, so 7.5 each and an empty middle.
        // Heights follow the same rule.
        if (left + right > r.width && left + right > 0f)
        {
            float f = r.width / (left + right);
            left *= f; right *= f;
        }
        if (bottom + top > r.height && bottom + top > 0f)
        {
            float f = r.height / (bottom + top);
            bottom *= f; top *= f;
        }
        float sw = Math.Max(1f, s.rect.width), sh = Math.Max(1f, s.rect.height);
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + left, r.xMax - right, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bottom, r.yMax - top, r.yMax };
        // Texture cuts come from the unscaled border, so a shrunken corner still shows its whole
        // picture. A left and right border of 8 on a sprite 32 wide cuts at 0, 0.25, 0.75 and 1.
        Span<float> fu = stackalloc float[] { 0f, b.X / sw, 1f - b.Z / sw, 1f };
        Span<float> fv = stackalloc float[] { 0f, b.Y / sh, 1f - b.W / sh, 1f };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !image.fillCenter) continue;
                // Drops cells with no area, such as the middle ones after borders were squeezed
                // together.
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                Quad(m, xs[i], ys[j], xs[i + 1], ys[j + 1], uv.U(fu[i]), uv.V(fv[j]), uv.U(fu[i + 1]), uv.V(fv[j + 1]), color, texture, 0f, false);
            }
    }

    private void DrawFilled(Image image, Matrix4x4 m, EngineRect r, SpriteUv uv, uint texture, Color color)
    {
        float f = image.fillAmount;
        if (f <= 0f) return;
        switch (image.fillMethod)
        {
            case Image.FillMethod.Horizontal:
                // The quad and its texture range are cropped together, so the picture is revealed
                // and not squeezed. At 0.25 from the right, a rectangle from 0 to 200 draws 150 to
                // 200 with u from 0.75 to 1.
                bool fromRight = image.fillOrigin == (int)Image.OriginHorizontal.Right;
                float x0 = fromRight ? r.xMax - r.width * f : r.xMin, x1 = fromRight ? r.xMax : r.xMin + r.width * f;
                Quad(m, x0, r.yMin, x1, r.yMax, uv.U(fromRight ? 1f - f : 0f), uv.V(0f), uv.U(fromRight ? 1f : f), uv.V(1f), color, texture, 0f, false);
                return;
            case Image.FillMethod.Vertical:
                bool fromTop = image.fillOrigin == (int)Image.OriginVertical.Top;
                float y0 = fromTop ? r.yMax - r.height * f : r.yMin, y1 = fromTop ? r.yMax : r.yMin + r.height * f;
                Quad(m, r.xMin, y0, r.xMax, y1, uv.U(0f), uv.V(fromTop ? 1f - f : 0f), uv.U(1f), uv.V(fromTop ? 1f : f), color, texture, 0f, false);
                return;
        }
        // Every other fill method is drawn as a sweep around the centre. A complete turn is just
        // the whole rectangle, so the fan is needed only for part of one.
        if (f >= 1f)
        {
            Quad(m, r.xMin, r.yMin, r.xMax, r.yMax, uv.U(0f), uv.V(0f), uv.U(1f), uv.V(1f), color, texture, 0f, false);
            return;
        }
        // A fan from the centre to the rectangle's edge, through the corners the sweep passes.
        float start = image.fillOrigin switch { (int)Image.Origin360.Right => 0f, (int)Image.Origin360.Top => 90f, (int)Image.Origin360.Left => 180f, _ => 270f };
        // Angles are in degrees, counterclockwise from the right, so a clockwise fill has a
        // negative sweep. Starting at the top, a clockwise quarter runs from 90 to 0.
        float sweep = f * 360f * (image.fillClockwise ? -1f : 1f);
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        // Direction of the top right corner as seen from the centre: 45 degrees for a square,
        // about 26.6 for a rectangle of 200 by 100.
        float cornerAngle = MathF.Atan2(hh, hw) * (180f / MathF.PI);
        Span<float> angles = stackalloc float[12];
        int n = 0;
        angles[n++] = start;
        // Each half turn k holds two corners, for instance 26.6 and 153.4 at k = 0 and 206.6 and
        // 333.4 at k = 1. The range of k reaches past any start plus or minus a full turn, and the
        // limit of 11 keeps a slot for the end angle.
        for (int k = -8; k <= 8 && n < 11; k++)
        {
            float quadrant = k * 180f;
            float a = quadrant + cornerAngle, b = quadrant + 180f - cornerAngle;
            if (Between(a, start, sweep) && n < 11) angles[n++] = a;
            if (Between(b, start, sweep) && n < 11) angles[n++] = b;
        }
        angles[n++] = start + sweep;
        Span<float> sorted = angles[..n];
        // Angles must follow the sweep's direction, descending for clockwise, so that each
        // neighbouring pair bounds one slice of the fan.
        if (sweep < 0f) { sorted.Sort(); sorted.Reverse(); }
        else sorted.Sort();

        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float cx = r.center.x, cy = r.center.y;
        for (int k = 0; k + 1 < n; k++)
        {
            // With each corner inside the sweep among the angles, a slice's outer edge runs along
            // a single side of the rectangle. Without them, the triangles would cut the corners
            // off.
            Vector2 a = EdgePoint(sorted[k], hw, hh), b = EdgePoint(sorted[k + 1], hw, hh);
            Vertex(m, cx, cy, uv.U(0.5f), uv.V(0.5f));
            Vertex(m, cx + a.X, cy + a.Y, uv.U(0.5f + a.X / r.width), uv.V(0.5f + a.Y / r.height));
            Vertex(m, cx + b.X, cy + b.Y, uv.U(0.5f + b.X / r.width), uv.V(0.5f + b.Y / r.height));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Both ends are excluded, since the start and end angles are added to the list separately.
    /// </summary>
    private static bool Between(float angle, float start, float sweep)
        => sweep < 0f ? angle < start && angle > start + sweep : angle > start && angle < start + sweep;

    /// <summary>
    /// Extends the direction until it meets the nearer pair of sides. For half sizes 100 and 50 at
    /// 45 degrees, t = min(141.4, 70.7), which gives the point (50, 50). A component close to zero
    /// never reaches its side, so it is left out of the choice.
    /// </summary>
    private static Vector2 EdgePoint(float degrees, float hw, float hh)
    {
        float a = degrees * (MathF.PI / 180f);
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(dx * t, dy * t);
    }

    /// <summary>
    /// Largest centred rectangle of the given width-to-height ratio that fits inside r. An aspect
    /// of 2 in a 100 by 100 square gives 100 by 50, placed 25 above the bottom; a wider r keeps its
    /// height and loses width instead.
    /// </summary>
    private static EngineRect FitAspect(EngineRect r, float aspect)
    {
        if (r.width / Math.Max(1e-6f, r.height) > aspect)
        {
            float w = r.height * aspect;
            return new EngineRect(r.center.x - w * 0.5f, r.yMin, w, r.height);
        }
        float h = r.width / aspect;
        return new EngineRect(r.xMin, r.center.y - h * 0.5f, r.width, h);
    }

    private static EngineRect Shift(EngineRect r, Vector2 by) => new(r.x + by.X, r.y + by.Y, r.width, r.height);

    /// <summary>Texture coordinates of a sprite: fractions of its rectangle (from the bottom left) to the GPU texture's (from the top left).</summary>
    private readonly struct SpriteUv
    {
        private readonly float x, y, w, h, texW, texH;

        public SpriteUv(float x, float y, float w, float h, float texW, float texH)
        {
            this.x = x; this.y = y; this.w = w; this.h = h; this.texW = texW; this.texH = texH;
        }

        public float U(float fraction) => (x + fraction * w) / texW;
        /// <summary>
        /// Flips the axis: a sprite at y = 16, 16 high, in a texture 64 high has its bottom at v =
        /// 0.75 and its top at 0.5.
        /// </summary>
        public float V(float fraction) => 1f - (y + fraction * h) / texH;
    }

    /// <summary>
    /// Looks for a texture in three places: none needed for a null sprite, the sprite's own texture
    /// through the cache, or a picture from renderedSprites. Returns false when a sprite has
    /// neither of the last two.
    /// </summary>
    private bool ResolveTexture(Sprite? sprite, out uint texture, out SpriteUv uv)
    {
        if (sprite is null)
        {
            // Raylib's default texture is a single white pixel, so an image without a sprite shows
            // as a flat rectangle in its own colour.
            texture = Rlgl.GetTextureIdDefault();
            uv = new SpriteUv(0f, 0f, 1f, 1f, 1f, 1f);
            return true;
        }
        if (sprite.texture is { } t)
        {
            GpuTexture gpu = textures.Get(t);
            texture = gpu.Id;
            uv = new SpriteUv(sprite.rect.x, sprite.rect.y, sprite.rect.width, sprite.rect.height, t.width, t.height);
            return true;
        }
        if (drawing is not null && renderedSprites?.Invoke(drawing, sprite) is { } rendered)
        {
            texture = rendered.Id;
            uv = new SpriteUv(0f, 0f, rendered.Width, rendered.Height, rendered.Width, rendered.Height);
            return true;
        }
        texture = 0;
        uv = default;
        return false;
    }

    // ---- text

    private void DrawText(Text text, Matrix4x4 m, float alpha)
    {
        TextLayout layout = text.GetLayout();
        // Empty text has no glyphs, but a focused input field must go on so that its caret
        // appears.
        if (layout.text.Length == 0 && text.inputField is not { isFocused: true }) return;
        EngineRect r = text.rectTransform.rect;
        InputField? field = text.inputField;
        // Horizontal offset of an input field's text. Glyphs, selection and caret must all use the
        // same value to stay aligned.
        float shift = field?.UpdateTextShift() ?? 0f;
        // Window pixels per layout unit, to pick the atlas; in the world the largest, mipmapped one serves.
        float pixelScale = inWorld ? 1000f : new Vector3(m.M21, m.M22, m.M23).Length();

        // Serves only to give the effects their alpha; the glyph pass works out its own colour for
        // each run.
        Color own = ToRaylib(text.drawColor, alpha);
        Span<(Vector2 offset, EngineColor color)> passes = stackalloc (Vector2, EngineColor)[4];
        int n = Effects(text, own, passes);
        for (int i = 0; i < n; i++) DrawGlyphs(text, layout, m, r, shift + passes[i].offset.X, passes[i].offset.Y, pixelScale, ToRaylib(passes[i].color, 1f), alpha);

        // Painted back to front: shadows or outlines, then the selection, then the glyphs, then
        // the caret, so selected text stays readable over its highlight.
        if (field is { isFocused: true, hasSelection: true }) DrawSelection(field, layout, m, r, shift, alpha);
        DrawGlyphs(text, layout, m, r, shift, 0f, pixelScale, null, alpha);
        if (field is { isFocused: true } && CaretVisible(field)) DrawCaret(field, layout, m, r, shift, alpha);
    }

    /// <summary>
    /// Places each run's glyphs by walking a pen along it. A non-null effect replaces all run
    /// colours, so a shadow has one colour even under rich text; dx moves the copy right and dy
    /// moves it up.
    /// </summary>
    private void DrawGlyphs(Text text, TextLayout layout, Matrix4x4 m, EngineRect r, float dx, float dy, float pixelScale, Color? effect, float alpha)
    {
        IReadOnlyList<TextLayout.Line> lines = layout.lineList;
        IReadOnlyList<TextLayout.Run> runs = layout.runList;
        string s = layout.text;
        EngineColor tint = text.stateTint;
        for (int li = 0; li < layout.visibleLineCount; li++)
        {
            TextLayout.Line line = lines[li];
            for (int ri = line.firstRun; ri < line.firstRun + line.runCount; ri++)
            {
                TextLayout.Run run = runs[ri];
                UiFontFace face = fonts.Face(run.bold);
                // The atlas is picked by the size on screen, while scale brings its pixels back to
                // layout units: a run of size 16 from an atlas with base size 32 is scaled by 0.5.
                UiFontFace.Atlas atlas = face.For(run.size * pixelScale);
                Font font = atlas.font;
                float scale = run.size / font.BaseSize;
                // Layout heights count down from the rectangle's top, and glyph offsets count from
                // the top of the line's glyph box, one ascent above the baseline.
                float boxTop = line.baseline - fonts.GetAscent(run.size);
                Color color = effect ?? ToRaylib((run.color ?? text.color) * tint * canvasLight, alpha);
                if (color.A == 0) continue;
                // The atlas rectangles exclude the padding around each glyph. Quad and texture
                // range both grow by it, and the position moves back by it, so soft edges are not
                // cut and the glyph does not shift.
                float pad = font.GlyphPadding;
                float texW = font.Texture.Width, texH = font.Texture.Height;
                float pen = run.x + dx;
                for (int i = run.start; i < run.start + run.length; i++)
                {
                    char c = s[i];
                    // The advance is taken for the run's size and not from the atlas, so spacing
                    // does not depend on which atlas was picked. Spaces and control characters
                    // draw nothing but still move the pen.
                    float advance = face.Advance(c, run.size);
                    if (c != ' ' && !char.IsControl(c))
                    {
                        int index = atlas.IndexOf(c);
                        GlyphInfo glyph = font.Glyphs[index];
                        Rectangle rec = font.Recs[index];
                        float gx = r.xMin + pen + (glyph.OffsetX - pad) * scale;
                        float gTop = r.yMax - (boxTop + (glyph.OffsetY - pad) * scale) + dy;
                        float gw = (rec.Width + 2f * pad) * scale, gh = (rec.Height + 2f * pad) * scale;
                        // Atlas y runs downwards, so the quad's bottom takes the larger v.
                        // Snapping is only for the screen, where glyph edges can line up with
                        // window pixels.
                        Quad(m, gx, gTop - gh, gx + gw, gTop,
                            (rec.X - pad) / texW, (rec.Y + rec.Height + pad) / texH, (rec.X + rec.Width + pad) / texW, (rec.Y - pad) / texH,
                            color, font.Texture.Id, run.italic ? gh * ItalicSlant : 0f, !inWorld);
                    }
                    pen += advance;
                }
            }
        }
    }

    private void DrawSelection(InputField field, TextLayout layout, Matrix4x4 m, EngineRect r, float shift, float alpha)
    {
        // The focus may lie before the anchor when text was selected backwards, so the two are put
        // in order first.
        int from = Math.Min(field.selectionAnchorPosition, field.selectionFocusPosition);
        int to = Math.Max(field.selectionAnchorPosition, field.selectionFocusPosition);
        Color color = ToRaylib(field.selectionColor, alpha);
        uint white = Rlgl.GetTextureIdDefault();
        int first = layout.GetLineOf(from), last = layout.GetLineOf(to);
        for (int li = first; li <= last && li < layout.visibleLineCount; li++)
        {
            TextLayout.Line line = layout.lineList[li];
            float x0 = li == first ? layout.GetCaretX(from) : line.x;
            float x1 = li == last ? layout.GetCaretX(to) : line.x + line.width;
            float top = r.yMax - line.top;
            Quad(m, r.xMin + x0 + shift, top - line.height, r.xMin + x1 + shift, top, 0f, 1f, 1f, 0f, color, white, 0f, false);
        }
    }

    /// <summary>
    /// Shown during the first half of each blink period. At a rate of 2 per second, 0.3 seconds
    /// after the start gives 0.6, so it is hidden; a rate of zero or less keeps it visible.
    /// </summary>
    private bool CaretVisible(InputField field)
        => field.caretBlinkRate <= 0f || (now - field.caretBlinkStart) * field.caretBlinkRate % 1.0 < 0.5;

    private void DrawCaret(InputField field, TextLayout layout, Matrix4x4 m, EngineRect r, float shift, float alpha)
    {
        int at = field.caretPosition;
        // Needs the layout to hold a line even for empty text, since an empty focused field is
        // drawn too.
        TextLayout.Line line = layout.lineList[layout.GetLineOf(at)];
        float x = r.xMin + layout.GetCaretX(at) + shift;
        float top = r.yMax - line.top;
        Quad(m, x, top - line.height, x + field.caretWidth, top, 0f, 1f, 1f, 0f, ToRaylib(field.caretColor, alpha), Rlgl.GetTextureIdDefault(), 0f, false);
    }

    // ---- effects

    /// <summary>Fills the shifted copies the graphic's shadow or outline asks for, in its colour; returns how many.</summary>
    private static int Effects(Graphic g, Color drawn, Span<(Vector2 offset, EngineColor color)> passes)
    {
        // Outline is a kind of Shadow, so this lookup finds either; a disabled one gives no
        // copies. The span must have room for four entries.
        if (g.GetComponent<Shadow>() is not { enabled: true } effect) return 0;
        EngineColor c = effect.effectColor;
        // Lets the effect fade with its graphic: an effect alpha of 0.5 on a graphic drawn at 128
        // of 255 becomes about 0.25.
        if (effect.useGraphicAlpha) c.a *= drawn.A / 255f;
        if (c.a <= 0f) return 0;
        var d = new Vector2(effect.effectDistance.x, effect.effectDistance.y);
        passes[0] = (d, c);
        if (effect is not Outline) return 1;
        // An outline repeats the offset in all four diagonal directions, so a distance of (1, -1)
        // also yields (-1, -1), (1, 1) and (-1, 1).
        passes[1] = (new Vector2(-d.X, d.Y), c);
        passes[2] = (new Vector2(d.X, -d.Y), c);
        passes[3] = (new Vector2(-d.X, -d.Y), c);
        return 4;
    }

    // ---- vertices

    /// <summary>
    /// One textured quad between two corners of a graphic's local rectangle (y up), its top edge
    /// slanted right by <paramref name="slant"/>; snapped to whole window pixels when asked (glyphs).
    /// </summary>
    private void Quad(Matrix4x4 m, float x0, float y0, float x1, float y1, float u0, float vBottom, float u1, float vTop, Color color, uint texture, float slant, bool snap)
    {
        Vector3 tl = Map(m, x0 + slant, y1), bl = Map(m, x0, y0), br = Map(m, x1, y0), tr = Map(m, x1 + slant, y1);
        if (snap)
        {
            // One offset, taken from the bottom left corner, moves all four corners, so the glyph
            // keeps its size and slant. A corner at (10.3, 50.6) shifts everything by (-0.3, 0.4);
            // rounding each corner separately would distort it.
            var d = new Vector3(MathF.Round(bl.X) - bl.X, MathF.Round(bl.Y) - bl.Y, 0f);
            tl += d; bl += d; br += d; tr += d;
        }
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Corners go top left, bottom left, bottom right, top right, going round the edge as a
        // quad requires; another order would fold it over itself.
        Emit(tl, u0, vTop);
        Emit(bl, u0, vBottom);
        Emit(br, u1, vBottom);
        Emit(tr, u1, vTop);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Matrix4x4 m, float x, float y, float u, float v) => Emit(Map(m, x, y), u, v);

    private void Emit(Vector3 p, float u, float v)
    {
        // Rlgl stores the current texture coordinate with the vertex that follows, so it has to be
        // set first.
        Rlgl.TexCoord2f(u, v);
        if (inWorld) Rlgl.Vertex3f(p.X, p.Y, p.Z);
        else Rlgl.Vertex2f(p.X, p.Y);
    }

    // Local rectangle coordinates to the draw space: window pixels from the top left, or the 3D pass's world.
    private Vector3 Map(Matrix4x4 m, float x, float y)
    {
        Vector3 world = Vector3.Transform(new Vector3(x, y, 0f), m);
        return inWorld ? Vector3.Transform(world, worldToDraw) : new Vector3(world.X, screenHeight - world.Y, 0f);
    }

    /// <summary>
    /// Clamps before the cast, because lit or tinted products may leave the range from 0 to 1 and a
    /// byte cannot hold the result. Alpha 0.5 times 0.5 becomes 63.75, rounded to 64.
    /// </summary>
    private static Color ToRaylib(EngineColor c, float alpha) => new(
        (byte)MathF.Round(Math.Clamp(c.r, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.b, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.a * alpha, 0f, 1f) * 255f));

    public void Dispose()
    {
        // DrawScreen normally ends the scissor itself; this ends one left active by a draw that
        // did not finish, while the graphics context still exists.
        ClearScissor();
        textures.Dispose();
        fonts.Dispose();
    }
}
