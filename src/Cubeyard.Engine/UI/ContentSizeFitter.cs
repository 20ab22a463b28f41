/*
 * Measures content through LayoutUtility and writes the result to its own rectangle, one axis per
 * layout call, leaving unconstrained axes untouched.
 */
using Cubeyard.Engine.Core;

namespace Cubeyard.Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content, per axis.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode verticalFit { get; set; } = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast relies on RectTransform.Axis numbering horizontal 0 and vertical 1, as the two
        // callers do.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
