/*
 * Measures and places children along one axis at a time, for a row or a column as isVertical says.
 * CalcAlongAxis must run first for an axis, because SetChildrenAlongAxis reads back the totals it
 * reported. Both take each child's sizes from GetChildSizes, so measuring and placing follow the
 * same rules. Along the line sizes add up; across it the largest child decides.
 */
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Lines children up in a row or a column with <see cref="spacing"/> between them. When the group
/// controls a child's size along an axis it gives the child its minimum size, then up to its
/// preferred size as room allows, then shares what is left by flexible size; force-expand counts
/// every child as at least 1 flexible. When it does not control the size, the child keeps its own.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;
    public bool childControlWidth { get; set; } = true;
    public bool childControlHeight { get; set; } = true;
    /// <summary>Place the last child first.</summary>
    public bool reverseArrangement { get; set; }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when the axis runs across the line: the vertical axis of a row or the horizontal
        // axis of a column.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            GetChildSizes(rectChildren[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                // Children lie side by side here, so the largest one sets the size. Minimums of 50
                // and 30 with padding 20 give 70, while along the line with spacing 10 they give
                // 110.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            // The loop added a gap after each child, and the last one has none.
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // A child may report a preferred size below its minimum; the total must not fall below the
        // minimum total.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = RectTransform.Component(rectTransform.rect.size, axis);
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = rectChildren.Count;

        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < count; i++)
            {
                RectTransform child = rectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner size, others stop at their preferred size. With
                // 100 inside, a minimum of 20 and a preferred 60, the result is 60, or 100 when
                // flexible. A minimum above the inner size wins and the child overflows.
                float required = Mathf.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - RectTransform.Component(child.sizeDelta, axis)) * alignment);
            }
            return;
        }

        float position = axis == 0 ? padding.left : padding.top;
        float flexibleMultiplier = 0f;
        float totalMin = GetTotalMinSize(axis), totalPreferred = GetTotalPreferredSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With nobody to take the surplus, the whole line is shifted by the alignment. The
            // padding comes off because GetStartOffset is given the size of the content alone.
            if (totalFlexible == 0f) position = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (totalFlexible > 0f) flexibleMultiplier = surplus / totalFlexible;
        }
        // How far children grow from minimum to preferred: a size of 150 between totals of 100 and
        // 200 gives 0.5. Below the minimum total it stays 0, so children overflow instead of
        // shrinking further. Equal totals would divide by zero.
        float minToPreferred = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (int k = 0; k < count; k++)
        {
            RectTransform child = rectChildren[reverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = Mathf.Lerp(min, preferred, minToPreferred) + flexible * flexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, position, childSize);
            else SetChildAlongAxis(child, axis, position + (childSize - RectTransform.Component(child.sizeDelta, axis)) * alignment);
            // Advances by the slot, not by the child's own size, so an uncontrolled child still
            // leaves its share of the room free.
            position += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = RectTransform.Component(child.sizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows while their size stays the same.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}
