/*
 * Turns canvas trees into ordered lists of things to draw. GetDrawOrder enters the engine, has
 * UpdateAll refresh the live root canvases, then picks and sorts the sorting canvases of one
 * render mode. Update runs its steps in a fixed order: fit the root, place the rectangles, measure
 * and apply layout for one axis at a time, and collect draw items last. These passes recurse
 * through the tree and skip inactive children. Their result stays in the items lists of the
 * canvases until a later update refills them.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Brings a root canvas up to date: sizes a screen-space root to the window, places every rectangle,
/// runs the layout controllers (sizes bottom-up, then placement top-down, horizontal before
/// vertical), and lists the graphics in drawing order with their clipping, fading and blocking.
/// </summary>
internal static class CanvasUpdater
{
    public static void UpdateAll(List<Canvas> canvases)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            // Nested canvases are passed over because the walk from their root reaches them.
            if (c.stage == LifeStage.Alive && c.isRootCanvas) Update(c);
        }
    }

    public static void Update(Canvas root)
    {
        if (root.transform is not RectTransform rt) return;
        if (root.renderMode == CanvasRenderMode.ScreenSpaceOverlay) FitToScreen(root, rt);
        else root.scaleFactor = 1f;
        // Placed before layout, so the controllers start from rectangles that match the root size
        // just set.
        PlaceTree(rt);
        // Width is measured and applied for the whole tree before height is measured, so a height
        // may depend on a final width, as with wrapped text.
        for (int axis = 0; axis < 2; axis++)
        {
            CalculateInput(rt, axis);
            SetLayout(rt, axis);
        }
        // Clears the root's list only; Collect clears the list of a nested sorting canvas when it
        // reaches it.
        root.items.Clear();
        Collect(rt, root, root.items, default, false, 1f, true, true);
    }

    /// <summary>Lays out the engine's canvases and fills <paramref name="into"/> with those drawn in their own place, first drawn first.</summary>
    public static void GetDrawOrder(GameEngine engine, CanvasRenderMode mode, List<Canvas> into)
    {
        into.Clear();
        List<Canvas> all = Canvas.EnabledCanvases(engine);
        using (engine.Enter())
        {
            UpdateAll(all);
            for (int i = 0; i < all.Count; i++)
            {
                Canvas c = all[i];
                if (c.stage != LifeStage.Alive || !c.gameObject.activeInHierarchy || !c.isSortingGroup) continue;
                // The root's mode decides, so a nested canvas is drawn along with the tree it
                // belongs to.
                if (c.rootCanvas.renderMode != mode) continue;
                into.Add(c);
            }
        }
        // Insertion sort: few canvases, stable, no allocation.
        for (int i = 1; i < into.Count; i++)
        {
            Canvas c = into[i];
            int j = i - 1;
            // Orders 0, 5, 3: the 3 moves 5 one place right and stops at 0, giving 0, 3, 5.
            while (j >= 0 && Before(c, into[j]))
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    /// <summary>
    /// Lower sorting orders draw first, and so end up underneath. Ties fall to the instance id, so
    /// the result doesn't hang on the order in which canvases were listed.
    /// </summary>
    private static bool Before(Canvas a, Canvas b)
        => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.instanceId < b.instanceId;

    private static void FitToScreen(Canvas canvas, RectTransform rt)
    {
        ScreenState screen = canvas.engine.Screen;
        // At least one pixel each way, so a window of zero size can't cause a logarithm of zero or
        // a zero scale.
        float w = Math.Max(1, screen.width), h = Math.Max(1, screen.height);
        Vector2 reference = canvas.referenceResolution;
        float byWidth = MathF.Log2(w / Math.Max(1f, reference.x));
        float byHeight = MathF.Log2(h / Math.Max(1f, reference.y));
        float uiScale = float.IsFinite(screen.uiScale) ? Math.Clamp(screen.uiScale, 0.25f, 4f) : 1f;
        // Blending logarithms makes doubling and halving cancel out. With a 1920x1080 reference
        // and a 3840x1080 window, byWidth is 1 and byHeight 0: a match of 0 gives scale 2, 1 gives
        // 1, and 0.5 gives about 1.41.
        float fit = MathF.Pow(2f, byWidth + (byHeight - byWidth) * Mathf.Clamp01(canvas.matchWidthOrHeight));
        float scale = fit * uiScale;
        // A larger interface grows only while the layout keeps the room its screens need.
        Vector2 room = canvas.smallestScaledLayout;
        // With fit 1, uiScale 2, a 1920x1080 window and room of 1280x720, both limits are 1.5, so
        // the scale is 1.5 rather than 2. The outer Max keeps an enlarged interface from falling
        // below the plain fit.
        if (uiScale > 1f) scale = Math.Max(fit, Math.Min(scale, Math.Min(w / Math.Max(1f, room.x), h / Math.Max(1f, room.y))));
        canvas.scaleFactor = scale;

        var half = new Vector2(0.5f, 0.5f);
        rt.pivot = half;
        rt.anchorMin = half;
        rt.anchorMax = half;
        // The size is in canvas units and localScale brings it back to pixels: 1920x1080 at scale
        // 1.5 is laid out as 1280x720.
        rt.sizeDelta = new Vector2(w / scale, h / scale);
        var scale3 = new Vector3(scale, scale, 1f);
        if (!rt.localScale.Equals(scale3)) rt.localScale = scale3;
        if (!rt.localRotation.Equals(Quaternion.identity)) rt.localRotation = Quaternion.identity;
        var centre = new Vector3(w * 0.5f, h * 0.5f, 0f);
        if (!rt.localPosition.Equals(centre)) rt.localPosition = centre;
    }

    /// <summary>
    /// Parents go first because a child's anchors refer to its parent's rectangle. A child without
    /// a RectTransform ends the walk down that branch.
    /// </summary>
    private static void PlaceTree(RectTransform rt)
    {
        rt.Place();
        List<Transform> children = rt.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && child.gameObject.activeSelf) PlaceTree(child);
    }

    /// <summary>
    /// Children report before their parent, so a group can add up sizes already calculated below
    /// it.
    /// </summary>
    private static void CalculateInput(Transform t, int axis)
    {
        List<Transform> children = t.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) CalculateInput(children[i], axis);
        ref ComponentList components = ref t.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !LayoutUtility.IsLive(components[i])) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    private static void SetLayout(Transform t, int axis)
    {
        ref ComponentList components = ref t.gameObject.components;
        // Components that size their own rectangle run before groups that divide it among
        // children, whatever order they were added in. Recursing afterwards lets each child work
        // within the space its parent has given it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                bool wanted = pass == 0 ? c is ILayoutSelfController : c is ILayoutGroup;
                if (!wanted || !LayoutUtility.IsLive(c)) continue;
                var controller = (ILayoutController)c;
                if (axis == 0) controller.SetLayoutHorizontal();
                else controller.SetLayoutVertical();
            }
        }
        List<Transform> children = t.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) SetLayout(children[i], axis);
    }

    /// <summary>
    /// The inherited state is passed by value, so a change made here reaches this object and its
    /// descendants but not its siblings.
    /// </summary>
    private static void Collect(Transform t, Canvas owner, List<UiDrawItem> target, Rect clip, bool clipped, float alpha, bool blocks, bool interactable)
    {
        GameObject go = t.gameObject;
        ref ComponentList components = ref go.components;
        bool masks = false, maskGraphicShown = true;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!LayoutUtility.IsLive(c)) continue;
            switch (c)
            {
                // This case must stand before the general one. Below a group of alpha 0.5, another
                // of 0.5 gives 0.25, but with ignoreParentGroups it gives 0.5.
                case CanvasGroup g when g.ignoreParentGroups:
                    alpha = g.alpha; blocks = g.blocksRaycasts; interactable = g.interactable;
                    break;
                case CanvasGroup g:
                    alpha *= g.alpha; blocks &= g.blocksRaycasts; interactable &= g.interactable;
                    break;
                // From here down, items go to the nested canvas's own list and inherited clipping
                // is dropped, while fading, blocking and interactability carry on.
                case Canvas nested when nested != owner && nested.overrideSorting:
                    owner = nested;
                    target = nested.items;
                    target.Clear();
                    clipped = false;
                    break;
                case Mask m:
                    masks = true;
                    maskGraphicShown = m.showMaskGraphic;
                    break;
                case RectMask2D:
                    masks = true;
                    break;
            }
        }

        // A second loop, so groups, masks and canvases on this object take effect wherever they
        // stand among its components.
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!LayoutUtility.IsLive(c)) continue;
            if (c is Graphic { transform: RectTransform } graphic) target.Add(new UiDrawItem(graphic, clip, clipped, alpha, maskGraphicShown, blocks));
            else if (c is Selectable selectable) selectable.SetGroupsAllowInteraction(interactable);
        }

        // The clip is narrowed only after this object's graphics were added, so a mask cuts its
        // descendants and not its own graphic. Nested masks leave the overlap of their rectangles.
        if (masks && t is RectTransform rt)
        {
            Rect own = rt.GetWorldRect();
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
        }

        List<Transform> children = t.children;
        // A parent's graphics precede its children's and siblings follow list order, so later
        // siblings draw over earlier ones in the same canvas.
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (child.gameObject.activeSelf && child.stage == LifeStage.Alive) Collect(child, owner, target, clip, clipped, alpha, blocks, interactable);
        }
    }
}
