/*
 * Moves a content rectangle by writing its anchored position, in answer to drag and wheel events
 * and, once per frame, to a glide or spring. The steps share two rectangles in the viewport's
 * local space, viewBounds and contentBounds; UpdateBounds measures them, and CalculateOffset and
 * the normalized positions are only right while they match the content's current place. Drag
 * handlers fix a start point and place the content relative to it, and LateUpdate then measures
 * the speed, which becomes the glide once the drag ends. LateUpdate also compares the result with
 * the last reported state and raises onValueChanged.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Scrolls a <see cref="content"/> rectangle inside a <see cref="viewport"/> (its own rectangle
/// unless set; give the viewport a <see cref="RectMask2D"/> to clip) by dragging and by the mouse
/// wheel. Elastic movement lets a drag pull past the ends and springs back; clamped movement stops
/// at them; the wheel never scrolls past them. After a drag the content glides on and slows down
/// when <see cref="inertia"/> is set. Normalized positions run from 0 (left, bottom) to 1 (right, top).
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>
    /// The two start values are fixed for the length of a drag. previousPosition is the anchored
    /// position at the last change LateUpdate reported, and velocityValue is in anchored units per
    /// second.
    /// </summary>
    private Vector2 pointerStartLocal, contentStartPosition, previousPosition, velocityValue;
    private Rect viewBounds, contentBounds, previousViewBounds, previousContentBounds;
    /// <summary>
    /// While dragging is set, LateUpdate neither glides nor springs. scrolling lasts from a wheel
    /// event to the end of the next LateUpdate and makes the spring softer.
    /// </summary>
    private bool dragging, scrolling;
    private readonly Vector3[] corners = new Vector3[4];

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds an elastic overshoot takes to spring back, roughly.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>The share of the speed kept after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Layout units moved per step of the wheel.</summary>
    public float scrollSensitivity { get; set; } = 30f;

    /// <summary>Raised with the normalized position when the content has moved, once per frame.</summary>
    public UiEvent<Vector2> onValueChanged { get; } = new();

    public Vector2 velocity
    {
        get => velocityValue;
        set => velocityValue = value;
    }

    /// <summary>
    /// Without a viewport the object's own transform is used, which must then be a RectTransform or
    /// the cast throws.
    /// </summary>
    private RectTransform viewRect => viewport ?? (RectTransform)transform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.x, 0);
            SetNormalizedPosition(value.y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => velocityValue = Vector2.zero;

    /// <summary>
    /// The share of the hidden length that lies below or left of the viewport. With content 300 and
    /// view 100 long, a content edge 50 before the view's gives 50 / 200 = 0.25. The result is not
    /// clamped, so an overshoot reads below 0 or above 1.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = RectTransform.Component(contentBounds.size, axis), viewSize = RectTransform.Component(viewBounds.size, axis);
        float contentMin = RectTransform.Component(contentBounds.min, axis), viewMin = RectTransform.Component(viewBounds.min, axis);
        // UpdateBounds grows small content to the view's size, so this also covers content that
        // fits, and it keeps the division below away from zero.
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize)) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        Canvas.ForceUpdateCanvases();
        UpdateBounds();
        // Inverse of the getter: with 200 hidden and a value of 0.25, the content's lower edge
        // belongs 50 before the view's. The difference from where that edge is now is added to the
        // anchored position.
        float hidden = RectTransform.Component(contentBounds.size, axis) - RectTransform.Component(viewBounds.size, axis);
        float contentMin = RectTransform.Component(viewBounds.min, axis) - value * hidden;
        Vector2 anchored = content.anchoredPosition;
        float next = RectTransform.Component(anchored, axis) + contentMin - RectTransform.Component(contentBounds.min, axis);
        // A move this small is skipped, and the speed is then left as it was; a real move stops
        // the glide on this axis only.
        if (MathF.Abs(RectTransform.Component(anchored, axis) - next) <= 0.01f) return;
        content.anchoredPosition = RectTransform.With(anchored, axis, next);
        velocityValue = RectTransform.With(velocityValue, axis, 0f);
        UpdateBounds();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) velocityValue = Vector2.zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || content is null) return;
        UpdateBounds();
        // Taken from the press position, so movement made before the drag was recognised counts
        // too. It is measured in the viewport's space because the content itself moves under the
        // pointer.
        pointerStartLocal = viewRect.ScreenToLocalPoint(eventData.pressPosition);
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerButton.Left || content is null) return;
        UpdateBounds();
        // Built from the start values rather than the last step, so errors don't add up and the
        // content returns exactly when the pointer does.
        Vector2 position = contentStartPosition + (viewRect.ScreenToLocalPoint(eventData.position) - pointerStartLocal);
        Vector2 offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        // The offset has already put the content back at its end; subtracting the rubber distance,
        // which has the offset's sign, lets it out again by a shortened overshoot.
        if (movementType == MovementType.Elastic)
        {
            if (offset.x != 0f) position.x -= RubberDelta(offset.x, viewBounds.width);
            if (offset.y != 0f) position.y -= RubberDelta(offset.y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The velocity is left alone, as LateUpdate glides on with it.
        if (eventData.button == PointerButton.Left) dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        UpdateBounds();
        Vector2 delta = eventData.scrollDelta;
        // A positive wheel step in y lowers the content, which brings what lies above it into
        // view.
        delta.y = -delta.y;
        // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel can
        // scroll a vertical list.
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0f;
        }
        scrolling = true;
        Vector2 position = content.anchoredPosition + delta * scrollSensitivity;
        // Applies to elastic movement as well, so the wheel stops at the ends where a drag may
        // pass them.
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        eventData.Use();
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        // Unscaled time keeps scrolling independent of the game's time scale. A step of zero skips
        // the motion and the division by dt, but changes are still reported.
        float dt = Time.unscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.zero);
        if (dt > 0f)
        {
            if (!dragging && (offset != Vector2.zero || velocityValue != Vector2.zero))
            {
                Vector2 position = content.anchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float v = RectTransform.Component(velocityValue, axis);
                    float p = RectTransform.Component(position, axis);
                    float off = RectTransform.Component(offset, axis);
                    if (movementType == MovementType.Elastic && off != 0f)
                    {
                        // Springs towards the position where the offset would be zero, and updates
                        // v on the way. This runs without inertia too, since an overshoot has to
                        // be undone either way.
                        p = Mathf.SmoothDamp(p, p + off, ref v, scrolling ? elasticity * 3f : elasticity, float.PositiveInfinity, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                    }
                    else if (inertia)
                    {
                        // Raising the rate to dt makes the slowdown independent of the frame rate:
                        // at 0.135, half a second keeps about 0.37 of the speed. Below 1 unit per
                        // second the glide ends.
                        v *= MathF.Pow(decelerationRate, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        p += v * dt;
                    }
                    else v = 0f;
                    velocityValue = RectTransform.With(velocityValue, axis, v);
                    position = RectTransform.With(position, axis, p);
                }
                // Uses the bounds measured before the loop, which still match because the content
                // has not been moved yet.
                if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
                SetContentAnchoredPosition(position);
            }
            if (dragging && inertia)
            {
                // Must run before previousPosition is updated below. Blending in a share of dt *
                // 10 (0.2 for a 0.02 second frame) smooths uneven pointer movement.
                Vector2 measured = (content.anchoredPosition - previousPosition) / dt;
                velocityValue = Vector2.Lerp(velocityValue, measured, dt * 10f);
            }
        }
        UpdateBounds();
        // A resized viewport or content counts as a change too, since it alters the normalized
        // position.
        if (viewBounds != previousViewBounds || contentBounds != previousContentBounds || content.anchoredPosition != previousPosition)
        {
            onValueChanged.Invoke(normalizedPosition);
            previousViewBounds = viewBounds;
            previousContentBounds = contentBounds;
            previousPosition = content.anchoredPosition;
        }
        scrolling = false;
    }

    /// <summary>
    /// Keeps the current value on an axis that is switched off, so callers may pass both, and
    /// measures the bounds again after a move.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        Vector2 current = content.anchoredPosition;
        if (!horizontal) position.x = current.x;
        if (!vertical) position.y = current.y;
        if (position == current) return;
        content.anchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// Shortens an overshoot so that it approaches the view's size without reaching it. Pulling 100
    /// past the end of a view 200 long gives (1 - 1 / 1.275) * 200, about 43.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    // The content's rectangle in the viewport's local space, grown to the viewport's size about its pivot when smaller.
    private void UpdateBounds()
    {
        RectTransform view = viewRect;
        viewBounds = view.rect;
        if (content is null)
        {
            contentBounds = default;
            return;
        }
        content.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = view.InverseTransformPoint(corners[i]);
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y);
            x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
        }
        float w = x1 - x0, h = y1 - y0;
        float cx = x0 + w * 0.5f, cy = y0 + h * 0.5f;
        Vector2 pivot = content.pivot;
        if (viewBounds.width > w)
        {
            // Shifts the centre so that the point at the pivot stays put. Content from 0 to 60
            // with pivot 0 in a view 100 wide moves its centre from 30 to 50 and so covers 0 to
            // 100.
            cx -= (viewBounds.width - w) * (pivot.x - 0.5f);
            w = viewBounds.width;
        }
        if (viewBounds.height > h)
        {
            cy -= (viewBounds.height - h) * (pivot.y - 0.5f);
            h = viewBounds.height;
        }
        contentBounds = new Rect(cx - w * 0.5f, cy - h * 0.5f, w, h);
    }

    // How far the content must move to stay over the viewport after moving by delta.
    private Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.zero;
        if (movementType == MovementType.Unrestricted) return offset;
        if (horizontal)
        {
            float min = contentBounds.xMin + delta.x, max = contentBounds.xMax + delta.x;
            float maxOffset = viewBounds.xMax - max, minOffset = viewBounds.xMin - min;
            // For a view of 0 to 100 and content that would start at 20, minOffset is -20 and
            // closes the gap on the left. Content is at least as large as the view, so apart from
            // rounding only one side can have a gap; the tolerance keeps rounding errors from
            // starting a spring.
            if (minOffset < -0.001f) offset.x = minOffset;
            else if (maxOffset > 0.001f) offset.x = maxOffset;
        }
        if (vertical)
        {
            float min = contentBounds.yMin + delta.y, max = contentBounds.yMax + delta.y;
            float maxOffset = viewBounds.yMax - max, minOffset = viewBounds.yMin - min;
            if (maxOffset > 0.001f) offset.y = maxOffset;
            else if (minOffset < -0.001f) offset.y = minOffset;
        }
        return offset;
    }
}
