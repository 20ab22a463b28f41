using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Places the active children of its element. Children are placed from the top left: a group sets
/// their anchors to the parent's top left corner and drives their anchored positions (and, when it
/// controls them, their sizes). A group is also a layout element: its minimum, preferred and
/// flexible sizes come from its children, so groups nest and content size fitters can fit them.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private Vector2 totalMin, totalPreferred, totalFlexible;

    /// <summary>The children this group places, in sibling order, as found by the last horizontal calculation.</summary>
    protected readonly List<RectTransform> rectChildren = new();

    public RectOffset padding { get; set; } = new();

    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => (RectTransform)transform;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        List<Transform> children = transform.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt && !LayoutUtility.IgnoresLayout(rt)) rectChildren.Add(rt);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float minWidth => totalMin.x;
    public float preferredWidth => totalPreferred.x;
    public float flexibleWidth => totalFlexible.x;
    public float minHeight => totalMin.y;
    public float preferredHeight => totalPreferred.y;
    public float flexibleHeight => totalFlexible.y;
    public int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => RectTransform.Component(totalMin, axis);
    protected float GetTotalPreferredSize(int axis) => RectTransform.Component(totalPreferred, axis);
    protected float GetTotalFlexibleSize(int axis) => RectTransform.Component(totalFlexible, axis);

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin = RectTransform.With(totalMin, axis, min);
        totalPreferred = RectTransform.With(totalPreferred, axis, preferred);
        totalFlexible = RectTransform.With(totalFlexible, axis, flexible);
    }

    /// <summary>0 for left or top, 0.5 for the middle, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts (from the left or the top), given the padding and the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = RectTransform.Component(rectTransform.rect.size, axis);
        return (axis == 0 ? padding.left : padding.top) + (available - required) * GetAlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at a distance from the left (axis 0) or the top (axis 1), keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position)
        => SetChildAlongAxis(child, axis, position, RectTransform.Component(child.sizeDelta, axis));

    /// <summary>Puts a child at a distance from the left (axis 0) or the top (axis 1) with a size along that axis.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        child.anchorMin = RectTransform.With(child.anchorMin, axis, axis == 0 ? 0f : 1f);
        child.anchorMax = RectTransform.With(child.anchorMax, axis, axis == 0 ? 0f : 1f);
        child.sizeDelta = RectTransform.With(child.sizeDelta, axis, size);
        float pivot = RectTransform.Component(child.pivot, axis);
        float anchored = axis == 0 ? position + size * pivot : -position - size * (1f - pivot);
        child.anchoredPosition = RectTransform.With(child.anchoredPosition, axis, anchored);
    }
}
