using Cubeyard.Engine.Core;

namespace Cubeyard.Engine.UI;

/// <summary>
/// Overrides the layout sizes of its element: any value of 0 or more wins over what the element's
/// graphics or groups would say. <see cref="ignoreLayout"/> takes the element out of its parent's group.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1f;
    public float minHeight { get; set; } = -1f;
    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;
    public float flexibleWidth { get; set; } = -1f;
    public float flexibleHeight { get; set; } = -1f;
    public int layoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
