using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>
/// One engine's UI input. The window (or a test) reports pointers (the mouse is pointer
/// <see cref="PointerEventData.MousePointerId"/>, each finger its own id from 0), wheel movement and
/// keys; the event system finds the top-most graphic that catches pointers under each pointer across
/// the screen-space canvases (by sorting order, then hierarchy order, inside masks, past canvas groups
/// that let pointers through) and calls the handler interfaces of that object or its nearest parent
/// that handles the event. Events are handled at once, with the engine current, so they are best
/// reported between frames. Handlers that throw are logged.
/// </summary>
public sealed class EventSystem
{
    private static readonly EngineLocal<EventSystem> perEngine = new(() => new EventSystem(GameEngine.Current));

    private readonly GameEngine engine;
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<Canvas> groups = new();
    private GameObject? selected;

    private EventSystem(GameEngine engine) { this.engine = engine; }

    /// <summary>The running engine's event system.</summary>
    public static EventSystem current => perEngine.Value;

    public static EventSystem Of(GameEngine engine)
    {
        using (engine.Enter()) return perEngine.Value;
    }

    /// <summary>How far, in window pixels, a pressed pointer moves before a drag starts.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>The object that receives the keyboard (an input field with focus), or null.</summary>
    public GameObject? currentSelectedGameObject => selected is { } s && s.stage != LifeStage.Destroyed ? s : null;

    /// <summary>True while a selected object takes typed text: keys belong to the UI, not the game.</summary>
    public bool isTextInputFocused
    {
        get
        {
            if (currentSelectedGameObject is not { activeInHierarchy: true } go) return false;
            return FindHandlers<ITextInputHandler>(go);
        }
    }

    /// <summary>Makes an object the selected one, telling the old one it was deselected and the new one it was selected.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        using var _ = engine.Enter();
        GameObject? old = currentSelectedGameObject;
        if (old == go) return;
        selected = go;
        if (old is not null) Execute<IDeselectHandler>(old, null, static (h, _) => h.OnDeselect());
        if (go is not null && selected == go) Execute<ISelectHandler>(go, null, static (h, _) => h.OnSelect());
    }

    /// <summary>The pointer's state, or null when it has never been reported.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    /// <summary>Whether the pointer is over a UI graphic that catches pointers (for the mouse, as of its last report).</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerEventData.MousePointerId)
        => pointers.TryGetValue(pointerId, out var p) && p.pointerEnter is { } e && e.stage != LifeStage.Destroyed;

    /// <summary>The top-most graphic's object under a window point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPosition)
    {
        using var _ = engine.Enter();
        return RaycastNow(screenPosition);
    }

    private GameObject? RaycastNow(Vector2 p)
    {
        Canvas.GetDrawOrder(engine, CanvasRenderMode.ScreenSpaceOverlay, groups);
        for (int g = groups.Count - 1; g >= 0; g--)
        {
            List<UiDrawItem> items = groups[g].items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                UiDrawItem item = items[i];
                Graphic graphic = item.graphic;
                if (!item.blocksRaycasts || !graphic.raycastTarget || graphic.stage != LifeStage.Alive || !graphic.enabled) continue;
                if (item.isClipped && !Inside(item.clipRect, p)) continue;
                if (graphic.rectTransform.ContainsScreenPoint(p)) return graphic.gameObject;
            }
        }
        return null;
    }

    private static bool Inside(Rect r, Vector2 p) => p.x >= r.xMin && p.x <= r.xMax && p.y >= r.yMin && p.y <= r.yMax;

    private PointerEventData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var p)) pointers[id] = p = new PointerEventData(id);
        return p;
    }

    /// <summary>A pointer went down: the press goes to the nearest handler of presses (or clicks) under it, and a drag target is chosen.</summary>
    public void PointerDown(int pointerId, Vector2 position, PointerButton button = PointerButton.Left)
    {
        using var _ = engine.Enter();
        PointerEventData data = Pointer(pointerId);
        if (data.isPressed) ReleaseNow(data, data.position);
        // A press starts from rest: a finger that lands has not moved yet.
        data.delta = Vector2.zero;
        data.position = position;
        data.pressPosition = position;
        data.button = button;
        data.scrollDelta = Vector2.zero;
        data.eligibleForClick = true;
        data.useDragThreshold = true;
        data.dragging = false;
        data.isPressed = true;
        data.Reset();

        GameObject? over = RaycastNow(position);
        data.pointerCurrentRaycast = over;
        UpdateHover(data, over);

        GameObject? selectable = over is null ? null : FindHandler<ISelectHandler>(over);
        if (selectable != currentSelectedGameObject) SetSelectedGameObject(null);

        GameObject? pressed = over is null ? null : ExecuteHierarchy<IPointerDownHandler>(over, data, static (h, d) => h.OnPointerDown(d!));
        pressed ??= over is null ? null : FindHandler<IPointerClickHandler>(over);

        float now = (float)engine.Time.realtime;
        data.clickCount = pressed is not null && pressed == data.pointerPress && now - data.clickTime < 0.3f ? data.clickCount + 1 : 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = over;
        data.pointerDrag = over is null ? null : FindHandler<IDragHandler>(over);
        if (data.pointerDrag is { } drag) Execute<IInitializePotentialDragHandler>(drag, data, static (h, d) => h.OnInitializePotentialDrag(d!));
    }

    /// <summary>A pointer moved: hover changes, and for a pressed pointer the drag starts or goes on.</summary>
    public void PointerMove(int pointerId, Vector2 position)
    {
        using var _ = engine.Enter();
        PointerEventData data = Pointer(pointerId);
        data.delta = position - data.position;
        data.position = position;
        data.Reset();
        GameObject? over = RaycastNow(position);
        data.pointerCurrentRaycast = over;
        UpdateHover(data, over);
        if (!data.isPressed || data.pointerDrag is not { } drag || data.delta.sqrMagnitude == 0f) return;

        if (!data.dragging)
        {
            bool far = !data.useDragThreshold || (position - data.pressPosition).sqrMagnitude >= pixelDragThreshold * pixelDragThreshold;
            if (!far) return;
            Execute<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d!));
            data.dragging = true;
        }

        if (data.pointerPress is { } press && press != data.pointerDrag)
        {
            // A drag that begins elsewhere cancels the press: no click will follow.
            Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d!));
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        if (data.pointerDrag is { } target && target.stage != LifeStage.Destroyed)
            Execute<IDragHandler>(target, data, static (h, d) => h.OnDrag(d!));
    }

    /// <summary>A pointer came up: the press is released, a click follows when it ends over the object that took the press, a drag ends.</summary>
    public void PointerUp(int pointerId, Vector2 position, PointerButton button = PointerButton.Left)
    {
        using var _ = engine.Enter();
        PointerEventData data = Pointer(pointerId);
        if (!data.position.Equals(position))
        {
            data.delta = position - data.position;
            data.position = position;
        }
        data.button = button;
        if (data.isPressed) ReleaseNow(data, position);
        if (pointerId != PointerEventData.MousePointerId) UpdateHover(data, null);
    }

    /// <summary>A pointer left: a held press is released where it is, and hover ends (the mouse left the window or was captured).</summary>
    public void PointerLeave(int pointerId)
    {
        using var _ = engine.Enter();
        if (!pointers.TryGetValue(pointerId, out var data)) return;
        if (data.isPressed) ReleaseNow(data, data.position);
        UpdateHover(data, null);
    }

    private void ReleaseNow(PointerEventData data, Vector2 position)
    {
        data.Reset();
        GameObject? over = RaycastNow(position);
        data.pointerCurrentRaycast = over;
        if (data.pointerPress is { } press && press.stage != LifeStage.Destroyed)
            Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d!));

        GameObject? clickHandler = over is null ? null : FindHandler<IPointerClickHandler>(over);
        if (data.pointerPress is { } pressed && pressed == clickHandler && data.eligibleForClick)
            Execute<IPointerClickHandler>(pressed, data, static (h, d) => h.OnPointerClick(d!));

        if (data.dragging && data.pointerDrag is { } drag && drag.stage != LifeStage.Destroyed)
            Execute<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d!));

        data.isPressed = false;
        data.dragging = false;
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        if (data.pointerId == PointerEventData.MousePointerId) UpdateHover(data, over);
    }

    /// <summary>The wheel turned over a point: the nearest scroll handler under it scrolls (y above 0 towards the top).</summary>
    public void Scroll(int pointerId, Vector2 position, Vector2 delta)
    {
        using var _ = engine.Enter();
        PointerEventData data = Pointer(pointerId);
        data.position = position;
        data.scrollDelta = delta;
        data.Reset();
        GameObject? over = RaycastNow(position);
        data.pointerCurrentRaycast = over;
        UpdateHover(data, over);
        if (over is not null) ExecuteHierarchy<IScrollHandler>(over, data, static (h, d) => h.OnScroll(d!));
        data.scrollDelta = Vector2.zero;
    }

    /// <summary>Typed characters, for the selected object.</summary>
    public void TypeText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        using var _ = engine.Enter();
        if (currentSelectedGameObject is not { activeInHierarchy: true } go) return;
        foreach (ITextInputHandler h in LiveHandlers<ITextInputHandler>(go)) Guard(() => h.OnTextInput(text));
    }

    /// <summary>A key went down (or repeated); true when the selected object used it.</summary>
    public bool KeyDown(UiKey key, KeyModifiers modifiers = KeyModifiers.None)
    {
        using var _ = engine.Enter();
        if (currentSelectedGameObject is not { activeInHierarchy: true } go) return false;
        bool used = false;
        foreach (ITextInputHandler h in LiveHandlers<ITextInputHandler>(go))
        {
            try { used |= h.OnKey(key, modifiers); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return used;
    }

    // Sends exit to the objects the pointer left and enter to those it entered, up to their common parent.
    private static void UpdateHover(PointerEventData data, GameObject? target)
    {
        if (target is not null && target.stage == LifeStage.Destroyed) target = null;
        if (target is null || data.pointerEnter is null)
        {
            for (int i = data.hovered.Count - 1; i >= 0; i--)
                if (data.hovered[i].stage != LifeStage.Destroyed) Execute<IPointerExitHandler>(data.hovered[i], data, static (h, d) => h.OnPointerExit(d!));
            data.hovered.Clear();
            data.pointerEnter = null;
            if (target is null) return;
        }
        if (data.pointerEnter == target) return;

        GameObject? common = CommonRoot(data.pointerEnter, target);
        for (Transform? t = data.pointerEnter?.transform; t is not null; t = t.parent)
        {
            if (common is not null && t.gameObject == common) break;
            Execute<IPointerExitHandler>(t.gameObject, data, static (h, d) => h.OnPointerExit(d!));
            data.hovered.Remove(t.gameObject);
        }
        data.pointerEnter = target;
        for (Transform? t = target.transform; t is not null && t.gameObject != common; t = t.parent)
        {
            Execute<IPointerEnterHandler>(t.gameObject, data, static (h, d) => h.OnPointerEnter(d!));
            data.hovered.Add(t.gameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (Transform? t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    private static bool IsLiveHandler(Component c)
        => c.stage == LifeStage.Alive && c.gameObject.activeInHierarchy && (c is not Behaviour b || b.enabled);

    private static bool FindHandlers<T>(GameObject go) where T : class
    {
        ref ComponentList components = ref go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && IsLiveHandler(components[i])) return true;
        return false;
    }

    private static IEnumerable<T> LiveHandlers<T>(GameObject go) where T : class
    {
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is T h && IsLiveHandler(go.components[i])) yield return h;
    }

    /// <summary>The object itself or its nearest parent with a live handler of the kind.</summary>
    internal static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
            if (FindHandlers<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static GameObject? ExecuteHierarchy<T>(GameObject go, PointerEventData? data, Action<T, PointerEventData?> call) where T : class
    {
        GameObject? handler = FindHandler<T>(go);
        if (handler is not null) Execute(handler, data, call);
        return handler;
    }

    private static void Execute<T>(GameObject go, PointerEventData? data, Action<T, PointerEventData?> call) where T : class
    {
        ref ComponentList components = ref go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T h || !IsLiveHandler(components[i])) continue;
            try { call(h, data); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
