using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>One graphic of a canvas as the layout left it for drawing and hit testing.</summary>
public readonly struct UiDrawItem
{
    public readonly Graphic graphic;
    /// <summary>The world-space rectangle that masks above the graphic cut it to (window pixels in a screen-space canvas).</summary>
    public readonly Rect clipRect;
    public readonly bool isClipped;
    /// <summary>The product of the canvas groups' alphas above the graphic.</summary>
    public readonly float alpha;
    /// <summary>False for a mask's own graphic when the mask hides it; it is still hit by pointers.</summary>
    public readonly bool visible;
    public readonly bool blocksRaycasts;

    internal UiDrawItem(Graphic graphic, Rect clipRect, bool isClipped, float alpha, bool visible, bool blocksRaycasts)
    {
        this.graphic = graphic;
        this.clipRect = clipRect;
        this.isClipped = isClipped;
        this.alpha = alpha;
        this.visible = visible;
        this.blocksRaycasts = blocksRaycasts;
    }
}
