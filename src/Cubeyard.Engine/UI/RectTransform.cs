using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by anchors (fractions
/// of the parent's rectangle), a pivot (the fraction of its own rectangle it turns and scales about),
/// an anchored position (the pivot's offset from the anchor point) and a size delta (how much bigger
/// than the anchors it is). x runs right and y up; inside a screen-space canvas world positions are
/// window pixels from the bottom left. Made with <c>new GameObject("x", typeof(RectTransform))</c>.
/// </summary>
/// <remarks>
/// The anchored position is kept when the parent's rectangle, the anchors or the pivot change; the
/// local position follows it. Setting the local or world position through <see cref="Transform"/>
/// moves the anchored position with it, as does re-parenting with the world position kept.
/// </remarks>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Vector2 anchoredValue;
    // The local position this transform last put itself at; any other value was set from outside.
    private Vector3 placedLocal;

    internal RectTransform() { }

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Change(ref anchorMinValue, value);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Change(ref anchorMaxValue, value);
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set => Change(ref pivotValue, value);
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Change(ref sizeDeltaValue, value);
    }

    /// <summary>The pivot's offset from the point the anchors give in the parent's rectangle.</summary>
    public Vector2 anchoredPosition
    {
        get { Place(); return anchoredValue; }
        set
        {
            Place();
            if (anchoredValue.Equals(value)) return;
            anchoredValue = value;
            Place();
        }
    }

    /// <summary>The lower left corner's offset from the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Scale(sizeDeltaValue, pivotValue);
        set
        {
            Vector2 offset = value - offsetMin;
            sizeDelta = sizeDeltaValue - offset;
            anchoredPosition = anchoredValue + Vector2.Scale(offset, Vector2.one - pivotValue);
        }
    }

    /// <summary>The upper right corner's offset from the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Scale(sizeDeltaValue, Vector2.one - pivotValue);
        set
        {
            Vector2 offset = value - offsetMax;
            sizeDelta = sizeDeltaValue + offset;
            anchoredPosition = anchoredValue + Vector2.Scale(offset, pivotValue);
        }
    }

    /// <summary>The rectangle in local coordinates, with the pivot at the origin.</summary>
    public Rect rect
    {
        get
        {
            Vector2 s = size;
            return new Rect(-pivotValue.x * s.x, -pivotValue.y * s.y, s.x, s.y);
        }
    }

    private Vector2 size
    {
        get
        {
            Vector2 p = parentSize;
            return new Vector2(p.x * (anchorMaxValue.x - anchorMinValue.x) + sizeDeltaValue.x, p.y * (anchorMaxValue.y - anchorMinValue.y) + sizeDeltaValue.y);
        }
    }

    private Vector2 parentSize => parent is RectTransform p ? p.size : Vector2.zero;

    /// <summary>Sets the size along one axis without moving the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float newSize)
    {
        int a = (int)axis;
        Vector2 d = sizeDeltaValue;
        float anchored = Component(parentSize, a) * (Component(anchorMaxValue, a) - Component(anchorMinValue, a));
        sizeDelta = With(d, a, newSize - anchored);
    }

    /// <summary>Anchors the rectangle to one edge of the parent, at a distance from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float newSize)
    {
        int a = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool far = edge is Edge.Top or Edge.Right;
        float anchor = far ? 1f : 0f;
        anchorMin = With(anchorMinValue, a, anchor);
        anchorMax = With(anchorMaxValue, a, anchor);
        sizeDelta = With(sizeDeltaValue, a, newSize);
        float p = Component(pivotValue, a);
        anchoredPosition = With(anchoredPosition, a, far ? -inset - newSize * (1f - p) : inset + newSize * p);
    }

    /// <summary>Stretches the rectangle over its parent's (anchors at the corners, no offsets).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.zero;
        anchorMax = Vector2.one;
        sizeDelta = Vector2.zero;
        anchoredPosition = Vector2.zero;
    }

    /// <summary>Fills four corners in local coordinates: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Rect r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Fills four corners in world coordinates (window pixels in a screen-space canvas), in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        PlaceFromRoot();
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = System.Numerics.Vector3.Transform(corners[i], m);
    }

    /// <summary>The smallest world-space rectangle (x and y) around the element; its window rectangle in a screen-space canvas.</summary>
    public Rect GetWorldRect()
    {
        PlaceFromRoot();
        Rect r = rect;
        var m = localToWorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3((i & 1) == 0 ? r.xMin : r.xMax, (i & 2) == 0 ? r.yMin : r.yMax, 0f), m);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether a window point (pixels from the bottom left) falls inside the rectangle of this screen-space element.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        PlaceFromRoot();
        Vector3 local = InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, 0f));
        Rect r = rect;
        return local.x >= r.xMin && local.x <= r.xMax && local.y >= r.yMin && local.y <= r.yMax;
    }

    /// <summary>A window point in this element's local coordinates (the pivot at the origin).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPoint)
    {
        PlaceFromRoot();
        Vector3 local = InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, 0f));
        return new Vector2(local.x, local.y);
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        Place();
        if (field.Equals(value)) return;
        field = value;
        Place();
        PlaceChildren();
    }

    /// <summary>
    /// Puts the local position where the anchored position says, or, when something outside moved
    /// the transform since the last placing, takes the anchored position from where it now is.
    /// </summary>
    internal void Place()
    {
        Vector3 local = localPosition;
        Vector2 reference = AnchorReference();
        if (local.x != placedLocal.x || local.y != placedLocal.y)
        {
            anchoredValue = new Vector2(local.x - reference.x, local.y - reference.y);
        }
        else
        {
            float x = reference.x + anchoredValue.x, y = reference.y + anchoredValue.y;
            if (x != local.x || y != local.y)
            {
                local = new Vector3(x, y, local.z);
                localPosition = local;
            }
        }
        placedLocal = local;
    }

    internal void PlaceChildren()
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child) continue;
            child.Place();
            child.PlaceChildren();
        }
    }

    internal void PlaceFromRoot()
    {
        (parent as RectTransform)?.PlaceFromRoot();
        Place();
    }

    // The point in the parent's local coordinates that the anchors and pivot give.
    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.zero;
        Rect pr = p.rect;
        float ax = anchorMinValue.x + (anchorMaxValue.x - anchorMinValue.x) * pivotValue.x;
        float ay = anchorMinValue.y + (anchorMaxValue.y - anchorMinValue.y) * pivotValue.y;
        return new Vector2(pr.x + pr.width * ax, pr.y + pr.height * ay);
    }

    internal static float Component(Vector2 v, int axis) => axis == 0 ? v.x : v.y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.y) : new Vector2(v.x, value);
}
