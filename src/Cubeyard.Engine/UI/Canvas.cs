using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view, laid out against the reference resolution scaled to the window.</summary>
    ScreenSpaceOverlay,
    /// <summary>A flat rectangle in the scene, placed and sized by its transform (signs, name tags).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of UI elements. A screen-space canvas is laid out in units of its
/// <see cref="referenceResolution"/> (1280 x 720 unless set) and scaled to the window (times the screen's interface scale), by its width,
/// its height or between the two as <see cref="matchWidthOrHeight"/> says; its world coordinates are
/// window pixels from the bottom left. Canvases are drawn and hit in <see cref="sortingOrder"/>,
/// later created ones over earlier ones on a tie. A canvas below another canvas belongs to that one
/// unless it sets <see cref="overrideSorting"/>, which gives it its own place in the order.
/// Layout runs after the late updates of every frame and before each pointer event.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly EngineLocal<List<Canvas>> enabledCanvases = new(() => new List<Canvas>());
    internal readonly List<UiDrawItem> items = new();

    public CanvasRenderMode renderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public int sortingOrder { get; set; }

    /// <summary>
    /// A world-space canvas that is part of something built (a sign's plate) takes the scene's light,
    /// dim at night like the blocks around it; one that must stay readable (a name tag) does not.
    /// </summary>
    public bool receivesLight { get; set; }

    /// <summary>A nested canvas with its own place in the drawing order (a drop-down's list over everything).</summary>
    public bool overrideSorting { get; set; }

    /// <summary>The window size the layout is designed for.</summary>
    public Vector2 referenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>
    /// The smallest layout, in units, that the screen's interface scale may leave a screen-space root: a scale
    /// above 1 grows the canvas only as far as the window still holds this much. The default lets a 16:9
    /// window take 200 %; a canvas whose parts stand at fixed places asks for more room.
    /// </summary>
    public Vector2 smallestScaledLayout { get; set; } = new(640f, 360f);

    /// <summary>0 scales with the window's width, 1 with its height, values between blend the two.</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Window pixels per layout unit; set by the layout of a screen-space root canvas, 1 otherwise.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas \"{name}\" needs a RectTransform: create its object with typeof(RectTransform).");

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool isRootCanvas => FindParentCanvas() is null;

    /// <summary>The outermost enabled canvas this canvas belongs to (itself for a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            while (c.FindParentCanvas() is { } p) c = p;
            return c;
        }
    }

    /// <summary>The graphics of this canvas in drawing order, as the last layout found them.</summary>
    public IReadOnlyList<UiDrawItem> drawItems => items;

    /// <summary>Canvases drawn in their own place in the order: the roots and nested ones that override sorting.</summary>
    internal bool isSortingGroup => overrideSorting || isRootCanvas;

    internal Canvas? FindParentCanvas()
    {
        for (Transform? t = transform.parent; t is not null; t = t.parent)
        {
            Canvas? c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled) return c;
        }
        return null;
    }

    /// <summary>Every enabled canvas of the running engine.</summary>
    public static IReadOnlyList<Canvas> allCanvases => enabledCanvases.Value;

    /// <summary>Lays out every canvas of the running engine now, so rectangles and positions are current.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdater.UpdateAll(enabledCanvases.Value);

    /// <summary>
    /// Lays out every canvas of the engine and fills <paramref name="into"/> with the canvases of a render
    /// mode that are drawn in their own place (roots and nested ones that override sorting), first drawn first.
    /// </summary>
    public static void GetDrawOrder(GameEngine engine, CanvasRenderMode mode, List<Canvas> into)
        => CanvasUpdater.GetDrawOrder(engine, mode, into);

    internal static List<Canvas> EnabledCanvases(GameEngine engine)
    {
        using (engine.Enter()) return enabledCanvases.Value;
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform) Debug.LogError($"The canvas \"{name}\" is not laid out: its object needs a RectTransform (create it with typeof(RectTransform)).");
    }

    protected internal override void OnEnable() => enabledCanvases.Value.Add(this);

    protected internal override void OnDisable()
    {
        enabledCanvases.Value.Remove(this);
        items.Clear();
    }

    protected internal override void LateUpdate()
    {
        if (isRootCanvas) CanvasUpdater.Update(this);
    }
}
