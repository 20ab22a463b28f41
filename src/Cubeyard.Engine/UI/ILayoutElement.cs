namespace Cubeyard.Engine.UI;

/// <summary>
/// Something that tells layout groups how big its element wants to be. Sizes below zero mean "no
/// opinion". Among the providers on one object the highest <see cref="layoutPriority"/> with an
/// opinion wins; ties take the largest value. The calculate methods run bottom-up before the sizes
/// are read: horizontal first for the whole tree, vertical after widths are set (wrapped text).
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>Something that sets the sizes and positions of rectangles, called top-down after the sizes are known.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its object's children (layout groups).</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller of its own object's rectangle (content size fitters); runs before the object's groups.</summary>
public interface ILayoutSelfController : ILayoutController { }
