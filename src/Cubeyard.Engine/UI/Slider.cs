/*
 * Keeps a number inside a range and converts it both ways between that number and a position along
 * a track. Changes to the number pass through Set, which clamps, stores, redraws and then
 * notifies. UpdateVisuals turns the stored number into anchors for the fill and the handle.
 * Pointer input runs the other way: UpdateDrag turns a screen point into a fraction, and
 * normalizedValue hands it to the same Set.
 */
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked by pressing or dragging
/// along the track. The fill rectangle stretches from the start to the value and the handle sits at
/// it (both by their anchors). <see cref="onValueChanged"/> reports each change, from the pointer or
/// from code; values outside the range are clamped, and rounded with <see cref="wholeNumbers"/>.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float minValueField, maxValueField = 1f, valueField;
    private bool wholeNumbersField;
    private RectTransform? fillRectValue, handleRectValue;
    private Direction directionValue;
    /// <summary>
    /// Where the handle was grabbed, measured from its centre; zero when the press missed the
    /// handle. UpdateDrag subtracts it so the handle does not jump under the pointer.
    /// </summary>
    private Vector2 dragOffset;

    public UiEvent<float> onValueChanged { get; } = new();

    public RectTransform? fillRect
    {
        get => fillRectValue;
        set { fillRectValue = value; UpdateVisuals(); }
    }

    public RectTransform? handleRect
    {
        get => handleRectValue;
        set { handleRectValue = value; UpdateVisuals(); }
    }

    public Direction direction
    {
        get => directionValue;
        set { directionValue = value; UpdateVisuals(); }
    }

    public float minValue
    {
        get => minValueField;
        // UpdateVisuals is needed even if the value survives the clamp, because its fraction
        // moves: 5 in 0 to 10 is 0.5, but 0.25 once the maximum is 20.
        set { minValueField = value; Set(valueField, true); UpdateVisuals(); }
    }

    public float maxValue
    {
        get => maxValueField;
        set { maxValueField = value; Set(valueField, true); UpdateVisuals(); }
    }

    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set { wholeNumbersField = value; Set(valueField, true); UpdateVisuals(); }
    }

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        // A range with no width has no meaningful fraction, so it reads as 0.
        get => Mathf.Approximately(minValueField, maxValueField) ? 0f : Mathf.InverseLerp(minValueField, maxValueField, valueField);
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    private int axis => directionValue is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reversed => directionValue is Direction.RightToLeft or Direction.TopToBottom;

    private float Clamp(float v)
    {
        // Sorting the ends keeps the clamp valid while minValue is above maxValue.
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        v = Mathf.Clamp(v, lo, hi);
        return wholeNumbersField ? Mathf.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        // An unchanged value stops here without redraw or event, so a listener that writes the
        // same value back does not loop.
        if (v == valueField) return;
        valueField = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings the value into range silently; the call below still redraws when Set returns
        // early.
        Set(valueField, false);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fillRectValue is { } fill)
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            // At t = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed; the other axis
            // stays fully stretched.
            if (reversed) min = RectTransform.With(min, axis, 1f - t);
            else max = RectTransform.With(max, axis, t);
            fill.anchorMin = min;
            fill.anchorMax = max;
        }
        if (handleRectValue is { } handle)
        {
            float at = reversed ? 1f - t : t;
            handle.anchorMin = RectTransform.With(Vector2.zero, axis, at);
            handle.anchorMax = RectTransform.With(Vector2.one, axis, at);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        dragOffset = Vector2.zero;
        // Pressing the handle leaves the value alone until a drag; pressing elsewhere moves it
        // there at once.
        if (handleRectValue is { } handle && handle.ContainsScreenPoint(eventData.position))
            dragOffset = handle.ScreenToLocalPoint(eventData.position) - handle.rect.center;
        else
            UpdateDrag(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        UpdateDrag(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void UpdateDrag(Vector2 screenPoint)
    {
        // Anchors are fractions of the parent, so measuring against the parent makes this the
        // inverse of UpdateVisuals. The handle's parent takes precedence over the fill's.
        RectTransform? track = handleRectValue?.parent as RectTransform ?? fillRectValue?.parent as RectTransform;
        if (track is null) return;
        Rect r = track.rect;
        float size = RectTransform.Component(r.size, axis);
        if (size <= 0f) return;
        // Subtracting r.min measures from the track's lower left corner: 50 along a track of 200
        // gives 0.25, or 0.75 when reversed.
        Vector2 local = track.ScreenToLocalPoint(screenPoint) - dragOffset - r.min;
        float t = Mathf.Clamp01(RectTransform.Component(local, axis) / size);
        normalizedValue = reversed ? 1f - t : t;
    }
}
